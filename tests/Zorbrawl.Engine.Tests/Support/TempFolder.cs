/*
 * Gives tests a private directory on disk and small generated sounds to work with. Writing a file
 * first makes the parent folders it needs, and the text form passes through the byte form, so both
 * create folders the same way. The sound helpers all start from one sine generator, which is
 * either encoded as a WAV or wrapped directly as a mono clip.
 */
namespace Zorbrawl.Engine.Tests.Support;

/// <summary>A fresh folder under the system's temp folder, removed when disposed.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The property hides the framework class of the same name, so calls to that class are written
    /// out in full here.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zorbrawl-test-" + Guid.NewGuid().ToString("N"));

    public TempFolder() { Directory.CreateDirectory(Path); }

    public string File(string relative) => System.IO.Path.Combine(Path, relative.Replace('/', System.IO.Path.DirectorySeparatorChar));

    public string Write(string relative, byte[] bytes)
    {
        var full = File(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllBytes(full, bytes);
        return full;
    }

    public string Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        // A file that is still open or protected leaves the folder behind instead of failing the
        // test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

public static class Fixtures
{
    /// <summary>A mono or stereo sine tone as 16-bit WAV bytes.</summary>
    public static byte[] ToneWav(int frequency, int channels, int frames, float hz = 440f)
        => WavFile.Encode(Tone(frequency, channels, frames, hz), channels, frequency);

    public static short[] Tone(int frequency, int channels, int frames, float hz = 440f)
    {
        var pcm = new short[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            // Samples are interleaved with the same value in each channel: stereo frame 3 fills
            // slots 6 and 7. The peak of 12000 stays well inside the range of a short.
            short v = (short)(MathF.Sin(2 * MathF.PI * hz * i / frequency) * 12000);
            for (int c = 0; c < channels; c++) pcm[i * channels + c] = v;
        }
        return pcm;
    }

    public static AudioClip Clip(string name, float seconds, int frequency = 8000)
        => AudioClip.Create(name, Tone(frequency, 1, (int)MathF.Round(seconds * frequency)), 1, frequency);

    public static int Count(this Logger logger, LogLevel level, string fragment)
        => logger.Recent.Count(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
}
