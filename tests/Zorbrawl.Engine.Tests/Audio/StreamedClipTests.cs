/*
 * Checks how the engine handles Ogg files that it streams instead of decoding up front. Each
 * shipped file is opened through the normal decode path and compared with a full decode, then
 * deliberately broken copies of one track go through resource loading and must fail with a stated
 * reason. The last test drives a streamed and a decoded clip side by side, frame by frame, and
 * expects identical clocks. LastPageStart and Flip build the broken inputs.
 */
using Zorbrawl.Engine.Tests.Support;
using K = Zorbrawl.Engine.AudioOutputEventKind;

namespace Zorbrawl.Engine.Tests.Audio;

/// <summary>Long Ogg files are kept encoded and streamed; the engine's clock treats them as it treats decoded clips.</summary>
public class StreamedClipTests
{
    private static readonly string Assets = AssetPaths.FindAssetsDirectory();
    private static string Music(string name) => System.IO.Path.Combine(Assets, "audio", "music", name + ".ogg");

    public static TheoryData<string> ShippedOggFiles()
    {
        var data = new TheoryData<string>();
        // Sorting keeps the case order steady, since directory enumeration promises none.
        foreach (var f in Directory.GetFiles(System.IO.Path.Combine(Assets, "audio"), "*.ogg", SearchOption.AllDirectories).Order())
            data.Add(System.IO.Path.GetRelativePath(Assets, f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedOggFiles))]
    public void EveryShippedOggReadsItsFormatFromItsHeadersAsAFullDecodeDoes(string relative)
    {
        var bytes = File.ReadAllBytes(System.IO.Path.Combine(Assets, relative));
        var clip = AudioClip.Decode("x", bytes, ".ogg", out var error);
        var whole = AudioClip.DecodeWhole(bytes, ".ogg", out _);

        Assert.True(clip != null, error);
        Assert.NotNull(whole);
        Assert.Equal((whole.channels, whole.frequency, whole.samples), (clip.channels, clip.frequency, clip.samples));
        Assert.Equal(clip.length > AudioClip.StreamLongerThanSeconds, clip.IsStreamed);
        // Second check on the same flag, by folder this time: a track under music must be long
        // enough to stream, while stings and the other sounds must stay short enough to be decoded
        // whole.
        Assert.Equal(relative.Contains("music") && !relative.Contains("sting"), clip.IsStreamed);
        // Streamed, nothing is decoded until asked for; asked, the samples are the decoder's.
        Assert.Equal(clip.IsStreamed, clip.Pcm.IsEmpty);
        var part = new float[64];
        // The offset counts samples per channel, while Pcm interleaves the channels, so the
        // comparison below multiplies by clip.channels. The 64 floats are 64 interleaved values,
        // that is 32 moments of a stereo file.
        Assert.True(clip.GetData(part, clip.samples / 2));
        // Dividing a 16-bit value by 32768, a power of two, is exact in a float, so the arrays can
        // be compared without a tolerance.
        Assert.Equal(whole.Pcm.Slice(clip.samples / 2 * clip.channels, 64).ToArray().Select(v => v / 32768f), part);
    }

    [Theory]
    [InlineData("half", "cut short at byte")]
    [InlineData("last page", "cut short: it has no end-of-stream page")]
    [InlineData("flipped", "damaged page")]
    [InlineData("not ogg", "not an Ogg file")]
    public void ADamagedOrCutShortOggIsRefusedWithItsReasonAndTheGameGoesOnWithoutIt(string damage, string reason)
    {
        var bytes = File.ReadAllBytes(Music("ring_rumble"));
        // "half" cuts at an arbitrary byte, whereas "last page" cuts exactly where a page begins,
        // so what remains ends cleanly and only the end-of-stream mark is missing. "not ogg" takes
        // the default arm.
        bytes = damage switch
        {
            "half" => bytes[..(bytes.Length / 2)],
            "last page" => bytes[..LastPageStart(bytes)],
            "flipped" => Flip(bytes, bytes.Length / 3),
            _ => System.Text.Encoding.ASCII.GetBytes(new string('x', 4000)),
        };
        using var dir = new TempFolder();
        dir.Write("audio/music/track.ogg", bytes);
        using var host = new HeadlessHost(audio: new RecordingAudioOutput(), assetsDirectory: dir.Path);

        Assert.Null(Resources.Load<AudioClip>("audio/music/track"));
        Assert.Equal(1, host.Engine.Logger.Count(LogLevel.Error, "\"audio/music/track\" (AudioClip) could not be read: " + reason));
        host.Frames(3);
    }

    [Fact]
    public void AStreamedClipsSourceKeepsTimeLoopPitchAndPauseLikeADecodedOne()
    {
        var rec = new RecordingAudioOutput();
        using var host = new HeadlessHost(audio: rec);
        var streamed = AudioClip.Decode("track", File.ReadAllBytes(Music("thumb_funk")), ".ogg", out _)!;
        // Silence is enough here because only the clock is compared. One channel makes the array
        // length equal the sample count, so both clips have the same length in seconds.
        var decoded = AudioClip.Create("same", new short[streamed.samples], 1, streamed.frequency);
        Assert.True(streamed.IsStreamed);
        var a = new GameObject("a").AddComponent<AudioSource>();
        var b = new GameObject("b").AddComponent<AudioSource>();
        foreach (var (s, c) in new[] { (a, streamed), (b, decoded) })
        {
            s.clip = c;
            s.loop = true;
            s.pitch = 1.5f;
            // Starting one second before the end at pitch 1.5 reaches the loop point after about
            // 0.67 s of play, so the wrap falls well before frame 150 even with the pause from
            // frame 20 to 50.
            s.time = streamed.length - 1f;
            s.Play();
        }
        bool wrapped = false;
        for (int f = 0; f < 240; f++)
        {
            if (f == 20) { a.Pause(); b.Pause(); }
            if (f == 50) { a.UnPause(); b.UnPause(); }
            if (f == 150)
            {
                a.loop = b.loop = false;
                a.time = b.time = streamed.length - 0.5f;
            }
            // Read after the seek of frame 150, so that jump is not part of the before and after
            // comparison.
            float before = a.time;
            host.Frame();
            wrapped |= a.time < before;
            Assert.Equal((b.isPlaying, b.time), (a.isPlaying, a.time));
        }
        // The loop came round once, then the track played out to its end.
        Assert.True(wrapped);
        Assert.False(a.isPlaying);
        // One End event for each of the two sources.
        Assert.Equal(2, rec.Count(K.End));
        Assert.Equal(0, streamed.HolderCount);
        Assert.True(streamed.IsLoaded);
    }

    /// <summary>
    /// Searches backwards for the "OggS" capture pattern that opens each Ogg page. Starting at
    /// Length - 4 keeps b[i + 3] inside the array. With no match it returns 0, which would leave
    /// the caller an empty slice.
    /// </summary>
    private static int LastPageStart(byte[] b)
    {
        for (int i = b.Length - 4; i > 0; i--)
            if (b[i] == 'O' && b[i + 1] == 'g' && b[i + 2] == 'g' && b[i + 3] == 'S') return i;
        return 0;
    }

    private static byte[] Flip(byte[] b, int at)
    {
        // Works on a copy, so the caller's array stays intact. XOR with a nonzero value changes
        // the byte whatever it held.
        var copy = (byte[])b.Clone();
        copy[at] ^= 0x5a;
        return copy;
    }
}
