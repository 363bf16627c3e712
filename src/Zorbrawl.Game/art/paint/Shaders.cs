using Zorbrawl.Engine;

namespace Zorbrawl.Game.Art;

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
    finalColor = vec4(rgb, t.a * tint.a);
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

void main()
{
    vec4 t = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 rgb = mix(t.rgb, vec3(1.0), clamp(_Flash, 0.0, 1.0));
    rgb *= clamp(_Dark, 0.0, 1.0);
    finalColor = vec4(rgb, t.a);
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

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    finalColor = vec4(c.rgb, c.a * clamp(_ShineAlpha, 0.0, 1.0));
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

    private static Shader? colorSwap, flash, alphaFade, sweep;
    public static Shader ColorSwapFlash => colorSwap ??= new Shader("ColorSwapFlash", ColorSwapFlashFragment);
    public static Shader FlashOnly => flash ??= new Shader("Flash", FlashFragment);
    public static Shader AlphaFade => alphaFade ??= new Shader("AlphaFade", AlphaFadeFragment);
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
