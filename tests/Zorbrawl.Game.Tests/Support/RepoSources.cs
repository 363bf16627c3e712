namespace Zorbrawl.Game.Tests;

/// <summary>The repository's own source folders, for tests that read the code itself.</summary>
public static class RepoSources
{
    /// <summary>The src folder of the checkout the tests were built from.</summary>
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zorbrawl.slnx"))) return Path.Combine(dir.FullName, "src");
        throw new DirectoryNotFoundException("the repository's src folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The game assembly's folder.</summary>
    public static string Game => Path.Combine(Find(), "Zorbrawl.Game");
}
