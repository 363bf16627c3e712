namespace Zorbrawl.Game.Config;

/// <summary>How well a bot plays; the saved choice is the name, so the names never change.</summary>
public enum BotLevel { Easy, Normal, Hard }
