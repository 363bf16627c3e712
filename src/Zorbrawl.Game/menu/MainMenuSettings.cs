using Zorbrawl.Engine;

namespace Zorbrawl.Game.Menu;

using Zorbrawl.Game.Audio;
using Zorbrawl.Game.Controls;
using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Ui;

/// <summary>
/// The main menu's settings panel: mute toggles for effects, music and voice, vibration, the language,
/// and what a desktop player expects beside them: a volume per group, fullscreen and reduced flashing.
/// Every control shows the saved state each time the panel opens.
/// </summary>
public sealed class MainMenuSettings : Behaviour
{
    public Camera? main_camera;
    public UiToggle? sfxButton, musicButton, voiceButton, vibrationButton;
    public UiToggle? fullscreenButton, reduceFlashingButton;
    public VolumeSlider? sfxVolume, musicVolume, voiceVolume;
    private List<string> languageNames = new();
    public Text? language_text;
    public PopUpMovement? popUpMovement;
    /// <summary>The Controls pop-up, opened over this panel.</summary>
    public ControlsPanel? controls;
    private bool listening;

    public void Show()
    {
        Refresh();
        popUpMovement?.Show();
    }

    public void Hide() => popUpMovement?.Hide();

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy()
    {
        if (listening && GameEngine.TryCurrent != null) Localization.LanguageChanged -= OnLanguageChanged;
    }

    /// <summary>Every control from the saved state; the language names from the service, each in its own language.</summary>
    public void Refresh()
    {
        sfxButton?.SetOn(!AudioPlayer.SFXMutedSaved);
        musicButton?.SetOn(!AudioPlayer.MusicMutedSaved);
        voiceButton?.SetOn(!AudioPlayer.VoiceMutedSaved);
        vibrationButton?.SetOn(ZorVibration.allow_vibration);
        fullscreenButton?.SetOn(GameEngine.Current.Window.Fullscreen);
        reduceFlashingButton?.SetOn(ReduceFlashing.Enabled);
        sfxVolume?.SetValue(AudioPlayer.SFXMutedSaved ? 0f : AudioPlayer.SFXVolumeSaved);
        musicVolume?.SetValue(AudioPlayer.MusicMutedSaved ? 0f : AudioPlayer.MusicVolumeSaved);
        voiceVolume?.SetValue(AudioPlayer.VoiceMutedSaved ? 0f : AudioPlayer.VoiceVolumeSaved);
        languageNames = new List<string>();
        foreach (var code in Localization.Languages) languageNames.Add(Localization.GetLanguageName(code));
        ShowLanguage();
        if (!listening)
        {
            listening = true;
            Localization.LanguageChanged += OnLanguageChanged;
        }
    }

    // The panel's texts follow the language by themselves.
    private void OnLanguageChanged(string code) { }

    public void MuteUnmuteSFX() => MuteUnmute(AudioGroup.SFX, sfxButton, sfxVolume);
    public void MuteUnmuteMusic() => MuteUnmute(AudioGroup.Music, musicButton, musicVolume);
    public void MuteUnmuteVoice() => MuteUnmute(AudioGroup.Voice, voiceButton, voiceVolume);

    /// <summary>Flips the saved mute; the live volume becomes 0 or the player's stored level, which the slider then shows.</summary>
    private static void MuteUnmute(AudioGroup group, UiToggle? toggle, VolumeSlider? slider)
    {
        bool muted = AudioPlayer.ToggleMuted(group);
        toggle?.SetOn(!muted);
        slider?.SetValue(muted ? 0f : AudioPlayer.UnmutedLevel(group));
    }

    /// <summary>A slider moved: the group plays at that volume from now on, unmuted unless it went to zero.</summary>
    public void SetVolume(AudioGroup group, float value)
    {
        value = Mathf.Clamp01(value);
        bool muted = value <= 0f;
        SetSavedVolume(group, muted ? 1f : value);
        switch (group)
        {
            case AudioGroup.SFX: AudioPlayer.SFXMutedSaved = muted; AudioPlayer.SFX_Volume = value; sfxButton?.SetOn(!muted); break;
            case AudioGroup.Music: AudioPlayer.MusicMutedSaved = muted; AudioPlayer.Music_Volume = value; musicButton?.SetOn(!muted); break;
            case AudioGroup.Voice: AudioPlayer.VoiceMutedSaved = muted; AudioPlayer.Voice_Volume = value; voiceButton?.SetOn(!muted); break;
        }
    }

    private static void SetSavedVolume(AudioGroup group, float value)
    {
        switch (group)
        {
            case AudioGroup.SFX: AudioPlayer.SFXVolumeSaved = value; break;
            case AudioGroup.Music: AudioPlayer.MusicVolumeSaved = value; break;
            case AudioGroup.Voice: AudioPlayer.VoiceVolumeSaved = value; break;
        }
    }

    public void EnableDisableVibration()
    {
        ZorVibration.allow_vibration = !ZorVibration.allow_vibration;
        vibrationButton?.SetOn(ZorVibration.allow_vibration);
    }

    public void ToggleFullscreen()
    {
        var window = GameEngine.Current.Window;
        window.Fullscreen = !window.Fullscreen;
        fullscreenButton?.SetOn(window.Fullscreen);
    }

    public void ToggleReduceFlashing() => reduceFlashingButton?.SetOn(ReduceFlashing.Toggle());

    /// <summary>The next supported language, wrapping to the first; the service keeps the choice.</summary>
    public void ChangeLanguage()
    {
        var languages = Localization.Languages;
        if (languages.Count == 0) return;
        int at = -1;
        for (int i = 0; i < languages.Count; i++)
            if (string.Equals(languages[i], Localization.SelectedLanguage, StringComparison.OrdinalIgnoreCase)) at = i;
        Localization.SetLanguage(languages[(at + 1) % languages.Count]);
        ShowLanguage();
    }

    private void ShowLanguage()
    {
        if (language_text == null) return;
        var languages = Localization.Languages;
        for (int i = 0; i < languages.Count && i < languageNames.Count; i++)
            if (string.Equals(languages[i], Localization.SelectedLanguage, StringComparison.OrdinalIgnoreCase))
                language_text.text = languageNames[i];
    }
}

/// <summary>
/// A volume bar: dragged with the mouse, or stepped with its two buttons by keyboard and gamepad focus.
/// It reports every change through <see cref="changed"/>.
/// </summary>
public sealed class VolumeSlider : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float Step = 0.1f;
    public Image? fill;
    public RectTransform? knob;
    public Action<float>? changed;
    private float value = 1f;
    private bool dragging;

    public float Value => value;

    /// <summary>Shows a value without reporting it.</summary>
    public void SetValue(float v)
    {
        value = Mathf.Clamp01(v);
        if (fill != null) fill.fillAmount = value;
        if (knob != null && knob.parent is RectTransform track)
        {
            var p = knob.anchoredPosition;
            p.X = (value - 0.5f) * track.rect.width;
            knob.anchoredPosition = p;
        }
    }

    public void Change(float v)
    {
        v = MathF.Round(Mathf.Clamp01(v) * 100f) / 100f;
        if (v == value) return;
        SetValue(v);
        changed?.Invoke(value);
    }

    public void StepUp() => Change(value + Step);
    public void StepDown() => Change(value - Step);

    public void OnPointerDown(PointerEventData eventData)
    {
        dragging = true;
        DragTo(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData) => dragging = false;

    protected override void Update()
    {
        if (dragging) DragTo(Input.mousePosition);
    }

    protected override void OnDisable() => dragging = false;

    private void DragTo(System.Numerics.Vector2 screen)
    {
        var r = UiFocus.ScreenRect((RectTransform)transform);
        if (r.width <= 0) return;
        Change((screen.X - r.x) / r.width);
    }
}
