using System.CommandLine;
using Zorbrawl.Dev;

namespace Zorbrawl;

public static class Program
{
    public static int Main(string[] args)
    {
        var root = new RootCommand("Zorbrawl: a two-player thumb-wrestling party game");
        var dev = new Command("dev", "The game's own review and diagnostic tools");
        foreach (var type in typeof(Program).Assembly.GetTypes())
        {
            if (type.IsAbstract || !typeof(IDevTool).IsAssignableFrom(type)) continue;
            var tool = (IDevTool)Activator.CreateInstance(type)!;
            dev.Subcommands.Add(tool.Build());
        }
        root.Subcommands.Add(dev);
        root.SetAction(_ => 0);
        return root.Parse(args).Invoke();
    }
}
