/*
 * Builds the object that carries the iris ring, with its camera follower and a child quad for the
 * flash, then hands the quad to the Transition. Create does nothing once an instance is live.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Ui;

using Zorbrawl.Game.Art.Paint;

/// <summary>
/// The iris and flash as every scene places them. The first scene's copy becomes the live instance;
/// later copies remove themselves. Both draw on the overlay layer, above the canvases.
/// </summary>
public static class TransitionLayout
{
    public const string OverlayLayer = SortingLayers.Overlay;

    private static Shader FlashShader => Shaders.AlphaFade;

    public static void Create()
    {
        if (Transition.Instance != null) return;
        var go = new GameObject("Transition");
        var ring = go.AddComponent<MeshRenderer>();
        ring.color = new Color(0.09f, 0.04f, 0.16f);
        ring.sortingLayerName = OverlayLayer;
        // Above the flash's 5, so a closed iris also hides a flash.
        ring.sortingOrder = 10;
        go.AddComponent<TransitionFollower>();

        var flashGo = new GameObject("Flash", go.transform);
        var flash = flashGo.AddComponent<MeshRenderer>();
        // As a child, the quad moves and scales with the iris. Its half width of 20 is twice the
        // default radius_in, which the follower fits to the view's corners.
        flash.mesh = Quad(40, 40);
        flash.sortingLayerName = OverlayLayer;
        flash.sortingOrder = 5;
        flash.color = Color.white;
        flash.material = new Material(FlashShader, "flash");
        flash.material.SetFloat("_ShineAlpha", 0);
        // Stays off until FlashRoutine enables it.
        flash.enabled = false;

        // Its Start looks up the MeshRenderer on this object and copies the flash material, so
        // both are set up by then.
        var t = go.AddComponent<Transition>();
        t.curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        t.flash_curve = new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 0));
        t.flash_mesh = flash;
        t.audio_transition = "audio_transition";
    }

    private static Mesh Quad(float w, float h)
    {
        var m = new Mesh();
        m.vertices = new[] { new Vector3(-w / 2, -h / 2, 0), new Vector3(-w / 2, h / 2, 0), new Vector3(w / 2, h / 2, 0), new Vector3(w / 2, -h / 2, 0) };
        // V runs downward: the top corners have 0, the bottom ones 1.
        m.uv = new[] { new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1) };
        m.triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return m;
    }
}
