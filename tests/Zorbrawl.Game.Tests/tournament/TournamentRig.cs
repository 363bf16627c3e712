using Zorbrawl.Engine;
using Zorbrawl.Game.Tests.progression;

namespace Zorbrawl.Game.Tests.tournament;

/// <summary>
/// The headless game with the shipped catalogue, the real tournament scenes and round, and the
/// game's other screens; every scene load is written down.
/// </summary>
public sealed class TournamentRig : IDisposable
{
    public readonly SelectRig Rig;
    public HeadlessHost Host => Rig.Host;
    public SkinManager Skins => Rig.Skins;
    public List<string> Loads => Rig.Loads;

    public TournamentRig(int seed = 1, string? catalogue = null, int unlocked = -1)
    {
        Rig = new SelectRig(catalogue);
        Rig.Engine.Random.Reseed(seed);
        // The rig stands plain scenes in for the round and the set-up; the real ones are wanted here.
        Rig.Engine.Scenes.Register(GameManager.SceneTournament, new TournamentScene().Build);
        Rig.Engine.Scenes.Register(GameManager.SceneRound, new RoundScene().Build);
        if (unlocked < 0) Skins.UnlockAll();
        else
        {
            Skins.ClearUnlockedSkins();
            for (int i = 0; i < unlocked; i++) SkinManager.SetUnlocked(Skins.skins[i].id, true);
        }
    }

    public TournamentRig Open(string scene)
    {
        Rig.Open(scene);
        return this;
    }

    public T Find<T>() where T : Component => Rig.Find<T>();
    /// <summary>Clicks a named element and waits for the kit's button to act, half way through its jump.</summary>
    public void Click(string name)
    {
        Rig.Click(name);
        Host.Seconds(0.15f);
    }
    public bool RunUntilLoaded(string scene, int frames = 600) => Rig.RunUntilLoaded(scene, frames);
    /// <summary>Clicks a point of the window (screen pixels, origin bottom-left), as the mouse would.</summary>
    public void ClickAt(float x, float y)
    {
        var device = Rig.Engine.Input.ScreenToDevice(new System.Numerics.Vector2(x, y));
        Rig.Input.MouseDown(device);
        Host.Frame();
        Rig.Input.MouseUp(device);
        Host.Seconds(0.15f);
    }

    public string Scene => Rig.Engine.Scenes.ActiveSceneName;

    /// <summary>Waits until the screen has opened (the iris is open and input accepted).</summary>
    public void Settle(float seconds = 0.8f) => Host.Seconds(seconds);

    public static bool Shown(ZorButton? b) => b != null && b.gameObject.activeInHierarchy && !b.IsHidden;

    public void Dispose() => Rig.Dispose();
}
