using System.Diagnostics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Services;

using Zorbrawl.Game.Config;
using Zorbrawl.Game.Ui;

/// <summary>Starts the desktop's opener for an address; tests put a recorder here.</summary>
public interface ILinkLauncher
{
    /// <summary>Runs <paramref name="program"/> with the arguments passed one by one, never through a shell.</summary>
    void Start(string program, IReadOnlyList<string> arguments);
}

public sealed class ProcessLinkLauncher : ILinkLauncher
{
    public void Start(string program, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        using var p = Process.Start(info);
    }
}

/// <summary>
/// Opens web pages (store pages, social pages) with the operating system's opener. Only http and
/// https addresses are opened; the address goes to the opener as one argument, never through a
/// shell, so nothing in it can become a command.
/// </summary>
public static class LinkOpener
{
    public static ILinkLauncher Launcher { get; set; } = new ProcessLinkLauncher();

    /// <summary>What the player is shown when a link cannot be opened: the notice line by default.</summary>
    public static Action OnFailed { get; set; } = ShowNotice;

    static LinkOpener() => StaticState.Register(() =>
    {
        Launcher = new ProcessLinkLauncher();
        OnFailed = ShowNotice;
    });

    private static void ShowNotice() => LinkNotice.Show();

    /// <summary>The opener of this desktop and the arguments that come before the address.</summary>
    public static (string program, string[] before) DesktopOpener()
    {
        if (OperatingSystem.IsWindows()) return ("rundll32.exe", new[] { "url.dll,FileProtocolHandler" });
        if (OperatingSystem.IsMacOS()) return ("open", Array.Empty<string>());
        return ("xdg-open", Array.Empty<string>());
    }

    /// <summary>Opens the address; false (with a log line and a notice to the player) when it is refused or the opener cannot start.</summary>
    public static bool Open(string? address)
    {
        var text = address?.Trim() ?? "";
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host) || text.Any(char.IsControl))
        {
            Log.Warning($"Link refused, only http and https addresses are opened: \"{WebAccess.ForLog(text)}\"");
            OnFailed();
            return false;
        }
        var (program, before) = DesktopOpener();
        // The normalised form: spaces and quotes escaped, so the opener sees one plain address.
        var args = new List<string>(before) { uri.AbsoluteUri };
        try
        {
            Launcher.Start(program, args);
            Log.Info("Opening link " + WebAccess.ForLog(uri.AbsoluteUri));
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Log.Warning($"Link {WebAccess.ForLog(uri.AbsoluteUri)} could not be opened: {e.Message}");
            OnFailed();
            return false;
        }
    }
}
