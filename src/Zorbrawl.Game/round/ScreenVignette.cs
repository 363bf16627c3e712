using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Ui;

/// <summary>
/// The round's vignette, drawn by the pictures under it instead of as a layer of its own over the
/// window: the backdrop (<see cref="Shaders.RoundBackdrop"/>) and every world renderer below <see cref="roots"/>
/// draw with a shader that darkens by window position (<see cref="Shaders.Vignetted"/> for those without a
/// material of their own), so it stays fixed on screen while the camera zooms and shakes, and costs no fill of its own.
/// The canvases draw above it, as they did above the old layer.
/// </summary>
public sealed class ScreenVignette : Behaviour
{
    /// <summary>The rim's borders in canvas units: its 29 and 19 texels at the stretch a plain 128-texel picture has over 1280 units.</summary>
    public const float BorderX = VignetteClearX * 1280f / VignetteWidth;
    public const float BorderY = VignetteClearY * 1280f / VignetteWidth;

    internal const int VignetteWidth = 128;
    /// <summary>Texels from each edge to the vignette's clear middle (the painter's rim starts at 0.7 of the half-diagonal).</summary>
    internal const int VignetteClearX = 29, VignetteClearY = 19;

    /// <summary>
    /// The round's vignette as a picture: a dark rim fading to clear well before the middle. The round
    /// draws it through this behaviour's shader, which computes the same rim nine-sliced;
    /// the picture is its reference (the art review shows it).
    /// </summary>
    public static Sprite VignetteSprite() => RoundSprites.Vignette;

    /// <summary>The picture of <see cref="VignetteSprite"/>, with its slice borders.</summary>
    internal static PaintedPictures.Painting PaintVignette()
    {
        var border = new Vector4(VignetteClearX, VignetteClearY, VignetteClearX, VignetteClearY);
        // Only ever stretched larger, so smaller copies would never be sampled.
        return new(ScreenArt.Vignette(VignetteWidth, 72), PictureNumbers.Centred(100f, border) with { Mipmaps = false });
    }

    /// <summary>The objects whose renderers draw under the vignette (besides the backdrop).</summary>
    public Transform[] roots = Array.Empty<Transform>();
    /// <summary>The scaler of the canvases above, so the rim keeps their proportions at any window shape.</summary>
    public CanvasScaler? scaler;

    private readonly Material shared = new(Shaders.Vignetted, "vignetted");
    private readonly Material backdropMaterial = new(Shaders.RoundBackdrop, "round_backdrop");
    private Renderer[] renderers = Array.Empty<Renderer>();
    private Material?[] applied = Array.Empty<Material?>();
    private SpriteRenderer? backdrop;
    private Material? backdropApplied;
    private float width, height, borderX, borderY;

    /// <summary>The backdrop's material while the round shows it (the KO rays draw through it too).</summary>
    public Material BackdropMaterial => backdropMaterial;

    protected override void Start()
    {
        var found = new List<Renderer>();
        foreach (var root in roots)
            if (root != null) found.AddRange(root.gameObject.GetComponentsInChildren<Renderer>(includeInactive: true));
        renderers = found.ToArray();
        applied = new Material?[renderers.Length];
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    protected override void OnDestroy()
    {
        // The backdrop lives on into screens without the vignette.
        if (backdrop != null && !backdrop.IsDestroyed && backdrop.sharedMaterial == backdropMaterial) backdrop.sharedMaterial = null;
    }

    private void Refresh()
    {
        var device = gameObject.Engine.Render.Device;
        float w = device.Width, h = device.Height;
        float s = scaler != null ? scaler.ComputeScale(device.Width, device.Height) : 1f;
        // As a sliced image does, borders wider than the window shrink so the rims still meet.
        float bx = MathF.Min(BorderX * s, w * 0.5f), by = MathF.Min(BorderY * s, h * 0.5f);
        bool changed = w != width || h != height || bx != borderX || by != borderY;
        if (changed)
        {
            width = w; height = h; borderX = bx; borderY = by;
            Apply(shared);
        }
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            // The overlays (iris, flash) draw above the canvases, out of the vignette.
            if (r.IsDestroyed || r.sortingLayerIndex >= SortingLayers.OverlayIndex) continue;
            var m = Take(r);
            if (changed || !ReferenceEquals(m, applied[i])) { Apply(m); applied[i] = m; }
        }
        var bg = BackgroundRenderer.Instance?.child;
        if (backdrop == null || backdrop.IsDestroyed || backdrop.gameObject != bg) backdrop = bg != null ? bg.GetComponent<SpriteRenderer>() : null;
        if (backdrop != null)
        {
            if (backdrop.sharedMaterial == null) backdrop.sharedMaterial = backdropMaterial;
            var m = Take(backdrop);
            if (changed || !ReferenceEquals(m, backdropApplied)) { Apply(m); backdropApplied = m; }
        }
    }

    /// <summary>The renderer's material, made vignette-aware: none becomes the shared one, one without a shader gets the plain vignetted one.</summary>
    private Material Take(Renderer r)
    {
        var m = r.sharedMaterial;
        if (m == null) { r.sharedMaterial = shared; return shared; }
        if (m.shader == null) m.shader = Shaders.Vignetted;
        return m;
    }

    private void Apply(Material m)
    {
        m.SetFloat(Shaders.VignetteWidth, width);
        m.SetFloat(Shaders.VignetteHeight, height);
        m.SetFloat(Shaders.VignetteBorderX, borderX);
        m.SetFloat(Shaders.VignetteBorderY, borderY);
    }
}
