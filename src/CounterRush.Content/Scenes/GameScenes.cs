using CounterRush.Content.Scenes.Home;
using CounterRush.Content.Scenes.Level;
using CounterRush.Content.Scenes.Start;
using CounterRush.Engine;

namespace CounterRush.Content.Scenes;

/// <summary>The game's scenes by build index.</summary>
public static class GameScenes
{
    public const int Start = 0;
    public const int Home = 1;
    public const int Level = 2;

    public static void Register(Runtime runtime)
    {
        // The advertising package's manager template is there whichever scene comes first.
        HomeAdverts.Register(runtime);
        runtime.RegisterScene(Start, "start", StartScene.Build);
        runtime.RegisterScene(Home, "home", HomeScene.Build);
        runtime.RegisterScene(Level, "level", LevelScene.Build);
    }

    /// <summary>Build index of a scene name (start, home, level), or null.</summary>
    public static int? IndexOf(string name) => name switch
    {
        "start" => Start,
        "home" => Home,
        "level" => Level,
        _ => null,
    };
}
