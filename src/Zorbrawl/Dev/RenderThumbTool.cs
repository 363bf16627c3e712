/*
 * Draws one row of frames for each animation plan, so a thumb's states can be compared on a single
 * picture. The command action turns each plan into evenly spaced moments, adds one cell per moment
 * to a ReviewSheet, and lets the sheet open the window and write the file. A cell carries two
 * callbacks: one puts on the chosen skin, the other calls Pose on each frame to hold the clip
 * still.
 */
using System.CommandLine;
using Zorbrawl.Engine;

namespace Zorbrawl.Dev;

using Zorbrawl.Game.Thumb;

/// <summary>"dev render-thumb --out FILE": one thumb in every state and reaction, a row of frames each.</summary>
public sealed class RenderThumbTool : IDevTool
{
    public Command Build()
    {
        var output = new Option<string>("--out") { Description = "PNG file to write", Required = true };
        var skinId = new Option<string>("--skin") { Description = "Catalogue id of the skin to wear", DefaultValueFactory = _ => SkinManager.BLINKY };
        var cmd = new Command("render-thumb", "Render a thumb in every state, several frames each, to one PNG (needs a display)") { output, skinId };
        cmd.SetAction(parse =>
        {
            string id = parse.GetValue(skinId)!;
            var sheet = new ReviewSheet { ThumbScale = 0.75f, JointX = -0.85f, JointDown = 3.45f };
            foreach (var plan in ThumbAnimations.Plans)
            {
                float span = plan.end;
                for (int f = 0; f < ReviewSheet.Columns; f++)
                {
                    // Dividing by Columns - 1 makes the last column land exactly on the plan's
                    // end: with 8 columns, f = 0 gives 0 and f = 7 gives the full span.
                    float t = span * f / (ReviewSheet.Columns - 1);
                    string name = plan.name;
                    sheet.Cells.Add(new ReviewSheet.Cell($"{name}\n<size=70%>{t:0.00} s</size>",
                        thumb => thumb.SetSkin(SkinManager.Instance?.GetSkinById(id)),
                        thumb => Pose(thumb, name, t)));
                }
            }
            return sheet.Render(parse.GetValue(output)!, "render-thumb");
        });
        return cmd;
    }

    // Holds the clip at one moment, with the flashes the state rules would show at that moment.
    private static void Pose(Thumb thumb, string state, float t)
    {
        var anim = thumb.GetComponent<Animator>();
        var clip = anim?.controller?.GetState(state)?.clip;
        if (anim == null || clip == null) return;
        // Play takes a normalised time, so seconds are divided by the clip length; a zero-length
        // clip would otherwise divide by zero.
        anim.Play(state, 0, clip.length > 0 ? t / clip.length : 0f);
        if (thumb.hit_fx != null) thumb.hit_fx.enabled = t == 0f && (state == ThumbStates.THUMB_DOWN || state == ThumbStates.THUMB_OVER);
        float flash = state == ThumbStates.THUMB_UNDER ? MathF.Max(0f, 1f - (t + 1f / 60f) / Thumb.DamageFlashDuration) : 0f;
        thumb.MaterialA.SetFloat(Thumb.FlashParam, flash);
        thumb.MaterialB.SetFloat(Thumb.FlashParam, flash);
    }
}
