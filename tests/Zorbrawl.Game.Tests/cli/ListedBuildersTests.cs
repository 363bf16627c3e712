using Zorbrawl.Dev;

namespace Zorbrawl.Game.Tests.Cli;

using Zorbrawl.Game.Core;

/// <summary>Scenes and dev tools are listed by hand (the native build has no type scan): a class left out of its list is caught here.</summary>
public class ListedBuildersTests
{
    [Theory]
    [InlineData("scenes")]
    [InlineData("dev tools")]
    public void Every_implementation_is_listed_once(string list)
    {
        var (contract, listed) = list == "scenes"
            ? (typeof(ISceneBuilder), GameApp.SceneBuilders().Select(b => b.GetType()).ToList())
            : (typeof(IDevTool), Program.DevTools().Select(t => t.GetType()).ToList());
        var declared = contract.Assembly.GetTypes().Where(t => t.IsClass && !t.IsAbstract && contract.IsAssignableFrom(t)).OrderBy(t => t.FullName).ToList();
        Assert.Equal(declared, listed.OrderBy(t => t.FullName).ToList());
    }

    [Fact]
    public void Every_screen_the_game_names_has_a_builder()
    {
        var names = GameApp.SceneBuilders().Select(b => b.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Empty(GameManager.SceneNames.Except(names));
    }
}
