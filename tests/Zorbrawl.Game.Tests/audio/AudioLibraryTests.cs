/*
 * Exercises the audio library: choosing an entry and a clip, resolving language paths, and
 * deciding when clip data may be released. A test makes a rig, gives it a library, then asks for a
 * player, and reads the outcome from load counts, the log and the library's static caches. Those
 * caches are split into normal, permanent and trashable, and one clip can sit in more than one of
 * them. A second class plays the shipped library in two languages and feeds damaged JSON to the
 * parser.
 */
using Zorbrawl.Engine;
using static Zorbrawl.Game.Tests.AudioRig;

namespace Zorbrawl.Game.Tests;

using Zorbrawl.Game.Audio;

[Collection("GameState")]
public class AudioLibraryTests
{
    [Fact]
    public void First_entry_with_an_id_is_used_for_every_play()
    {
        using var rig = new AudioRig();
        rig.Library(Entry("hit", "test/first"), Entry("hit", "test/second"));
        var player = rig.Player();

        for (int i = 0; i < 5; i++) Assert.Equal("test/first", player.PlayAudio("hit")!.clip!.name);
        // The shadowed entry's file is not even loaded, so a duplicate id costs no memory.
        Assert.Equal(0, rig.LoadsOf("test/second"));
    }

    [Fact]
    public void Multiple_clips_draw_anew_on_every_play_and_a_single_entry_always_takes_its_first()
    {
        using var rig = new AudioRig();
        var many = Entry("many", "test/a", "test/b", "test/c");
        var one = Entry("one", "test/a", "test/b");
        // With the flag off the entry ignores its other paths and answers with the first.
        one.multiple_clips = false;
        rig.Library(many, one);

        // With even draws, about 133 of the 199 neighbouring pairs differ (two in three), so the
        // limit of 80 below leaves wide room for chance, while a pick made once would give 0.
        var drawn = Enumerable.Range(0, 200).Select(_ => many.Clip!.name).ToList();
        Assert.Equal(new[] { "test/a", "test/b", "test/c" }, drawn.Distinct().Order());
        // Draws are independent: long runs of one path would mean the pick is made once.
        Assert.True(drawn.Zip(drawn.Skip(1)).Count(p => p.First != p.Second) > 80);
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal("test/a", one.Clip!.name));
        // An entry without paths answers null instead of failing on an empty list.
        Assert.Null(Entry("none").Clip);
    }

    [Fact]
    public void Fixed_pitch_is_pitch_min_and_a_random_pitch_covers_its_range()
    {
        using var rig = new AudioRig();
        var fixedPitch = new GAudioClip { pitch_min = 0.8f, pitch_max = 1.5f, randomize_pitch = false };
        var random = new GAudioClip { pitch_min = 0.8f, pitch_max = 1.2f, randomize_pitch = true };

        // The upper bound of 1.5 must have no effect while randomizing is off.
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(0.8f, fixedPitch.GetPitch()));
        var pitches = Enumerable.Range(0, 500).Select(_ => random.GetPitch()).ToList();
        Assert.All(pitches, p => Assert.InRange(p, 0.8f, 1.2f));
        // The range is 0.4 wide, so each outer band of 0.05 takes about one draw in eight. 500
        // even draws practically cannot miss either, and a pitch stuck in the middle fails.
        Assert.True(pitches.Min() < 0.85f && pitches.Max() > 1.15f);
    }

    [Fact]
    public void A_missing_file_is_tried_once_and_each_play_logs_the_id_as_without_clip()
    {
        using var rig = new AudioRig();
        rig.Library(Entry("ghost", "test/missing_file"));
        var player = rig.Player();

        // This direct request makes the one load attempt and does not write the log line counted
        // below; the two plays then meet a remembered failure and log it once each.
        Assert.Null(AudioLibrary.LoadAndGetClip("test/missing_file", AudioLoadType.Normal));
        Assert.Null(player.PlayAudio("ghost"));
        Assert.Null(player.PlayAudio("ghost"));

        Assert.Equal(1, rig.LoadsOf("test/missing_file"));
        Assert.Equal(2, rig.Log.Recent.Count(e => e.Message == "<color=red>Intentando reproducir audio que no tiene clip: <color=orange>ghost</color></color>"));
    }

    [Fact]
    public void Permanent_entries_are_resident_from_enabling_and_survive_unloading_everything()
    {
        using var rig = new AudioRig();
        rig.Library(Entry("gong", AudioLoadType.Permanent, "test/gong", "test/gong2"), Entry("click", "test/click"));
        // Giving the rig its library already loads both permanent paths, while the ordinary entry
        // waits for its first play.
        Assert.Equal((1, 1, 0), (rig.LoadsOf("test/gong"), rig.LoadsOf("test/gong2"), rig.LoadsOf("test/click")));
        var player = rig.Player();

        AudioLibrary.UnloadAllClips();
        var gong = player.PlayAudio("gong")!.clip!;

        Assert.True(gong.IsLoaded);
        // The entry has two paths and either may be drawn, so the count is looked up by the name
        // of the clip that came back.
        Assert.Equal(1, rig.LoadsOf(gong.name));
    }

    [Fact]
    public void A_trashable_clip_is_released_when_its_voice_is_recycled_and_loaded_again_on_the_next_play()
    {
        using var rig = new AudioRig();
        // 0.2 seconds is 12 frames at 60 a second, so the 20 frames run below are enough for the
        // voice to finish.
        rig.Lengths["test/voice"] = 0.2f;
        rig.Library(Entry("line", AudioLoadType.Trashable, "test/voice"), Entry("click", "test/click"));
        var player = rig.Player();

        var first = player.PlayAudio("line")!.clip!;
        rig.Host.Frames(20);
        Assert.True(first.IsLoaded, "a finished voice keeps its clip until the pool recycles it");
        // Any next play sweeps finished voices back into the pool, and that sweep is what releases
        // the trashable clip.
        player.PlayAudio("click");

        Assert.False(first.IsLoaded);
        Assert.Empty(AudioLibrary.loadedTrashableClips);
        var again = player.PlayAudio("line")!.clip!;
        Assert.NotSame(first, again);
        // The release dropped the data, so this play reads the file a second time and gets a new
        // clip object.
        Assert.Equal(2, rig.LoadsOf("test/voice"));

        // Played again straight after it ended, the clip drawn for the request is the one kept.
        rig.Host.Frames(20);
        var replay = player.PlayAudio("line")!;
        Assert.Same(again, replay.clip);
        Assert.True(replay.isPlaying);
        // Here the recycled voice held the very clip being requested. Releasing it in the sweep
        // would have cost a third load or left the new play with freed data.
        Assert.Equal(2, rig.LoadsOf("test/voice"));
        Assert.False(rig.Output.FreedWhilePlaying);
    }

    [Fact]
    public void Clip_data_is_never_freed_while_a_voice_of_either_pool_still_has_it()
    {
        using var rig = new AudioRig();
        rig.Lengths["test/short"] = 0.1f;
        rig.Library(Entry("line", AudioLoadType.Trashable, "test/short"), Entry("click", "test/click"), Entry("later", "test/later"));
        var player = rig.Player();

        // The loop and the one-shot below share one trashable clip across two pools, so a pool
        // that looked at its own voices alone would free it too early.
        var looping = player.PlayAudioLoop("line")!;
        var delayed = player.PlayAudio("later", delay: 1f)!;
        player.PlayAudio("line");
        rig.Host.Frames(15);
        player.PlayAudio("click"); // recycles the finished one-shot: its clip is still looping in the other pool
        Assert.True(looping.clip!.IsLoaded);
        Assert.True(looping.isPlaying);

        // Unloading everything still spares clips that a voice holds, whether it is sounding or
        // waiting for its start.
        AudioLibrary.UnloadAllClips();
        Assert.True(looping.clip!.IsLoaded);
        Assert.True(delayed.clip!.IsLoaded, "a voice waiting for its delayed start keeps its clip");
        rig.Host.Seconds(1.1f);
        Assert.True(delayed.isPlaying);

        player.StopAudioLoop(looping);
        // Taken before the next loop, because the voice object is about to be given another clip.
        var clip = looping.clip!;
        player.PlayAudioLoop("click"); // the loop pool recycles the stopped voice
        // The last holder is gone: the one-shot was recycled earlier and the loop voice now plays
        // "click".
        Assert.False(clip.IsLoaded);
        Assert.False(rig.Output.FreedWhilePlaying);
    }

    [Fact]
    public void Unloading_everything_logs_each_clip_and_later_plays_load_the_files_again()
    {
        using var rig = new AudioRig();
        rig.Library(Entry("click", "test/click"), Entry("line", AudioLoadType.Trashable, "test/line"),
            Entry("gong", AudioLoadType.Permanent, "test/gong"), Entry("gong_normal", "test/gong"));
        var player = rig.Player();
        foreach (var id in new[] { "click", "line", "gong_normal" }) player.PlayAudio(id);
        rig.Host.Frames(70);
        player.PlayAudio("gong"); // recycles the finished voices: the trashable one goes now
        // One load each so far. The trashable clip has been released but not asked for again.
        Assert.Equal(2, rig.LoadsOf("test/line") + rig.LoadsOf("test/click"));

        AudioLibrary.UnloadAllClips();

        var said = rig.Log.Recent.Select(e => e.Message).Where(m => m.Contains("Unloading Clip")).ToList();
        // A single line is expected: "line" had already gone with its voice, and "test/gong" stays
        // because the permanent cache holds it.
        Assert.Equal(new[] { "<color=red>Unloading Clip 2: <color=green>test/click</color></color>" }, said);
        Assert.Empty(AudioLibrary.loadedClips);
        Assert.Empty(AudioLibrary.loadedTrashableClips);
        Assert.Single(AudioLibrary.loadedPermanentClips);
        player.PlayAudio("click");
        player.PlayAudio("line");
        // Both files had been let go, one by the sweep and one by the unload, so each play loads
        // again.
        Assert.Equal((2, 2), (rig.LoadsOf("test/click"), rig.LoadsOf("test/line")));
        // The normal entry shares the permanent file: it is not released and does not load again.
        Assert.Equal(1, rig.LoadsOf("test/gong"));

        AudioLibrary.UnloadAllClips();
        Assert.Contains("<color=red>Unloading Clip 3: <color=green>test/line</color></color>", rig.Log.Recent.Select(e => e.Message));
    }

    [Fact]
    public void Only_trashable_holds_are_released_by_UnloadClipIfThrashable()
    {
        using var rig = new AudioRig();
        rig.Library();
        var normal = AudioLibrary.LoadAndGetClip("test/n", AudioLoadType.Normal)!;
        var permanent = AudioLibrary.LoadAndGetClip("test/p", AudioLoadType.Permanent)!;
        var both = AudioLibrary.LoadAndGetClip("test/both", AudioLoadType.Trashable)!;
        // A second request with another load type returns the same object and adds a hold in the
        // other cache, which gives this clip two holds.
        Assert.Same(both, AudioLibrary.LoadAndGetClip("test/both", AudioLoadType.Normal));

        // Null is accepted, so a voice without a clip can be passed straight in.
        AudioLibrary.UnloadClipIfThrashable(null);
        foreach (var c in new[] { normal, permanent, both }) AudioLibrary.UnloadClipIfThrashable(c);

        Assert.True(normal.IsLoaded && permanent.IsLoaded);
        // The trashable hold is dropped even though the data stays, so what decides the release is
        // whether another cache still has the clip.
        Assert.False(AudioLibrary.loadedTrashableClips.ContainsKey("test/both"));
        Assert.True(both.IsLoaded, "the normal cache still holds it");
    }

    /// <summary>
    /// In the second case the Spanish file is missing: the path still resolves to Spanish, and the
    /// clip that plays is the English one.
    /// </summary>
    [Theory]
    [InlineData("es", "test/voice/es/ko", "test/voice/es/ko")]
    [InlineData("es", "test/voice/es/missing_ko", "test/voice/en/missing_ko")]
    [InlineData("en", "test/voice/en/ko", "test/voice/en/ko")]
    public void Voice_paths_resolve_to_the_selected_language_with_the_fallback_language_behind(string language, string expectedFirst, string expectedPlayed)
    {
        using var rig = new AudioRig(language: language);
        var entry = Entry("ko", "test/voice/{lang}/" + Path.GetFileName(expectedFirst));
        rig.Library(entry);
        // Makes the English file available, so that the fallback has something to find while the
        // Spanish one stays missing.
        rig.Host.Engine.Resources.RegisterGenerator<AudioClip>("test/voice/en/missing_ko",
            p => AudioClip.Create(p, new short[800], 1, AudioRig.Rate));

        Assert.Equal(expectedFirst, entry.ResolvedPath(0));
        Assert.Equal(expectedPlayed, entry.Clip!.name);
        // Loading all clips after the Clip property has already looked must not search for the
        // missing file again.
        entry.LoadAllClips();
        Assert.True(rig.LoadsOf(expectedFirst) <= 1, "a missing language file is looked for once");
    }

    [Fact]
    public void Mixer_groups_answer_from_the_current_library()
    {
        using var rig = new AudioRig();
        var old = rig.Library();
        var lib = rig.Library();

        // The replaced library answers with the current library's mixer, so an old reference does
        // not route sound to groups that are no longer in use.
        Assert.Same(lib.sfx_mixer, old.GetAudioMixerGroup(AudioGroup.SFX));
        Assert.Same(lib.music_mixer, lib.GetAudioMixerGroup(AudioGroup.Music));
        Assert.Same(lib.voice_mixer, lib.GetAudioMixerGroup(AudioGroup.Voice));
        // A group value outside the enum gives null, as an unknown id does on the next line.
        Assert.Null(lib.GetAudioMixerGroup((AudioGroup)7));
        Assert.Null(lib.GetClip("nothing"));
    }
}

/// <summary>
/// Runs the real shipped data through a player, and checks that a library file with errors gives a
/// usable library plus log lines instead of an exception.
/// </summary>
[Collection("GameState")]
public class ShippedAudioLibraryTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("es")]
    public void Every_shipped_id_plays_a_decoded_clip_in_every_language(string language)
    {
        using var rig = new AudioRig(language: language);
        // The library is loaded before the player is made, because the player takes its fade time
        // from it.
        var lib = AudioLibrary.LoadShipped();
        var player = rig.Player();
        Assert.Same(lib, AudioLibrary.Instance);
        Assert.Equal(0.5f, player.fadeTime);

        // Failing ids are collected first, so one run names all of them instead of stopping at the
        // first.
        var silent = new List<string>();
        foreach (var entry in lib.clips)
        {
            var clip = player.PlayAudio(entry!.id)?.clip;
            // A clip of 0.02 seconds or less counts as silent too, which catches files that decode
            // to almost nothing.
            if (clip == null || clip.length <= 0.02f) silent.Add(entry.id);
            if (entry.clipIds[0].Contains("{lang}")) Assert.Contains($"/{language}/", entry.ResolvedPath(0));
        }

        Assert.Empty(silent);
        Assert.DoesNotContain(rig.Log.Recent, e => e.Level >= LogLevel.Warning);
        // Permanent entries were made resident when the library was enabled.
        Assert.All(lib.clips.Where(c => c!.loadingType == AudioLoadType.Permanent).SelectMany(c => c!.clipIds),
            path => Assert.NotNull(AudioLibrary.loadedPermanentClips[path]));
    }

    /// <summary>
    /// The cases fail at successive stages: parsing the text, the type of the root, and the type of
    /// the "clips" value.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "is not valid JSON")]
    [InlineData("[1, 2]", "is not a JSON object")]
    [InlineData("""{ "clips": 3 }""", "has no \"clips\" array")]
    public void A_broken_library_file_logs_an_error_and_gives_an_empty_library(string json, string said)
    {
        using var rig = new AudioRig();
        var lib = AudioLibrary.FromJson(json, "broken");

        Assert.Empty(lib.clips);
        Assert.Contains(rig.Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains(said));
    }

    [Fact]
    public void Bad_entries_are_skipped_and_bad_fields_fall_back_with_a_line_each()
    {
        using var rig = new AudioRig();
        var lib = AudioLibrary.FromJson("""
            { "fadeTime": 0.75, "fallbackLanguage": "../x", "clips": [
              "text", { "volume": 1 }, { "id": "  " },
              { "id": "ok", "volume": 3, "clipIds": ["test/a", 5, ""], "channel": "voice", "loadingType": 2,
                "pitch_min": 0.9, "pitch_max": "high", "randomize_pitch": "yes" },
              { "id": "odd", "channel": "Drums", "loadingType": "Forever" }
            ] }
            """, "fixture");

        // Two entries remain of five. A bare string, an object without an id and an id of blanks
        // are dropped, and the order of the rest is kept.
        Assert.Equal(new[] { "ok", "odd" }, lib.clips.Select(c => c!.id));
        var ok = lib.clips[0]!;
        // Volume 3 is held to 1, "voice" matches whatever its case, and the number 2 is accepted
        // as a load type. The text "high" gives a pitch of 0 and "yes" does not count as true.
        Assert.Equal((1f, AudioGroup.Voice, AudioLoadType.Trashable, 0.9f, 0f, false), (ok.volume, ok.channel, ok.loadingType, ok.pitch_min, ok.pitch_max, ok.randomize_pitch));
        Assert.Equal(new[] { "test/a" }, ok.clipIds);
        // Unknown names fall back to the sound effects group and normal loading; the entry itself
        // is kept.
        Assert.Equal((AudioGroup.SFX, AudioLoadType.Normal), (lib.clips[1]!.channel, lib.clips[1]!.loadingType));
        Assert.Equal("en", lib.fallbackLanguage);
        // The fade time travels through the prefab, so it is read from an instance and not from
        // the library.
        var player = GameObject.Instantiate(lib.audioPlayerPrefab).GetComponent<AudioPlayer>()!;
        Assert.Equal(0.75f, player.fadeTime);
        Assert.Equal(8, rig.Log.Recent.Count(e => e.Level == LogLevel.Error && e.Message.Contains("fixture")));
    }
}
