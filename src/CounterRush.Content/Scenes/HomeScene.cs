using CounterRush.Engine;

namespace CounterRush.Content.Scenes;

/// <summary>Builds the home scene.</summary>
public static class HomeScene
{
    public static void Build(Scene scene)
    {
        // Filled in by the scene's builder.
        scene.CreateRoot("Home");
    }
}
