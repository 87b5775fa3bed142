using CounterRush.Engine;

namespace CounterRush.Content.Scenes;

/// <summary>Switches the host sets from its command line before the first scene is built. Kept by the
/// current runtime, so they are set after it is made and are gone with it.</summary>
public static class SceneOptions
{
    private static readonly RuntimeLocal<bool> s_debugKeys = new();

    /// <summary>The level's debug keys (Space, X) are live.</summary>
    public static bool DebugKeys
    {
        get => s_debugKeys.Value;
        set => s_debugKeys.Value = value;
    }
}
