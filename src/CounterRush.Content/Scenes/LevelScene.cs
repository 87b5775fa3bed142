using CounterRush.Engine;

namespace CounterRush.Content.Scenes;

/// <summary>Builds the level scene.</summary>
public static class LevelScene
{
    public static void Build(Scene scene)
    {
        // Filled in by the scene's builder.
        scene.CreateRoot("Level");
    }
}
