using System.Numerics;
using Zorbrawl.Engine;

namespace Zorbrawl.Game.Review;

using Zorbrawl.Game.Rewards;
using Zorbrawl.Game.Ui;

/// <summary>
/// A review screen for the rewards, reached only with --scene Rewards: the experience bar, the gift
/// button, and buttons that hand the bar an award, fill a level so either unlock pop-up opens, make
/// the bonus offer, open the gift at once and move the device clock to another time zone.
/// </summary>
public sealed class RewardsScene : SceneBuilder
{
    public const string SceneName = "Rewards";
    public override string Name => SceneName;

    public override void Build()
    {
        Stage(Color.Hex("#3b2a8c"));
        var canvas = UiKit.ScreenCanvas("Canvas");
        var root = canvas.transform;
        var screen = new GameObject("Screen").AddComponent<ScreenRewardsReview>();

        var title = UiKit.PlainText(root, Localization.Get("rewards_title"), 64, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(900, 90), Color.Hex("#fff27a"));
        title.outlineColor = Zorbrawl.Game.Rewards.RewardsArt.Line;
        title.outlineWidth = 6;

        var bar = ExperienceBarTemplate.Create(root, "rewards_review", new Vector2(0.5f, 1f), new Vector2(-80, -200));
        var gift = VideoRewardButtonTemplate.Create(root, new Vector2(1f, 1f), new Vector2(-130, -200), bar);
        screen.bar = bar;
        screen.gift = gift;

        var actions = new (string name, string key, Color colour, Action act)[]
        {
            ("award_button", "rewards_award", Color.Hex("#ff9a1f"), screen.MatchAward),
            ("level_free_button", "rewards_level_free", Color.Hex("#4fd84a"), () => screen.LevelUp(withVideo: false)),
            ("level_ad_button", "rewards_level_ad", Color.Hex("#ff5a8a"), () => screen.LevelUp(withVideo: true)),
            ("offer_button", "rewards_offer", Color.Hex("#33b6ff"), screen.Offer),
            ("gift_now_button", "rewards_gift_now", Color.Hex("#b36bff"), screen.GiftNow),
            ("zone_button", "rewards_zone", Color.Hex("#2fc9b8"), screen.NextZone),
            ("reset_button", "rewards_reset", Color.Hex("#8e86b0"), screen.StartOver),
        };
        for (int i = 0; i < actions.Length; i++)
        {
            var (name, key, colour, act) = actions[i];
            int col = i % 2, row = i / 2;
            var button = UiKit.LabelButton(root, name, key, colour, UiKit.Center, new Vector2(col == 0 ? -190 : 190, 30 - row * 100), new Vector2(360, 84), 36);
            button.onZorButtonEvent += act;
        }
        screen.clockText = UiKit.PlainText(root, "", 24, new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(1200, 36), Color.Hex("#d8d0ff"));
    }
}
