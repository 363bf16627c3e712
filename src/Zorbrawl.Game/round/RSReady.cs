using System.Collections;
using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Round;

using Zorbrawl.Game.Core;
using Zorbrawl.Game.Presentation;
using Zorbrawl.Game.Round.Rules;
using Zorbrawl.Game.Ui;

/// <summary>
/// Between setup and the fight: opens the view, zooms the backdrop in, announces the round and calls
/// the fight while touches are held back (on the frames of the rules' announcement); ends with the gong.
/// </summary>
public sealed class RSReady : RoundState
{
    public const float RoundFlash = 0.2f;

    public override void Start()
    {
        current_screen.OnReadyPhaseStarting();
        InputManager.Allow_input = false;
        var screen = current_screen;
        if ((GameManager.Match.results?.Count ?? 0) > 0) Transition.Flash(RoundFlash);
        else Transition.Uncover(() => InputManager.Allow_input = true);
        screen.StartRoutine(ZoomBackground());
    }

    /// <summary>The announcement follows the rules' clock, so a pause holds it and a replay shows it on the same frames.</summary>
    public override void OnRulesEvent(in RulesEvent e)
    {
        var screen = current_screen;
        switch (e.Kind)
        {
            case RulesEventKind.Caption:
                switch (e.Value)
                {
                    case 0: screen.text_animation?.ShowMessage(IntroMessage.ROUND_1); screen.Play(screen.audio_round1); break;
                    case 1: screen.text_animation?.ShowMessage(IntroMessage.ROUND_2); screen.Play(screen.audio_round2); break;
                    case 2: screen.text_animation?.ShowMessage(IntroMessage.ROUND_3); screen.Play(screen.audio_round3); break;
                }
                break;
            case RulesEventKind.Fight:
                screen.text_animation?.ShowMessage(IntroMessage.FIGHT);
                screen.Play(screen.audio_fight);
                break;
            case RulesEventKind.Gong:
                screen.Play(screen.audio_gong);
                End();
                break;
        }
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
