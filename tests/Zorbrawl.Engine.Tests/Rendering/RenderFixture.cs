/*
 * Runs a GameEngine against a RecordingDevice, so a test can build a scene, draw it and then ask
 * the device what was drawn. The constructor hands device and clock to the engine, the Add helpers
 * put cameras and sprites into the scene, and Frame moves time on and ticks once. Dispose the
 * fixture to end its engine.
 */
using System.Numerics;

namespace Zorbrawl.Engine.Tests.Rendering;

/// <summary>An engine drawing into a <see cref="RecordingDevice"/>, with a camera and sprite helpers.</summary>
internal sealed class RenderFixture : IDisposable
{
    public readonly RecordingDevice Device;
    public readonly GameEngine Engine;
    public readonly ManualClock Clock = new();
    public readonly Texture2D Texture;

    public RenderFixture(int width = 1280, int height = 720)
    {
        Device = new RecordingDevice(width, height);
        Engine = new GameEngine(new EngineOptions
        {
            Clock = Clock, Seed = 1, Graphics = Device, RethrowExceptions = true,
            Logger = new Logger { WriteToConsole = false, MinimumLevel = LogLevel.Debug },
        });
        // White leaves a sprite's tint as the colour it is drawn in, which lets tests look sprites
        // up by colour.
        var img = new PixelImage(100, 100);
        img.Fill(Color.white);
        Texture = new Texture2D(img, "square");
    }

    public Camera AddCamera(float size = 5f, Vector3? position = null, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("camera") { tag = tag };
        go.transform.position = position ?? new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    /// <summary>A 1×1 world-unit sprite (100 texels at 100 per unit) with its own tint.</summary>
    public SpriteRenderer AddSprite(Color tint, Vector3 position, Texture2D? texture = null, string name = "sprite")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(texture ?? Texture, 100f);
        sr.color = tint;
        return sr;
    }

    public void Frame()
    {
        // The clock is moved by hand and must go first, so that the tick sees a step of 1/60 s.
        Clock.Advance(1f / 60f);
        Engine.Tick();
    }

    public void Dispose() => Engine.Dispose();
}
