using System.Collections;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Thumb;

/// <summary>
/// The drawn cartoon thumb: a stack of sprite renderers driven by an animator whose states carry the
/// logical states' names. The combat rules set <see cref="State"/>; menus play named animations.
/// Each thumb draws with its own two materials, so one thumb's flashes never touch another's.
/// </summary>
public sealed class Thumb : Behaviour
{
    public const string FlashParam = "_Flash", DarkParam = "_Dark";
    public const string FillParam = "_Fill", OutlineParam = "_Outline", ShadowParam = "_Shadow";
    public const float DamageFlashDuration = 0.25f;
    /// <summary>A pin this soon after the last one flashes softer (down to <see cref="RepeatFlashFloor"/>), so a hand pinned again and again keeps its colours.</summary>
    public const float RepeatFlashSeconds = 1f, RepeatFlashFloor = 0.3f;
    private float lastDamageFlashAt = float.NegativeInfinity;

    // Parts of the drawing (set by the template).
    public SpriteRenderer? thumb, thumb_down, eyes, mouth, skin, hand, hit_fx, wire;

    /// <summary>Set when the player let go while the thumb could not get up; the combat raises it when it can.</summary>
    public bool try_to_up;

    public Material? material_ref_color_swap_flash, material_ref_flash;
    private Material? my_instance_material_a, my_instance_material_b;

    public Sprite? override_eyes, override_mouth;
    /// <summary>Pools for random faces.</summary>
    public Sprite[] _eyes = Array.Empty<Sprite>(), _mouth = Array.Empty<Sprite>();

    private Animator? _animator;
    private string _state = ThumbStates.THUMB_UP;
    private bool black;
    // The flashes are state advanced each frame, so a pin or a fall allocates nothing.
    private int hitFlashFrame = -1, damageFlashFrame = -1;
    private float damageFlashT = -1f, damageFlashPeak;

    /// <summary>This thumb's own material A (skin pattern, bot marker).</summary>
    public Material MaterialA { get { EnsureMaterials(); return my_instance_material_a!; } }
    /// <summary>This thumb's own material B (body, lowered body, eyes, mouth, hand).</summary>
    public Material MaterialB { get { EnsureMaterials(); return my_instance_material_b!; } }

    private Animator? Anim => _animator ??= GetComponent<Animator>();

    public string State
    {
        get => _state;
        set
        {
            if (_state == ThumbStates.THUMB_UP && (value == ThumbStates.THUMB_DOWN || value == ThumbStates.THUMB_OVER))
            {
                if (hit_fx != null) hit_fx.enabled = true;
                hitFlashFrame = Time.frameCount;
            }
            if (_state != ThumbStates.THUMB_UNDER && value == ThumbStates.THUMB_UNDER)
            {
                float since = Time.time - lastDamageFlashAt;
                lastDamageFlashAt = Time.time;
                damageFlashPeak = Math.Clamp(since / RepeatFlashSeconds, RepeatFlashFloor, 1f);
                damageFlashT = 0f;
                StepDamageFlash();
            }
            _state = value;
            Anim?.Play(value);
        }
    }

    public bool Black
    {
        get => black;
        set
        {
            black = value;
            SetBoth(FlashParam, 0f);
            SetBoth(DarkParam, value ? 0f : 1f);
        }
    }

    /// <summary>Plays an animator state from its start without changing <see cref="State"/>.</summary>
    public void SetAnimation(string name) => Anim?.Play(name, 0, 0f);

    /// <summary>Dresses the thumb: the skin's pattern, fresh private materials in its colours.</summary>
    public void SetSkin(Skin? s)
    {
        if (skin != null && skin.sprite != null)
        {
            SpriteLoader.UnloadSprite(skin.sprite);
            skin.sprite = null;
        }
        if (s == null) Log.Warning($"Thumb \"{name}\" was given no skin; it shows plain");
        else if (skin != null) skin.sprite = SpriteLoader.LoadSprite(s.PicturePath);

        my_instance_material_a = NewCopy(material_ref_flash, "thumb_flash");
        my_instance_material_b = NewCopy(material_ref_color_swap_flash, "thumb_color_swap_flash");
        AssignMaterials();
        var b = my_instance_material_b;
        b.SetColor(FillParam, s?.fill ?? Skin.DefaultFill);
        b.SetColor(OutlineParam, s?.outline ?? Skin.DefaultOutline);
        b.SetColor(ShadowParam, s?.shadow ?? Skin.DefaultShadow);
        SetBoth(FlashParam, 0f);
        SetBoth(DarkParam, 1f);
        if (mouth != null) mouth.color = s?.mouth ?? Skin.DefaultMouth;
    }

    /// <summary>Shows or hides the marker of a bot-played thumb.</summary>
    public void SetAI(bool value)
    {
        if (wire != null) wire.enabled = value;
    }

    public void SetDark(float v) => SetBoth(DarkParam, v);

    public void RandomFace()
    {
        override_eyes = Pick(_eyes);
        override_mouth = Pick(_mouth);
    }

    public void ResetFace()
    {
        override_eyes = null;
        override_mouth = null;
    }

    /// <summary>Moves every part but the hand to another drawing layer.</summary>
    public void ChangeSortingLayer(string layer)
    {
        foreach (var r in (ReadOnlySpan<SpriteRenderer?>)[wire, thumb, thumb_down, eyes, mouth, skin, hit_fx])
            if (r != null) r.sortingLayerName = layer;
    }

    // The animator has written this frame's pose by now; the chosen face wins over it.
    protected override void LateUpdate()
    {
        // The hit flash shows for the one frame it was raised on.
        if (hitFlashFrame >= 0 && Time.frameCount != hitFlashFrame)
        {
            hitFlashFrame = -1;
            if (hit_fx != null) hit_fx.enabled = false;
        }
        if (damageFlashT >= 0f && damageFlashFrame != Time.frameCount) StepDamageFlash();
        if (override_eyes != null && eyes != null) eyes.sprite = override_eyes;
        if (override_mouth != null && mouth != null) mouth.sprite = override_mouth;
    }

    protected override void OnDestroy()
    {
        if (skin != null && skin.sprite != null)
        {
            SpriteLoader.UnloadSprite(skin.sprite);
            skin.sprite = null;
        }
    }

    private void StepDamageFlash()
    {
        damageFlashFrame = Time.frameCount;
        if (damageFlashT < DamageFlashDuration)
        {
            damageFlashT += Time.deltaTime;
            // Past the end the value would go below zero; zero already means no flash.
            SetBoth(FlashParam, damageFlashPeak * MathF.Max(0f, 1f - damageFlashT / DamageFlashDuration));
            return;
        }
        SetBoth(FlashParam, 0f);
        damageFlashT = -1f;
    }

    private void SetBoth(string param, float v)
    {
        EnsureMaterials();
        my_instance_material_a!.SetFloat(param, v);
        my_instance_material_b!.SetFloat(param, v);
    }

    /// <summary>Gives an undressed thumb its own materials, so darkening or flashing it never reaches the templates.</summary>
    internal void EnsureMaterials()
    {
        if (my_instance_material_a != null && my_instance_material_b != null) return;
        my_instance_material_a ??= NewCopy(material_ref_flash, "thumb_flash");
        my_instance_material_b ??= NewCopy(material_ref_color_swap_flash, "thumb_color_swap_flash");
        AssignMaterials();
    }

    private void AssignMaterials()
    {
        foreach (var r in (ReadOnlySpan<SpriteRenderer?>)[skin, wire])
            if (r != null) r.sharedMaterial = my_instance_material_a;
        foreach (var r in (ReadOnlySpan<SpriteRenderer?>)[eyes, mouth, thumb, hand, thumb_down])
            if (r != null) r.sharedMaterial = my_instance_material_b;
    }

    private static Material NewCopy(Material? template, string fallbackName)
    {
        if (template != null) return new Material(template);
        var m = new Material((Shader?)null, fallbackName);
        m.SetFloat(FlashParam, 0f);
        m.SetFloat(DarkParam, 1f);
        return m;
    }

    private static Sprite? Pick(Sprite[] pool) => pool.Length == 0 ? null : pool[GameRandom.Range(0, pool.Length)];
}
