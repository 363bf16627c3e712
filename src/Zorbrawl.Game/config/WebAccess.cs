using System.Reflection;

namespace Zorbrawl.Game.Config;

/// <summary>
/// The rules every web request of the game keeps (remote configuration, analytics, cross-promotion): how
/// the game names itself, how much of a body it reads, and how an address may appear in the log.
/// </summary>
public static class WebAccess
{
    /// <summary>"Zorbrawl/" and the game's version, without the build's commit.</summary>
    public static string UserAgent { get; } = "Zorbrawl/" +
        (typeof(WebAccess).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.1.0");

    /// <summary>Reads a body of at most <paramref name="maxBytes"/>; null when it goes past them.</summary>
    public static async Task<byte[]?> ReadCapped(Stream stream, int maxBytes, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    /// <summary>An address as it may appear in the log: no user info, query or fragment, which can carry keys.</summary>
    public static string ForLog(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return "(none)";
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
            return $"{uri.Scheme}://{uri.Authority}{uri.AbsolutePath}";
        return address.Split('?', '#')[0];
    }
}
