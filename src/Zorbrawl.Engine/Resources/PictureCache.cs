using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Hashing;
using System.Text;

namespace Zorbrawl.Engine;

/// <summary>
/// Painted pictures kept in the data folder between runs, so a returning player does not wait for
/// them to be painted again. An entry is keyed by picture, size and art version; a missing, stale or
/// damaged file (wrong header, length or checksum) is never used: the picture is repainted and the
/// file rewritten. The header has a checksum of its own, so its size and numbers can be trusted before
/// the pixels are read. Only regular files are opened: a named pipe or a device in the folder would
/// block a read for good. The checksums guard against damage, not tampering: whoever can write the
/// data folder can change the game's saves too. Safe to call from several threads.
/// </summary>
public static class PictureCache
{
    private static readonly byte[] Magic = "ZPC3"u8.ToArray();
    private const int HashBytes = 16, HeaderHashBytes = 8, MaxExtras = 12;
    private static volatile string? folder;
    private static string version = "";
    // The files of the version opened last; an older Open's sweep still running must spare them.
    private static readonly object sweepLock = new();
    private static string keptPrefix = "";

    /// <summary>The folder in use, or null when nothing is cached (no data folder).</summary>
    public static string? Folder => folder;

    /// <summary>
    /// Caches under <paramref name="dataDirectory"/>/cache/art for art version <paramref name="artVersion"/>;
    /// files of other versions are removed in the background. A null folder turns the cache off.
    /// </summary>
    public static void Open(string? dataDirectory, string artVersion)
    {
        // Opened early by the launcher and again by the boot: the second time changes nothing.
        if (!string.IsNullOrEmpty(dataDirectory) && folder == Path.Combine(dataDirectory, "cache", "art") && version == artVersion) return;
        version = artVersion;
        lock (sweepLock) keptPrefix = VersionTag() + "-";
        if (string.IsNullOrEmpty(dataDirectory)) { folder = null; return; }
        var dir = Path.Combine(dataDirectory, "cache", "art");
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Picture cache off: {dir} could not be made ({e.Message})");
            folder = null;
            return;
        }
        folder = dir;
        Task.Run(() =>
        {
            try
            {
                foreach (var f in Directory.EnumerateFiles(dir))
                    lock (sweepLock)
                        if (!Path.GetFileName(f).StartsWith(keptPrefix, StringComparison.Ordinal)) File.Delete(f);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        });
    }

    public static void Close()
    {
        folder = null;
        EndStart();
    }

    // ---- the start's pictures, read ahead ----

    private sealed record Early(PixelImage Image, float[] Extras);
    private static readonly ConcurrentDictionary<string, Task<Early?>> early = new(StringComparer.Ordinal);
    private static readonly object startGate = new();
    private static List<string>? startKeys;
    private static string? startList;
    private static string[] startListWas = Array.Empty<string>();

    /// <summary>
    /// Begins a start named <paramref name="startName"/> (the first scene): the pictures the last such start
    /// read before its first frame are read and checked on workers now, and this start's are noted
    /// until <see cref="EndStart"/>, for the next one.
    /// </summary>
    public static void BeginStart(string startName)
    {
        var dir = folder;
        if (dir == null) return;
        var safe = new string(startName.Select(ch => char.IsAsciiLetterOrDigit(ch) ? ch : '_').ToArray());
        var list = Path.Combine(dir, VersionTag() + "-start-" + safe + ".list");
        string[] keys;
        try { keys = OpenRegular(list, 1) is { } file ? ReadLines(file) : Array.Empty<string>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { keys = Array.Empty<string>(); }
        lock (startGate)
        {
            startList = list;
            startListWas = keys;
            startKeys = new List<string>();
        }
        foreach (var key in keys)
            if (key.Length > 0) early.TryAdd(key, Task.Run(() => ReadEarly(dir, key)));
    }

    /// <summary>Pictures of this start still being read ahead.</summary>
    public static int ReadingAhead => early.Values.Count(t => !t.IsCompleted);

    /// <summary>The first frame is shown: keeps the list of this start's pictures and drops what was read ahead for nothing.</summary>
    public static void EndStart()
    {
        string? list;
        List<string>? keys;
        lock (startGate)
        {
            list = startList; keys = startKeys;
            startList = null; startKeys = null;
        }
        // What was read ahead and never asked for goes back now, not when the collector finds it.
        foreach (var key in early.Keys)
            if (early.TryRemove(key, out var unused))
                unused.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result?.Image.Free(); }, TaskScheduler.Default);
        if (list == null || keys == null || keys.SequenceEqual(startListWas)) return;
        try
        {
            var temp = list + ".tmp";
            File.WriteAllLines(temp, keys);
            File.Move(temp, list, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"Picture cache: the start's list could not be written ({e.Message})");
        }
    }

    private static void Noted(string key)
    {
        lock (startGate)
            if (startKeys != null && !startKeys.Contains(key)) startKeys.Add(key);
    }

    private static Early? ReadEarly(string dir, string key)
    {
        try
        {
            // Built here on the worker, the smaller copies cost the first frame nothing but their upload.
            var img = Read(FileFor(dir, key), key, out var extras, withMipChain: true);
            return img == null ? null : new Early(img, extras);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// The size and numbers of the cached picture for <paramref name="key"/>, from its header alone (checked
    /// against the header's own checksum): the pixels are read by <see cref="TryLoad"/> when they are needed.
    /// False when there is no file with a sound header; pixels damaged further in are only found then.
    /// </summary>
    public static bool TryPeek(string key, out int width, out int height, Span<float> extras)
    {
        width = height = 0;
        var dir = folder;
        if (dir == null) return false;
        try
        {
            using var file = OpenRegular(FileFor(dir, key), HeadBytes(key) + HashBytes);
            if (file == null) return false;
            if (!ReadHeader(file, key, out _, out width, out height, out var numbers) || numbers.Length != extras.Length)
            {
                width = height = 0;
                return false;
            }
            numbers.CopyTo(extras);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// The cached picture for <paramref name="key"/>, with up to twelve numbers stored beside it
    /// (pivot, scale, borders) in <paramref name="extras"/>; false when there is none to trust.
    /// </summary>
    public static bool TryLoad(string key, out PixelImage image, Span<float> extras)
    {
        image = null!;
        var dir = folder;
        if (dir == null) return false;
        if (!early.IsEmpty && early.TryRemove(key, out var ahead) && ahead.GetAwaiter().GetResult() is { } got && got.Extras.Length == extras.Length)
        {
            got.Extras.CopyTo(extras);
            image = got.Image;
            Noted(key);
            return true;
        }
        var path = FileFor(dir, key);
        PixelImage? img;
        float[] numbers;
        try
        {
            if (!File.Exists(path)) return false;
            img = Read(path, key, out numbers);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        if (img != null && numbers.Length == extras.Length)
        {
            numbers.CopyTo(extras);
            image = img;
            Noted(key);
            return true;
        }
        Log.Warning($"Picture cache: \"{key}\" was damaged or stale; painting it again");
        return false;
    }

    /// <summary>Whether a file for <paramref name="key"/> exists (it is still checked when read).</summary>
    public static bool Has(string key) => folder is { } dir && File.Exists(FileFor(dir, key));

    /// <summary>
    /// Writes the picture for <paramref name="key"/> (whole, or not at all). <paramref name="shownNow"/> false: it
    /// was painted ahead of being shown, so the next start need not read it ahead.
    /// </summary>
    public static void Store(string key, PixelImage image, ReadOnlySpan<float> extras, bool shownNow = true)
    {
        var dir = folder;
        if (dir == null) return;
        if (extras.Length > MaxExtras) throw new ArgumentException("at most twelve numbers", nameof(extras));
        var keyBytes = Encoding.UTF8.GetBytes(VersionKey(key));
        int head = Magic.Length + 4 + keyBytes.Length + 4 + 4 + 4 + 4 * MaxExtras + HeaderHashBytes;
        // The header is built apart and the pixels written from where they lie: no second copy of the picture.
        var header = new byte[head];
        var span = header.AsSpan();
        Magic.CopyTo(span);
        int at = Magic.Length;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], keyBytes.Length); at += 4;
        keyBytes.CopyTo(span[at..]); at += keyBytes.Length;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], image.Width); at += 4;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], image.Height); at += 4;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], extras.Length); at += 4;
        for (int i = 0; i < MaxExtras; i++, at += 4) BinaryPrimitives.WriteSingleLittleEndian(span[at..], i < extras.Length ? extras[i] : 0f);
        XxHash64.Hash(span[..at], span.Slice(at, HeaderHashBytes));
        var path = FileFor(dir, key);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                var pixels = image.Texels;
                Span<byte> hash = stackalloc byte[HashBytes];
                var sum = new XxHash128();
                sum.Append(header);
                sum.Append(pixels);
                sum.GetCurrentHash(hash);
                file.Write(header);
                file.Write(pixels);
                file.Write(hash);
            }
            File.Move(temp, path, overwrite: true);
            if (shownNow) Noted(key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception) { }
            Log.Warning($"Picture cache: \"{key}\" could not be written ({e.Message})");
        }
    }

    /// <summary>The cached picture, or <paramref name="paint"/>'s, which is then stored.</summary>
    public static PixelImage GetOrPaint(string key, Func<PixelImage> paint)
    {
        if (TryLoad(key, out var cached, Span<float>.Empty)) return cached;
        var img = paint();
        Store(key, img, ReadOnlySpan<float>.Empty);
        return img;
    }

    /// <summary>
    /// Reads and checks a cache file; the pixels are read straight into the picture's own array, so a
    /// picture costs its pixels once rather than twice (the file, then a copy of it).
    /// </summary>
    private static PixelImage? Read(string path, string key, out float[] extras, bool withMipChain = false)
    {
        extras = Array.Empty<float>();
        using var file = OpenRegular(path, HeadBytes(key) + HashBytes, FileOptions.SequentialScan);
        if (file == null || !ReadHeader(file, key, out var header, out int w, out int h, out var numbers)) return null;
        // Read outside the managed heap: the texture it is read for hands the pixels back as it uploads them.
        var img = PixelImage.Unmanaged(w, h, withMipChain);
        try
        {
            var px = img.Texels;
            file.ReadExactly(px);
            Span<byte> stored = stackalloc byte[HashBytes], hash = stackalloc byte[HashBytes];
            file.ReadExactly(stored);
            var sum = new XxHash128();
            sum.Append(header);
            sum.Append(px);
            sum.GetCurrentHash(hash);
            if (!hash.SequenceEqual(stored)) { img.Free(); return null; }
            img.BuildMipChain();
        }
        catch
        {
            img.Free();
            throw;
        }
        extras = numbers;
        return img;
    }

    private static int HeadBytes(string key) => Magic.Length + 4 + Encoding.UTF8.GetByteCount(VersionKey(key)) + 12 + 4 * MaxExtras + HeaderHashBytes;

    /// <summary>
    /// Opens <paramref name="path"/> for reading when it is a regular file of at least <paramref name="atLeast"/>
    /// bytes; null otherwise. Opening a named pipe waits for a writer that never comes, and a device may never
    /// end; neither reports a size, so anything without one is left unopened (and checked again once open).
    /// </summary>
    private static FileStream? OpenRegular(string path, long atLeast, FileOptions options = FileOptions.None)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length < atLeast) return null;
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, options);
        if (file.CanSeek && file.Length >= atLeast) return file;
        file.Dispose();
        return null;
    }

    private static string[] ReadLines(FileStream file)
    {
        using var reader = new StreamReader(file);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines.ToArray();
    }

    /// <summary>Reads and checks a file's header (magic, key, size, numbers, its checksum, and the length they add up to).</summary>
    private static bool ReadHeader(FileStream file, string key, out byte[] header, out int w, out int h, out float[] numbers)
    {
        w = h = 0;
        numbers = Array.Empty<float>();
        var keyBytes = Encoding.UTF8.GetBytes(VersionKey(key));
        int head = HeadBytes(key);
        header = new byte[head];
        long length = file.Length;
        if (length < head + HashBytes) return false;
        file.ReadExactly(header);
        var span = header.AsSpan();
        if (!span[..Magic.Length].SequenceEqual(Magic)) return false;
        Span<byte> headerHash = stackalloc byte[HeaderHashBytes];
        XxHash64.Hash(span[..^HeaderHashBytes], headerHash);
        if (!headerHash.SequenceEqual(span[^HeaderHashBytes..])) return false;
        int at = Magic.Length;
        if (BinaryPrimitives.ReadInt32LittleEndian(span[at..]) != keyBytes.Length) return false;
        at += 4;
        if (!span.Slice(at, keyBytes.Length).SequenceEqual(keyBytes)) return false;
        at += keyBytes.Length;
        w = BinaryPrimitives.ReadInt32LittleEndian(span[at..]); at += 4;
        h = BinaryPrimitives.ReadInt32LittleEndian(span[at..]); at += 4;
        int n = BinaryPrimitives.ReadInt32LittleEndian(span[at..]); at += 4;
        if (w <= 0 || h <= 0 || (long)w * h > 64L * 1024 * 1024 || n < 0 || n > MaxExtras) return false;
        var found = new float[n];
        for (int i = 0; i < MaxExtras; i++, at += 4) if (i < n) found[i] = BinaryPrimitives.ReadSingleLittleEndian(span[at..]);
        long pixels = (long)w * h * 4;
        if (length != head + pixels + HashBytes) return false;
        numbers = found;
        return true;
    }

    private static string VersionKey(string key) => version + "\n" + key;

    private static string VersionTag() => Convert.ToHexStringLower(XxHash64.Hash(Encoding.UTF8.GetBytes(version)))[..12];

    private static string FileFor(string dir, string key)
        => Path.Combine(dir, VersionTag() + "-" + Convert.ToHexStringLower(XxHash128.Hash(Encoding.UTF8.GetBytes(key))) + ".px");
}
