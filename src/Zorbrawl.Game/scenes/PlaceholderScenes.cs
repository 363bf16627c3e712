using System.Collections;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game;

/// <summary>
/// A screen not built yet: it names itself and offers the way back to the main menu. Registered for
/// every scene name no builder claims.
/// </summary>
public sealed class ScreenPlaceholder : ZorScreen
{
    public string sceneName = "";
    private bool leaving;

    protected override void Start()
    {
        StartRoutine(ZoomIn());
        Transition.Uncover(() => InputManager.Allow_input = true);
    }

    protected override void Update()
    {
        if (!leaving && InputManager.Allow_input && GameEngine.Current.Input.BackPressed && sceneName != GameManager.SceneMainMenu)
            Leave(GameManager.GoToThumbMainMenuScreen);
    }

    /// <summary>The game-wide way to leave a screen: refuse input, close the iris, then switch.</summary>
    public void Leave(Action go)
    {
        if (leaving) return;
        leaving = true;
        InputManager.Allow_input = false;
        if (Transition.Cover(go) == null) go();
    }
}

public static class PlaceholderScenes
{
    private static readonly Color Background = new(0.16f, 0.10f, 0.32f);

    /// <summary>Registers a stand-in for every screen name that has no builder yet.</summary>
    public static void RegisterMissing(GameEngine engine)
    {
        foreach (var name in GameManager.SceneNames)
        {
            if (engine.Scenes.IsRegistered(name)) continue;
            var scene = name;
            engine.Scenes.Register(scene, () => Build(scene));
        }
    }

    public static ScreenPlaceholder Build(string name)
    {
        SceneKit.MainCamera(Background);
        SceneKit.Common();
        var canvas = SceneKit.Canvas("Canvas");
        var root = canvas.transform;
        var screen = new GameObject("Screen").AddComponent<ScreenPlaceholder>();
        screen.sceneName = name;
        var top = new Vector2(0.5f, 1f);
        var title = SceneKit.Label(root, name, 72, top, new Vector2(0, -110), new Vector2(1200, 120), new Color(1f, 0.85f, 0.25f));
        title.outlineColor = new Color(0.1f, 0.04f, 0.18f);
        title.outlineWidth = 5;
        SceneKit.Label(root, Localization.Get("placeholder_soon"), 28, top, new Vector2(0, -190), new Vector2(1200, 50), new Color(0.9f, 0.88f, 1f));

        SceneKit.Link(root, Localization.Get("placeholder_back"), new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(420, 84),
            new Color(0.95f, 0.35f, 0.45f), () => screen.Leave(GameManager.GoToThumbMainMenuScreen));
        return screen;
    }
}
