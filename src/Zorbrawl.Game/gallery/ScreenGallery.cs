using System.Globalization;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Gallery;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Thumb;
using Zorbrawl.Game.Ui;

/// <summary>
/// Every skin of one group on a carousel the player flicks: the skin nearest the centre is selected and
/// named, locked ones are darkened and get a growing shine once the carousel rests. Only a small window
/// of previews exists at a time, so a group of any size costs the same.
/// </summary>
public sealed class ScreenGallery : ZorScreen
{
    public Func<Transform, Skin, ThumbPreview>? previewTemplate;
    public int show_count = 3;
    public float sep = 2f;
    public Transform? gallery_container;
    public float offset;
    public Text? thumb_name;
    public Transform? radialShine;
    public float radialShineSizeSpeed = 1f;
    public Text? group_text;
    public string audio_clac = "";
    public float speed = 10f;
    /// <summary>Shown while the selected skin is locked: says so, and how new thumbs are won.</summary>
    public GameObject? locked_banner;

    public ThumbPreview?[] thumbs = Array.Empty<ThumbPreview?>();
    public Skin[] skins = Array.Empty<Skin>();
    public List<SkinGroup> groupsList = new();
    public int current_group_index = -1;
    public int sel_index;
    public int last_sel_index = -1;
    public float last_touch_x;
    public float current_speed;
    public float adjust_speed;
    public float speed_decay = 5f;
    public float speed_restore_lineal = 5f;
    public float bounce_amount = 12f;
    public float bounce_decay = 50f;
    public float limit_lerp = 10f;
    public bool radialShineOn;
    private Vector3 shineSize;
    private float keyGlide;
    private int keyTarget;

    public ThumbPreview? Selected => sel_index >= 0 && sel_index < thumbs.Length ? thumbs[sel_index] : null;

    protected override void Start()
    {
        groupsList = Enum.GetValues<SkinGroup>().OrderBy(g => (int)g).ToList();
        OnChangeGroup();
        if (radialShine != null)
        {
            shineSize = radialShine.localScale;
            radialShine.localScale = Vector3.Zero;
        }
        // The gallery opens without the entrance zoom the other screens play.
        Transition.Uncover(() => InputManager.Allow_input = true);
    }

    public void OnChangeGroup()
    {
        var manager = SkinManager.Instance;
        if (manager == null || groupsList.Count == 0) return;
        // G_ALL holds every skin, so the search always ends.
        for (int tries = 0; tries <= groupsList.Count; tries++)
        {
            current_group_index = (current_group_index + 1) % groupsList.Count;
            skins = manager.GetSkins(groupsList[current_group_index]).ToArray();
            if (skins.Length > 0) break;
        }
        foreach (var t in thumbs)
            if (t != null) GameObject.Destroy(t.gameObject);
        thumbs = new ThumbPreview?[skins.Length];
        // The names are looked up and the label sized for the longest now, so stepping through the group makes neither.
        int longest = 0;
        foreach (var skin in skins) longest = Math.Max(longest, skin.DisplayName.Length);
        thumb_name?.ReserveCharacters(longest);

        var group = groupsList[current_group_index];
        if (group_text != null)
            group_text.text = Localization.Get(group.ToString()) + " <size=70%>"
                + manager.GetUnlockedSkinsCount(group).ToString(CultureInfo.InvariantCulture) + "/"
                + manager.GetTotalSkinsCount(group).ToString(CultureInfo.InvariantCulture) + "</size>";
        sel_index = 0;
        offset = 0f;
        last_sel_index = -1;
        locked_banner?.SetActive(false);
        UpdateWindow();
    }

    /// <summary>Keeps previews only for the window of skins around the scroll position.</summary>
    public void UpdateWindow()
    {
        int k = (int)(offset / sep);
        int from = k - 2, to = k - 2 + show_count;
        bool force = SkinManager.Instance?.force_update == true;
        for (int i = 0; i < thumbs.Length; i++)
        {
            bool inside = i >= from && i < to;
            if (!inside)
            {
                if (thumbs[i] != null)
                {
                    GameObject.Destroy(thumbs[i]!.gameObject);
                    thumbs[i] = null;
                }
                continue;
            }
            if (thumbs[i] != null || gallery_container == null || previewTemplate == null) continue;
            var preview = previewTemplate(gallery_container, skins[i]);
            preview.transform.localPosition = new Vector3(i * sep, 0f, 0f);
            preview.transform.localScale = new Vector3(0.7f, 0.7f, 1f);
            if (!force && !skins[i].Unlocked) preview.SetColorLocked();
            thumbs[i] = preview;
        }
    }

    protected override void Update()
    {
        UpdateWindow();
        float dt = Time.deltaTime;
        int last = skins.Length - 1;
        sel_index = Math.Clamp((int)(offset / sep + 0.5f), 0, Math.Max(0, last));

        for (int i = 0; i < thumbs.Length; i++)
        {
            var t = thumbs[i];
            if (t == null) continue;
            float x = t.transform.localPosition.X;
            float s = MathF.Max(1.2f * (1f - MathF.Min(MathF.Abs(x - offset), 12f) / 12f), 0.75f);
            t.transform.localScale = new Vector3(s, s, 1f);
        }

        bool touching = !IsLeaving && InputManager.IsInTouch();
        if (!touching) StepByKeys();
        if (keyGlide != 0f)
        {
            // A key step drags the carousel past half-way like a quick finger, then lets the snap finish it.
            float move = MathF.Sign(keyGlide) * MathF.Min(MathF.Abs(keyGlide), sep * 0.15f);
            offset += move;
            keyGlide -= move;
        }
        else if (touching)
        {
            float x = InputManager.TouchPosition().X;
            if (InputManager.TouchDown()) last_touch_x = x;
            float width = MathF.Max(1f, GameEngine.Current.Render.Device.Width);
            current_speed = -(x - last_touch_x) / width;
            if (current_speed != 0f) radialShineOn = false;
            last_touch_x = x;
        }
        else
        {
            adjust_speed += (sep * sel_index - offset) * bounce_amount * dt;
            offset = Mathf.Lerp(offset, sep * sel_index, speed_restore_lineal * dt);
        }

        adjust_speed = Mathf.Lerp(adjust_speed, 0f, bounce_decay * dt);
        offset += current_speed * speed * dt + adjust_speed;
        current_speed = Mathf.Lerp(current_speed, 0f, speed_decay * dt);

        if (!touching && keyGlide == 0f && MathF.Abs(current_speed) <= 0.001f && Selected != null && !skins[sel_index].Unlocked) radialShineOn = true;

        if (offset < 0f) offset = Mathf.Lerp(offset, 0f, limit_lerp * dt);
        float end = sep * Math.Max(0, last);
        if (offset > end) offset = Mathf.Lerp(offset, end, limit_lerp * dt);

        if (gallery_container != null)
        {
            var p = gallery_container.localPosition;
            gallery_container.localPosition = new Vector3(-offset, p.Y, 0f);
        }

        if (radialShine != null)
        {
            var target = radialShineOn ? shineSize : Vector3.Zero;
            var now = radialShine.localScale;
            var d = target - now;
            float len = d.Length(), step = radialShineSizeSpeed * dt;
            radialShine.localScale = len <= step || len < 1e-6f ? target : now + d * (step / len);
        }

        if (sel_index != last_sel_index && Selected != null)
        {
            if (audio_clac.Length > 0) AudioPlayer.Instance?.PlayAudio(audio_clac);
            if (thumb_name != null) thumb_name.text = skins[sel_index].DisplayName;
            locked_banner?.SetActive(!skins[sel_index].Unlocked);
        }
        last_sel_index = sel_index;

        if (SkinManager.Instance?.force_update == true)
            for (int i = 0; i < thumbs.Length; i++)
                thumbs[i]?.SetSkin(skins[i]);
    }

    // Arrow keys, the D-pad and the mouse wheel step one skin: the scroll is dragged past half-way, and the
    // snap carries it the rest, exactly as for a released finger.
    private void StepByKeys()
    {
        if (!InputManager.Allow_input || IsLeaving) return;
        var input = GameEngine.Current.Input;
        int dir = 0;
        if (input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(0, GamepadButton.DpadRight) || input.GetGamepadButtonDown(1, GamepadButton.DpadRight)) dir++;
        if (input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(0, GamepadButton.DpadLeft) || input.GetGamepadButtonDown(1, GamepadButton.DpadLeft)) dir--;
        if (input.mouseWheel < 0f) dir++;
        else if (input.mouseWheel > 0f) dir--;
        if (dir == 0) return;
        // Quick repeated presses add up: each steps on from where the previous one is heading.
        int from = keyGlide != 0f ? keyTarget : sel_index;
        int target = Math.Clamp(from + dir, 0, Math.Max(0, skins.Length - 1));
        if (target == from) return;
        keyTarget = target;
        keyGlide = sep * (target - dir * 0.45f) - offset;
        radialShineOn = false;
    }

    public void OnMainMenu() => Leave(GameManager.GoToThumbMainMenuScreen);
}
