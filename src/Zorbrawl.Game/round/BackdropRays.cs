using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Presentation;

/// <summary>
/// Draws the KO rays inside the backdrop's own pass (<see cref="Shaders.RoundBackdrop"/>) instead of as a
/// fan of triangles over half the window: nothing is drawn between the backdrop and the rays, so the
/// result is the same. The rays' renderer keeps its fan's shape here and no mesh, while <see cref="Shine"/>
/// turns, fades, shows and hides it as before; each frame the backdrop is told where the fan stands on screen.
/// </summary>
public sealed class BackdropRays : Behaviour
{
    /// <summary>Owns the backdrop's material.</summary>
    public ScreenVignette? vignette;

    private MeshRenderer? fan;
    private float radius, half;
    private bool folded;
    private Color colour;
    private bool shown;

    protected override void Start()
    {
        fan = GetComponent<MeshRenderer>();
        var mesh = fan?.mesh;
        // The fan as Shine.BuildRaysMesh lays it: three vertices a wedge, the first wedge about +x. The
        // backdrop's shader is folded for 16 wedges narrower than their gaps; any other fan draws itself.
        if (fan == null || mesh == null || mesh.vertices.Length != 3 * Shaders.RaysWedges) return;
        var v = mesh.vertices;
        radius = new Vector2(v[1].X, v[1].Z).Length();
        half = MathF.Abs(MathF.Atan2(v[1].Z, v[1].X));
        if (radius <= 0f || half >= MathF.PI / Shaders.RaysWedges) return;
        colour = mesh.colors.Length > 0 ? mesh.colors[0] : Color.white;
        fan.mesh = null;
        folded = true;
    }

    protected override void LateUpdate()
    {
        var m = vignette != null ? vignette.BackdropMaterial : null;
        if (m == null || fan == null || !folded) return;
        float alpha = fan.enabled && fan.gameObject.activeInHierarchy && fan.sharedMaterial != null
            ? fan.sharedMaterial.GetFloat(Shine.AlphaParameter) * colour.a * fan.color.a : 0f;
        var cam = Camera.main;
        if (alpha <= 0f || cam == null)
        {
            if (shown) { m.SetFloat(Shaders.RaysAlpha, 0f); shown = false; }
            return;
        }
        shown = true;
        // The fan's plane (its x and z) in window pixels: an affine map, inverted for the shader.
        var toPixels = transform.localToWorldMatrix * cam.worldToPixelMatrix;
        var o = Vector3.Transform(Vector3.Zero, toPixels);
        var ax = Vector3.Transform(new Vector3(radius, 0, 0), toPixels) - o;
        var az = Vector3.Transform(new Vector3(0, 0, radius), toPixels) - o;
        float det = ax.X * az.Y - az.X * ax.Y;
        if (MathF.Abs(det) < 1e-6f) { m.SetFloat(Shaders.RaysAlpha, 0f); return; }
        m.SetFloat(Shaders.RaysInverse[0], az.Y / det);
        m.SetFloat(Shaders.RaysInverse[1], -az.X / det);
        m.SetFloat(Shaders.RaysInverse[2], -ax.Y / det);
        m.SetFloat(Shaders.RaysInverse[3], ax.X / det);
        m.SetFloat(Shaders.RaysX, o.X);
        m.SetFloat(Shaders.RaysY, o.Y);
        m.SetFloat(Shaders.RaysSinHalf, MathF.Sin(half));
        m.SetFloat(Shaders.RaysCosHalf, MathF.Cos(half));
        m.SetFloat(Shaders.RaysPixels, MathF.Sqrt(MathF.Abs(det)));
        // The device sends vertex colours as bytes.
        var tint = colour * fan.color;
        m.SetColor(Shaders.RaysColor, new Color(Byte(tint.r), Byte(tint.g), Byte(tint.b), 1f));
        m.SetFloat(Shaders.RaysAlpha, alpha);
    }

    private static float Byte(float v) => MathF.Round(Math.Clamp(v, 0f, 1f) * 255f) / 255f;
}
