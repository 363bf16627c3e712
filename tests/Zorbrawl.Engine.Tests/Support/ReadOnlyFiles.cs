using System.Diagnostics;

namespace Zorbrawl.Engine.Tests.Support;

/// <summary>Makes a file that this process cannot write: a plain mode change, or the immutable flag for root, who ignores modes.</summary>
public static class ReadOnlyFiles
{
    private static bool Root => OperatingSystem.IsLinux() && Environment.UserName == "root";

    public static void Make(string file)
    {
        if (Root) Run("chattr", "+i", file);
        else File.SetAttributes(file, FileAttributes.ReadOnly);
    }

    public static void Undo(string file)
    {
        if (Root) Run("chattr", "-i", file);
        else File.SetAttributes(file, FileAttributes.Normal);
    }

    /// <summary>True when a file made read-only here really refuses writes.</summary>
    public static bool Work()
    {
        var probe = Path.Combine(Path.GetTempPath(), "zorbrawl-ro-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(probe, "x");
            Make(probe);
            try { File.AppendAllText(probe, "y"); return false; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
            finally { Undo(probe); }
        }
        catch { return false; }
        finally { try { File.Delete(probe); } catch { } }
    }

    private static void Run(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { UseShellExecute = false, RedirectStandardError = true })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new IOException($"{tool} failed: {p.StandardError.ReadToEnd()}");
    }
}

/// <summary>A test that needs a read-only file; reports a skip where none can be made.</summary>
public sealed class ReadOnlyFileFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> Works = new(ReadOnlyFiles.Work);
    public ReadOnlyFileFactAttribute()
    {
        if (!Works.Value) Skip = "cannot make a read-only file here";
    }
}
