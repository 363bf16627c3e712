/*
 * Counts presses of a button in a status line that also notes silent audio, and turns and bobs a
 * sprite by the clock.
 */
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Review;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Ui;

/// <summary>The engine check's own screen: counts presses of its button.</summary>
public sealed class EngineCheckScreen : ZorScreen
{
    public Text? status;
    public Image? button;
    private int presses;

    protected override void Start()
    {
        StartRoutine(ZoomIn());
        Transition.Uncover(() => InputManager.Allow_input = true);
        Refresh();
    }

    public void Pressed()
    {
        presses++;
        Refresh();
    }

    private void Refresh()
    {
        if (status == null) return;
        var audio = GameEngine.Current.Audio.IsSilent ? Localization.Get("engine_check_silent") : "";
        // Before the first press the line holds only the silent-audio note, or nothing when audio
        // is working.
        status.text = (presses > 0 ? $"{Localization.Get("engine_check_pressed")} ×{presses}   " : "") + audio;
    }

    protected override void Update()
    {
        if (GameEngine.Current.Input.BackPressed) SceneManager.LoadScene(GameManager.SceneMainMenu);
    }
}

/// <summary>Turns and bobs a sprite, so motion shows in the check.</summary>
public sealed class Spin : Behaviour
{
    public float speed = 30f;
    public float bob;
    private Vector3 origin;

    protected override void Start() => origin = transform.localPosition;

    protected override void Update()
    {
        // The angle comes from total time, not from a sum of frame steps, so frame rate cannot
        // change the speed: at 30 degrees a second a full turn takes 12 seconds.
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Time.time * speed * Mathf.Deg2Rad);
        // Offsetting from the stored origin keeps the sprite from drifting; a bob of zero or less
        // leaves its position alone.
        if (bob > 0) transform.localPosition = origin + new Vector3(0, MathF.Sin(Time.time * 2f) * bob, 0);
    }
}
