namespace CounterRush.Game.Frame;

/// <summary>Build indices of the game's scenes.</summary>
public static class SceneIndex
{
    public const int Start = 0, Home = 1, Level = 2;
}
