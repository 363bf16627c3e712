namespace Zorbrawl.Engine.Tests.Support;

/// <summary>A test that only means something on Linux; elsewhere it reports a skip rather than a pass.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "runs on Linux only";
    }
}
