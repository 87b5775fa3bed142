using System.Globalization;
using CounterRush.Engine;

namespace CounterRush.Game.Frame;

/// <summary>
/// Scene changes asked by buttons. A requested load takes effect at the end of the frame; until then
/// every further scene-changing press is ignored, so two quick taps never run a handler twice.
/// </summary>
public static class SceneChange
{
    /// <summary>A scene load has been asked for and has not happened yet.</summary>
    public static bool Pending => Runtime.Current.PendingSceneLoad is not null;

    /// <summary>Asks for a scene unless one is already on its way; false when the press is to be ignored.</summary>
    public static bool TryLoad(int buildIndex)
    {
        if (Pending) return false;
        Runtime.Current.LoadScene(buildIndex);
        return true;
    }
}

/// <summary>Button handler: to the home scene or (re)start the level scene.</summary>
public sealed class GC_ChangeScene : Component
{
    /// <summary>Home when IsHome, else the level scene; from the level scene that replays the stored level.</summary>
    public void Cmd_ChangeScene(bool IsHome) => SceneChange.TryLoad(IsHome ? SceneIndex.Home : SceneIndex.Level);
}

/// <summary>The level's settings button: shows or hides the settings panel. Play goes on meanwhile.</summary>
public sealed class GC_StopFunction : Component
{
    public Node? PanelSettings;

    public void Cmd_ButtonDown_Stop()
    {
        if (PanelSettings is null) return;
        PanelSettings.SetActive(!PanelSettings.ActiveSelf);
    }
}

/// <summary>Button handler: back to the home scene.</summary>
public sealed class ReturnHome : Component
{
    public void LoadScence() => SceneChange.TryLoad(SceneIndex.Home);
}

/// <summary>
/// Debug keys: Space restocks every station, X pulls every coin on the counter in. Only the level
/// scene has listeners for these, so elsewhere they do nothing.
/// </summary>
public sealed class AdditiveMaterial : Component
{
    protected override void Start() =>
        Log.Info("当前关卡：" + SavedProgress.Get(SavedProgress.SelectedLevel).ToString(CultureInfo.InvariantCulture));

    protected override void Update()
    {
        var input = Runtime.Current.Input;
        if (input.KeyDown(Key.Space)) EventCenter1.Instance.TriggerEventListener(GameEvents.Restock);
        if (input.KeyDown(Key.X)) EventCenter1.Instance.TriggerEventListener(GameEvents.MoneySucker);
    }
}
