using CounterRush.Engine;

namespace CounterRush.Content.Scenes;

/// <summary>Builds the start scene.</summary>
public static class StartScene
{
    public static void Build(Scene scene)
    {
        // Filled in by the scene's builder.
        scene.CreateRoot("Start");
    }
}
