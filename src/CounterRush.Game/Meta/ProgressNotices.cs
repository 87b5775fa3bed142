using CounterRush.Engine;
using CounterRush.Game.Languages;

namespace CounterRush.Game.Meta;

/// <summary>
/// Tells the player, once each, what went wrong with saved progress: it cannot be saved, or it was
/// damaged and has been reset or repaired. The store keeps each problem until a scene with this
/// component shows it on the home notices; one message at a time.
/// </summary>
public sealed class ProgressNotices : Component
{
    public UI_Unlock? Notices;

    protected override void Update()
    {
        if (Notices is null || Notices.ShowingProgress) return;
        if (!Runtime.Current.Store.TryTakeNotice(out var notice)) return;
        Notices.ShowProgressNotice(TextOf(notice));
    }

    /// <summary>The text key of a problem.</summary>
    public static string TextOf(StorageNotice notice) => notice switch
    {
        StorageNotice.CannotSave => nameof(Strings.ProgressCannotBeSaved),
        StorageNotice.DamagedAndReset => nameof(Strings.ProgressDamagedReset),
        _ => nameof(Strings.ProgressDamagedRepaired),
    };
}
