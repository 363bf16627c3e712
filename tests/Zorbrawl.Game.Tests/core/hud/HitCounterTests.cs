/*
 * Drives two hit counters, one for each side of a headless canvas, and checks their run counts,
 * their labels, the statistics they write to the players and the slide of the label. The
 * constructor builds both counters and runs one frame before a test body starts. Pin hands the
 * same thumb to both counters, because a hit for one side is what breaks the other side's run.
 * Shows turns the two label objects into a single string to compare. The slide tests move time
 * forward by the counter's own timing fields, so they hold when those values are tuned.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Hud;
using Zorbrawl.Game.Thumb;

[Collection("GameState")]
public sealed class HitCounterTests : IDisposable
{
    private readonly HudRig rig = new();
    private readonly Thumb leftThumb, rightThumb;
    private readonly Player leftPlayer = new(), rightPlayer = new();
    private readonly HitCounter left, right;

    public HitCounterTests()
    {
        leftThumb = new GameObject("ThumbL").AddComponent<Thumb>();
        rightThumb = new GameObject("ThumbR").AddComponent<Thumb>();
        left = MakeCounter("HitsL", true, leftThumb, leftPlayer);
        right = MakeCounter("HitsR", false, rightThumb, rightPlayer);
        rig.Frame();
    }

    public void Dispose() => rig.Dispose();

    private HitCounter MakeCounter(string name, bool sideLeft, Thumb thumb, Player player)
    {
        var go = GameObject.CreateUI(name, rig.Canvas.transform);
        var mov = GameObject.CreateUI("Label", go.transform);
        var first = GameObject.CreateUI("First", mov.transform).AddComponent<Text>();
        var number = GameObject.CreateUI("Number", mov.transform).AddComponent<Text>();
        // Both texts start inactive, so Shows answers "nothing" until a counter announces
        // something.
        first.gameObject.SetActive(false);
        number.gameObject.SetActive(false);
        var c = go.AddComponent<HitCounter>();
        c.mov = mov.transform;
        c.first = first;
        c.number = number;
        c.side_left = sideLeft;
        c.thumb = thumb;
        c.player = player;
        return c;
    }

    private void Pin(Thumb by)
    {
        left.AddHit(by);
        right.AddHit(by);
    }

    /// <summary>
    /// The first-hit text is tested before the number, so the number counts only while the
    /// first-hit text is inactive.
    /// </summary>
    private static string Shows(HitCounter c)
        => c.first!.gameObject.activeSelf ? "first" : c.number!.gameObject.activeSelf ? c.number.text : "nothing";

    [Fact]
    public void First_hit_combos_and_the_broken_run_as_the_players_see_them()
    {
        // Before any pin the count is -1, which differs from the 0 of a run the opponent has
        // broken.
        Assert.Equal(-1, left.Hits);
        Pin(leftThumb);
        Assert.Equal("first", Shows(left));
        Assert.Equal("nothing", Shows(right));
        Assert.Equal(1, leftPlayer.first_hits);
        Assert.Equal(0, right.Hits);

        Pin(leftThumb);
        Assert.Equal("2", Shows(left));
        Assert.True(leftPlayer.max_combo >= 2);

        Pin(rightThumb);
        Assert.Equal(0, left.Hits);
        Assert.Equal(1, right.Hits);
        // Right's run stands at 1, but left already took the round's first hit, so neither text
        // appears and first_hits stays 0.
        Assert.Equal("nothing", Shows(right));
        Assert.Equal(0, rightPlayer.first_hits);

        Pin(rightThumb);
        Pin(rightThumb);
        Assert.Equal("3", Shows(right));
        Assert.Equal(3, rightPlayer.max_combo);
        Assert.Equal(2, leftPlayer.max_combo);
        Assert.Equal(1, leftPlayer.first_hits);
    }

    [Fact]
    public void A_best_combo_from_an_earlier_round_is_kept()
    {
        leftPlayer.max_combo = 5;
        Pin(leftThumb);
        Pin(leftThumb);
        Assert.Equal(5, leftPlayer.max_combo);
    }

    [Fact]
    public void The_label_waits_past_its_edge_slides_in_holds_and_slides_out()
    {
        float halfWidth = rig.Canvas.rectTransform!.rect.width / 2f;
        // Canvas units per world unit: canvas height divided by the visible world height. A height
        // of 720 with an orthographic size of 5 gives 72.
        float k = rig.Canvas.rectTransform.rect.height / (2f * rig.Camera.orthographicSize);
        Assert.Equal(-halfWidth, left.transform.localPosition.X, 2);
        Assert.Equal(halfWidth, right.transform.localPosition.X, 2);
        var outside = new Vector3(-left.in_offset * k, 0, 0);
        var inside = new Vector3(left.out_offset * k, 0, 0);
        Assert.Equal(outside, left.mov!.localPosition);

        left.ShowFirstHit();
        // The extra 0.05 s carries the clock just past the slide in. The next step ends 0.05 s
        // before the hold runs out, and the last ends 0.15 s after the slide out should finish.
        rig.Seconds(left.in_out_time + 0.05f);
        Assert.Equal(inside, left.mov.localPosition);
        rig.Seconds(left.wait_time - 0.1f);
        Assert.Equal(inside, left.mov.localPosition);
        rig.Seconds(left.in_out_time + 0.2f);
        Assert.Equal(outside, left.mov.localPosition);
    }

    [Fact]
    public void A_new_announcement_restarts_the_slide_from_where_the_label_is()
    {
        left.ShowFirstHit();
        // This moment must fall before the label reaches its inside position, or the closing
        // NotEqual would fail.
        rig.Seconds(0.6f);
        var midway = left.mov!.localPosition;
        left.ShowNumber(2);
        Assert.Equal("2", Shows(left));
        rig.Seconds(left.in_out_time + 0.05f);
        Assert.Equal(left.out_offset, left.mov.localPosition.X / (rig.Canvas.rectTransform!.rect.height / (2f * rig.Camera.orthographicSize)), 3);
        Assert.NotEqual(midway, left.mov.localPosition);
    }
}
