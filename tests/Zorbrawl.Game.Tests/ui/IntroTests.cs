/*
 * Plays the intro scene headless through a test rig and checks where it leads, how long it runs
 * and what it lets through. Each test prepares its state first (skins, random seed, save file),
 * then opens the scene, then steps frames by hand, because the intro picks up that state once it
 * is running. Results are read from the rig's list of scene loads, its recorded analytics events
 * and the Destination of the intro screen. The last two tests follow saved progress: one across
 * two runs on the same database file, one through a legacy save read on another thread.
 */
using System.Numerics;
using Zorbrawl.Engine;
using Zorbrawl.Game.Tests.progression;

namespace Zorbrawl.Game.Tests.ui;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Intro;
using Zorbrawl.Game.Legacy;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Thumb;

/// <summary>
/// The tests touch static state such as the input gate, the background instance and the legacy
/// reader, so xUnit must not run them beside other classes of this collection.
/// </summary>
[Collection("GameState")]
public sealed class IntroTests
{
    /// <summary>
    /// Steps frames until the scene shows up among the loads made after this call, and returns how
    /// many it took. A load from before the call is not seen. The count stops at 1000, so callers
    /// assert a smaller number to prove that the scene was reached.
    /// </summary>
    private static int FramesUntil(SelectRig rig, string scene)
    {
        int start = rig.Loads.Count;
        int frames = 0;
        while (rig.Loads.Skip(start).All(l => l != scene) && frames < 1000) { rig.Host.Frame(); frames++; }
        return frames;
    }

    [Fact]
    public void The_two_thumbs_never_wear_the_same_skin()
    {
        // Three skins owned: a draw that forgot to exclude the left one would repeat it on a third of the seeds.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var rig = new SelectRig(SelectRig.SmallCatalogue);
            // The seed has to be set before the scene opens, since the skins are drawn while it
            // starts.
            rig.Engine.Random.Reseed(seed);
            SkinManager.SetUnlocked("bolt", true);
            rig.Open(GameManager.SceneIntro);
            var thumbs = rig.Find<IntroScreen>();
            var l = thumbs.left_thumb!.skin!.sprite;
            Assert.NotNull(l);
            Assert.NotSame(l, thumbs.right_thumb!.skin!.sprite);
        }
    }

    /// <summary>
    /// The rows sit on both sides of the limit: two starter skins and 5 more make seven, which
    /// still leads to the gift, while 6 more make eight and lead to the menu.
    /// </summary>
    [Theory]
    [InlineData(0, GameManager.SceneWelcomeThumbs)]
    [InlineData(5, GameManager.SceneWelcomeThumbs)]
    [InlineData(6, GameManager.SceneMainMenu)]
    public void Eight_or_more_owned_skins_go_to_the_menu_otherwise_the_welcome_gift(int extraUnlocked, string next)
    {
        using var rig = new SelectRig(SelectRig.SmallCatalogue);
        foreach (var s in rig.Skins.GetLockedSkins().Take(extraUnlocked)) s.Unlocked = true;
        rig.Open(GameManager.SceneIntro);
        int frames = FramesUntil(rig, next);
        // The animation and the iris together: three to five seconds and a little.
        Assert.InRange(frames / 60f, 3f, 5.5f);
        Assert.Contains(rig.Analytics.Events, e => e.name == "LoadIntro");
    }

    [Fact]
    public void A_players_keys_and_the_interface_take_nothing_during_the_intro()
    {
        using var rig = new SelectRig(SelectRig.SmallCatalogue);
        rig.Open(GameManager.SceneIntro);
        // 150 frames are 2.5 seconds, less than the intro's shortest run of three, so any exit
        // seen here would come from the keys. Each round of ten frames holds them for five and
        // leaves them up for five.
        for (int i = 0; i < 150; i++)
        {
            if (i % 10 == 0) rig.Input.Press(Key.A).Press(Key.L).Press(Key.Up);
            if (i % 10 == 5) rig.Input.ReleaseAll();
            rig.Host.Frame();
            Assert.False(InputManager.Allow_input);
        }
        Assert.DoesNotContain(rig.Loads, l => l != GameManager.SceneIntro);
        Assert.Null(rig.Find<IntroScreen>().Destination);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("quick click")]
    [InlineData("space")]
    [InlineData("enter")]
    [InlineData("escape")]
    [InlineData("pad A")]
    [InlineData("pad Start")]
    public void A_click_or_a_skip_key_ends_the_intro_after_the_import_and_the_gifts_first_click_counts(string how)
    {
        using var rig = new SelectRig(SelectRig.SmallCatalogue);
        rig.Open(GameManager.SceneIntro);
        rig.Host.Frames(20);
        // The middle of a 1280 by 720 layout, converted because the simulated mouse takes device
        // coordinates.
        var device = rig.Engine.Input.ScreenToDevice(new Vector2(640, 360));
        // The plain click and Enter stay down across a frame, while the quick forms go through the
        // rig's one-call helpers. The two pad rows use different pads, 0 and 1, so either one must
        // be able to skip.
        switch (how)
        {
            case "click": rig.Input.MouseDown(device); rig.Host.Frame(); rig.Input.MouseUp(device); break;
            case "quick click": rig.Input.QuickClick(device); break;
            case "space": rig.Input.QuickTap(Key.Space); break;
            case "enter": rig.Input.Press(Key.Enter); rig.Host.Frame(); rig.Input.Release(Key.Enter); break;
            case "escape": rig.Input.QuickTap(Key.Escape); break;
            case "pad A": rig.Input.QuickPadTap(0, GamepadButton.FaceDown); break;
            case "pad Start": rig.Input.QuickPadTap(1, GamepadButton.Start); break;
        }
        rig.Host.Frame();
        // The destination is settled one frame after the input, before the scene itself is loaded;
        // the load is counted below.
        Assert.Equal(GameManager.SceneWelcomeThumbs, rig.Find<IntroScreen>().Destination);
        // Skipping must still report the intro, and only once.
        Assert.True(rig.Analytics.Events.Count(e => e.name == "LoadIntro") == 1);
        Assert.True(FramesUntil(rig, GameManager.SceneWelcomeThumbs) < 60);
        // The gift's button takes the very first click, even while the iris still opens.
        rig.Host.Frames(3);
        rig.Press("excellent_button");
        Assert.True(rig.RunUntilLoaded(GameManager.SceneMainMenu), "the first click on the gift was lost");
    }

    [Fact]
    public void The_intro_removes_a_shared_background()
    {
        using var rig = new SelectRig(SelectRig.SmallCatalogue);
        BackgroundRenderer.EnsureInstance();
        rig.Host.Frame();
        // Shows that there is a background to remove, so that the null check after opening means
        // something.
        Assert.NotNull(BackgroundRenderer.Instance);
        rig.Open(GameManager.SceneIntro);
        Assert.Null(BackgroundRenderer.Instance);
    }

    [Fact]
    public void A_fresh_player_meets_the_welcome_gift_once_and_the_menu_directly_afterwards()
    {
        var dir = TestGame.NewTempDir();
        Directory.CreateDirectory(dir);
        try
        {
            // The first run must be disposed before the second opens the same database; the inner
            // block sees to that.
            using (var first = new SelectRig(new SqlitePrefsStore(Path.Combine(dir, "prefs.db")), null))
            {
                first.Open(GameManager.SceneIntro);
                Assert.True(FramesUntil(first, GameManager.SceneWelcomeThumbs) < 1000);
                first.Host.Frame();
                // The eight skins are owned one frame after the gift scene loads, before its
                // button is pressed, so the grant does not depend on the press.
                Assert.Equal(8, first.Skins.GetUnlockedSkinsCount());
                Assert.True(first.Host.RunUntil(() => InputManager.Allow_input, 120));
                first.Press("excellent_button");
                Assert.True(first.RunUntilLoaded(GameManager.SceneMainMenu));
            }
            // A new rig on the same file has only the stored progress to go by. Eight skins read
            // back are enough to pass over the gift.
            using var second = new SelectRig(new SqlitePrefsStore(Path.Combine(dir, "prefs.db")), null);
            Assert.Equal(8, second.Skins.GetUnlockedSkinsCount());
            second.Open(GameManager.SceneIntro);
            Assert.True(FramesUntil(second, GameManager.SceneMainMenu) < 1000);
            Assert.DoesNotContain(GameManager.SceneWelcomeThumbs, second.Loads);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_legacy_save_still_being_read_holds_the_intro_on_its_end_and_its_skins_count_in_where_it_goes()
    {
        using var rig = new SelectRig((string?)null);
        // The save has to be in place before the intro opens, as that is when the import looks for
        // it.
        var save = ZorReadSharedObject.LegacyFileLocation!;
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        // Six skins the player does not own yet, listed twice: with the two starters, eight, so the menu comes next.
        File.WriteAllBytes(save, new SolBuilder().String("skins", "[2,3,4,5,6,7,2,3,4,5,6,7]").Int("rings", 30).Build());
        // The import's reading thread waits on this event until it is set, which lets the test
        // decide when the read ends.
        using var hold = new ManualResetEventSlim(false);
        ZorReadSharedObject.HoldReadForTests = hold;
        // 600 frames are ten seconds, about twice the intro's usual length, so only the pending
        // read can be what keeps it from leaving.
        rig.Open(GameManager.SceneIntro);
        // Well past the animation's end: the frames go on, the intro waits.
        for (int i = 0; i < 600; i++) rig.Host.Frame();
        Assert.True(ZorReadSharedObject.IsPreparing);
        Assert.DoesNotContain(GameManager.SceneWelcomeThumbs, rig.Loads);
        Assert.DoesNotContain(GameManager.SceneMainMenu, rig.Loads);
        hold.Set();
        // The read now runs on its own thread, and headless frames take no time at all: on a busy machine a
        // thousand of them can pass before that thread is even scheduled. Wait for the read, then count frames.
        Assert.True(SpinWait.SpinUntil(() => !ZorReadSharedObject.IsPreparing, TimeSpan.FromSeconds(30)), "the released read never finished");
        Assert.True(FramesUntil(rig, GameManager.SceneMainMenu) < 1000);
        // The repeated ids count once: two starters and six imported skins make eight, not
        // fourteen.
        Assert.Equal(8, rig.Skins.GetUnlockedSkinsCount());
        Assert.True(rig.Engine.Logger.Contains("Legacy import: 6 skins unlocked, experience set to 30"));
    }
}
