using Zorbrawl.Engine;

namespace Zorbrawl.Game.Presentation;

/// <summary>
/// Pictures a group of screens owns, released when a screen outside the group opens so the window's
/// device lets their textures go; the owner makes them again (from pixels or files it keeps) when one of
/// its screens comes back.
/// </summary>
public static class ScreenTextures
{
    private static readonly List<(Func<string, bool> uses, Action release)> owners = new();

    /// <summary>Registers <paramref name="release"/>, called whenever a scene <paramref name="uses"/> says no to opens.</summary>
    public static void Own(Func<string, bool> uses, Action release)
    {
        lock (owners) owners.Add((uses, release));
    }

    /// <summary>A scene has opened: every owner it does not use lets its pictures go.</summary>
    public static void SceneOpened(string scene)
    {
        (Func<string, bool> uses, Action release)[] all;
        lock (owners) all = owners.ToArray();
        foreach (var (uses, release) in all)
            if (!uses(scene)) release();
    }
}
