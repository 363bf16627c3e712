using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

/// <summary>A fresh headless engine with clean static state, a main camera and a canvas over a 1280×720 window.</summary>
public sealed class HudRig : GameRig
{
    public readonly Camera Camera;
    public readonly Canvas Canvas;

    public HudRig(int seed = 7) : base(seed, scriptedInput: false)
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.localPosition = new Vector3(0, 0, -10);
        Camera = cam.AddComponent<Camera>();
        var canvasGo = GameObject.CreateUI("Canvas");
        Canvas = canvasGo.AddComponent<Canvas>();
        Host.Frame();
    }

    /// <summary>An image of <paramref name="size"/> canvas units anchored at the canvas's bottom-left.</summary>
    public Image Box(string name, Vector2 size, Transform? parent = null)
    {
        var go = GameObject.CreateUI(name, parent ?? Canvas.transform);
        go.rectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), size);
        return go.AddComponent<Image>();
    }

    public void Frame() => Host.Frame();
}
