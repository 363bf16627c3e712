using System.Runtime.InteropServices;

namespace Zorbrawl.Engine;

/// <summary>Image files read on the CPU (no window or GPU needed).</summary>
public static class ImageFiles
{
    /// <summary>Decodes a PNG (or any format the native image loader reads) into RGBA pixels; null when it can't.</summary>
    public static unsafe PixelImage? TryLoadPng(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            var ext = Path.GetExtension(path).ToLowerInvariant();
            var extBytes = System.Text.Encoding.ASCII.GetBytes((ext.Length > 0 ? ext : ".png") + "\0");
            Raylib_cs.Image img;
            fixed (byte* data = bytes)
            fixed (byte* e = extBytes)
                img = Raylib_cs.Raylib.LoadImageFromMemory((sbyte*)e, data, bytes.Length);
            if (img.Data == null || img.Width <= 0 || img.Height <= 0) return null;
            try
            {
                Raylib_cs.Raylib.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
                var result = new PixelImage(img.Width, img.Height);
                Marshal.Copy((IntPtr)img.Data, result.Pixels, 0, result.Pixels.Length);
                return result;
            }
            finally { Raylib_cs.Raylib.UnloadImage(img); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException)
        {
            Log.Warning($"Image {path} could not be read: {e.Message}");
            return null;
        }
    }
}
