using CounterRush.Game.Languages;
using System.Numerics;
using CounterRush.Content.Audio;
using CounterRush.Engine;
using CounterRush.Game.Frame;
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

    /// <summary>The tip card rests at the top right, under the gear of the start and home scenes
    /// (its top 390, the gears' bottom 415) and above the start scene's title banner.</summary>
    public static readonly Vector2 CardPosition = new(690, 280);
    public static readonly Vector2 CardSize = new(520, 220);
    public const float CardSeconds = 2.5f;
    public const float VideoSeconds = 5f;

    public static void Register(Runtime runtime) => runtime.Resources.Register(ResourcePath, () => BuildTemplate());

    /// <summary>A scene opened without the start scene before it (from the command line) makes the manager
    /// the start scene would have made; once there, it survives every scene change.</summary>
    public static void EnsureManager(Runtime runtime)
    {
        // While a scene is being built it does not search the surviving nodes yet: look there directly.
        if (runtime.PersistentNodes.Any(n => n.Name == ResourcePath)) return;
        if (AssetsManager.Instance.GetAsset<Node>(ResourcePath) is not { } template) return;
        var copy = Node.Clone(template, null);
        copy.Name = ResourcePath;
        runtime.DontDestroyOnLoad(copy);
    }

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
            Card("home/upgrade_12", nameof(Strings.AdTipCoins)),
            Card("home/upgrade_15", nameof(Strings.AdTipGrill)),
            Card("home/upgrade_2", nameof(Strings.AdTipCoffee)),
            Card("home/upgrade_5", nameof(Strings.AdTipStars)),
        ];
        stage.TimedCards =
        [
            Card("home/upgrade_4", nameof(Strings.AdShopCounterSpot)),
            Card("home/upgrade_13", nameof(Strings.AdShopFryerBasket)),
            Card("home/upgrade_16", nameof(Strings.AdShopSwiftRefill)),
            Card("home/upgrade_9", nameof(Strings.AdShopSandwichShelf)),
        ];

        stage.VideoFrame = Art.Get("home/ad_video");
        stage.VideoSize = new Vector2(980, 640);
        stage.VideoSeconds = VideoSeconds;
        stage.VideoPictures =
        [
            Art.Get("home/upgrade_1"), Art.Get("home/upgrade_2"), Art.Get("home/upgrade_13"), Art.Get("home/upgrade_12"),
        ];
        stage.VideoCaption = nameof(Strings.AdVideoCaption);
        stage.VideoCaptionArgs = [AddCoin.Reward];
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
