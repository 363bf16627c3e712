namespace Zorbrawl.Game.Tests;

[CollectionDefinition("GameState", DisableParallelization = true)]
public sealed class GameStateCollection;
