using System.Numerics;
using CounterRush.Engine;
using static CounterRush.Game.Frame.StateNames;

namespace CounterRush.Content.Animation;

/// <summary>
/// The named states that stations, coins, clocks and panels play on their StatePlayer. Each is a
/// short clip of offsets (position in canvas units, scale factor, rotation in degrees, alpha) on
/// top of the node's own transform. Looping clips end on the key they start with, so the loop has
/// no seam.
/// </summary>
public static class StateClips
{
    // The game's own states are named in StateNames; these are only the scenes'.
    public const string PopIn = "pop_in";
    public const string Float = "float";
    /// <summary>A quick head-shake from side to side: the tap did nothing.</summary>
    public const string Refuse = "refuse";

    /// <summary>Every state name this class knows.</summary>
    public static IReadOnlyList<string> Names { get; } =
        [Bounce, Shake, ShakeUpDown, Still, Pulse, PulseStrong, Idle, Default, Breathing, PopIn, Float, Refuse];

    private static readonly Dictionary<string, Func<StateClip>> Makers = new()
    {
        // Quick squash and stretch, as if something just landed in it.
        [Bounce] = () => new StateClip(Bounce, false,
            K(0f, 1f, 1f),
            K(0.08f, 1.15f, 0.9f),
            K(0.18f, 0.95f, 1.08f),
            K(0.3f, 1f, 1f)),

        // A small wobble from side to side (something sizzling or being worked on).
        [Shake] = () => new StateClip(Shake, true,
            K(0f, 1f, 1f),
            K(0.06f, 1f, 1f, rot: 3f),
            K(0.18f, 1f, 1f, rot: -3f),
            K(0.24f, 1f, 1f)),

        // A jitter up and down (bubbling oil).
        [ShakeUpDown] = () => new StateClip(ShakeUpDown, true,
            K(0f, 1f, 1f),
            K(0.05f, 1f, 1f, dy: 3f),
            K(0.15f, 1f, 1f, dy: -3f),
            K(0.2f, 1f, 1f)),

        [Still] = () => new StateClip(Still, true, K(0f, 1f, 1f)),

        [Pulse] = () => new StateClip(Pulse, true,
            K(0f, 1f, 1f),
            K(0.5f, 1.12f, 1.12f),
            K(1f, 1f, 1f)),

        [PulseStrong] = () => new StateClip(PulseStrong, true,
            K(0f, 1f, 1f),
            K(0.25f, 1.3f, 1.3f),
            K(0.5f, 1f, 1f)),

        // Gentle bob with a little glint-like swell at the top.
        [Idle] = () => new StateClip(Idle, true,
            K(0f, 1f, 1f),
            K(0.6f, 1.03f, 1.03f, dy: 4f),
            K(1.2f, 1f, 1f),
            K(1.6f, 1f, 1f)),

        [Default] = () => new StateClip(Default, true,
            K(0f, 1f, 1f),
            K(1f, 1.01f, 1.01f),
            K(2f, 1f, 1f)),

        [Breathing] = () => new StateClip(Breathing, true,
            K(0f, 1f, 1f),
            K(0.4f, 1.08f, 1.08f),
            K(0.8f, 1f, 1f)),

        // Panels grow in from nothing, overshoot a little and settle.
        [PopIn] = () => new StateClip(PopIn, false,
            K(0f, 0f, 0f, alpha: 0f),
            K(0.18f, 1.1f, 1.1f),
            K(0.3f, 1f, 1f)),

        [Refuse] = () => new StateClip(Refuse, false,
            K(0f, 1f, 1f),
            K(0.05f, 1f, 1f, dx: 9f),
            K(0.11f, 1f, 1f, dx: -9f),
            K(0.17f, 1f, 1f, dx: 6f),
            K(0.23f, 1f, 1f, dx: -3f),
            K(0.28f, 1f, 1f)),

        [Float] = () => new StateClip(Float, true,
            K(0f, 1f, 1f),
            K(1f, 1f, 1f, dy: 10f),
            K(2f, 1f, 1f)),
    };

    /// <summary>A fresh copy of the named state; an unknown name throws.</summary>
    public static StateClip Get(string name) =>
        Makers.TryGetValue(name, out var make)
            ? make()
            : throw new KeyNotFoundException($"no state clip named {name}");

    /// <summary>A fresh list of the named states, for StatePlayer.States.</summary>
    public static List<StateClip> Of(params string[] names) => [.. names.Select(Get)];

    private static StateKey K(float time, float sx, float sy, float dx = 0, float dy = 0, float rot = 0, float alpha = 1) =>
        new(time, new Vector2(dx, dy), new Vector2(sx, sy), rot, alpha);
}
