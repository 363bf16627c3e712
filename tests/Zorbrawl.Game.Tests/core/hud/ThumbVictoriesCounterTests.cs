/*
 * Checks the round markers and the crack overlay of a victories counter. The constructor wires two
 * markers with named sprites, a filled crack image, and a shine sweep with short known timings.
 * Marker tests assign results and then call UpdateValues, while setting CrackLevel updates the
 * fill directly. The sweep test steps through time to show that only full cracks start the shine,
 * and only after its delay.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Hud;
using VS = Zorbrawl.Game.Hud.ThumbVictoriesCounter.VictoryState;

[Collection("GameState")]
public sealed class ThumbVictoriesCounterTests : IDisposable
{
    private readonly HudRig rig = new();
    private readonly ThumbVictoriesCounter counter;
    private readonly Sprite empty = TestPictures.Pic("empty"), win = TestPictures.Pic("win"), perfect = TestPictures.Pic("perfect");
    private readonly SwipeThresholdImage sweep;

    public ThumbVictoriesCounterTests()
    {
        var go = new GameObject("Victories");
        counter = go.AddComponent<ThumbVictoriesCounter>();
        counter.toggles = new Image?[] { rig.Box("M0", new Vector2(20, 20)), rig.Box("M1", new Vector2(20, 20)) };
        counter.emptySrite = empty;
        counter.victorySprite = win;
        counter.perfectSprite = perfect;
        var cracks = rig.Box("Cracks", new Vector2(100, 100));
        cracks.type = Image.Type.Filled;
        counter.cracksImage = cracks;
        sweep = cracks.gameObject.AddComponent<SwipeThresholdImage>();
        sweep.duration = 0.5f;
        sweep.size = 0.2f;
        counter.cracksShine = sweep;
        counter.shineDelay = 0.4f;
        counter.firstCrackValue = 0.4f;
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Each row pairs a result list with the sprites expected on two markers: missing results show
    /// as empty, and a third result has no marker to go to.
    /// </summary>
    public static TheoryData<VS[], string[]> Markers => new()
    {
        { Array.Empty<VS>(), new[] { "empty", "empty" } },
        { new[] { VS.victory }, new[] { "win", "empty" } },
        { new[] { VS.perfect, VS.victory }, new[] { "perfect", "win" } },
        { new[] { VS.empty, VS.perfect }, new[] { "empty", "perfect" } },
        { new[] { VS.victory, VS.perfect, VS.perfect }, new[] { "win", "perfect" } },
    };

    [Theory]
    [MemberData(nameof(Markers))]
    public void Markers_show_the_results_and_extra_results_are_dropped(VS[] results, string[] shown)
    {
        // Both markers are first set to perfect, so a shorter list passes only if UpdateValues
        // also clears what was shown before.
        counter.results = new List<VS> { VS.perfect, VS.perfect };
        counter.UpdateValues();
        counter.results = results.ToList();
        counter.UpdateValues();
        Assert.Equal(shown, counter.toggles.Select(t => t!.sprite!.name));
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.4f)]
    [InlineData(2, 1f)]
    [InlineData(3, 1f)]
    public void Cracks_grow_with_each_lost_round(int lost, float fill)
    {
        // Level 1 fills to firstCrackValue and level 2 fills completely. Level 3 is kept as
        // written, but the fill stays at 1.
        counter.CrackLevel = lost;
        Assert.Equal(lost, counter.CrackLevel);
        Assert.Equal(fill, counter.cracksImage!.fillAmount);
    }

    [Fact]
    public void Full_cracks_run_the_sweep_once_after_the_delay()
    {
        counter.CrackLevel = 1;
        // Two seconds is well past the delay and the sweep together, so zeros here prove that
        // level 1 starts nothing.
        rig.Seconds(2f);
        Assert.Equal(0f, sweep.From);
        Assert.Equal(0f, sweep.To);

        counter.CrackLevel = 2;
        // At 0.3 s the 0.4 s delay is still running. The next step reaches 0.5 s, about 0.1 s into
        // the 0.5 s sweep, where the band must be moving and exactly its size, 0.2, wide.
        rig.Seconds(0.3f);
        Assert.Equal(0f, sweep.To);
        rig.Seconds(0.2f);
        Assert.InRange(sweep.To, 0.01f, 1.19f);
        Assert.Equal(0.2f, sweep.To - sweep.From, 4);
        // The clock is now at 1.5 s, past the sweep's end at about 0.9 s, so the band must rest at
        // its final place instead of starting over.
        rig.Seconds(1f);
        Assert.Equal(1f, sweep.From, 4);
        Assert.Equal(1.2f, sweep.To, 4);
    }
}
