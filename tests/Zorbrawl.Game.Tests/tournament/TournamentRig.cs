using Zorbrawl.Engine;
using Zorbrawl.Game.Tests.progression;

namespace Zorbrawl.Game.Tests.tournament;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Round;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Tournament;
using Zorbrawl.Game.Ui;

/// <summary>
/// The headless game with the shipped catalogue, the real tournament scenes and round, and the
/// game's other screens; every scene load is written down.
/// </summary>
public sealed class TournamentRig : SelectRig
{
    /// <summary>The selection rig underneath, for its own clicks.</summary>
    public SelectRig Rig => this;

    public TournamentRig(int seed = 1, string? catalogue = null, int unlocked = -1) : base(catalogue)
    {
        Engine.Random.Reseed(seed);
        // The selection rig stands plain scenes in for the round and the set-up; the real ones are wanted here.
        Engine.Scenes.Register(GameManager.SceneTournament, new TournamentScene().Build);
        Engine.Scenes.Register(GameManager.SceneRound, new RoundScene().Build);
        if (unlocked < 0) Skins.UnlockAll();
        else
        {
            Skins.ClearUnlockedSkins();
            for (int i = 0; i < unlocked; i++) SkinManager.SetUnlocked(Skins.skins[i].id, true);
        }
    }

    public new TournamentRig Open(string scene)
    {
        OpenScene(scene);
        return this;
    }

    /// <summary>Clicks a named element and waits for the kit's button to act, half way through its jump.</summary>
    public new void Click(string name) => Press(name);
    /// <summary>Clicks a point of the window (screen pixels, origin bottom-left), as the mouse would.</summary>
    public void ClickAt(float x, float y)
    {
        var device = Engine.Input.ScreenToDevice(new System.Numerics.Vector2(x, y));
        Input.MouseDown(device);
        Host.Frame();
        Input.MouseUp(device);
        Host.Seconds(0.15f);
    }

    public string Scene => Engine.Scenes.ActiveSceneName;

    /// <summary>Waits until the screen has opened (the iris is open and input accepted).</summary>
    public void Settle(float seconds = 0.8f) => Host.Seconds(seconds);

    public static bool Shown(ZorButton? b) => b != null && b.gameObject.activeInHierarchy && !b.IsHidden;
}
