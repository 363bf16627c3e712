/*
 * Hides and reveals the view with a ring mesh whose hole closes and opens, and fades a flash quad
 * over it. Cover, Uncover and Flash start a coroutine on the one live instance, or log an error
 * and return null without one. Both iris routines step the inner radius and call RebuildRing each
 * frame. Cover leaves its closed ring in place, so the view stays hidden until Uncover opens it
 * and drops the mesh.
 */
using System.Numerics;
using System.Collections;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Ui;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;

/// <summary>
/// The iris that hides every change of screen, and the white flash. One instance lives across scene
/// loads; copies found in later scenes remove themselves.
/// </summary>
public sealed class Transition : Behaviour
{
    private static Transition? m_instance;
    public static event Action? OnCoverEnd;
    public static event Action? OnUncoverEnd;

    static Transition()
    {
        // The reset puts the default player back into PlayAudio, while the events and the instance
        // go to null.
        StaticState.Register(() => { m_instance = null; OnCoverEnd = null; OnUncoverEnd = null; PlayAudio = DefaultPlayAudio; });
        // Screens leave through the iris (an iris-less scene logs it and switches at once, as Cover does).
        ZorScreen.CoverView = go => Cover(go) != null;
    }

    public int sides = 32;
    public float radius_in = 10f;
    /// <summary>
    /// Outer rim of the ring, in the same local units as radius_in. TransitionFollower scales the
    /// object by radius_in to fit the view, so this must stay the larger of the two.
    /// </summary>
    public float radius_out = 20f;
    public float duration = 0.25f;
    public AnimationCurve curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public Renderer? flash_mesh;
    public string audio_transition = "";
    public AnimationCurve flash_curve = new(new Keyframe(0, 1), new Keyframe(1, 0));
    /// <summary>How the uncover sound is played: through the audio player (tests may listen in).</summary>
    public static Action<string>? PlayAudio = DefaultPlayAudio;

    private static void DefaultPlayAudio(string id) => AudioPlayer.Instance?.PlayAudio(id);

    private Mesh? mesh;
    /// <summary>
    /// Radius of the hole: radius_in when open, 0 when closed.
    /// </summary>
    private float current_radius_in;
    private MeshRenderer? mesh_filter;
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] triangles = Array.Empty<int>();

    public static Transition? Instance => m_instance;
    public float CurrentRadiusIn => current_radius_in;
    public Mesh? CurrentMesh => mesh;

    protected override void Awake()
    {
        if (m_instance == null)
        {
            m_instance = this;
            GameObject.DontDestroyOnLoad(gameObject);
        }
        else if (m_instance != this)
        {
            GameObject.Destroy(gameObject);
        }
    }

    protected override void Start()
    {
        // A duplicate that is waiting to be destroyed sets nothing up.
        if (m_instance != this) return;
        current_radius_in = radius_in;
        mesh_filter = GetComponent<MeshRenderer>();
        // FlashRoutine writes _ShineAlpha every frame, so it works on its own copy of the
        // material.
        if (flash_mesh != null && flash_mesh.material != null) flash_mesh.material = new Material(flash_mesh.material);
    }

    protected override void OnDestroy()
    {
        // A duplicate's removal must not clear the live instance.
        if (m_instance == this) m_instance = null;
    }

    public static Routine? Cover(Action? onFinish = null) => Require()?.StartRoutine(m_instance!.CoverRoutine(onFinish));
    public static Routine? Uncover(Action? onFinish = null) => Require()?.StartRoutine(m_instance!.UncoverRoutine(onFinish));
    public static Routine? Flash(float dur = 0.2f) => Flash(dur, 1f);
    /// <summary>A white flash whose whiteness starts at <paramref name="peak"/> (1 is opaque), fainter still under "reduce flashing".</summary>
    public static Routine? Flash(float dur, float peak) => Require()?.StartRoutine(m_instance!.FlashRoutine(dur, ReduceFlashing.FlashAlpha(peak)));

    private static Transition? Require()
    {
        if (m_instance != null) return m_instance;
        Log.Error("Transition: no instance in the scene");
        return null;
    }

    private IEnumerator CoverRoutine(Action? onFinish)
    {
        float t = 0;
        while (t < duration)
        {
            // Unscaled time keeps the iris moving while the game's time scale is 0. With duration
            // 0.25 and frames of 0.1 s, t runs 0.1, 0.2, 0.3, so the last step evaluates the curve
            // at 1.2.
            t += Time.unscaledDeltaTime;
            current_radius_in = Mathf.Lerp(radius_in, 0, curve.Evaluate(t / duration));
            RebuildRing();
            yield return null;
        }
        // Listeners hear of the closed iris before the caller's own callback runs.
        OnCoverEnd?.Invoke();
        onFinish?.Invoke();
    }

    private IEnumerator UncoverRoutine(Action? onFinish)
    {
        if (!string.IsNullOrEmpty(audio_transition)) PlayAudio?.Invoke(audio_transition);
        float t = 0;
        while (t < duration)
        {
            t += Time.unscaledDeltaTime;
            current_radius_in = Mathf.Lerp(0, radius_in, curve.Evaluate(t / duration));
            RebuildRing();
            yield return null;
        }
        ReleaseMesh();
        OnUncoverEnd?.Invoke();
        onFinish?.Invoke();
    }

    /// <summary>
    /// Runs on scaled time, unlike the iris. Without a flash mesh it still waits out dur.
    /// </summary>
    private IEnumerator FlashRoutine(float dur, float peak)
    {
        if (flash_mesh != null) flash_mesh.enabled = true;
        float t = 0;
        while (t < dur)
        {
            t += Time.deltaTime;
            flash_mesh?.material?.SetFloat("_ShineAlpha", peak * flash_curve.Evaluate(t / dur));
            yield return null;
        }
        if (flash_mesh != null) flash_mesh.enabled = false;
    }

    /// <summary>Rebuilds the ring between the current inner radius and the outer one.</summary>
    public void RebuildRing()
    {
        int n = sides;
        // Fewer than three sides enclose no area, so the current mesh stays as it is.
        if (n < 3) return;
        if (vertices.Length != 2 * n) vertices = new Vector3[2 * n];
        for (int i = 0; i < n; i++)
        {
            // Vertex 0 is at the top and the negative angle goes round to the left. Inner points
            // fill 0 to n-1, and the outer point at the same angle is n places later.
            float a = -(2f * MathF.PI / n) * i;
            vertices[i] = new Vector3(MathF.Sin(a) * current_radius_in, MathF.Cos(a) * current_radius_in, 0);
            vertices[n + i] = new Vector3(MathF.Sin(a) * radius_out, MathF.Cos(a) * radius_out, 0);
        }
        if (triangles.Length != 6 * n) triangles = new int[6 * n];
        int k = 0;
        for (int i = 0; i < n - 1; i++)
        {
            // One triangle stands on the inner edge from i to i+1, the other on the outer edge
            // from i-1 to i. For n = 32 and i = 0 they are 0, 1, 32 and 63, 0, 32.
            triangles[k++] = i; triangles[k++] = i + 1; triangles[k++] = n + i;
            triangles[k++] = n + ((i + n - 1) % n); triangles[k++] = i; triangles[k++] = n + i;
        }
        // The loop stops at n-2, which leaves two triangles to close the ring, for 6n indices in
        // all. They keep the loop's winding.
        triangles[k++] = 2 * n - 1; triangles[k++] = n - 1; triangles[k++] = 0;
        triangles[k++] = n - 1; triangles[k++] = 2 * n - 1; triangles[k] = 2 * n - 2;
        mesh ??= new Mesh();
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        if (mesh_filter != null) mesh_filter.mesh = mesh;
    }

    private void ReleaseMesh()
    {
        // With no mesh the open iris draws nothing; the next RebuildRing makes a new one.
        mesh = null;
        if (mesh_filter != null) mesh_filter.mesh = null;
    }
}
