using System.CommandLine;

namespace Zorbrawl.Dev;

/// <summary>
/// One of the game's own review and diagnostic tools, run as "zorbrawl dev NAME". Every class implementing
/// this in the executable is found at start-up, so a new tool is one new file.
/// </summary>
public interface IDevTool
{
    /// <summary>The sub-command: the tool's name and options, with its action set.</summary>
    Command Build();
}
