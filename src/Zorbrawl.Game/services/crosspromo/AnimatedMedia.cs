using System.Globalization;
using StbImageSharp;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Services.CrossPromo;

/// <summary>
/// A short looping picture: the frames of an animated GIF, or of a strip of frames laid side by side
/// in one picture (the address may say how many with "#frames=N" and how fast with "fps=F"; without
/// it a strip of square frames is assumed). Textures are made on the main thread at first use and
/// go with <see cref="Dispose"/>.
/// </summary>
public sealed class AnimatedMedia : IDisposable
{
    public const float DefaultFps = 12f;
    /// <summary>Frames that ask for less than this are shown this long, as browsers do.</summary>
    public const float ShortestFrame = 0.02f, ShortFrameStandIn = 0.1f;

    // Handed to the frames' textures when they are made: a texture lets its pixels go once uploaded.
    private readonly PixelImage?[] frames;
    public readonly float[] Durations;
    public readonly float Length;
    public readonly string Name;
    private Texture2D[]? textures;

    public AnimatedMedia(PixelImage[] frames, float[] durations, string name)
    {
        if (frames.Length == 0 || frames.Length != durations.Length) throw new ArgumentException("one duration per frame, at least one frame");
        this.frames = frames;
        Width = frames[0].Width;
        Height = frames[0].Height;
        Durations = durations;
        Name = name;
        float total = 0;
        foreach (var d in durations) total += d;
        Length = total;
    }

    public int Width { get; }
    public int Height { get; }
    public int FrameCount => Durations.Length;
    public float Aspect => Height > 0 ? (float)Width / Height : 1f;

    /// <summary>The frame shown <paramref name="time"/> seconds into the loop.</summary>
    public int FrameAt(float time)
    {
        if (Durations.Length == 1 || Length <= 0) return 0;
        float t = time % Length;
        if (t < 0) t += Length;
        for (int i = 0; i < Durations.Length; i++)
        {
            if (t < Durations[i]) return i;
            t -= Durations[i];
        }
        return Durations.Length - 1;
    }

    /// <summary>The pixels a frame costs once decoded.</summary>
    public const int BytesPerPixel = 4;

    public bool IsDisposed { get; private set; }

    /// <summary>Frees the frames' textures; the clip cannot be shown afterwards.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (textures != null) foreach (var t in textures) t.Dispose();
        Array.Clear(frames);
    }

    public Texture2D Texture(int frame)
    {
        if (IsDisposed) return Texture2D.White;
        if (textures == null)
        {
            textures = new Texture2D[frames.Length];
            for (int i = 0; i < frames.Length; i++)
            {
                textures[i] = new Texture2D(frames[i]!, Name + "#" + i) { Mipmaps = false };
                frames[i] = null;
            }
        }
        return textures[Math.Clamp(frame, 0, textures.Length - 1)];
    }

    /// <summary>
    /// Decodes a downloaded picture within the limits: at most <paramref name="maxSide"/> texels a side per
    /// frame, and at most <paramref name="maxDecodedBytes"/> for all frames decoded (width × height × frames × 4),
    /// both checked against the picture's declared size before anything is decoded. A clip that would pass the
    /// budget ends early. Null with the reason when it cannot be shown.
    /// </summary>
    public static AnimatedMedia? Decode(byte[] bytes, string address, int maxFrames, long maxDecodedBytes, int maxSide, out string? error)
    {
        error = null;
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info == null) { error = "not a picture this game can read"; return null; }
            var (w, h) = (info.Value.Width, info.Value.Height);
            long decoded = (long)w * h * BytesPerPixel;
            if (w <= 0 || h <= 0 || decoded > maxDecodedBytes) { error = $"picture of {w}×{h} is too large ({decoded} bytes decoded, at most {maxDecodedBytes})"; return null; }
            if (IsGif(bytes))
            {
                // Every frame of an animated picture is decoded onto its whole declared screen.
                if (w > maxSide || h > maxSide) { error = $"picture of {w}×{h} is too large (at most {maxSide} a side)"; return null; }
                return DecodeGif(bytes, address, maxFrames, maxDecodedBytes, ref error);
            }
            return DecodeStrip(bytes, address, maxFrames, maxSide, ref error);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or OverflowException or EndOfStreamException or NullReferenceException)
        {
            // The decoder throws plain exceptions on broken data; none of it may reach the frame loop.
            error = "broken picture (" + e.Message + ")";
            return null;
        }
    }

    private static bool IsGif(byte[] b) => b.Length >= 6 && b[0] == 'G' && b[1] == 'I' && b[2] == 'F' && b[3] == '8';

    private static AnimatedMedia? DecodeGif(byte[] bytes, string address, int maxFrames, long maxDecodedBytes, ref string? error)
    {
        var frames = new List<PixelImage>();
        var durations = new List<float>();
        long decoded = 0;
        foreach (var f in ImageResult.AnimatedGifFramesFromStream(new MemoryStream(bytes, writable: false), ColorComponents.RedGreenBlueAlpha))
        {
            decoded += (long)f.Width * f.Height * BytesPerPixel;
            if (frames.Count >= maxFrames || decoded > maxDecodedBytes) break;
            // The decoder reuses one buffer for every frame: keep a copy.
            frames.Add(new PixelImage(f.Width, f.Height, (byte[])f.Data.Clone()));
            float d = f.DelayInMs / 1000f;
            durations.Add(d < ShortestFrame ? ShortFrameStandIn : d);
        }
        if (frames.Count == 0) { error = "animated picture without frames"; return null; }
        return new AnimatedMedia(frames.ToArray(), durations.ToArray(), address);
    }

    private static AnimatedMedia? DecodeStrip(byte[] bytes, string address, int maxFrames, int maxSide, ref string? error)
    {
        var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false))!.Value;
        var (laid, fps) = StripLayout(address, info.Width, info.Height);
        // Past the frame cap the loop ends early; the frames keep the width the layout gives them.
        int count = Math.Min(laid, maxFrames), fw = info.Width / laid;
        if (fw <= 0) { error = "strip narrower than its frames"; return null; }
        if (fw > maxSide || info.Height > maxSide) { error = $"frames of {fw}×{info.Height} are too large (at most {maxSide} a side)"; return null; }
        var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        if (img.Width != info.Width || img.Height != info.Height) { error = "picture decoded at another size than it declares"; return null; }
        var frames = new PixelImage[count];
        var durations = new float[count];
        for (int i = 0; i < count; i++)
        {
            var frame = new PixelImage(fw, img.Height);
            for (int y = 0; y < img.Height; y++)
                Buffer.BlockCopy(img.Data, (y * img.Width + i * fw) * 4, frame.Pixels, y * fw * 4, fw * 4);
            frames[i] = frame;
            durations[i] = 1f / fps;
        }
        return new AnimatedMedia(frames, durations, address);
    }

    /// <summary>Frames and speed of a strip: from the address's "#frames=N&amp;fps=F", else square frames at 12 per second.</summary>
    public static (int frames, float fps) StripLayout(string address, int width, int height)
    {
        int frames = 0;
        float fps = DefaultFps;
        int hash = address.IndexOf('#');
        if (hash >= 0)
        {
            foreach (var part in address[(hash + 1)..].Split('&', ',', ';'))
            {
                var kv = part.Split('=', 2);
                if (kv.Length != 2) continue;
                if (kv[0].Trim() == "frames" && int.TryParse(kv[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0) frames = n;
                if (kv[0].Trim() == "fps" && float.TryParse(kv[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f is > 0 and <= 120) fps = f;
            }
        }
        if (frames <= 0) frames = height > 0 && width % height == 0 && width / height >= 1 ? width / height : 1;
        return (Math.Clamp(frames, 1, Math.Max(1, width)), fps);
    }
}
