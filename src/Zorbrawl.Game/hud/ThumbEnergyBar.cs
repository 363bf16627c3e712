/*
 * Holds one side's energy and stamina and redraws the fills as the values are written. Energy and
 * its trailing ghost are shown by scaling their images, stamina by resizing its rectangle. A write
 * to CurrentEnergy moves the energy fill at once and leaves Update to draw the ghost down to it
 * over the next frames. A drop in CurrentStamina can start a flash, which LateUpdate then advances
 * through the stamina fill's own material until its time is up.
 */
using System.Collections;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Hud;

using Zorbrawl.Game.Art.Paint;
using Zorbrawl.Game.Config;

/// <summary>
/// One side's energy (health) with a trailing damage fill, and its stamina under it. The combat rules
/// read and write the values here; every write is clamped to [0, maximum].
/// </summary>
public sealed class ThumbEnergyBar : Behaviour
{
    public const string FlashParameter = "_Flash";

    public Image? energyBar;
    public Image? energyGhostBar;
    public float ghostSpeed = 4f;
    public float ghostMinDelta = 0.5f;
    public ConfigFloat max_energyConf = ConfigVar.Create<ConfigFloat>("rules_totalHealth", 100f);
    private float m_currentEnergy;
    private bool energyMoved;
    private float m_currentEnergyGhost;

    public Image? staminaBar;
    public ConfigFloat max_stamina_conf = ConfigVar.Create<ConfigFloat>("rules_totalStamina", 100f);
    public float staminaFlashTime = 0.35f;
    public float minStaminaSize = 6f;
    public AnimationCurve staminaFlashCurve = new(new Keyframe(0f, 1f), new Keyframe(1f, 0f));
    private float m_currentStamina;
    private bool staminaLowered;

    public Text? skinnameText;
    private float staminaOriuginalSize;
    private float currentStaminaFlash;
    private int staminaFlashFrame = -1;
    private bool flashingStamina;
    private Material? staminaMaterial;
    private bool prepared;

    /// <summary>
    /// Read from the config at each use, so a changed maximum reaches the stored value and the fill
    /// only at the next write.
    /// </summary>
    public float max_energy => max_energyConf.Valor;
    public float max_stamina => max_stamina_conf.Valor;

    public float CurrentEnergy
    {
        get => m_currentEnergy;
        set
        {
            float max = max_energy;
            m_currentEnergy = Clamp(value, max);
            SetScaleX(energyBar, Ratio(m_currentEnergy, max));
            // Makes the next Update skip the ghost, so the ghost waits for as long as energy is
            // written every frame and starts to fall once the writes stop.
            energyMoved = true;
            // The ghost is never left below the energy: healing lifts it at once, only damage
            // trails.
            if (m_currentEnergy > m_currentEnergyGhost) CurrentEnergyGhost = m_currentEnergy;
        }
    }

    /// <summary>Level of the trailing fill.</summary>
    internal float CurrentEnergyGhost
    {
        get => m_currentEnergyGhost;
        private set
        {
            float max = max_energy;
            m_currentEnergyGhost = Clamp(value, max);
            SetScaleX(energyGhostBar, Ratio(m_currentEnergyGhost, max));
        }
    }

    public float CurrentStamina
    {
        get => m_currentStamina;
        set
        {
            // The full width has to be recorded before the first resize below, and a write may
            // come before Awake.
            Prepare();
            float max = max_stamina;
            float c = Clamp(value, max);
            if (c < m_currentStamina)
            {
                // Only the first of a run of drops starts a flash: 100, 90, 80 flashes once. A
                // write that keeps or raises the value ends the run, so the next drop flashes
                // again.
                if (!staminaLowered) StartStaminaFlash();
                staminaLowered = true;
            }
            else staminaLowered = false;
            m_currentStamina = c;
            if (staminaBar != null)
            {
                // The width never goes under minStaminaSize: a 350 wide strip with a minimum of 10
                // shows 10, not 3.5, at one percent. The image is therefore switched off only when
                // that minimum is 0 or less and the strip is empty.
                float width = MathF.Max(staminaOriuginalSize * Ratio(m_currentStamina, max), minStaminaSize);
                var rt = staminaBar.rectTransform;
                var size = rt.sizeDelta;
                if (size.X != width) rt.sizeDelta = new Vector2(width, size.Y);
                staminaBar.enabled = width > 0;
            }
        }
    }

    public string Skinname
    {
        get => skinnameText?.text ?? "";
        set { if (skinnameText != null) skinnameText.text = value ?? ""; }
    }

    /// <summary>Whether a stamina flash is running; read by tests and tools.</summary>
    public bool IsFlashingStamina => flashingStamina;

    protected override void Awake() => Prepare();

    /// <summary>Records the full stamina width and gives the stamina fill its own material.</summary>
    private void Prepare()
    {
        if (prepared) return;
        // Set before the null check, so this runs only once: staminaBar must be assigned before
        // Awake or the first stamina write. HudTemplates.EnergyBar keeps the object inactive until
        // its fields are filled.
        prepared = true;
        if (staminaBar == null) return;
        staminaOriuginalSize = staminaBar.rectTransform.rect.width;
        staminaMaterial = staminaBar.material != null ? new Material(staminaBar.material) : Shaders.NewFlashMaterial("stamina_fill");
        staminaBar.material = staminaMaterial;
    }

    protected override void Update()
    {
        if (energyMoved)
        {
            energyMoved = false;
            return;
        }
        if (m_currentEnergy == m_currentEnergyGhost) return;
        // Each step covers a share of the remaining gap, so the snap is what ends the chase. With
        // speed 4 and a 0.016 s frame, a ghost at 100 over energy 80 moves 6.4% of the gap, to
        // 98.72.
        if (MathF.Abs(m_currentEnergy - m_currentEnergyGhost) < ghostMinDelta) CurrentEnergyGhost = m_currentEnergy;
        else CurrentEnergyGhost = Mathf.Lerp(m_currentEnergyGhost, m_currentEnergy, ghostSpeed * Time.deltaTime);
    }

    private void StartStaminaFlash()
    {
        if (flashingStamina)
        {
            // A flash already running is rewound to its start instead of a second one being
            // started.
            currentStaminaFlash = 0f;
            return;
        }
        if (!gameObject.activeInHierarchy) return;
        flashingStamina = true;
        currentStaminaFlash = 0f;
        StepStaminaFlash();
    }

    // State advanced each frame (no routine), so a flash allocates nothing.
    private void StepStaminaFlash()
    {
        // Remembers the frame of this step, so LateUpdate doesn't advance the flash again in the
        // frame that started it.
        staminaFlashFrame = Time.frameCount;
        if (currentStaminaFlash < staminaFlashTime)
        {
            staminaMaterial?.SetFloat(FlashParameter, staminaFlashCurve.Evaluate(currentStaminaFlash / staminaFlashTime));
            currentStaminaFlash += Time.deltaTime;
            return;
        }
        staminaMaterial?.SetFloat(FlashParameter, 0f);
        flashingStamina = false;
    }

    protected override void LateUpdate()
    {
        if (flashingStamina && staminaFlashFrame != Time.frameCount) StepStaminaFlash();
    }

    /// <summary>
    /// NaN becomes 0 and a negative maximum counts as 0; with a maximum of 100, 130 gives 100 and
    /// -5 gives 0.
    /// </summary>
    private static float Clamp(float v, float max) => float.IsNaN(v) ? 0f : Mathf.Clamp(v, 0f, MathF.Max(0f, max));

    // A maximum of 0 or less (a bad remote value) shows an empty bar rather than NaN geometry.
    private static float Ratio(float v, float max) => max > 0 ? v / max : 0f;

    private static void SetScaleX(Image? image, float x)
    {
        if (image == null) return;
        var t = image.transform;
        var s = t.localScale;
        if (s.X != x) t.localScale = new Vector3(x, s.Y, s.Z);
    }

    // ---- art ----

    public static Shader FlashShader => Shaders.FlashOnly;
}
