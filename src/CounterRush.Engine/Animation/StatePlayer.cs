using System.Numerics;

namespace CounterRush.Engine;

/// <summary>One key of a state clip: offsets applied on top of the node's own transform when drawn.</summary>
public readonly record struct StateKey(float Time, Vector2 Offset, Vector2 Scale, float Rotation = 0, float Alpha = 1);

/// <summary>A named state: a short clip of position/scale/rotation/alpha offsets, looping or not.
/// Keys are linearly interpolated; a non-looping clip holds its last key when done.</summary>
public sealed class StateClip(string name, bool loop, params StateKey[] keys)
{
    public string Name { get; } = name;
    public bool Loop { get; } = loop;
    public IReadOnlyList<StateKey> Keys { get; } = keys;
    public float Duration => Keys.Count == 0 ? 0 : Keys[^1].Time;
    /// <summary>State to go to when a non-looping clip ends (null: hold the last key).</summary>
    public string? Next { get; init; }
}

/// <summary>
/// Plays named states on its node. Playing the state already playing does not restart it. Boolean
/// parameters can switch states (a rule: when parameter P becomes V, play state S).
/// </summary>
public sealed class StatePlayer : Component
{
    public List<StateClip> States = [];
    public string? DefaultState;
    /// <summary>(parameter, value, state to play) rules.</summary>
    public List<(string Parameter, bool Value, string State)> BoolRules = [];

    public string? CurrentState => throw new NotImplementedException();
    public float StateTime => throw new NotImplementedException();
    public bool IsPlaying => throw new NotImplementedException();
    public void Play(string state) => throw new NotImplementedException();
    public void Stop() => throw new NotImplementedException();
    public void SetBool(string parameter, bool value) => throw new NotImplementedException();
    public bool GetBool(string parameter) => throw new NotImplementedException();

    // Current sample, read by the draw list.
    public Vector2 OffsetPosition => throw new NotImplementedException();
    public Vector2 OffsetScale => throw new NotImplementedException();
    public float OffsetRotation => throw new NotImplementedException();
    public float OffsetAlpha => throw new NotImplementedException();
}
