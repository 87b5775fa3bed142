namespace CounterRush.Engine;

/// <summary>The game's one seeded random source.</summary>
public sealed class GameRandom(int seed)
{
    /// <summary>Uniform integer in [min, max): the upper bound is never drawn. max ≤ min gives min.</summary>
    public int Range(int min, int max) => throw new NotImplementedException();
    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => throw new NotImplementedException();
    /// <summary>Uniform float in [0, 1], both ends included.</summary>
    public float Value => throw new NotImplementedException();
    public int Seed { get; } = seed;
}
