/*
 * Drives the gallery's carousel in a headless host over a small fixed catalogue. The constructor
 * prepares settings, skins and ownership, then registers a builder that sets the screen field when
 * the scene loads, so a test has to load the scene before it uses that field. Open does this and
 * returns once input is allowed. Tests then write the offset, press keys, drag or change the
 * group, run frames while the carousel settles, and read the selected skin, window, shine or
 * banner.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Gallery;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Thumb;

[Collection("GameState")]
public sealed class GalleryTests : IDisposable
{
    // Ten classics (three owned), two anime, nothing in the groups between or after.
    private const string Fixture = """
    { "skins": [
      { "id": "blinky", "group": "G_CLASSIC" }, { "id": "clyde", "group": "G_CLASSIC" }, { "id": "c3", "group": "G_CLASSIC" },
      { "id": "c4", "group": "G_CLASSIC" }, { "id": "c5", "group": "G_CLASSIC" }, { "id": "c6", "group": "G_CLASSIC" },
      { "id": "c7", "group": "G_CLASSIC" }, { "id": "c8", "group": "G_CLASSIC" }, { "id": "c9", "group": "G_CLASSIC" },
      { "id": "c10", "group": "G_CLASSIC" }, { "id": "a1", "group": "G_ANIME" }, { "id": "a2", "group": "G_ANIME" }
    ] }
    """;

    private readonly HeadlessHost host;
    private readonly ScriptedInputSource input = new();
    /// <summary>
    /// Null until the scene loads, and replaced by the builder on each load.
    /// </summary>
    private ScreenGallery screen = null!;

    public GalleryTests()
    {
        // Comes first, because a reset after the lines below would undo the settings and the
        // catalogue they put in place.
        StaticState.ResetAll();
        host = new HeadlessHost(seed: 3, rethrow: true, input: input);
        new Settings().OnEnable();
        SkinManager.FromJson(Fixture).OnEnable();
        // The starters blinky and clyde are owned already, so c3 makes three: 3 of 10 classics, 3
        // of 12 in all.
        SkinManager.SetUnlocked("c3", true);
        host.Engine.Scenes.Register(GameManager.SceneGallery, () =>
        {
            new GalleryScene().Build();
            screen = GameObject.FindObjectOfType<ScreenGallery>()!;
        });
    }

    public void Dispose() => host.Dispose();

    private ScreenGallery Open(int showCount = GalleryScene.ShowCount)
    {
        host.Engine.Scenes.LoadNow(GameManager.SceneGallery);
        // Set between the load and the first frame, so the window is built at the wanted size from
        // the start.
        screen.show_count = showCount;
        host.Frame();
        Assert.True(host.RunUntil(() => InputManager.Allow_input, 200));
        return screen;
    }

    /// <summary>
    /// The array has a place for each skin, and the places outside the window are null, so the
    /// filled indexes are the window.
    /// </summary>
    private int[] Shown() => Enumerable.Range(0, screen.thumbs.Length).Where(i => screen.thumbs[i] != null).ToArray();

    [Fact]
    public void OpensOnAllCentredOnTheFirstSkinAndTheGroupButtonSkipsEmptyGroupsAndWraps()
    {
        Open();
        Assert.Equal(SkinGroup.G_ALL, screen.groupsList[screen.current_group_index]);
        Assert.Equal((0, 0f), (screen.sel_index, screen.offset));
        Assert.Equal(screen.skins[0].DisplayName, screen.thumb_name!.text);
        Assert.Equal("All <size=70%>3/12</size>", screen.group_text!.text);

        var seen = new List<string>();
        // Three presses make a full round through Classics and Anime back to All, because groups
        // without skins are passed over.
        for (int i = 0; i < 3; i++)
        {
            screen.OnChangeGroup();
            seen.Add(screen.group_text.text);
        }
        // The label of a group with 3 owned of 10 reads its name, a space and the counts in the smaller size.
        Assert.Equal(new[] { "Classics <size=70%>3/10</size>", "Anime <size=70%>0/2</size>", "All <size=70%>3/12</size>" }, seen);
    }

    /// <summary>
    /// Neighbours stand 2 apart, so 1.0 is half-way between the first two. 2.9 is 1.45 steps and
    /// settles on 1; 27 lies beyond the last skin at 22 and comes back to index 11.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0)]
    [InlineData(1.0f, 1)]  // exactly half-way goes up
    [InlineData(1.1f, 1)]
    [InlineData(2.9f, 1)]
    [InlineData(-3f, 0)]   // past the first end: pulled back
    [InlineData(27f, 11)]  // past the last end
    public void ALetGoCarouselSettlesOnTheNearestSkinInsideTheEnds(float released, int expected)
    {
        Open();
        screen.offset = released;
        host.Seconds(3f);
        Assert.Equal(expected, screen.sel_index);
        Assert.Equal(expected * screen.sep, screen.offset, 2);
        // The container moves against the offset, which brings the selected skin to the centre.
        Assert.Equal(-screen.offset, screen.gallery_container!.localPosition.X, 3);
    }

    [Fact]
    public void TheWindowAtOffsetFourHoldsSkinsZeroToTwo()
    {
        Open(showCount: 3);
        screen.offset = 4f;
        // Called directly with no frame in between, so the carousel cannot move the offset first.
        // At 4 the third skin, index 2, is centred and is the last one in the window.
        screen.UpdateWindow();
        Assert.Equal(new[] { 0, 1, 2 }, Shown());
    }

    [Fact]
    public void TheShineGrowsOnlyBehindALockedSkinAtRestAndShrinksWhenTouched()
    {
        Open();
        var shine = screen.radialShine!;
        host.Seconds(1f);
        Assert.Equal(Vector3.Zero, shine.localScale); // blinky is owned

        // Three steps to the right go from blinky to index 3. Few frames pass between them, so the
        // carousel is still moving when the shine is checked.
        for (int step = 0; step < 3; step++)
        {
            input.Press(Key.Right); host.Frame(); input.Release(Key.Right); host.Frames(3);
        }
        Assert.True(shine.localScale.X < 0.5f, "the shine waits for the carousel to stop");
        host.Seconds(2f);
        Assert.Equal(3, screen.sel_index); // c4, the first locked skin
        Assert.True(screen.thumbs[3]!.Dark < 1f, "a locked skin shows darkened");
        Assert.Equal(1f, screen.thumbs[2]!.Dark);
        Assert.Equal(1f, shine.localScale.X, 3);

        // A finger dragging across the window switches the shine off.
        var device = new Vector2(640, 360);
        // The press gets a frame of its own, so the moves that follow count as a drag from a held
        // finger.
        input.MouseDown(device); host.Frame();
        for (int i = 1; i <= 10; i++) { input.MouseMove(device + new Vector2(-8 * i, 0)); host.Frame(); }
        Assert.False(screen.radialShineOn);
        Assert.True(shine.localScale.X < 0.9f, "the shine shrinks away under a finger");
        input.MouseUp(); host.Frame();
    }

    [Fact]
    public void TheGalleryOpensWithoutTheEntranceZoom()
    {
        // Open is not used here: it waits until input is allowed, and the first frames, where a
        // zoom would show, would be gone.
        host.Engine.Scenes.LoadNow(GameManager.SceneGallery);
        var sizes = new List<float>();
        for (int i = 0; i < 40; i++) { host.Frame(); sizes.Add(Camera.main!.orthographicSize); }
        // From the first frame the camera stands at the size that fits the window, and stays there.
        Assert.All(sizes, size => Assert.Equal(AspectRatioKeeper.CurrentCameraSize, size, 4));
    }

    [Fact]
    public void ALockedSkinSaysSoAndHowThumbsAreWon()
    {
        Open();
        var banner = screen.locked_banner!;
        var seen = new List<(int, bool)>();
        for (int step = 0; step < 4; step++)
        {
            // Noted before each step, with one more after the loop, so four steps give five
            // states.
            seen.Add((screen.sel_index, banner.activeInHierarchy));
            input.Press(Key.Right); host.Frame(); input.Release(Key.Right); host.Seconds(1f);
        }
        seen.Add((screen.sel_index, banner.activeInHierarchy));
        // blinky, clyde and c3 are owned; c4 and c5 are not.
        Assert.Equal(new[] { (0, false), (1, false), (2, false), (3, true), (4, true) }, seen);
        var texts = banner.GetComponentsInChildren<Text>().Select(t => t.text).ToArray();
        Assert.Equal(new[] { Localization.Get("gallery_locked"), Localization.Get("gallery_locked_hint") }, texts);
        // The comparison above would also pass if the lookup returned the same wrong text on both
        // sides; the plain word rules that out.
        Assert.Equal("Locked", texts[0]);

        // Another group starts on its first skin, owned or not.
        screen.OnChangeGroup();
        host.Frame();
        Assert.Equal(SkinGroup.G_CLASSIC, screen.groupsList[screen.current_group_index]);
        Assert.False(banner.activeInHierarchy);
        screen.OnChangeGroup();
        host.Frame();
        Assert.True(banner.activeInHierarchy); // a1, not owned
    }
}
