using System.Collections;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Ui;

/// <summary>
/// Between setup and the fight: opens the view, zooms the backdrop in, announces the round and calls
/// the fight while touches are held back; ends with the gong.
/// </summary>
public sealed class RSReady : RoundState
{
    public const float RoundFlash = 0.2f;
    public const float CaptionDelay = 0.5f;
    public const float FightDelay = 1.5f;
    public const float GongDelay = 0.75f;
    public const float OneHitEnergy = 0.01f;
    // Waits made once: the delays are constants, so every round yields the same objects.
    private static readonly WaitForSeconds WaitCaptionDelay = new(CaptionDelay);
    private static readonly WaitForSeconds WaitFightDelay = new(FightDelay);
    private static readonly WaitForSeconds WaitGongDelay = new(GongDelay);

    public override void Start()
    {
        current_screen.OnReadyPhaseStarting();
        current_screen.StartRoutine(IntroTest());
        InputManager.Allow_input = false;
    }

    /// <summary>The announcement; every wait is game time, so a pause holds it.</summary>
    public IEnumerator IntroTest()
    {
        var screen = current_screen;
        var match = GameManager.Match;
        int played = match.results?.Count ?? 0;
        if (played > 0) Transition.Flash(RoundFlash);
        else Transition.Uncover(() => InputManager.Allow_input = true);

        screen.StartRoutine(ZoomBackground());
        yield return WaitCaptionDelay;

        switch (played)
        {
            case 0: screen.text_animation?.ShowMessage(IntroMessage.ROUND_1); screen.Play(screen.audio_round1); break;
            case 1: screen.text_animation?.ShowMessage(IntroMessage.ROUND_2); screen.Play(screen.audio_round2); break;
            case 2: screen.text_animation?.ShowMessage(IntroMessage.ROUND_3); screen.Play(screen.audio_round3); break;
        }
        if (match.mode == ZorGameMode.OneHit)
        {
            screen.left_EnergyBar.CurrentEnergy = screen.left_EnergyBar.max_energy * OneHitEnergy;
            screen.right_EnergyBar.CurrentEnergy = screen.right_EnergyBar.max_energy * OneHitEnergy;
        }
        yield return WaitFightDelay;

        screen.text_animation?.ShowMessage(IntroMessage.FIGHT);
        screen.Play(screen.audio_fight);
        yield return WaitGongDelay;

        screen.Play(screen.audio_gong);
        End();
    }

    /// <summary>The backdrop settles from its zoomed-in start; the scale is set before time advances.</summary>
    public IEnumerator ZoomBackground()
    {
        var screen = current_screen;
        float d = screen.zoom_background_duration;
        float t = 0;
        while (t < d)
        {
            var child = BackgroundRenderer.Instance?.child?.transform;
            if (child != null)
            {
                float s = Mathf.Lerp(screen.zoom_background_amount, 1f, screen.zoom_background_curve.Evaluate(t / d));
                child.localScale = new Vector3(s, s, s);
            }
            t += Time.deltaTime;
            yield return null;
        }
    }
}
