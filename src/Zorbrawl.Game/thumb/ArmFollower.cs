using Zorbrawl.Engine;

namespace Zorbrawl.Game.Thumb;

/// <summary>Keeps a forearm drawn with its thumb's current material, which every dressing replaces.</summary>
public sealed class ArmFollower : Behaviour
{
    public Thumb? thumb;
    public SpriteRenderer? arm;

    protected override void LateUpdate()
    {
        if (thumb && arm != null) arm.sharedMaterial = thumb!.MaterialB;
    }
}
