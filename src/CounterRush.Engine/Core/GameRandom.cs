namespace CounterRush.Engine;

/// <summary>The game's one seeded random source.</summary>
public sealed class GameRandom(int seed)
{
    /// <summary>Steps of the float draw: [0, 1] is cut into 2^24 equal steps, both ends drawable.</summary>
    private const int FloatSteps = 1 << 24;

    private readonly Random _random = new(seed);

    /// <summary>Draws from a given source (tests force the extremes with it).</summary>
    internal GameRandom(Random source, int seed) : this(seed) => _random = source;

    /// <summary>Uniform integer in [min, max): the upper bound is never drawn. max ≤ min gives min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        var step = _random.Next(0, FloatSteps + 1);
        if (step == FloatSteps) return max;
        if (step == 0) return min;
        var v = min + (max - min) * (step / (float)FloatSteps);
        return min <= max ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }

    /// <summary>Uniform float in [0, 1], both ends included.</summary>
    public float Value => Range(0f, 1f);
    /// <summary>The seed this source started from.</summary>
    public int Seed { get; } = seed;

    /// <summary>The seed of the cosmetic stream that goes with a game seed: a fixed scramble of it
    /// (a 32-bit hash finaliser), so the two streams are unrelated yet both follow the one seed.</summary>
    public static int CosmeticSeed(int seed)
    {
        unchecked
        {
            var z = (uint)seed + 0x9E3779B9u;
            z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
            z = (z ^ (z >> 13)) * 0xC2B2AE35u;
            return (int)(z ^ (z >> 16));
        }
    }
}
