namespace CounterRush.Content.Scenes;

/// <summary>Switches the host sets from its command line before the first scene is built.</summary>
public static class SceneOptions
{
    /// <summary>The level's debug keys (Space, X) are live.</summary>
    public static bool DebugKeys;
}
