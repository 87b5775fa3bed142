using CounterRush.Game.Languages;
using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Meta;
using static CounterRush.Content.Scenes.SceneParts;

namespace CounterRush.Content.Scenes.Home;

/// <summary>What the home scene's head-up display leaves for the shop, the notices and the level select.</summary>
public sealed record HomeHudParts(Label Coins, Button Shop, Button Settings);

/// <summary>
/// The home scene's head-up display: the way back to the start scene, the coin balance, the
/// rewarded-video button, the shop button and the settings button.
///
/// Node names (under Home/Hud):
/// <code>
/// TopShade, BackButton, Reset          back to the start scene
/// CoinPlate (CoinIcon, Coins)          the coin balance
/// RewardButton (Amount)                watch a video for coins
/// ShopButton (Label), SettingsButton
/// </code>
/// </summary>
public static class HomeHud
{
    // ================= layout (canvas 1920 × 1080, origin at the centre, y up) =================

    public static readonly Vector2 TopShadePosition = new(0, 480);
    public static readonly Vector2 TopShadeSize = new(1920, 120);
    public static readonly Vector2 BackPosition = new(-870, 470);
    public static readonly Vector2 CoinPlatePosition = new(-620, 470);
    /// <summary>The plate's width (home/coin_plate; its ends are round).</summary>
    public const float CoinPlateWidth = 320;
    /// <summary>The coin at the plate's left end, and its width (common/coin_icon).</summary>
    public static readonly Vector2 CoinIconOffset = new(-105, 2);
    public const float CoinIconWidth = 56;
    /// <summary>Room between the coin and the balance's first digit, as beside the finish card's coin.</summary>
    public const float CoinGap = Level.PanelsArea.EarningGap;
    /// <summary>The balance, left-aligned in its box after the coin.</summary>
    public static readonly Vector2 CoinsSize = new(212, 70);
    public static readonly Vector2 CoinsOffset = new(CoinIconOffset.X + CoinIconWidth / 2 + CoinGap + CoinsSize.X / 2, 0);
    public static readonly Vector2 SettingsPosition = new(870, 470);
    public static readonly Vector2 RewardPosition = new(-740, -330);
    public static readonly Vector2 ShopButtonPosition = new(740, -330);
    /// <summary>Where the big buttons' captions sit under them.</summary>
    public static readonly Vector2 CaptionOffset = new(0, -92);
    public static readonly Vector2 CaptionSize = new(240, 70);

    // ============================================================================================

    public static HomeHudParts Build(Node root)
    {
        var hud = Child(root, "Hud", Vector2.Zero);
        Picture(hud, "TopShade", "home/top_bar", TopShadePosition, TopShadeSize);
        var back = Button(hud, "BackButton", "common/button_round", BackPosition, null, "common/icon_arrow_left");
        back.AddListener(Child(hud, "Reset", Vector2.Zero).AddComponent<QuestData_Reset>().Cmd_ButtonDown);

        var coinPlate = Picture(hud, "CoinPlate", "home/coin_plate", CoinPlatePosition);
        Picture(coinPlate.Node, "CoinIcon", "common/coin_icon", CoinIconOffset);
        var coins = Text(coinPlate.Node, "Coins", "0", CoinsOffset, CoinsSize, 48, Cream, outline: 5, align: TextAlign.Left);

        var reward = Button(hud, "RewardButton", "home/reward_button", RewardPosition);
        States(reward.Node, StateNames.Breathing);
        Text(reward.Node, "Amount", "+500", CaptionOffset, CaptionSize, 50, Cheese, outline: 6);
        var addCoin = reward.Node.AddComponent<AddCoin>();
        addCoin.Coins = coins;
        reward.AddListener(addCoin.addCoin);

        var shop = Button(hud, "ShopButton", "home/shop_button", ShopButtonPosition);
        States(shop.Node, StateNames.Idle);
        Phrase(shop.Node, "Label", nameof(Strings.ButtonShop), CaptionOffset, CaptionSize, 50, Cream, outline: 6);

        var settings = Button(hud, "SettingsButton", "common/button_round", SettingsPosition, null, "common/icon_settings");
        return new HomeHudParts(coins, shop, settings);
    }
}
