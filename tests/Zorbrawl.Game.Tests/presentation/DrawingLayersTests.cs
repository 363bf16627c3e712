using Zorbrawl.Engine;

namespace Zorbrawl.Game.Tests.presentation;

using Zorbrawl.Game.Presentation;

/// <summary>The game's drawing layers are set in one place, in the same order from a bare list and from one a test or tool set.</summary>
[Collection("GameState")]
public class DrawingLayersTests
{
    [Theory]
    [InlineData(new string[0], "Default,Layer01,Layer02,Layer03,Layer04,Overlay")]
    [InlineData(new[] { "Default", "Front" }, "Default,Front,Layer01,Layer02,Layer03,Layer04,Overlay")]
    [InlineData(new[] { "Back", "Default", "Overlay", "Top" }, "Back,Default,Layer01,Layer02,Layer03,Layer04,Overlay,Top")]
    [InlineData(new[] { "Default", "Layer03", "Overlay" }, "Default,Layer03,Layer01,Layer02,Layer04,Overlay")]
    public void Ensure_adds_the_missing_layers_under_the_overlay_and_keeps_the_others(string[] before, string expected)
    {
        try
        {
            SortingLayers.Set(before);
            DrawingLayers.Ensure();
            Assert.Equal(expected, string.Join(",", SortingLayers.Names));
            int version = SortingLayers.Version;
            DrawingLayers.Ensure();
            Assert.Equal(version, SortingLayers.Version);
        }
        finally { SortingLayers.Set(); }
    }
}
