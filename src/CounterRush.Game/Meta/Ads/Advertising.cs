using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Meta.Ads;

/// <summary>
/// The game's own advertising package: short in-game cards (tips and a look at the shop's upgrades)
/// and a rewarded "video" panel, drawn on the surviving "ADManager" object so they appear over any
/// scene. Entirely local: nothing leaves the program. Without a manager object (a scene opened
/// without passing the start scene) a request is logged and shows nothing.
/// </summary>
public sealed class Advertising : Singleton<Advertising>, IAdvertising
{
    public const string ManagerName = "ADManager";

    private Advertising() { }

    public void ShowAd(string action)
    {
        Log.Info("Advert request: " + action);
        FindStage()?.ShowCard(action);
    }

    public void ShowAd(string action, bool banner)
    {
        Log.Info("Advert request: " + action + (banner ? " (banner on)" : " (banner off)"));
        FindStage()?.ShowCard(action);
    }

    public void ShowRewardedVideo(string action, Action reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        Log.Info("Rewarded video request: " + action);
        FindStage()?.ShowVideo(action, reward);
    }

    /// <summary>The stage on the manager object of the running program, if there is one.</summary>
    public static AdStage? FindStage() =>
        Runtime.Current.Scene.FindByName(ManagerName)?.GetComponent<AdStage>();
}
