using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Hud;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Thumb;

/// <summary>
/// The label that slides in from one screen edge to announce the round's first hit and each combo of
/// this side, and the per-player statistics those feed (first hits, best combo).
/// </summary>
public sealed class HitCounter : Behaviour
{
    public Thumb? thumb;
    public Player? player;
    public AnimationCurve curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float in_out_time = 0.25f;
    public float wait_time = 0.3f;
    public float in_offset = 4.5f;
    public float out_offset = 1f;
    public Transform? mov;
    public bool side_left;
    public Text? first;
    public Text? number;

    private Vector3 outside_position, inside_position;
    private HitCombo combo;
    private float last_cam_aspect;
    // The slide is state advanced each frame (no routine), so a pin allocates nothing.
    private enum SlidePhase { Idle, In, Hold, Out }
    private SlidePhase phase;
    private float slideT;
    private double holdUntil;
    private int slideFrame = -1;
    private Vector3 slideFrom;

    private static readonly string[] Numbers = Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>−1 until anybody pinned this round; then this side's current run.</summary>
    public int Hits => combo.Hits;

    /// <summary>Scores a pin by <paramref name="attacker"/>; called on both counters for every pin.</summary>
    public void AddHit(Thumb attacker)
    {
        switch (combo.Add(ReferenceEquals(attacker, thumb)))
        {
            case HitOutcome.FirstHit:
                ShowFirstHit();
                if (player != null) player.first_hits += 1;
                break;
            case HitOutcome.Combo when combo.Hits >= 2:
                ShowNumber(combo.Hits);
                if (player != null) player.max_combo = Math.Max(player.max_combo, combo.Hits);
                break;
        }
    }

    public void ShowFirstHit()
    {
        SetShown(first, true);
        SetShown(number, false);
        Restart();
    }

    public void ShowNumber(int value)
    {
        SetShown(first, false);
        if (number != null) number.text = value >= 0 && value < Numbers.Length ? Numbers[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SetShown(number, true);
        Restart();
    }

    private static void SetShown(Text? t, bool shown)
    {
        if (t != null) t.gameObject.SetActive(shown);
    }

    private void Restart()
    {
        phase = SlidePhase.Idle;
        if (mov == null || !gameObject.activeInHierarchy) return;
        slideFrom = mov.localPosition;
        slideT = 0;
        phase = SlidePhase.In;
        StepSlide();
    }

    /// <summary>Whether the label is sliding in, showing or sliding out.</summary>
    public bool IsSliding => phase != SlidePhase.Idle;

    private void StepSlide()
    {
        slideFrame = Time.frameCount;
        var m = mov!;
        switch (phase)
        {
            case SlidePhase.In:
                if (!Leg(m, slideFrom, inside_position)) return;
                holdUntil = Time.timeAsDouble + wait_time;
                phase = SlidePhase.Hold;
                return;
            case SlidePhase.Hold:
                // The same slack as the engine's timed waits: rounding must not push the end a frame later.
                if (Time.timeAsDouble < holdUntil - 1e-7) return;
                slideT = 0;
                phase = SlidePhase.Out;
                goto case SlidePhase.Out;
            case SlidePhase.Out:
                if (!Leg(m, inside_position, outside_position)) return;
                phase = SlidePhase.Idle;
                return;
        }
    }

    /// <summary>One leg of the slide, eased over <see cref="in_out_time"/>; true once it has arrived.</summary>
    private bool Leg(Transform m, Vector3 from, Vector3 to)
    {
        if (slideT < in_out_time)
        {
            slideT += Time.deltaTime;
            m.localPosition = Vector3.Lerp(from, to, curve.Evaluate(Mathf.Clamp01(slideT / in_out_time)));
            return false;
        }
        m.localPosition = to;
        return true;
    }

    // Room ahead for the first-hit label and two digits, so neither grows its buffers mid-fight when first shown.
    protected override void Start()
    {
        first?.ReserveCharacters(first.text.Length);
        number?.ReserveCharacters(2);
        // The digits' strings are made here, not by the first combo of the run.
        _ = Numbers.Length;
    }

    protected override void LateUpdate()
    {
        if (phase != SlidePhase.Idle && slideFrame != Time.frameCount && mov != null) StepSlide();
        var cam = Camera.main;
        if (cam == null) return;
        float aspect = cam.aspect;
        if (aspect == last_cam_aspect) return;
        last_cam_aspect = aspect;
        float k = UnitsPerWorldUnit(cam);
        float side = side_left ? -1f : 1f;
        transform.localPosition = new Vector3(side * cam.orthographicSize * aspect * k, 0, transform.localPosition.Z);
        inside_position = new Vector3(-side * out_offset * k, 0, 0);
        outside_position = new Vector3(side * in_offset * k, 0, 0);
        if (mov != null) mov.localPosition = outside_position;
    }

    /// <summary>
    /// Offsets are authored in world units. On a canvas they are turned into canvas units, so the label
    /// sits at the same place on screen as it would in the world.
    /// </summary>
    private float UnitsPerWorldUnit(Camera cam)
    {
        if (transform.parent is not RectTransform parentRect || cam.orthographicSize <= 0) return 1f;
        float h = parentRect.rect.height;
        return h > 0 ? h / (2f * cam.orthographicSize) : 1f;
    }
}
