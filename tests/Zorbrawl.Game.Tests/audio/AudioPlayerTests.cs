/*
 * Exercises the audio player: its pools of one-shot and loop voices, delays, fades, random loops,
 * saved volumes, and the components that call it. Most tests get a rig and player from one helper,
 * act, advance the host by frames or seconds, and then look at the voices and at the clips the
 * output recorded as started. Time moves only when the host is stepped, at 60 frames a second, so
 * expected frame counts can be worked out. The player and library are reached through static
 * members, so a test must dispose its rig before another begins.
 */
using Zorbrawl.Engine;
using static Zorbrawl.Game.Tests.AudioRig;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Audio;

[Collection("GameState")]
public class AudioPlayerTests
{
    /// <summary>
    /// The library goes in before the player is made, since the player takes its fade time from it.
    /// The caller owns the rig and must dispose it. Saved preferences have to be passed in here,
    /// because the player reads them at its start.
    /// </summary>
    private static (AudioRig rig, AudioPlayer player) Rig(int voices = 32, Action<IPrefsStore>? prefs = null, float fadeTime = 0.5f)
    {
        var rig = new AudioRig(voices, prefs: prefs);
        rig.Library(fadeTime, Entry("a", "test/a"), Entry("b", "test/b"), Entry("c", "test/c"), Entry("d", "test/d"),
            Entry("e", "test/e"), Entry("music", "test/track1", "test/track2", "test/track3"), Entry("one_track", "test/loop"));
        return (rig, rig.Player());
    }

    [Fact]
    public void The_player_is_made_once_kept_across_scenes_and_sized_to_the_real_voices()
    {
        var (rig, player) = Rig(voices: 6);
        using var _ = rig;
        rig.Host.Engine.Scenes.Register("Next", () => new GameObject("thing"));

        // Asking for an instance again returns the living player and does not build a second one.
        Assert.Same(player, AudioPlayer.CreateInstance());
        rig.Host.Engine.Scenes.LoadNow("Next");
        rig.Host.Frame();

        Assert.Same(player, AudioPlayer.Instance);
        // The pool limit follows the number of voices the output really has, 6 here, so the pool
        // does not hand out voices that could not sound.
        Assert.Equal(6, AudioPlayer.MaxVoices);
        Assert.Equal(0.5f, player.fadeTime);
    }

    [Fact]
    public void With_every_voice_busy_the_oldest_one_shot_is_stopped_and_reused()
    {
        var (rig, player) = Rig(voices: 3);
        using var _ = rig;

        var voices = new[] { "a", "b", "c" }.Select(id => player.PlayAudio(id)!).ToArray();
        Assert.Equal(new[] { "Audio Source loop0", "Audio Source loop1", "Audio Source loop2" }, voices.Select(v => v.gameObject.name));
        // All three voices are busy, so the fourth play must take one instead of returning null.
        var fourth = player.PlayAudio("d")!;

        Assert.Same(voices[0], fourth);
        Assert.Equal("test/d", fourth.clip!.name);
        Assert.Equal(3, AudioPlayer.BusyVoices.Count);
        Assert.All(AudioPlayer.BusyVoices, v => Assert.True(v.isPlaying));
        // The busy list runs from oldest to newest. The reused voice moves to the end, which makes
        // "b" the next one to be taken.
        Assert.Equal(new[] { voices[1], voices[2], fourth }, AudioPlayer.BusyVoices);
        // No fourth child object was made for the stolen play.
        Assert.Equal(3, player.transform.Children.Count);
    }

    [Fact]
    public void A_finished_voice_is_reused_before_a_new_one_is_made()
    {
        var (rig, player) = Rig();
        using var _ = rig;
        rig.Lengths["test/a"] = 0.1f;

        var first = player.PlayAudio("a")!;
        var other = player.PlayAudio("b")!;
        // Ten frames outlast the 0.1 second clip, which needs six, while "b" must still be busy
        // for the second assertion to mean anything.
        rig.Host.Frames(10);
        var next = player.PlayAudio("c")!;

        Assert.Same(first, next);
        Assert.NotSame(other, next);
        Assert.Equal(2, player.transform.Children.Count);
        // A recycled voice gives up its clip; one left in an idle voice would look as if it were
        // still in use.
        Assert.Null(AudioPlayer.IdleVoices.FirstOrDefault(v => v.clip != null));
    }

    [Fact]
    public void A_delayed_start_waits_real_time_and_a_stolen_one_never_starts()
    {
        var (rig, player) = Rig(voices: 1);
        using var _ = rig;
        rig.Host.Engine.Time.TimeScale = 0; // a paused game does not hold a delayed sound

        var delayed = player.PlayAudio("a", delay: 0.5f)!;
        Assert.False(delayed.isPlaying);
        // Not playing is ambiguous on its own, so the waiting state is what keeps this voice from
        // being taken for a finished one.
        Assert.True(AudioPlayer.IsWaiting(delayed));
        rig.Host.Seconds(0.55f);
        Assert.True(delayed.isPlaying);

        // With a single voice this steals the one playing "a" and leaves it waiting, ready to be
        // stolen in turn.
        player.PlayAudio("b", delay: 0.5f);
        rig.Host.Frames(5);
        player.PlayAudio("c"); // steals the waiting voice
        rig.Host.Seconds(1f);

        // "b" was due during the last second. Its absence shows that stealing the voice also
        // cancelled the pending start.
        Assert.Equal(new[] { "test/a", "test/c" }, rig.Started());
    }

    [Theory]
    [InlineData(0.5f, null, 30)]     // the player's default
    [InlineData(2f, 0.25f, 15)]      // an explicit time wins over the default
    public void A_fade_in_reaches_its_target_in_the_frame_its_time_runs_out(float fadeTime, float? explicitTime, int frames)
    {
        var (rig, player) = Rig(fadeTime: fadeTime);
        using var _ = rig;
        var voice = player.PlayAudioLoop("a")!;
        // The fade climbs to whatever volume the voice has when the fade is asked for, so the
        // target must be set first.
        voice.volume = 0.8f;

        player.FadeInSource(voice, explicitTime);
        var volumes = new List<float> { voice.volume };
        for (int i = 0; i < frames + 3; i++)
        {
            rig.Host.Frame();
            volumes.Add(voice.volume);
        }

        // volumes[k] is the volume after k frames; the first step ran inside the call.
        int reached = volumes.FindIndex(v => Math.Abs(v - 0.8f) < 1e-4f);
        // 0.5 seconds is 30 frames and 0.25 is 15. One frame of slack allows for the step already
        // taken inside the call.
        Assert.InRange(reached, frames - 1, frames);
        // The first step is one frame's share of the target: 0.8 / 30 is about 0.027, and 0.8 / 15
        // about 0.053.
        Assert.Equal(0.8f / frames, volumes[0], 3);
        Assert.All(volumes, v => Assert.InRange(v, 0f, 0.8f + 1e-6f));
        // The volume may stand still but must not dip, which would be heard as a flutter.
        Assert.True(volumes.Zip(volumes.Skip(1)).All(p => p.Second >= p.First));
    }

    [Fact]
    public void A_fade_out_lowers_the_volume_then_stops_the_loop_and_a_zero_fade_stops_on_the_next_frame()
    {
        var (rig, player) = Rig();
        using var _ = rig;
        var music = player.PlayAudioLoop("music", randomize_loop: true)!;
        var quick = player.PlayAudioLoop("a")!;

        player.FadeOutSource(music, 0.25f);
        player.FadeOutSource(quick, 0f);
        Assert.Equal(0f, quick.volume);
        // A zero fade silences the voice inside the call, but the stop itself comes with the next
        // step of the fade.
        Assert.True(quick.isPlaying);
        rig.Host.Frame();
        Assert.False(quick.isPlaying);

        // Nine of the fade's 15 frames have now run, so the volume must lie clearly between full
        // and silent.
        rig.Host.Frames(8);
        Assert.InRange(music.volume, 0.1f, 0.9f);
        Assert.True(music.isPlaying);
        rig.Host.Frames(10);
        Assert.False(music.isPlaying);
        // The voice must also leave the random loops; otherwise its silence would look like the
        // end of a track and the next one would start. The five extra frames below watch for that.
        Assert.False(AudioPlayer.IsRandomLoop(music));
        rig.Host.Frames(5);
        Assert.False(music.isPlaying);
    }

    [Fact]
    public void Fade_loops_fade_in_together_and_fade_out_together()
    {
        var (rig, player) = Rig(fadeTime: 0.1f);
        using var _ = rig;
        var a = player.AddFadeLoop("a")!;
        var b = player.AddFadeLoop("b")!;
        // The 0.1 second fade takes six frames, so ten are enough in either direction.
        rig.Host.Frames(10);
        Assert.Equal((1f, 1f), (a.volume, b.volume));

        player.StopAllFadeLoops();
        rig.Host.Frames(10);

        Assert.Empty(AudioPlayer.FadeLoops);
        Assert.False(a.isPlaying || b.isPlaying);
    }

    [Fact]
    public void A_random_loop_runs_its_tracks_back_to_back_and_a_single_track_repeats_without_gaps()
    {
        var (rig, player) = Rig();
        using var _ = rig;
        foreach (var p in new[] { "test/track1", "test/track2", "test/track3", "test/loop" }) rig.Lengths[p] = 0.1f;

        var music = player.PlayAudioLoop("music", randomize_loop: true)!;
        var single = player.PlayAudioLoop("one_track", randomize_loop: true)!;
        // The voice itself does not loop. The player notices the end of a track and starts the
        // next, which is why a single-track entry needs checking too.
        Assert.False(music.loop);
        rig.Host.Seconds(3f);

        var starts = rig.Output.Of(AudioOutputEventKind.Start).Where(e => e.Clip == "test/loop").Select(e => e.Frame).ToList();
        var gaps = starts.Zip(starts.Skip(1), (x, y) => y - x).ToList();
        // Three seconds are 180 frames. With starts at most 8 frames apart at least 22 fit, so 20
        // is a floor with some room.
        Assert.True(starts.Count >= 20);
        Assert.All(gaps, g => Assert.InRange(g, 6, 8)); // 0.1 s clips at 60 fps: at most one silent frame
        Assert.Equal(3, rig.Started().Where(c => c.StartsWith("test/track")).Distinct().Count());
        // The test may end in the silent frame between two tracks, when the voice is not playing
        // but is still registered as a random loop.
        Assert.True(music.isPlaying || AudioPlayer.IsRandomLoop(music));

        player.StopAudioLoop(single);
        int before = rig.Started().Count(c => c == "test/loop");
        rig.Host.Seconds(1f);
        // The count is compared over ten more track lengths, to show that a stopped loop is not
        // started again by the player.
        Assert.Equal(before, rig.Started().Count(c => c == "test/loop"));
    }

    [Fact]
    public void A_random_loop_with_an_unreadable_track_plays_the_others()
    {
        var (rig, player) = Rig();
        using var _ = rig;
        // Replaces the helper's library with one whose "music" entry has a single readable path
        // between two missing ones.
        rig.Library(Entry("music", "test/missing1", "test/track1", "test/missing2"));
        rig.Lengths["test/track1"] = 0.1f;

        // Repeated because the pick is random: a draw that hits a missing path must move on to the
        // readable one and not return null.
        for (int i = 0; i < 10; i++) Assert.NotNull(player.PlayAudio("music"));
        var music = player.PlayAudioLoop("music", randomize_loop: true)!;
        rig.Host.Seconds(2f);

        Assert.NotNull(music);
        // The ten one-shots above use the same clip and count towards these 15 starts, along with
        // the loop's own.
        Assert.True(rig.Started().Count(c => c == "test/track1") >= 15);
        Assert.DoesNotContain(rig.Started(), c => c.Contains("missing"));
        // A missing path is tried once at most, however often it is drawn, so two paths can add up
        // to no more than 2.
        Assert.InRange(rig.LoadsOf("test/missing1") + rig.LoadsOf("test/missing2"), 1, 2);
    }

    [Fact]
    public void A_delayed_random_loop_waits_for_its_delay_and_a_stopped_one_never_starts()
    {
        var (rig, player) = Rig();
        using var _ = rig;
        var music = player.PlayAudioLoop("music", 0.5f, true)!;
        var stopped = player.PlayAudioLoop("a", 0.5f)!;
        // Stopped while still waiting, so what has to be cancelled is the pending start and not a
        // sound.
        player.StopAudioLoop(stopped);

        // The two checks stand on either side of the 0.5 second delay, at 0.4 and 0.6 seconds.
        rig.Host.Seconds(0.4f);
        Assert.False(music.isPlaying);
        rig.Host.Seconds(0.2f);
        Assert.True(music.isPlaying);
        Assert.False(stopped.isPlaying);
        Assert.DoesNotContain("test/a", rig.Started());
    }

    [Fact]
    public void A_fade_on_a_voice_that_was_taken_by_another_sound_leaves_the_new_sound_alone()
    {
        var (rig, player) = Rig(voices: 1);
        using var _ = rig;
        var old = player.PlayAudioLoop("a")!;
        player.FadeOutSource(old, 0.5f);
        rig.Host.Frames(3);

        var fresh = player.PlayAudioLoop("b")!; // steals the fading voice
        // Set by hand after the theft, so that any further step of the old fade would show as a
        // changed volume.
        fresh.volume = 0.9f;
        // Twice the length of the old fade, long enough for it to have silenced and stopped the
        // voice had it gone on.
        rig.Host.Seconds(1f);

        Assert.Same(old, fresh);
        Assert.True(fresh.isPlaying);
        Assert.Equal(0.9f, fresh.volume);
    }

    /// <summary>
    /// The level is 20 times the base-10 logarithm of the volume, so 0.5 gives -6.0206 and 1 gives
    /// 0. Zero has no finite logarithm and is held at -80, the same level as muted. With nothing
    /// stored the group plays at full.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0f)]
    [InlineData(2, null, 0f)]           // only a stored 1 means muted
    [InlineData(1, null, -80f)]
    [InlineData(0, 0f, -80f)]          // saved volume 0, not muted
    [InlineData(0, 0.5f, -6.0206f)]
    [InlineData(0, 7f, 0f)]            // held to full
    public void Stored_mute_and_volume_set_the_group_in_decibels_at_start(int? muted, float? volume, float expectedDb)
    {
        var (rig, _) = Rig(prefs: store =>
        {
            foreach (var group in new[] { "SFX", "Music", "Voice" })
            {
                if (muted is { } m) store.SetInt($"Audio_{group}Muted", m);
                if (volume is { } v) store.SetFloat($"Audio_{group}Volume", v);
            }
        });
        using var __ = rig;
        var lib = AudioLibrary.Instance!;

        foreach (var group in new[] { lib.sfx_mixer, lib.music_mixer, lib.voice_mixer })
            Assert.Equal(expectedDb, Db(group), 3);
        // A stored 2 must read as not muted here too, in line with the level it gives.
        Assert.Equal(muted == 1, AudioPlayer.MusicMutedSaved);
        Assert.Contains(rig.Log.Recent, e => e.Message == $"<color=cyan>Debug: <color=green>{Db(lib.voice_mixer).ToString(System.Globalization.CultureInfo.InvariantCulture)}</color></color>");
    }

    [Fact]
    public void Volumes_and_mutes_write_their_keys_and_the_mute_button_sets_nothing_or_the_stored_level()
    {
        var (rig, _) = Rig();
        using var __ = rig;
        AudioPlayer.MusicVolumeSaved = 0.3f;

        // The return value is the new state: true for muted, false once the sound is back.
        Assert.True(AudioPlayer.ToggleMuted(AudioGroup.Music));
        Assert.Equal((1, 0f), (rig.Store.GetInt("Audio_MusicMuted"), AudioPlayer.Music_Volume));
        Assert.Equal(-80f, Db(AudioLibrary.Instance!.music_mixer), 3);
        Assert.False(AudioPlayer.ToggleMuted(AudioGroup.Music));
        // Muting brought the live volume to 0 but left the stored 0.3 untouched, which is what
        // lets the second press restore it.
        Assert.Equal((0, 0.3f, 0.3f), (rig.Store.GetInt("Audio_MusicMuted"), AudioPlayer.Music_Volume, rig.Store.GetFloat("Audio_MusicVolume")));

        // Not a number cannot be turned into decibels, so it is treated as silence and does not
        // reach the mixer.
        AudioPlayer.SFX_Volume = float.NaN;
        Assert.Equal(-80f, Db(AudioLibrary.Instance!.sfx_mixer), 3);
        AudioPlayer.VoiceMutedSaved = true;
        Assert.Equal(1, rig.Store.GetInt("Audio_VoiceMuted"));
    }

    /// <summary>
    /// Zero, values outside 0 to 1 and a broken number all come back as full volume. Restoring a
    /// stored 0 would leave the button showing sound on with nothing to hear.
    /// </summary>
    [Theory]
    [InlineData(0.55f, 0.55f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(-2f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Unmuting_returns_to_the_stored_level_and_a_silent_or_broken_one_comes_back_full(float stored, float heard)
    {
        var (rig, _) = Rig();
        using var __ = rig;
        foreach (var group in new[] { AudioGroup.SFX, AudioGroup.Music, AudioGroup.Voice })
        {
            // Written straight into the store, past the player's own setters, so that the broken
            // values really are there when unmuting reads them.
            rig.Store.SetFloat($"Audio_{group}Volume", stored);
            Assert.True(AudioPlayer.ToggleMuted(group));
            Assert.False(AudioPlayer.ToggleMuted(group));
            float live = group switch { AudioGroup.SFX => AudioPlayer.SFX_Volume, AudioGroup.Music => AudioPlayer.Music_Volume, _ => AudioPlayer.Voice_Volume };
            Assert.Equal(heard, live, 4);
            Assert.Equal(heard, AudioPlayer.UnmutedLevel(group), 4);
        }
    }

    [Fact]
    public void One_shots_carry_their_entry_volume_pitch_and_group()
    {
        var (rig, player) = Rig();
        using var _ = rig;
        var entry = Entry("voice_line", "test/line");
        // Volume, pitch and channel are all moved off their defaults, so a voice that ignored the
        // entry would be caught. Randomizing is not switched on, so the pitch is exactly
        // pitch_min.
        entry.volume = 0.6f;
        entry.pitch_min = 1.25f;
        entry.channel = AudioGroup.Voice;
        var lib = rig.Library(entry);

        var v = player.PlayAudio("voice_line")!;

        Assert.Equal((0.6f, 1.25f, false), (v.volume, v.pitch, v.loop));
        Assert.Same(lib.voice_mixer, v.outputAudioMixerGroup);
        Assert.True(player.PlayAudioLoop("voice_line")!.loop);
    }

    /// <summary>
    /// The first value picks an action in the switch of the test below, the second is the whole log
    /// line, and the third its level. The id is quoted as it was passed, so the blank one-shot id
    /// shows as two spaces. Faults in an id or its clip log as Info, while a missing library or
    /// voice is a Warning.
    /// </summary>
    public static TheoryData<string, string, LogLevel> Failures => new()
    {
        { "one-shot empty", "<color=orange>Intentando reproducir audio con id vacío: <color=orange>  </color></color>", LogLevel.Info },
        { "loop empty", "<color=red>Intentando reproducir audio con id vacío: <color=orange></color></color>", LogLevel.Info },
        { "unknown", "<color=red>Intentando reproducir audio que no existe: <color=orange>nope</color></color>", LogLevel.Info },
        { "no clip", "<color=red>Intentando reproducir audio que no tiene clip: <color=orange>silent</color></color>", LogLevel.Info },
        { "no library", "<color=orange>Audio Lib sin instancia</color>", LogLevel.Warning },
        { "no voice", "<color=red>GetAudioSource == null</color>", LogLevel.Warning },
        { "no loop voice", "<color=red>GetAudioSourceLoop == null</color>", LogLevel.Warning },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failure_logs_its_text_and_plays_nothing(string failure, string text, LogLevel level)
    {
        var (rig, player) = Rig();
        using var _ = rig;
        var lib = rig.Library(Entry("a", "test/a"), Entry("silent", "test/missing"));
        // Clears what the setup logged, so a matching line can only come from the call being
        // tested.
        rig.Log.ClearRecent();

        // The last arm takes the one name not listed, "no loop voice"; a new failure case needs an
        // arm of its own or it would end up there.
        AudioSource? result = failure switch
        {
            "one-shot empty" => player.PlayAudio("  "),
            "loop empty" => player.PlayAudioLoop(""),
            "unknown" => player.PlayAudio("nope"),
            "no clip" => player.PlayAudioLoop("silent"),
            "no library" => NoLibrary(player),
            "no voice" => Gone(player).PlayAudio("a"),
            _ => Gone(player).PlayAudioLoop("a"),
        };

        Assert.Null(result);
        Assert.Contains(new LogEntry(level, text), rig.Log.Recent);
        Assert.Empty(rig.Started());
        GC.KeepAlive(lib);

        // Resetting the static state removes the current library while the player object lives on,
        // which gives a player with nothing to look ids up in.
        static AudioSource? NoLibrary(AudioPlayer p)
        {
            StaticState.ResetAll();
            return p.PlayAudio("a");
        }

        // The C# object can still be called after its game object is destroyed, but it can no
        // longer provide a voice; that is the state these cases need.
        static AudioPlayer Gone(AudioPlayer p)
        {
            GameObject.DestroyImmediate(p.gameObject);
            return p;
        }
    }

    [Fact]
    public void Music_starts_once_across_two_screens_and_keeps_playing()
    {
        using var rig = new AudioRig();
        rig.Library(Entry("music", "test/track1", "test/track2"));
        // Tracks of 30 seconds cannot end within the one second simulated here, so a second start
        // could only come from the music being restarted.
        rig.Lengths["test/track1"] = rig.Lengths["test/track2"] = 30f;
        // Both scenes carry a music component with the same id, and the one in the second scene
        // must find the music running and leave it alone.
        foreach (var name in new[] { "MainMenu", "Gallery" })
            rig.Host.Engine.Scenes.Register(name, () => new GameObject("music").AddComponent<Music>().audio_music = "music");
        rig.Host.Engine.Scenes.LoadNow("MainMenu");
        AudioPlayer.CreateInstance();
        rig.Host.Frames(30);
        var voice = AudioPlayer.BusyLoopVoices.Single();

        rig.Host.Engine.Scenes.Load("Gallery");
        rig.Host.Frames(30);

        Assert.True(Music.is_playing);
        Assert.Single(rig.Started());
        Assert.True(voice.isPlaying);
        // The same voice object is still the only busy loop, so the music was neither restarted
        // nor doubled.
        Assert.Same(voice, AudioPlayer.BusyLoopVoices.Single());
    }

    [Fact]
    public void Array_helpers_play_start_and_stop_by_index_and_warn_outside_the_array()
    {
        var (rig, _) = Rig();
        using var __ = rig;
        var go = new GameObject("helpers");
        var array = go.AddComponent<AudioPlayArray>();
        array.audios = ["a", "b"];
        var loops = go.AddComponent<AudioPlayArrayLoop>();
        loops.audios = ["c", "d", "e"];

        array.PlayAudioFromArray(1);
        // The array holds two ids, so index 2 is just past the end: it warns and plays nothing.
        array.PlayAudioFromArray(2);
        loops.StartAudioLoopArray(0);
        // Starting an index that is already looping is ignored, which is why "test/c" appears once
        // among the starts and two loops are held, not three.
        loops.StartAudioLoopArray(0);
        loops.StartAudioLoopArray(2);
        loops.StopAudioLoopArray(-1);
        rig.Host.Frames(20);
        Assert.Equal(new[] { "test/b", "test/c", "test/e" }, rig.Started());
        Assert.Equal(2, loops.playing_loops.Count);
        Assert.All(loops.playing_loops.Values, v => Assert.Equal(1f, v.volume));

        loops.StopAudioLoopArray(2);
        // One loop is stopped by its index and the other by disabling the object, so a hidden
        // object leaves no loop running behind it.
        go.SetActive(false);
        rig.Host.Frames(20);

        Assert.Empty(loops.playing_loops);
        Assert.DoesNotContain(AudioPlayer.BusyLoopVoices, v => v.isPlaying);
        var warnings = rig.Log.Recent.Where(e => e.Level == LogLevel.Warning && e.Message.Contains("out of range")).Select(e => e.Message).ToList();
        // One line for each bad index, in call order. Stopping with -1 logs the same wording as
        // playing does.
        Assert.Equal(new[]
        {
            "<color=cyan>Trying to play audio from array out of range: <color=green>2</color></color>",
            "<color=cyan>Trying to play audio from array out of range: <color=green>-1</color></color>",
        }, warnings);
    }

    [Fact]
    public void The_test_component_plays_its_id()
    {
        var (rig, _) = Rig();
        using var __ = rig;
        var test = new GameObject("test").AddComponent<AudioTest>();
        // The field holds the id to play, and the call below must send it to the player like any
        // other one-shot.
        test.EsteNombreDeAudio_es_super_largo_a_propósito = "b";

        test.PlayFromTools();

        Assert.Equal(new[] { "test/b" }, rig.Started());
    }
}
