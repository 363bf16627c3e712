using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Rewards;

using Zorbrawl.Game.Ui;

/// <summary>
/// Builds an experience bar on any canvas.
/// <code>
/// var bar = ExperienceBarTemplate.Create(canvas.transform, "main_menu", new Vector2(0.5f, 1f), new Vector2(0, -90));
/// bar.OnAwardEnded += () => ...;            // every step, level-up and the offer's preview are done
/// Routine r = bar.AddExperience(pack);      // or yield return it from a routine
/// bar.OnCompletedVideoReward += ...;        // the bonus video was watched to the end
/// </code>
/// The bar is <see cref="Width"/> × <see cref="Height"/> reference pixels (scale its transform to
/// resize). On creation it shows the stored experience, and resumes a pending level-up at once.
/// </summary>
public static class ExperienceBarTemplate
{
    public const float Width = RewardsArt.BarWidth, Height = RewardsArt.BarHeight;
    public static readonly Color LabelColour = Color.Hex("#fff27a");

    public static ExperienceBar Create(Transform parent, string barID, Vector2 anchor, Vector2 position, float scale = 1f)
    {
        var root = UiKit.Rect(parent, "ExperienceBar", anchor, position, new Vector2(Width, Height));
        root.localScale = new Vector3(scale, scale, 1);

        var frame = Img("Frame", root, "bar_frame");
        frame.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -3), new Vector2(0, 6));

        float inset = RewardsArt.BarInset;
        var extra = Img("Extra", root, "bar_extra");
        Fill(extra, inset);
        var main = Img("Main", root, "bar_fill");
        Fill(main, inset);

        var badge = Img("Badge", root, "star_badge");
        badge.rectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-8, 0), new Vector2(92, 92));

        var label = UiKit.PlainText(root, "", 34, new Vector2(0.5f, 1f), new Vector2(0, 30), new Vector2(Width, 50), LabelColour);
        label.outlineColor = RewardsArt.Line;
        label.outlineWidth = 4;
        label.gameObject.name = "bonusText";

        // The offer's button rides the preview's end: anchored at the bar's left, moved along x.
        var button = Img("videoButton", root, "video_button");
        button.rectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        var offer = UiKit.PlainText(button.transform, "", 28, new Vector2(0.5f, 0f), new Vector2(0, -12), new Vector2(160, 40), Color.white);
        offer.outlineColor = RewardsArt.Line;
        offer.outlineWidth = 4;
        offer.gameObject.name = "offerText";
        button.raycastTarget = true;
        var zor = UiKit.Button(button);

        var bar = root.gameObject.AddComponent<ExperienceBar>();
        bar.barID = barID;
        bar.mainBar = main;
        bar.extraBar = extra;
        bar.bonusText = label;
        bar.videoButton = button.rectTransform;
        bar.offerText = offer;
        bar.barTime = 0.6f;
        bar.barCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        bar.rewardAudio = "audio_reward";
        bar.fillAudio = "audio_xp_fill";
        bar.levelUpAudio = "audio_level_up";
        zor.onZorButtonEvent = bar.VideoRewardButton;
        return bar;
    }

    private static Image Img(string name, Transform parent, string picture)
    {
        var rt = UiKit.Rect(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = RewardsSprites.Load(picture);
        img.raycastTarget = false;
        return img;
    }

    private static void Fill(Image img, float inset)
    {
        img.rectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2 * inset, -2 * inset));
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        img.fillOrigin = (int)Image.OriginHorizontal.Left;
        img.fillAmount = 0;
    }
}
