using System.Runtime.InteropServices;

namespace Zorbrawl.Engine;

/// <summary>
/// A sound: decoded into memory as interleaved 16-bit PCM, or, for a long Ogg file (the music), kept as
/// its encoded file and decoded a little at a time while it plays (<see cref="IsStreamed"/>). Voices that play a clip hold it;
/// releasing the clip (<see cref="Dispose"/>, which <c>Resources.Unload</c> calls) frees the data only once
/// no voice holds it any more, so the device never reads freed memory.
/// </summary>
public sealed class AudioClip : IDisposable
{
    private short[] data;
    private byte[] encoded = Array.Empty<byte>();
    private int holders;

    /// <summary>
    /// Ogg files longer than this are streamed. Decoded, a minute of stereo music is about 10 MB of samples
    /// plus twice that again on the device; streamed it is its file (under 1 MB) and a small ring buffer.
    /// Shorter sounds (effects, voice lines) stay decoded: they are cheap, start at once and can play on
    /// many voices from one copy, where each streaming voice needs its own decoder.
    /// </summary>
    public const double StreamLongerThanSeconds = 10;

    public string name { get; set; }
    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }
    public int channels { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int samples { get; }
    /// <summary>True when the clip holds its encoded file and the device decodes it as it plays.</summary>
    public bool IsStreamed { get; }
    /// <summary>Duration in seconds.</summary>
    public float length => frequency > 0 ? samples / (float)frequency : 0f;
    internal double LengthPrecise => frequency > 0 ? samples / (double)frequency : 0d;

    /// <summary>Interleaved PCM; empty once the clip has been freed, and always empty for a streamed clip (<see cref="GetData"/> decodes one).</summary>
    public ReadOnlySpan<short> Pcm => data;
    internal short[] PcmArray => data;
    /// <summary>A streamed clip's file; empty for a decoded clip and once freed.</summary>
    internal byte[] EncodedFile => encoded;

    /// <summary>False once the data has been freed; the format stays readable.</summary>
    public bool IsLoaded { get; private set; } = true;
    /// <summary>Release was asked for while voices still played the clip; it is freed when the last one lets go.</summary>
    public bool ReleasePending { get; private set; }
    /// <summary>Number of playbacks (real or virtual) currently holding the data.</summary>
    public int HolderCount => holders;

    /// <summary>The output that prepared device data for this clip, and that data (the output's own object).</summary>
    internal IAudioOutput? DeviceOwner;
    internal object? DeviceData;
    internal bool ReportedFreedPlay;

    private AudioClip(string name, short[] pcm, int channels, int frequency)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), "a clip needs at least one channel");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "a clip needs a positive sample rate");
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        samples = pcm.Length / channels;
        data = pcm.Length == samples * channels ? pcm : pcm[..(samples * channels)];
    }

    private AudioClip(string name, byte[] oggFile, OggVorbisInfo.Info info)
    {
        this.name = name;
        channels = info.Channels;
        frequency = info.Frequency;
        samples = (int)info.Frames;
        data = Array.Empty<short>();
        encoded = oggFile;
        IsStreamed = true;
    }

    /// <summary>Makes a clip from interleaved 16-bit samples (the array is kept, not copied).</summary>
    public static AudioClip Create(string name, short[] interleaved, int channels, int frequency)
        => new(name, interleaved, channels, frequency);

    /// <summary>Makes a clip from interleaved float samples in [-1, 1].</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        var pcm = new short[interleaved.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = FloatToPcm(interleaved[i]);
        return new AudioClip(name, pcm, channels, frequency);
    }

    public static short FloatToPcm(float v)
    {
        if (float.IsNaN(v)) return 0;
        return (short)Math.Clamp((int)MathF.Round(v * 32767f), -32768, 32767);
    }

    /// <summary>
    /// Copies samples as floats, starting at sample frame <paramref name="offsetSamples"/>; false when the data
    /// is gone. A streamed clip decodes its whole file for each call (slow, and nothing is kept).
    /// </summary>
    public bool GetData(Span<float> into, int offsetSamples)
    {
        if (!IsLoaded) return false;
        var pcm = data;
        if (IsStreamed)
        {
            if (DecodeWhole(encoded, ".ogg", out _) is not { } whole) return false;
            pcm = whole.data;
        }
        int start = Math.Clamp(offsetSamples, 0, pcm.Length / channels) * channels;
        int n = Math.Min(into.Length, pcm.Length - start);
        for (int i = 0; i < n; i++) into[i] = pcm[start + i] / 32768f;
        return true;
    }

    /// <summary>
    /// Reads a WAV or OGG file held in memory on the CPU (no sound device needed): decoded, or, for an Ogg
    /// file longer than <see cref="StreamLongerThanSeconds"/>, checked and kept encoded (the array is kept,
    /// not copied). Returns null and says why in <paramref name="error"/> when the bytes are not a sound it can read.
    /// </summary>
    public static AudioClip? Decode(string name, byte[] fileBytes, string extension, out string? error)
    {
        error = null;
        var ext = extension.StartsWith('.') ? extension.ToLowerInvariant() : "." + extension.ToLowerInvariant();
        if (ext != ".wav" && ext != ".ogg") { error = $"unsupported sound format {ext}"; return null; }
        if (fileBytes.Length < 12) { error = "file too short to be a sound"; return null; }
        if (ext == ".ogg")
        {
            if (!OggVorbisInfo.TryRead(fileBytes, out var info, out error)) return null;
            if (info.Frames > int.MaxValue / info.Channels / 2) { error = "sound too long"; return null; }
            if (info.Frames > StreamLongerThanSeconds * info.Frequency) return new AudioClip(name, fileBytes, info);
        }
        if (DecodeWhole(fileBytes, ext, out error) is not { } clip) return null;
        clip.name = name;
        return clip;
    }

    internal static unsafe AudioClip? DecodeWhole(byte[] fileBytes, string ext, out string? error)
    {
        error = null;
        var extBytes = System.Text.Encoding.ASCII.GetBytes(ext + "\0");
        Raylib_cs.Wave wave;
        fixed (byte* bytes = fileBytes)
        fixed (byte* e = extBytes)
            wave = Raylib_cs.Raylib.LoadWaveFromMemory((sbyte*)e, bytes, fileBytes.Length);
        if (wave.Data == null || wave.SampleCount == 0 || wave.Channels == 0 || wave.SampleRate == 0)
        {
            if (wave.Data != null) Raylib_cs.Raylib.UnloadWave(wave);
            error = "not a readable " + ext[1..].ToUpperInvariant() + " sound";
            return null;
        }
        try
        {
            if (wave.SampleSize != 16) Raylib_cs.Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 16, (int)wave.Channels);
            long count = (long)wave.SampleCount * wave.Channels;
            if (count > int.MaxValue / 2) { error = "sound too long"; return null; }
            var pcm = new short[count];
            Marshal.Copy((IntPtr)wave.Data, pcm, 0, pcm.Length);
            return new AudioClip("", pcm, (int)wave.Channels, (int)wave.SampleRate);
        }
        finally { Raylib_cs.Raylib.UnloadWave(wave); }
    }

    /// <summary>The sound files a clip path may name, in the order they are looked for.</summary>
    public static readonly string[] FileExtensions = [".ogg", ".wav"];

    /// <summary>Reads a .wav or .ogg file; null with a reason when it cannot.</summary>
    public static AudioClip? FromFile(string path, out string? error)
    {
        if (!ahead.IsEmpty && ahead.TryRemove(Path.GetFullPath(path), out var early))
        {
            (var clip, error) = early.Result;
            return clip;
        }
        return Read(path, out error);
    }

    // Decodes started early on a worker, taken by the first load of their file.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<(AudioClip?, string?)>> ahead = new();

    static AudioClip() => StaticState.Register(() => ahead.Clear());

    /// <summary>
    /// Starts decoding <paramref name="path"/> on a worker, so a long sound (the music) does not hold up
    /// the frame that first plays it; the next <see cref="FromFile"/> of that file takes the result.
    /// </summary>
    public static void DecodeAhead(string path)
    {
        var full = Path.GetFullPath(path);
        if (!ahead.ContainsKey(full)) ahead.TryAdd(full, Task.Run(() => (Read(full, out var e), e)));
    }

    /// <summary>True once the early decode of <paramref name="path"/> has finished (or none was started).</summary>
    public static bool IsDecodedAhead(string path)
        => !ahead.TryGetValue(Path.GetFullPath(path), out var t) || t.IsCompleted;

    private static AudioClip? Read(string path, out string? error)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
        return Decode(Path.GetFileNameWithoutExtension(path), bytes, Path.GetExtension(path), out error);
    }

    internal void AddHolder() => holders++;

    internal void RemoveHolder()
    {
        if (holders > 0) holders--;
        if (holders == 0 && ReleasePending) FreeNow();
    }

    /// <summary>Releases the clip: freed at once when no voice plays it, else when the last voice lets go.</summary>
    public void Dispose()
    {
        if (!IsLoaded) return;
        if (holders > 0) { ReleasePending = true; return; }
        FreeNow();
    }

    private void FreeNow()
    {
        ReleasePending = false;
        IsLoaded = false;
        var owner = DeviceOwner;
        DeviceOwner = null;
        owner?.FreeClip(this);
        DeviceData = null;
        data = Array.Empty<short>();
        encoded = Array.Empty<byte>();
    }

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {frequency} Hz{(IsStreamed ? ", streamed" : "")})";
}

/// <summary>Writes 16-bit PCM WAV files: test fixtures and the offline sound tools use it.</summary>
public static class WavFile
{
    public static byte[] Encode(ReadOnlySpan<short> interleaved, int channels, int frequency)
    {
        int dataBytes = interleaved.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BitConverter.TryWriteBytes(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BitConverter.TryWriteBytes(s[16..], 16);
        BitConverter.TryWriteBytes(s[20..], (short)1);
        BitConverter.TryWriteBytes(s[22..], (short)channels);
        BitConverter.TryWriteBytes(s[24..], frequency);
        BitConverter.TryWriteBytes(s[28..], frequency * channels * 2);
        BitConverter.TryWriteBytes(s[32..], (short)(channels * 2));
        BitConverter.TryWriteBytes(s[34..], (short)16);
        "data"u8.CopyTo(s[36..]);
        BitConverter.TryWriteBytes(s[40..], dataBytes);
        MemoryMarshal.AsBytes(interleaved).CopyTo(s[44..]);
        return bytes;
    }

    public static void Write(string path, ReadOnlySpan<short> interleaved, int channels, int frequency)
        => File.WriteAllBytes(path, Encode(interleaved, channels, frequency));
}
