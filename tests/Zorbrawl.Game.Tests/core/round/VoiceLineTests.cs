using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.core.round;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Round;

/// <summary>The round's voice lines (trashable clips) stay decoded while a round stands, and go with it.</summary>
[Collection("GameState")]
public sealed class VoiceLineTests
{
    private const string Line = "audio_general_what_a_pin";

    private static AudioClip? Kept(string id) => AudioLibrary.loadedTrashableClips.GetValueOrDefault(AudioLibrary.Instance!.GetClip(id)!.ResolvedPath(0));

    [Fact]
    public void The_round_keeps_its_lines_decoded_through_plays_and_a_rematch_and_lets_them_go_with_the_round()
    {
        BackdropSprites.PictureHeight = 36;
        using var rig = new RoundRig(realSounds: true);
        rig.ToCombat();
        // Every line the round can say is decoded before the fight.
        Assert.All(rig.Screen.VoiceLines(), id => Assert.True(Kept(id)?.IsLoaded, id));
        var line = Kept(Line)!;

        // Played through and its voice handed on: the clip is not released, and the next play decodes nothing.
        var voice = AudioPlayer.Instance!.PlayAudio(Line)!;
        Assert.Same(line, voice.clip);
        rig.Host.Seconds(line.length + 0.2f);
        AudioPlayer.Instance.PlayAudio("audio_hit");
        Assert.True(line.IsLoaded);
        Assert.Same(line, AudioPlayer.Instance.PlayAudio(Line)!.clip);

        // A rematch keeps it as it is; a screen that says none of the lines lets it go.
        rig.Rematch();
        Assert.Same(line, Kept(Line));
        rig.Host.Seconds(line.length + 0.2f);
        rig.Host.Engine.Scenes.LoadNow(GameManager.SceneThumbSelection);
        rig.Host.Frame();
        AudioPlayer.Instance.PlayAudio("audio_hit");
        Assert.Null(Kept(Line));
        Assert.False(line.IsLoaded);
    }

    [Fact]
    public void A_line_still_playing_when_the_round_goes_is_freed_once_it_ends()
    {
        BackdropSprites.PictureHeight = 36;
        using var rig = new RoundRig(realSounds: true);
        rig.ToCombat();
        var line = Kept(Line)!;
        AudioPlayer.Instance!.PlayAudio(Line);

        rig.Host.Engine.Scenes.LoadNow(GameManager.SceneThumbSelection);
        rig.Host.Frame();
        Assert.Null(Kept(Line));
        Assert.True(line.IsLoaded);

        rig.Host.Seconds(line.length + 0.2f);
        AudioPlayer.Instance.PlayAudio("audio_hit");
        Assert.False(line.IsLoaded);
    }

    [Fact]
    public void The_KO_says_its_line_from_the_clip_decoded_before_the_fight()
    {
        BackdropSprites.PictureHeight = 36;
        using var rig = new RoundRig(realSounds: true);
        // A pin knocks out at once.
        rig.Rates = (400f, 1f, 1f, 1f);
        rig.ToCombat();
        var ko = Kept("audio_ko")!;

        rig.Run("L+ 0.1 R+ 1");
        Assert.IsType<RSResult>(rig.Screen.CurrentState);
        rig.Host.Seconds(RSResult.KOCaptionDelay);

        Assert.Contains(AudioPlayer.BusyVoices, v => v.isPlaying && ReferenceEquals(v.clip, ko));
        Assert.Same(ko, Kept("audio_ko"));
    }
}
