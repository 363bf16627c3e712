using Zorbrawl.Engine;

namespace Zorbrawl.Game.Art.Paint;

/// <summary>
/// Every GLSL source of the game, each once: the thumb's colour swap and flash, the alpha fade and the
/// sweep, with a CPU copy of the colour swap for headless previews.
///
/// Mask convention of the thumb pictures (thumb, lowered thumb, hand, eye and mouth outlines):
/// a pixel whose red, green and blue add up to one with no grey in them is a mix of keys,
/// R = fill, G = shadow, B = outline, recoloured with "_Fill", "_Shadow" and "_Outline". Any other
/// pixel (white, greys, black) is drawn as it is, multiplied by the renderer's tint, which is how the
/// mouth takes the skin's mouth colour while its outline keeps the thumb's. Alpha is coverage and
/// always takes the tint's alpha.
/// "_Flash" mixes towards white (0 none … 1 white); "_Dark" scales towards black (0 silhouette … 1 normal).
/// </summary>
public static class Shaders
{
    public const string Fill = "_Fill", Outline = "_Outline", Shadow = "_Shadow", Flash = "_Flash", Dark = "_Dark";

    public const string VignetteWidth = "_VignetteW", VignetteHeight = "_VignetteH", VignetteBorderX = "_VignetteBX", VignetteBorderY = "_VignetteBY";

    /// <summary>Raylib's default vertex program, also handing the fragment its window position in pixels (top-left origin, as the device's vertices).</summary>
    public const string ScreenVertex = """
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec2 fragScreen;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragScreen = vertexPosition.xy;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
""";

    /// <summary>
    /// The round's vignette, applied by every picture drawn under it instead of a layer of its own: the
    /// 128×72 rim (<see cref="ScreenArt.Vignette"/>) nine-sliced over the "_VignetteW"×"_VignetteH" window
    /// with borders of "_VignetteBX"×"_VignetteBY" pixels (29 and 19 texels). A width of 0 (the default) is off.
    /// </summary>
    private const string VignetteGlsl = """
in vec2 fragScreen;
uniform float _VignetteW;
uniform float _VignetteH;
uniform float _VignetteBX;
uniform float _VignetteBY;

// One axis of the nine-slice: window pixels to texels of a picture `size` wide with `border` texels each side.
float vignetteTexel(float p, float window, float borderPx, float border, float size)
{
    if (p < borderPx) return p / borderPx * border;
    if (p > window - borderPx) return size - (window - p) / borderPx * border;
    return border + (p - borderPx) / max(window - 2.0 * borderPx, 0.0001) * (size - 2.0 * border);
}

vec3 vignette(vec3 rgb)
{
    if (_VignetteW <= 0.0) return rgb;
    float u = vignetteTexel(clamp(fragScreen.x, 0.0, _VignetteW), _VignetteW, _VignetteBX, 29.0, 128.0);
    float v = vignetteTexel(clamp(fragScreen.y, 0.0, _VignetteH), _VignetteH, _VignetteBY, 19.0, 72.0);
    // Texel centres hold the painted values, so sampling between them is the painter's function itself.
    u = clamp(u, 0.5, 127.5);
    v = clamp(v, 0.5, 71.5);
    float dx = u / 128.0 * 2.0 - 1.0, dy = v / 72.0 * 2.0 - 1.0;
    float e = dx * dx * 0.8 + dy * dy;
    // The clear middle, and most of the window, stops here.
    if (e <= 0.49) return rgb;
    float a = clamp((sqrt(e) - 0.7) / 0.6, 0.0, 1.0);
    return mix(rgb, vec3(0.06, 0.02, 0.10), a * a * 0.55);
}

""";

    public const string ColorSwapFlashFragment = """
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 _Fill;
uniform vec4 _Outline;
uniform vec4 _Shadow;
uniform float _Flash;
uniform float _Dark;
out vec4 finalColor;

""" + VignetteGlsl + """
void main()
{
    vec4 t = texture(texture0, fragTexCoord);
    vec4 tint = colDiffuse * fragColor;
    float sum = t.r + t.g + t.b;
    float grey = min(t.r, min(t.g, t.b));
    // How much this pixel is a mix of the three keys rather than drawn colour.
    float key = clamp(1.0 - abs(sum - 1.0) * 4.0, 0.0, 1.0) * clamp(1.0 - grey * 6.0, 0.0, 1.0);
    vec3 swapped = (t.r * _Fill.rgb + t.g * _Shadow.rgb + t.b * _Outline.rgb) / max(sum, 0.0001);
    vec3 rgb = mix(t.rgb * tint.rgb, swapped, key);
    rgb = mix(rgb, vec3(1.0), clamp(_Flash, 0.0, 1.0));
    rgb *= clamp(_Dark, 0.0, 1.0);
    finalColor = vec4(vignette(rgb), t.a * tint.a);
}
""";

    public const string FlashFragment = """
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _Flash;
uniform float _Dark;
out vec4 finalColor;

""" + VignetteGlsl + """
void main()
{
    vec4 t = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 rgb = mix(t.rgb, vec3(1.0), clamp(_Flash, 0.0, 1.0));
    rgb *= clamp(_Dark, 0.0, 1.0);
    finalColor = vec4(vignette(rgb), t.a);
}
""";

    /// <summary>Fades a picture by "_ShineAlpha" (0 gone … 1 as drawn): the KO rays, the transition's white flash.</summary>
    public const string AlphaFadeFragment = """
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _ShineAlpha;
out vec4 finalColor;

""" + VignetteGlsl + """
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    finalColor = vec4(vignette(c.rgb), c.a * clamp(_ShineAlpha, 0.0, 1.0));
}
""";

    /// <summary>The default drawing (picture × tint) under the round's vignette: the backdrop, captions and stars.</summary>
    public const string VignettedFragment = """
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;

""" + VignetteGlsl + """
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    finalColor = vec4(vignette(c.rgb), c.a);
}
""";

    public const string RaysAlpha = "_RaysAlpha", RaysX = "_RaysX", RaysY = "_RaysY", RaysSinHalf = "_RaysSinHalf", RaysCosHalf = "_RaysCosHalf",
        RaysPixels = "_RaysPx", RaysColor = "_RaysColor";
    /// <summary>The window-pixels-to-fan matrix (row by row), in units of the fan's radius.</summary>
    public static readonly string[] RaysInverse = { "_RaysIA", "_RaysIB", "_RaysIC", "_RaysID" };
    /// <summary>Wedges in the fan the backdrop draws (its folds are built for this many).</summary>
    public const int RaysWedges = 16;

    /// <summary>
    /// The round's backdrop: the picture, the KO rays' fan of 16 wedges over it when "_RaysAlpha" is above 0
    /// (what the fan's triangles drew: "_RaysColor" fading from the centre "_RaysX", "_RaysY" to nothing at
    /// the chord each wedge ends on, its sides smoothed over a pixel), then the vignette. The fan is
    /// symmetric about every wedge's middle and every gap's, so a point is folded onto the half wedge about
    /// +x by reflections rather than found by its angle: no trigonometry per pixel.
    /// </summary>
    public const string RoundBackdropFragment = """
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _RaysAlpha;
uniform float _RaysX;
uniform float _RaysY;
uniform float _RaysIA;
uniform float _RaysIB;
uniform float _RaysIC;
uniform float _RaysID;
uniform float _RaysSinHalf;
uniform float _RaysCosHalf;
uniform float _RaysPx;
uniform vec4 _RaysColor;
out vec4 finalColor;

""" + VignetteGlsl + """
vec3 rays(vec3 rgb)
{
    if (_RaysAlpha <= 0.0) return rgb;
    vec2 d = fragScreen - vec2(_RaysX, _RaysY);
    // Folds about 0 and 90 degrees, then 45, 22.5 and 11.25: every point lands within half a gap of wedge 0.
    vec2 q = abs(vec2(_RaysIA * d.x + _RaysIB * d.y, _RaysIC * d.x + _RaysID * d.y));
    if (q.y > q.x) q = q.yx;
    const vec2 n1 = vec2(-0.38268343, 0.92387953);
    q -= 2.0 * max(dot(q, n1), 0.0) * n1;
    const vec2 n2 = vec2(-0.19509032, 0.98078528);
    q -= 2.0 * max(dot(q, n2), 0.0) * n2;
    float fade = clamp(1.0 - q.x / _RaysCosHalf, 0.0, 1.0);
    float side = clamp((q.x * _RaysSinHalf - q.y * _RaysCosHalf) * _RaysPx + 0.5, 0.0, 1.0);
    return mix(rgb, _RaysColor.rgb, fade * side * _RaysAlpha * _RaysColor.a);
}

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    finalColor = vec4(vignette(rays(c.rgb)), c.a);
}
""";

    /// <summary>Brightens the picture between "_From" and "_To" (texture x, 0..1), strongest in the middle of the band.</summary>
    public const string SweepFragment = """
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _From;
uniform float _To;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float w = max(_To - _From, 0.0001);
    float k = clamp((fragTexCoord.x - _From) / w, 0.0, 1.0);
    float band = step(_From, fragTexCoord.x) * step(fragTexCoord.x, _To) * sin(k * 3.14159265);
    finalColor = vec4(mix(c.rgb, vec3(1.0), band * 0.85), c.a);
}
""";

    private static Shader? colorSwap, flash, alphaFade, sweep, vignetted, roundBackdrop;
    public static Shader ColorSwapFlash => colorSwap ??= new Shader("ColorSwapFlash", ColorSwapFlashFragment, ScreenVertex);
    public static Shader FlashOnly => flash ??= new Shader("Flash", FlashFragment, ScreenVertex);
    public static Shader AlphaFade => alphaFade ??= new Shader("AlphaFade", AlphaFadeFragment, ScreenVertex);
    public static Shader Vignetted => vignetted ??= new Shader("Vignetted", VignettedFragment, ScreenVertex);
    public static Shader RoundBackdrop => roundBackdrop ??= new Shader("RoundBackdrop", RoundBackdropFragment, ScreenVertex);
    public static Shader Sweep => sweep ??= new Shader("Sweep", SweepFragment);

    /// <summary>Template of material B (thumb, lowered thumb, eyes, mouth, hand).</summary>
    public static Material NewColorSwapMaterial(Color fill, Color outline, Color shadow)
    {
        var m = new Material(ColorSwapFlash, "thumb_color_swap_flash");
        m.SetColor(Fill, fill);
        m.SetColor(Outline, outline);
        m.SetColor(Shadow, shadow);
        m.SetFloat(Flash, 0f);
        m.SetFloat(Dark, 1f);
        return m;
    }

    /// <summary>Template of material A (skin pattern, bot marker).</summary>
    public static Material NewFlashMaterial(string name = "thumb_flash")
    {
        var m = new Material(FlashOnly, name);
        m.SetFloat(Flash, 0f);
        m.SetFloat(Dark, 1f);
        return m;
    }

    /// <summary>The colour-swap shader on the CPU, pixel for pixel, into a new straight-alpha picture.</summary>
    public static PixelImage ColorSwapCpu(PixelImage mask, Color fill, Color outline, Color shadow, Color tint, float flashAmount = 0f, float dark = 1f)
    {
        var result = new PixelImage(mask.Width, mask.Height);
        var src = mask.Pixels; var dst = result.Pixels;
        float f = Math.Clamp(flashAmount, 0f, 1f), dk = Math.Clamp(dark, 0f, 1f);
        for (int i = 0; i < src.Length; i += 4)
        {
            if (src[i + 3] == 0) continue;
            float r = src[i] / 255f, g = src[i + 1] / 255f, b = src[i + 2] / 255f, a = src[i + 3] / 255f;
            float sum = r + g + b, grey = MathF.Min(r, MathF.Min(g, b));
            float key = Math.Clamp(1f - MathF.Abs(sum - 1f) * 4f, 0f, 1f) * Math.Clamp(1f - grey * 6f, 0f, 1f);
            float inv = 1f / MathF.Max(sum, 0.0001f);
            float sr = (r * fill.r + g * shadow.r + b * outline.r) * inv;
            float sg = (r * fill.g + g * shadow.g + b * outline.g) * inv;
            float sb = (r * fill.b + g * shadow.b + b * outline.b) * inv;
            float or = r * tint.r + (sr - r * tint.r) * key;
            float og = g * tint.g + (sg - g * tint.g) * key;
            float ob = b * tint.b + (sb - b * tint.b) * key;
            or = (or + (1f - or) * f) * dk; og = (og + (1f - og) * f) * dk; ob = (ob + (1f - ob) * f) * dk;
            dst[i] = PixelImage.ToByte(or); dst[i + 1] = PixelImage.ToByte(og); dst[i + 2] = PixelImage.ToByte(ob);
            dst[i + 3] = PixelImage.ToByte(a * tint.a);
        }
        return result;
    }
}
