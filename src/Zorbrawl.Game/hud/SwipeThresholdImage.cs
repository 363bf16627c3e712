/*
 * Drives a one-shot highlight through two thresholds written into a material of the image's own.
 * Prepare installs that material, from Awake or from a Swipe that comes earlier, and Swipe then
 * starts the Sweep routine, which moves both thresholds once a frame. A sweep starts and finishes
 * with the band at or beyond the image's edges, so nothing is lit before or after it.
 */
using System.Collections;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Hud;

using Zorbrawl.Game.Art.Paint;

/// <summary>
/// A band of light that sweeps once across the image on the same object. The band is handed to the
/// image's own material as "_From" and "_To" in the image's horizontal 0 … 1 coordinate.
/// </summary>
public sealed class SwipeThresholdImage : Behaviour
{
    public const string FromParameter = "_From";
    public const string ToParameter = "_To";

    public float duration = 0.6f;
    public float size = 0.25f;
    public bool goLeft;
    private Image? image;
    private Material? material;

    public float From
    {
        get => material?.GetFloat(FromParameter) ?? 0f;
        set => material?.SetFloat(FromParameter, value);
    }

    public float To
    {
        get => material?.GetFloat(ToParameter) ?? 0f;
        set => material?.SetFloat(ToParameter, value);
    }

    protected override void Awake() => Prepare();

    private void Prepare()
    {
        if (material != null) return;
        image = GetComponent<Image>();
        if (image == null)
        {
            Log.Warning($"SwipeThresholdImage on \"{gameObject.name}\" has no image");
            return;
        }
        // Works on a copy, so the thresholds of this image don't move the band on another image
        // that shares the material.
        material = image.material != null ? new Material(image.material) : new Material(SweepShader, "sweep");
        image.material = material;
        From = 0f;
        To = 0f;
    }

    public void Swipe() => Swipe(0f);

    public void Swipe(float delay)
    {
        Prepare();
        StartRoutine(Sweep(delay));
    }

    private IEnumerator Sweep(float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        float t = 0;
        if (goLeft) { From = 1f; To = size + 1f; }
        else { From = -size; To = 0f; }
        while (t < duration)
        {
            yield return null;
            t += Time.deltaTime;
            float k = duration > 0 ? t / duration : 1f;
            if (goLeft)
            {
                From = Mathf.Lerp(1f, -size, k);
                To = Mathf.Lerp(size + 1f, 0f, k);
            }
            else
            {
                // Both ends travel the same distance, so the band stays size wide: with size 0.25,
                // halfway through it covers 0.375 to 0.625.
                From = Mathf.Lerp(-size, 1f, k);
                To = Mathf.Lerp(0f, size + 1f, k);
            }
        }
    }

    // ---- art ----

    public static Shader SweepShader => Shaders.Sweep;
}
