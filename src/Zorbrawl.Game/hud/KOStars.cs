using System.Collections;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Hud;

/// <summary>
/// The stars that circle the loser's head: a flat ring turned about its up axis, each star wobbling and
/// tinted and shrunk by its depth so the ring looks round.
/// </summary>
public sealed class KOStars : Behaviour
{
    public float rotation_speed = 300f;
    public float self_rotation = 20f;
    public float self_amp = 10f;
    private readonly List<float> steps = new();
    public float animation_duration = 0.25f;
    private bool show;
    public float small_scale = 0.7f;
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    private readonly List<SpriteRenderer?> sprites_renderer = new();
    public Color color = new(0.55f, 0.45f, 0.85f, 1f);

    private readonly List<Transform> stars = new();
    // The random tilt each star starts with; the wobble swings about it.
    private readonly List<float> baseAngles = new();

    public bool IsShowing => show;
    public IReadOnlyList<Transform> Stars => stars;

    protected override void Start()
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            var star = transform.GetChild(i);
            star.gameObject.SetActive(false);
            float tilt = GameRandom.Range(0f, 360f);
            star.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * Mathf.Deg2Rad);
            stars.Add(star);
            baseAngles.Add(tilt);
            steps.Add(GameRandom.Range(0f, 360f));
            sprites_renderer.Add(star.gameObject.GetComponentInChildren<SpriteRenderer>(true));
        }
    }

    /// <summary>Starts the stars over the loser; <paramref name="left"/> is true when the left thumb lost.</summary>
    public void Show(bool left)
    {
        int n = sprites.Length;
        int a = n > 0 ? GameRandom.Range(0, n) : 0;
        if (left) rotation_speed = -rotation_speed;
        for (int i = 0; i < sprites_renderer.Count; i++)
        {
            var r = sprites_renderer[i];
            if (r == null) continue;
            if (n > 0) r.sprite = sprites[(a + i) % n];
            r.flipX = left;
        }
        StartRoutine(PopIn());
    }

    private IEnumerator PopIn()
    {
        show = true;
        float t = 0;
        while (t < animation_duration)
        {
            t += Time.deltaTime;
            float k = animation_duration > 0 ? Mathf.Clamp01(t / animation_duration) : 1f;
            foreach (var star in stars)
            {
                star.gameObject.SetActive(true);
                star.localScale = new Vector3(k, k, k);
            }
            yield return null;
        }
        foreach (var star in stars)
        {
            star.gameObject.SetActive(true);
            star.localScale = Vector3.One;
        }
    }

    protected override void Update()
    {
        if (!show) return;
        float dt = Time.deltaTime;
        transform.localRotation = transform.localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotation_speed * dt * Mathf.Deg2Rad);
        float centreZ = transform.position.Z;
        for (int i = 0; i < stars.Count; i++)
        {
            var star = stars[i];
            steps[i] += self_rotation * dt;
            // Facing the camera whatever the ring's turn: the rotation is set in world space.
            star.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (baseAngles[i] + MathF.Sin(steps[i]) * self_amp) * Mathf.Deg2Rad);
            float z = star.position.Z - centreZ;
            var r = sprites_renderer[i];
            if (r != null) r.color = Color.Lerp(Color.white, color, (z + 1f) * 0.25f);
            if (star.childCount > 0) star.GetChild(0).localScale = Vector3.Lerp(Vector3.One, Vector3.One * small_scale, Mathf.Clamp01(z));
        }
    }

    protected override void OnDestroy() => StopAllRoutines();

    /// <summary>Lays <paramref name="count"/> stars round a ring of <paramref name="radius"/> in the object's XZ plane.</summary>
    public static KOStars Build(Transform parent, int count, float radius, Sprite?[] sprites, string sortingLayer = SortingLayers.Default, int sortingOrder = 0)
    {
        var root = new GameObject("KOStars", parent);
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.PI * 2f / count;
            var star = new GameObject("Star" + i, root.transform);
            star.transform.localPosition = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            var pic = new GameObject("Picture", star.transform);
            var sr = pic.AddComponent<SpriteRenderer>();
            sr.sortingLayerName = sortingLayer;
            sr.sortingOrder = sortingOrder;
        }
        var stars = root.AddComponent<KOStars>();
        stars.sprites = sprites;
        return stars;
    }
}
