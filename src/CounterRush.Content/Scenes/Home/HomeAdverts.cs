using System.Numerics;
using CounterRush.Content.Audio;
using CounterRush.Engine;
using CounterRush.Game.Meta;
using CounterRush.Game.Meta.Ads;

namespace CounterRush.Content.Scenes.Home;

/// <summary>
/// The advertising package's manager template, registered as the resource "ADManager": the card
/// stage with the game's own tip cards, upgrade showcase cards and the rewarded video's pictures.
/// </summary>
public static class HomeAdverts
{
    public const string ResourcePath = AddADManager.ManagerName;

    public static readonly Vector2 CardPosition = new(690, 290);
    public static readonly Vector2 CardSize = new(520, 230);
    public const float CardSeconds = 2.5f;
    public const float VideoSeconds = 5f;

    public static void Register(Runtime runtime) => runtime.Resources.Register(ResourcePath, () => BuildTemplate());

    public static Node BuildTemplate()
    {
        var root = new Node(ResourcePath);
        var stage = root.AddComponent<AdStage>();
        stage.CardFrame = Art.Get("home/ad_card");
        stage.CardSize = CardSize;
        stage.CardPosition = CardPosition;
        stage.CardSeconds = CardSeconds;
        stage.HomeCards =
        [
            Card("home/upgrade_12", "Tap the coins on the counter to collect them!"),
            Card("home/upgrade_15", "Take patties off the grill before they burn."),
            Card("home/upgrade_2", "Coffee is quick to make: keep the cups coming."),
            Card("home/upgrade_5", "Three stars pay three times the coins."),
        ];
        stage.TimedCards =
        [
            Card("home/upgrade_4", "In the shop: Extra Counter Spot!"),
            Card("home/upgrade_13", "In the shop: a bigger Fryer Basket!"),
            Card("home/upgrade_16", "In the shop: Swift Refill!"),
            Card("home/upgrade_9", "In the shop: the Sandwich Shelf!"),
        ];

        stage.VideoFrame = Art.Get("home/ad_video");
        stage.VideoSize = new Vector2(980, 640);
        stage.VideoSeconds = VideoSeconds;
        stage.VideoPictures =
        [
            Art.Get("home/upgrade_1"), Art.Get("home/upgrade_2"), Art.Get("home/upgrade_13"), Art.Get("home/upgrade_12"),
        ];
        stage.VideoCaption = "Watch to the end for +500 coins";
        stage.Digits = [.. Enumerable.Range(0, 10).Select(d => Art.Get("common/digit_" + d))];
        stage.CountdownBadge = Art.Get("common/button_round");
        stage.CloseButton = Art.Get("common/button_round");
        stage.CloseIcon = Art.Get("common/icon_close");
        stage.BarFrame = Art.Get("common/bar_frame");
        stage.BarFill = Art.Get("common/bar_fill");
        stage.RewardIcon = Art.Get("common/coin_icon");

        stage.CardSound = SoundBank.Get("ad_whoosh");
        stage.VideoSound = SoundBank.Get("panel_open");
        stage.RewardSound = SoundBank.Get("reward");
        stage.ClickSound = SoundBank.Get("click");
        return root;
    }

    private static AdCardContent Card(string artKey, string text) => new() { Picture = Art.Get(artKey), Text = text };
}
