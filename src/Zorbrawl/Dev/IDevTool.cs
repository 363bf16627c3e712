using System.CommandLine;

namespace Zorbrawl.Dev;

/// <summary>
/// One of the game's own review and diagnostic tools, run as "zorbrawl dev NAME". Each is listed in
/// <see cref="Program.DevTools"/>.
/// </summary>
public interface IDevTool
{
    /// <summary>The sub-command: the tool's name and options, with its action set.</summary>
    Command Build();
}
