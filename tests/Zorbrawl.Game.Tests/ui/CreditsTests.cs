/*
 * Checks the credits screen: how a player leaves it, how its text rolls, and which lines it shows
 * in English and Spanish. Each test opens the scene in a SelectRig with the small catalogue and
 * reads the live components. The screen hides the shared background while it is open, and going
 * home has to bring it back.
 */
using Zorbrawl.Engine;
using Zorbrawl.Game.Tests.progression;

namespace Zorbrawl.Game.Tests.ui;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Intro;
using Zorbrawl.Game.Presentation;

[Collection("GameState")]
public sealed class CreditsTests
{
    [Theory]
    [InlineData("click")]
    [InlineData("escape")]
    public void Leaving_goes_home_and_brings_the_shared_background_back(string how)
    {
        using var rig = new SelectRig(SelectRig.SmallCatalogue);
        var shared = BackgroundRenderer.EnsureInstance();
        // The background must outlive the scene changes, or there would be nothing to hide and
        // show again.
        GameObject.DontDestroyOnLoad(shared.gameObject);
        rig.Open(GameManager.SceneCredits);
        Assert.False(shared.gameObject.activeSelf);
        Assert.True(rig.Host.RunUntil(() => InputManager.Allow_input, 120));
        var screen = rig.Find<ScreenCredits>();
        Assert.False(screen.thumb_left!.wire!.enabled);
        if (how == "click") rig.Press("home_button");
        else { rig.Input.Press(Key.Escape); rig.Host.Frame(); rig.Input.Release(Key.Escape); }
        // Input is shut at once, so a second press cannot start another exit.
        Assert.False(InputManager.Allow_input);
        Assert.True(rig.RunUntilLoaded(GameManager.SceneMainMenu));
        rig.Host.Frame();
        Assert.True(shared.gameObject.activeSelf);
    }

    [Fact]
    public void The_roll_moves_on_its_own_and_wraps_round()
    {
        using var rig = new SelectRig(SelectRig.SmallCatalogue);
        rig.Open(GameManager.SceneCredits);
        var roll = rig.Find<CreditsRoll>();
        float start = roll.Offset;
        rig.Host.Seconds(1f);
        Assert.True(roll.Offset > start);
        // One lap is the content plus the window height, divided by the speed. With the second
        // already run, the roll must have wrapped to stay in range.
        rig.Host.Seconds((roll.content_height + roll.window_height) / roll.speed);
        Assert.InRange(roll.Offset, -roll.window_height, roll.content_height);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("es")]
    public void The_roll_credits_what_a_player_meets_and_no_build_or_test_tool(string language)
    {
        using var rig = new SelectRig(SelectRig.SmallCatalogue);
        Localization.SetLanguage(language);
        rig.Open(GameManager.SceneCredits);
        var shown = rig.Find<CreditsRoll>().content!.gameObject.GetComponentsInChildren<Text>().Select(t => t.text).ToArray();
        Assert.Equal(CreditsScene.Lines.Select(l => Localization.Get(l.key)), shown);
        // A text equal to its key would mean a missing translation.
        Assert.All(CreditsScene.Lines, l => Assert.NotEqual(l.key, Localization.Get(l.key)));
        foreach (var heading in new[] { "credits_art", "credits_sound", "credits_font", "credits_tools" })
            Assert.Contains(CreditsScene.Lines, l => l.key == heading && l.heading);
        foreach (var tool in new[] { "xUnit", "System.CommandLine", "Vorbis" })
            Assert.DoesNotContain(shown, t => t.Contains(tool, StringComparison.OrdinalIgnoreCase));
        // The language is set through a static call, so English is put back for later tests.
        Localization.SetLanguage("en");
    }
}
