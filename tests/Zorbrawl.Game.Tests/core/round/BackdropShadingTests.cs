using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.core.round;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Ui;

/// <summary>
/// The round's vignette is drawn by the pictures under it, sized to the window, and nowhere else; the KO
/// rays are drawn by the backdrop, where the fan stands on screen.
/// </summary>
[Collection("GameState")]
public sealed class BackdropShadingTests
{
    private static (float w, float h, float bx, float by) Vignette(Material? m) => m == null
        ? (0, 0, 0, 0)
        : (m.GetFloat(Shaders.VignetteWidth), m.GetFloat(Shaders.VignetteHeight), m.GetFloat(Shaders.VignetteBorderX), m.GetFloat(Shaders.VignetteBorderY));

    /// <summary>Every renderer the main camera draws before the canvases, in the round.</summary>
    private static List<Renderer> WorldRenderers(RoundRig rig)
    {
        var list = new List<Renderer>(rig.Screen.gameObject.GetComponentsInChildren<Renderer>(includeInactive: true));
        list.Add(BackgroundRenderer.Instance!.child!.GetComponent<SpriteRenderer>()!);
        return list;
    }

    [Theory]
    [InlineData(1280, 720, 290f, 190f)]
    [InlineData(1920, 1080, 435f, 285f)]
    // Narrower than 16:9: the round letterboxes to a 960×540 view, whose canvas scale (0.75) sizes the rim.
    [InlineData(960, 720, 217.5f, 142.5f)]
    public void Every_picture_under_the_vignette_draws_it_at_the_window_size(int width, int height, float borderX, float borderY)
    {
        BackdropSprites.PictureHeight = 36;
        using var rig = new RoundRig(rightBot: true);
        var device = (NullGraphicsDevice)rig.Host.Engine.Render.Device;
        rig.ToCombat();
        device.Width = width; device.Height = height;
        rig.Host.Frame();

        foreach (var r in WorldRenderers(rig))
        {
            var (w, h, bx, by) = Vignette(r.sharedMaterial);
            Assert.True(r.sharedMaterial?.shader != null, $"{r.gameObject.name} draws without a shader");
            // The view the round draws in, inside any bands.
            Assert.Equal((float)device.Width, w);
            Assert.Equal((float)device.Height, h);
            Assert.Equal(width, device.Width);
            Assert.Equal(borderX, bx, 2);
            Assert.Equal(borderY, by, 2);
        }
        // No layer of its own: no image of the rim over the window, and the overlays (iris, flash) stay out of it.
        Assert.DoesNotContain(GameObject.FindObjectsOfType<Image>(), i => i.sprite?.name == "ui/vignette");
        Assert.Equal(0f, Vignette(Transition.Instance!.flash_mesh!.sharedMaterial).w);
    }

    [Fact]
    public void The_backdrop_leaves_the_round_without_the_vignette_and_takes_it_again_in_the_next()
    {
        BackdropSprites.PictureHeight = 36;
        using var rig = new RoundRig(rightBot: true);
        rig.ToCombat();
        var backdrop = BackgroundRenderer.Instance!.child!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(1280f, Vignette(backdrop.sharedMaterial).w);

        rig.Host.Engine.Scenes.LoadNow("MainMenu");
        rig.Host.Frames(2);
        Assert.Same(backdrop, BackgroundRenderer.Instance!.child!.GetComponent<SpriteRenderer>());
        Assert.Null(backdrop.sharedMaterial);

        rig.Host.Engine.Scenes.LoadNow("Round");
        rig.Host.Frames(2);
        Assert.Equal(1280f, Vignette(backdrop.sharedMaterial).w);
    }

    [Fact]
    public void The_KO_rays_are_drawn_by_the_backdrop_where_the_fan_stands_and_only_while_it_shows()
    {
        BackdropSprites.PictureHeight = 36;
        using var rig = new RoundRig();
        rig.Rates = (40f, 5f, 10f, 10f);
        rig.ToCombat().Run("L+ R+");
        var backdrop = BackgroundRenderer.Instance!.child!.GetComponent<SpriteRenderer>()!;
        var fan = rig.Screen.shine_effect!.GetComponent<MeshRenderer>()!;
        Assert.Equal(0f, backdrop.sharedMaterial!.GetFloat(Shaders.RaysAlpha));
        Assert.True(rig.Host.RunUntil(() => fan.enabled && fan.sharedMaterial!.GetFloat(Shine.AlphaParameter) > 0.2f, 600), "the rays never showed");

        // The fan itself fills nothing; the backdrop carries it at the fan's fade, centred where its centre projects.
        var m = backdrop.sharedMaterial!;
        Assert.Null(fan.mesh);
        Assert.Equal(fan.sharedMaterial!.GetFloat(Shine.AlphaParameter), m.GetFloat(Shaders.RaysAlpha), 4);
        var centre = Camera.main!.WorldToPixelPoint(fan.transform.position);
        Assert.Equal(centre.X, m.GetFloat(Shaders.RaysX), 1);
        Assert.Equal(centre.Y, m.GetFloat(Shaders.RaysY), 1);
        Assert.Equal(MathF.Cos(MathF.PI / 8f * 0.27f), m.GetFloat(Shaders.RaysCosHalf), 4);
        // Pixels per fan radius: 11 world units on a 10-unit-high view of 720 pixels (less the camera's zoom).
        Assert.InRange(m.GetFloat(Shaders.RaysPixels), 11f * 72f * 0.5f, 11f * 72f * 2f);

        // Hidden (as the fade's end hides it), the fan leaves the backdrop at once.
        fan.enabled = false;
        rig.Host.Frame();
        Assert.Equal(0f, m.GetFloat(Shaders.RaysAlpha));
    }
}
