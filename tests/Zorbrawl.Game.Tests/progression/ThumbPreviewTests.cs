/*
 * Checks the thumb previews that ThumbPreviewTemplate builds: the holds they keep on skin
 * pictures, the values each look writes into their materials, and the source of face, wire and
 * caption. xUnit makes a new instance for every test, so each one starts with its own rig and
 * canvas, and Dispose takes the rig down again. The rig is a field initialiser and so exists
 * before the constructor body asks UiKit for a canvas.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.progression;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

[Collection("GameState")]
public sealed class ThumbPreviewTests : IDisposable
{
    private readonly SelectRig rig = new(SelectRig.SmallCatalogue);
    private readonly Transform canvas;

    public ThumbPreviewTests() => canvas = UiKit.ScreenCanvas("c").transform;

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// A null id skips the catalogue and builds a preview without a skin.
    /// </summary>
    private ThumbPreview New(string? skin = null) => ThumbPreviewTemplate.Create(canvas, skin == null ? null : rig.Skins.GetSkinById(skin), new Vector2(0.5f, 0.5f), Vector2.Zero, 200);

    /// <summary>
    /// A path without an entry counts as 0, so a loader may drop an entry on its last release or
    /// keep it with no holders.
    /// </summary>
    private static int Holders(string path) => SpriteLoader.Entries.FirstOrDefault(e => e.path == path)?.ref_count ?? 0;

    [Fact]
    public void Skin_pictures_are_held_once_per_preview_and_released_on_change_and_destroy()
    {
        var a = New("bolt");
        var b = New("bolt");
        var bolt = rig.Skins.GetSkinById("bolt")!;
        var owl = rig.Skins.GetSkinById("owl")!;
        Assert.Equal(2, Holders(bolt.PicturePath));
        Assert.NotNull(a.sr_skin!.sprite);

        // The change must give back one hold and take another: bolt goes from 2 to 1 because b
        // still shows it, and owl goes from 0 to 1.
        a.SetSkin(owl);
        Assert.Equal(1, Holders(bolt.PicturePath));
        Assert.Equal(1, Holders(owl.PicturePath));
        Assert.Equal(owl.fill, a.my_instance_material_a!.GetColor(Shaders.Fill));
        Assert.Equal(owl.outline, a.my_instance_material_a.GetColor(Shaders.Outline));

        GameObject.Destroy(b.gameObject);
        // The frame lets the destroy take effect before the holders are counted.
        rig.Host.Frame();
        Assert.Equal(0, Holders(bolt.PicturePath));
        GameObject.Destroy(a.gameObject);
        rig.Host.Frame();
        Assert.Equal(0, Holders(owl.PicturePath));
    }

    [Theory]
    [InlineData("black", 0f, 0f, false)]
    [InlineData("white", 1f, 1f, false)]
    [InlineData("locked", 0f, 0.2f, true)]
    [InlineData("removed", 0f, 1f, true)]
    public void Looks_set_both_materials_and_the_face(string look, float flash, float dark, bool face)
    {
        var p = New("bolt");
        switch (look)
        {
            case "black": p.SetColor(0f); break;
            case "white": p.SetColor(1f); break;
            // Stops one call later than the removed look, so SetColorLocked alone accounts for
            // Dark going from 1 to 0.2.
            case "locked": p.SetColor(); p.RemoveColor(); p.SetColorLocked(); break;
            case "removed": p.SetColor(); p.RemoveColor(); break;
        }
        foreach (var m in new[] { p.my_instance_material_a!, p.my_instance_material_b! })
        {
            Assert.Equal(flash, m.GetFloat(Shaders.Flash));
            Assert.Equal(dark, m.GetFloat(Shaders.Dark));
        }
        Assert.Equal(face, p.sr_eyes!.enabled);
        Assert.Equal(face, p.sr_mouth!.enabled);
    }

    [Fact]
    public void Each_preview_darkens_alone_and_never_touches_the_shared_templates()
    {
        var a = New("bolt");
        var b = New("bolt");
        a.SetColor(0f);
        Assert.Equal(1f, b.my_instance_material_a!.GetFloat(Shaders.Dark));
        Assert.Equal(1f, b.my_instance_material_b!.GetFloat(Shaders.Dark));
        // Had a written to the template instead of its own instance, this would read 0.
        Assert.Equal(1f, a.material_ref_color_swap_flash!.GetFloat(Shaders.Dark));
        // Hand and eyes share the first instance while the skin uses the second, so a look has to
        // write to both.
        Assert.Same(a.my_instance_material_a, a.sr_hand!.material);
        Assert.Same(a.my_instance_material_a, a.sr_eyes!.material);
        Assert.Same(a.my_instance_material_b, a.sr_skin!.material);
    }

    [Fact]
    public void Faces_come_from_the_pools_and_reset_to_the_default()
    {
        var p = New("bolt");
        // The face starts as an override drawn from the pool; ResetFace clears the override, and
        // the default is shown in its place.
        Assert.Contains(p.sr_eyes!.sprite, p._eyes);
        Assert.Same(p.override_eyes, p.sr_eyes.sprite);
        p.ResetFace();
        Assert.Null(p.override_eyes);
        Assert.Same(p.default_eyes, p.sr_eyes.sprite);
        Assert.Same(p.default_mouth, p.sr_mouth!.sprite);
    }

    [Fact]
    public void The_bot_cable_follows_SetAI_and_a_missing_skin_shows_plain()
    {
        var p = New();
        Assert.False(p.sr_wire!.enabled);
        p.SetAI(true);
        Assert.True(p.sr_wire.enabled);
        p.SetSkin(null);
        Assert.False(p.sr_skin!.enabled);
        Assert.Contains(rig.Lines(), l => l.Contains("was given no skin"));
    }

    [Fact]
    public void With_text_the_caption_shows_the_skin_name()
    {
        var w = ThumbPreviewTemplate.CreateWithText(canvas, rig.Skins.GetSkinById("bolt"), new Vector2(0.5f, 0.5f), Vector2.Zero, 150);
        Assert.Equal(rig.Skins.GetSkinById("bolt")!.DisplayName, w.Text);
        Assert.Same(rig.Skins.GetSkinById("bolt"), w.thumbPreview!.skin);
    }
}
