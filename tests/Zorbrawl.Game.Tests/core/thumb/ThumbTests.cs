/*
 * Tests the thumb and the pair of hands outside a round, on a headless engine with the shipped
 * skins. ThumbRigFixture builds one dressed thumb, and the thumb tests set its State or skin
 * directly, step frames and read renderers, materials and the animator. Some effects begin inside
 * the State setter and others need frames to pass, so it matters whether a check stands before or
 * after Host.Frame. HandsTests checks the pose table as a pure function, then the easing towards a
 * pose over time.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.Core;

using Zorbrawl.Game.Thumb;

/// <summary>A headless engine with the shipped catalogue and one thumb built from the real template.</summary>
public sealed class ThumbRigFixture : GameRig
{
    public readonly Thumb Thumb;

    public ThumbRigFixture() : base(scriptedInput: false)
    {
        // The next line looks the skin up through SkinManager.Instance, so the catalogue has to be
        // loaded and enabled first.
        SkinManager.LoadShipped(Host.Engine.AssetsDirectory).OnEnable();
        Thumb = ThumbTemplate.Create(null, SkinManager.Instance!.GetSkinById(SkinManager.BLINKY));
        Host.Frame();
    }

    /// <summary>
    /// Material A is worn by the skin and the wire, material B by the thumb and the hand; a damage
    /// flash has to reach both.
    /// </summary>
    public float FlashA => Thumb.MaterialA.GetFloat(Thumb.FlashParam);
    public float FlashB => Thumb.MaterialB.GetFloat(Thumb.FlashParam);
}

[Collection("GameState")]
public sealed class ThumbStateTests
{
    /// <summary>
    /// Only leaving THUMB_UP for down or over flashes. Standing up again, going from down to over,
    /// being pinned and setting the same state do not.
    /// </summary>
    [Theory]
    [InlineData(ThumbStates.THUMB_UP, ThumbStates.THUMB_DOWN, true)]
    [InlineData(ThumbStates.THUMB_UP, ThumbStates.THUMB_OVER, true)]
    [InlineData(ThumbStates.THUMB_DOWN, ThumbStates.THUMB_UP, false)]
    [InlineData(ThumbStates.THUMB_DOWN, ThumbStates.THUMB_OVER, false)]
    [InlineData(ThumbStates.THUMB_UP, ThumbStates.THUMB_UNDER, false)]
    [InlineData(ThumbStates.THUMB_UP, ThumbStates.THUMB_UP, false)]
    public void Hit_flash_shows_for_exactly_one_frame_on_up_to_down_or_over(string from, string to, bool flashes)
    {
        using var f = new ThumbRigFixture();
        f.Thumb.State = from;
        // Setting the starting state may itself flash, so three frames let that pass before the
        // change under test.
        f.Host.Frames(3);
        Assert.False(f.Thumb.hit_fx!.enabled);

        f.Thumb.State = to;
        // Checked before any frame has run: the setter itself switches the flash on, and the next
        // frame switches it off.
        Assert.Equal(flashes, f.Thumb.hit_fx.enabled);
        f.Host.Frame();
        Assert.False(f.Thumb.hit_fx.enabled);
        Assert.Equal(to, f.Thumb.State);
    }

    [Fact]
    public void A_pin_soon_after_the_last_flashes_softer_and_a_rested_one_full()
    {
        using var f = new ThumbRigFixture();
        f.Thumb.State = ThumbStates.THUMB_UNDER;
        float first = f.FlashA;
        f.Host.Seconds(0.1f);
        // Passing through up makes the next line a new entry into under; setting under while
        // already under would not flash at all.
        f.Thumb.State = ThumbStates.THUMB_UP;
        f.Thumb.State = ThumbStates.THUMB_UNDER;
        Assert.True(f.FlashA < first * 0.5f, $"repeat pin flashed {f.FlashA} after {first}");
        Assert.True(f.FlashA > 0f);
        f.Host.Seconds(1.5f);
        f.Thumb.State = ThumbStates.THUMB_UP;
        f.Thumb.State = ThumbStates.THUMB_UNDER;
        // After 1.5 s of rest the softening has worn off, and the flash equals the first one to
        // three decimals.
        Assert.Equal(first, f.FlashA, 3);
    }

    [Fact]
    public void Damage_flash_fades_over_a_quarter_second_once_per_entry_into_under()
    {
        using var f = new ThumbRigFixture();
        f.Thumb.State = ThumbStates.THUMB_DOWN;
        f.Host.Frame();
        f.Thumb.State = ThumbStates.THUMB_UNDER;
        // The first step runs at once with this frame's time.
        float dt = f.Host.Engine.Time.DeltaTime;
        // For a frame of 1/60 s and a fade of 0.25 s this is 1 - 0.0167 / 0.25, about 0.93, so the
        // flash is never read at a full 1.
        Assert.Equal(1f - dt / Thumb.DamageFlashDuration, f.FlashA, 3);
        Assert.Equal(f.FlashA, f.FlashB);

        float last = f.FlashA;
        // Five more frames take about 0.08 s, well inside the quarter second, so the value has to
        // fall on each of them and cannot have reached 0 yet.
        for (int i = 0; i < 5; i++)
        {
            f.Host.Frame();
            Assert.True(f.FlashA < last);
            last = f.FlashA;
        }
        // Under again while under: no new flash.
        f.Thumb.State = ThumbStates.THUMB_UNDER;
        Assert.Equal(last, f.FlashA);
        // 0.3 s is longer than the whole fade, so the flash has to be exactly 0 however far it had
        // come.
        f.Host.Seconds(0.3f);
        Assert.Equal(0f, f.FlashA);
        Assert.Equal(0f, f.FlashB);
        f.Thumb.State = ThumbStates.THUMB_UNDER;
        Assert.Equal(0f, f.FlashA);

        // A new entry flashes again, softer this soon after the last.
        f.Thumb.State = ThumbStates.THUMB_DOWN;
        f.Thumb.State = ThumbStates.THUMB_UNDER;
        // The upper bound lies well below the 0.93 or so of a rested flash, and the lower one
        // shows that the flash is softened, not dropped.
        Assert.InRange(f.FlashA, 0.2f, 0.6f);
    }

    [Fact]
    public void Black_then_SetDark_one_shows_normal_colours()
    {
        using var f = new ThumbRigFixture();
        f.Thumb.Black = true;
        Assert.True(f.Thumb.Black);
        Assert.Equal(0f, f.Thumb.MaterialA.GetFloat(Thumb.DarkParam));
        Assert.Equal(0f, f.Thumb.MaterialB.GetFloat(Thumb.DarkParam));
        // The parameter runs the other way from its name: 0 is black and 1 shows the normal
        // colours.
        f.Thumb.SetDark(1f);
        Assert.Equal(1f, f.Thumb.MaterialA.GetFloat(Thumb.DarkParam));
        Assert.Equal(1f, f.Thumb.MaterialB.GetFloat(Thumb.DarkParam));
        Assert.Equal(0f, f.FlashB);
    }

    [Fact]
    public void Face_overrides_win_over_the_animation_until_reset()
    {
        using var f = new ThumbRigFixture();
        var t = f.Thumb;
        Assert.True(t._eyes.Length >= 6 && t._mouth.Length >= 6);
        t.State = ThumbStates.THUMB_UNDER; // its clip swaps eyes and mouth every few frames
        // The last sprite of each set serves as the override, so a single swap by the clip would
        // show up as a different sprite.
        t.override_eyes = t._eyes[^1];
        t.override_mouth = t._mouth[^1];
        for (int i = 0; i < 90; i++)
        {
            f.Host.Frame();
            Assert.Same(t._eyes[^1], t.eyes!.sprite);
            Assert.Same(t._mouth[^1], t.mouth!.sprite);
        }
        t.ResetFace();
        var seen = new HashSet<Sprite?>();
        // The same 90 frames as above, now without overrides: more than one eye sprite shows that
        // the clip has the face again.
        for (int i = 0; i < 90; i++) { f.Host.Frame(); seen.Add(t.eyes!.sprite); }
        Assert.True(seen.Count > 1);

        t.RandomFace();
        Assert.Contains(t.override_eyes, t._eyes);
        Assert.Contains(t.override_mouth, t._mouth);
    }

    [Fact]
    public void Two_thumbs_own_their_materials_and_every_dressing_makes_new_copies()
    {
        using var f = new ThumbRigFixture();
        var catalogue = SkinManager.Instance!;
        var other = ThumbTemplate.Create(null, catalogue.GetSkinById(SkinManager.CLYDE));
        f.Host.Frame();
        Assert.NotSame(f.Thumb.MaterialA, other.MaterialA);
        Assert.NotSame(f.Thumb.MaterialB, other.MaterialB);

        // One thumb flashes while the other turns black, and each is then checked for the effect
        // it must not have picked up.
        other.State = ThumbStates.THUMB_UNDER;
        f.Thumb.Black = true;
        Assert.Equal(1f, other.MaterialB.GetFloat(Thumb.DarkParam));
        // Its first fade step has already run, so the flash stands at about 0.93 rather than 1.
        Assert.True(other.MaterialA.GetFloat(Thumb.FlashParam) > 0.9f);
        Assert.Equal(0f, f.FlashA);

        var before = other.MaterialB;
        var clyde = catalogue.GetSkinById(SkinManager.CLYDE)!;
        // The same skin again, to show that dressing makes new materials even when nothing
        // changes; the four renderers must then point at the new ones.
        other.SetSkin(clyde);
        Assert.NotSame(before, other.MaterialB);
        Assert.Same(other.MaterialB, other.thumb!.sharedMaterial);
        Assert.Same(other.MaterialB, other.hand!.sharedMaterial);
        Assert.Same(other.MaterialA, other.skin!.sharedMaterial);
        Assert.Same(other.MaterialA, other.wire!.sharedMaterial);
        Assert.Equal(clyde.fill, other.MaterialB.GetColor(Thumb.FillParam));
        Assert.Equal(clyde.mouth, other.mouth!.color);
        Assert.Equal(1f, other.MaterialB.GetFloat(Thumb.DarkParam));
    }

    [Fact]
    public void Dressing_and_destroying_pair_the_skin_sprite_loads()
    {
        using var f = new ThumbRigFixture();
        var catalogue = SkinManager.Instance!;
        var blinky = catalogue.GetSkinById(SkinManager.BLINKY)!;
        var clyde = catalogue.GetSkinById(SkinManager.CLYDE)!;
        // Adds up the references held on the skin's picture; a picture with no entry in the loader
        // counts as 0.
        int Holders(Skin s) => SpriteLoader.Entries.Where(e => e.path == s.PicturePath).Sum(e => e.ref_count);
        Assert.Equal(1, Holders(blinky));
        // Changing skins has to give back the old picture as well as take the new one, or its
        // count would stay at 1.
        f.Thumb.SetSkin(clyde);
        Assert.Equal(0, Holders(blinky));
        Assert.Equal(1, Holders(clyde));
        GameObject.Destroy(f.Thumb.gameObject);
        // The count is read only after a frame has run, which gives the destroyed thumb time to
        // let go of its picture.
        f.Host.Frame();
        Assert.Equal(0, Holders(clyde));
    }

    [Fact]
    public void Sorting_layer_change_leaves_the_hand_where_it_was()
    {
        using var f = new ThumbRigFixture();
        // The "Front" layer is declared before a renderer is moved to it.
        SortingLayers.Set("Default", "Front");
        f.Thumb.ChangeSortingLayer("Front");
        var t = f.Thumb;
        foreach (var r in new[] { t.wire, t.thumb, t.thumb_down, t.eyes, t.mouth, t.skin, t.hit_fx })
            Assert.Equal("Front", r!.sortingLayerName);
        Assert.Equal(SortingLayers.Default, t.hand!.sortingLayerName);
    }

    [Fact]
    public void Every_state_and_reaction_has_a_clip_and_reactions_hand_back_to_the_state()
    {
        using var f = new ThumbRigFixture();
        var anim = f.Thumb.GetComponent<Animator>()!;
        var names = ThumbStates.All.Concat([ThumbStates.THUMB_AVOID, "thumb_ouch0", "thumb_ouch1", "thumb_ouch2"]);
        foreach (var n in names) Assert.True(anim.HasState(n), n);

        f.Thumb.SetAnimation("thumb_ouch1");
        // Playing a reaction changes only the clip. State stays as it was, and that is how the
        // animator knows where to return.
        Assert.Equal(ThumbStates.THUMB_UP, f.Thumb.State);
        f.Host.Frame();
        Assert.Equal("thumb_ouch1", anim.GetCurrentStateName());
        f.Host.Seconds(1.5f);
        Assert.Equal(ThumbStates.THUMB_UP, anim.GetCurrentStateName());
    }
}

[Collection("GameState")]
public sealed class HandsTests
{
    /// <summary>
    /// The order shows when both thumbs are down: the row for the left one wins and gives x 0.25,
    /// not the -0.25 of the right one. A left state of null matches no row of its own, so the right
    /// thumb decides.
    /// </summary>
    [Theory]
    [InlineData(ThumbStates.THUMB_OVER, ThumbStates.THUMB_UNDER, 0.5f, -0.25f, 3f, 1.05f)]
    [InlineData(ThumbStates.THUMB_UNDER, ThumbStates.THUMB_OVER, -0.5f, -0.25f, -3f, 1.05f)]
    [InlineData(ThumbStates.THUMB_DOWN, ThumbStates.THUMB_DOWN, 0.25f, -0.1f, 1.5f, 1.025f)]
    [InlineData(ThumbStates.THUMB_DOWN, ThumbStates.THUMB_UP, 0.25f, -0.1f, 1.5f, 1.025f)]
    [InlineData(ThumbStates.THUMB_UP, ThumbStates.THUMB_DOWN, -0.25f, -0.1f, -1.5f, 1.025f)]
    [InlineData(ThumbStates.THUMB_UP, ThumbStates.THUMB_UP, 0f, 0f, 0f, 1f)]
    [InlineData(ThumbStates.THUMB_WIN, ThumbStates.THUMB_LOSE, 0f, 0f, 0f, 1f)]
    [InlineData(null, ThumbStates.THUMB_DOWN, -0.25f, -0.1f, -1.5f, 1.025f)]
    public void Target_pose_follows_the_table_first_match_wins(string? left, string? right, float x, float y, float roll, float scale)
        => Assert.Equal(new Hands.Pose(x, y, roll, scale), Hands.TargetPose(left, right));

    [Fact]
    public void Hands_ease_towards_the_pinning_side_and_hold_still_when_not_animated()
    {
        StaticState.ResetAll();
        using var host = new HeadlessHost(rethrow: true);
        SkinManager.LoadShipped(host.Engine.AssetsDirectory).OnEnable();
        var hands = HandsTemplate.Create(null, new Vector3(1, 2, 0));
        hands.lerp_speed = 6f;
        host.Frame();
        hands.left_thumb!.State = ThumbStates.THUMB_OVER;
        hands.right_thumb!.State = ThumbStates.THUMB_UNDER;
        // Three seconds at a speed of 6 leave practically nothing of the way to go, so only the
        // sway separates the hands from their target.
        host.Seconds(3f);
        var p = hands.transform.position;
        // Drifted right and down of its rest, within the breathing sway.
        Assert.InRange(p.X, 1 + 0.5f - 0.3f, 1 + 0.5f + 0.3f);
        Assert.InRange(p.Y, 2 - 0.25f - 0.2f, 2 - 0.25f + 0.2f);
        Assert.InRange(hands.transform.localScale.X, 1.05f - 0.07f, 1.05f + 0.07f);

        hands.animate = false;
        var pos = hands.transform.position;
        var rot = hands.transform.rotation;
        var scale = hands.transform.localScale;
        // The left thumb leaves the pin only after animate is off. Exact equality a second later
        // shows that easing and breathing have both stopped.
        hands.left_thumb.State = ThumbStates.THUMB_UP;
        host.Seconds(1f);
        Assert.Equal(pos, hands.transform.position);
        Assert.Equal(rot, hands.transform.rotation);
        Assert.Equal(scale, hands.transform.localScale);
        // The static state is reset here as at the start, so the next test does not inherit this
        // catalogue.
        StaticState.ResetAll();
    }
}
