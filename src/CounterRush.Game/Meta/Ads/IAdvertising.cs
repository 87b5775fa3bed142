namespace CounterRush.Game.Meta.Ads;

/// <summary>
/// What the game asks of its advertising package. Every request names an action; the package
/// decides what, if anything, that action shows. A rewarded video runs its reward once, on the main
/// thread, when it has been watched to its end, and never otherwise.
/// </summary>
public interface IAdvertising
{
    void ShowAd(string action);
    void ShowAd(string action, bool banner);
    void ShowRewardedVideo(string action, Action reward);
}
