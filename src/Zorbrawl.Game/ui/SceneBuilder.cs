using Zorbrawl.Engine;

namespace Zorbrawl.Game.Ui;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;

/// <summary>The base of a scene builder: the lines every screen starts with (drawing layers, main camera, common objects).</summary>
public abstract class SceneBuilder : ISceneBuilder
{
    public abstract string Name { get; }
    public abstract void Build();

    /// <summary>The drawing layers, the main camera (bands in the given colours) and the objects every screen needs.</summary>
    public static Camera Stage(Color background, Color? bands = null, Color? farBands = null)
    {
        DrawingLayers.Ensure();
        var cam = UiKit.MainCamera(background, bands: bands, farBands: farBands);
        UiKit.CommonObjects();
        return cam;
    }

    /// <summary>As <see cref="Stage"/>, with the camera in front of the round's backdrop (its bands take the backdrop's edge colours).</summary>
    public static Camera BackdropStage(Color background)
    {
        DrawingLayers.Ensure();
        var cam = UiKit.BackdropCamera(background);
        UiKit.CommonObjects();
        return cam;
    }
}
