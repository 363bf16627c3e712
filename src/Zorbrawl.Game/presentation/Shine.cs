using System.Collections;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Presentation;

using Zorbrawl.Game.Art.Paint;

/// <summary>
/// The light rays behind the KO caption: a ray mesh turned about its own y axis (the object is tilted so
/// that axis faces the camera) while its opacity follows <see cref="curve"/>.
/// </summary>
public sealed class Shine : Behaviour
{
    public const string SortingLayer = DrawingLayers.Rays;
    public const string AlphaParameter = "_ShineAlpha";

    private Material? mat;
    public float duration = 1f;
    public float speed = 1f;
    public float max_alpha = 0.2f;
    /// <summary>Evaluated at elapsed seconds, not normalised.</summary>
    public AnimationCurve curve = AnimationCurve.Constant(0, 1, 1);
    public bool continuous;
    public float continuous_speed = 1f;

    private MeshRenderer? meshRenderer;
    private bool prepared;

    /// <summary>The renderer's own copy of its material, once started.</summary>
    public Material? Material => mat;

    protected override void Start() => Prepare();

    private void Prepare()
    {
        if (prepared) return;
        prepared = true;
        meshRenderer = GetComponent<MeshRenderer>();
        if (meshRenderer == null)
        {
            Log.Warning($"Shine on \"{gameObject.name}\" has no mesh renderer");
            return;
        }
        mat = meshRenderer.sharedMaterial != null ? new Material(meshRenderer.sharedMaterial) : new Material(RaysShader, "shine");
        meshRenderer.sharedMaterial = mat;
        meshRenderer.sortingLayerName = SortingLayer;
    }

    public IEnumerator DoAnimation()
    {
        Prepare();
        if (meshRenderer != null) meshRenderer.enabled = true;
        float t = 0;
        while (t < duration)
        {
            t += Time.deltaTime;
            float c = curve.Evaluate(t);
            TurnAboutY(c * speed);
            mat?.SetFloat(AlphaParameter, c * max_alpha);
            yield return null;
        }
        if (meshRenderer != null) meshRenderer.enabled = false;
    }

    protected override void Update()
    {
        if (continuous) TurnAboutY(continuous_speed * Time.unscaledDeltaTime);
    }

    private void TurnAboutY(float degrees)
        => transform.localRotation = transform.localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Mathf.Deg2Rad);

    // ---- art ----

    public static Shader RaysShader => Shaders.AlphaFade;

    /// <summary>
    /// A fan of <paramref name="rays"/> wedges in the object's XZ plane (y is the turning axis), opaque at
    /// the centre and fading to nothing at <paramref name="radius"/>.
    /// </summary>
    public static Mesh BuildRaysMesh(int rays = 14, float radius = 9f, Color? tint = null)
    {
        rays = Math.Max(3, rays);
        var color = tint ?? new Color(1f, 0.95f, 0.7f, 1f);
        var edge = color.WithAlpha(0f);
        var verts = new Vector3[rays * 3];
        var cols = new Color[rays * 3];
        var tris = new int[rays * 3];
        float step = MathF.PI * 2f / rays;
        float half = step * 0.27f;
        for (int i = 0; i < rays; i++)
        {
            float a = i * step;
            verts[i * 3] = Vector3.Zero;
            verts[i * 3 + 1] = new Vector3(MathF.Cos(a - half) * radius, 0, MathF.Sin(a - half) * radius);
            verts[i * 3 + 2] = new Vector3(MathF.Cos(a + half) * radius, 0, MathF.Sin(a + half) * radius);
            cols[i * 3] = color; cols[i * 3 + 1] = edge; cols[i * 3 + 2] = edge;
            tris[i * 3] = i * 3; tris[i * 3 + 1] = i * 3 + 1; tris[i * 3 + 2] = i * 3 + 2;
        }
        return new Mesh { name = "shine_rays", vertices = verts, colors = cols, triangles = tris };
    }
}
