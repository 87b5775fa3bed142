using System.Numerics;

namespace CounterRush.Engine;

/// <summary>One key of a state clip: offsets applied on top of the node's own transform when drawn.</summary>
public readonly record struct StateKey(float Time, Vector2 Offset, Vector2 Scale, float Rotation = 0, float Alpha = 1);

/// <summary>A named state: a short clip of position/scale/rotation/alpha offsets, looping or not.
/// Keys are linearly interpolated; a non-looping clip holds its last key when done.</summary>
public sealed class StateClip(string name, bool loop, params StateKey[] keys)
{
    /// <summary>What Play asks for.</summary>
    public string Name { get; } = name;
    /// <summary>Whether the clip starts over at its end.</summary>
    public bool Loop { get; } = loop;
    private readonly StateKey[] _keys = keys;
    // Keys in time order: past the last one, every sample is the last key.
    private readonly bool _inOrder = InOrder(keys);

    private static bool InOrder(StateKey[] keys)
    {
        for (var i = 1; i < keys.Length; i++)
            if (!(keys[i].Time >= keys[i - 1].Time)) return false;
        return true;
    }

    /// <summary>Whether a sample at any time past the last key is the last key itself.</summary>
    internal bool HoldsPastEnd => _inOrder;
    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<StateKey> Keys => _keys;
    /// <summary>Time of the last key; 0 without keys.</summary>
    public float Duration => _keys.Length == 0 ? 0 : _keys[^1].Time;
    /// <summary>State to go to when a non-looping clip ends (null: hold the last key).</summary>
    public string? Next { get; init; }

    /// <summary>The clip's offsets at a time (clamped to the clip, or wrapped when looping).</summary>
    public StateKey Sample(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return new StateKey(time, Vector2.Zero, Vector2.One);
        var duration = keys[^1].Time;
        if (Loop && duration > 0) time %= duration;
        if (time <= keys[0].Time) return keys[0];
        for (var i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (time > b.Time) continue;
            var a = keys[i - 1];
            var span = b.Time - a.Time;
            var t = span > 0 ? (time - a.Time) / span : 1f;
            return new StateKey(time,
                Vector2.Lerp(a.Offset, b.Offset, t),
                Vector2.Lerp(a.Scale, b.Scale, t),
                a.Rotation + (b.Rotation - a.Rotation) * t,
                a.Alpha + (b.Alpha - a.Alpha) * t);
        }
        return keys[^1];
    }
}

/// <summary>
/// Plays named states on its node. Playing the state already playing does not restart it. Boolean
/// parameters can switch states (a rule: when parameter P becomes V, play state S).
/// A state stays current after a non-looping clip has reached its end (it holds its last key), so
/// playing it again does not restart it either; Stop clears it. Time advances in LateUpdate, by the
/// frame's elapsed time. The default state plays when the player first wakes.
/// </summary>
public sealed class StatePlayer : Component
{
    /// <summary>The states it can play; for a name used twice the first counts.</summary>
    public List<StateClip> States = [];
    /// <summary>State played when the player first wakes, if any.</summary>
    public string? DefaultState;
    /// <summary>(parameter, value, state to play) rules.</summary>
    public List<(string Parameter, bool Value, string State)> BoolRules = [];

    private StateClip? _current;
    private float _time;
    private StateKey _sample = Identity;
    private Dictionary<string, bool>? _bools;
    private HashSet<string>? _warned;

    private static readonly StateKey Identity = new(0, Vector2.Zero, Vector2.One);

    /// <summary>Name of the state playing (also a finished one-shot), or null.</summary>
    public string? CurrentState => _current?.Name;
    /// <summary>Seconds since the current state started.</summary>
    public float StateTime => _time;
    /// <summary>Whether a state is current (a finished one-shot still is).</summary>
    public bool IsPlaying => _current != null;
    /// <summary>Whether the current state is a non-looping clip that has reached its end.</summary>
    public bool IsFinished => _current is { Loop: false } c && _time >= c.Duration;

    /// <summary>Plays a state. The state already playing is left alone; a one-shot state that has
    /// finished counts as no longer playing and starts again (a bounce is asked for each time).</summary>
    public void Play(string state)
    {
        if (_current != null && _current.Name == state && !IsFinished) return;
        var clip = FindState(state);
        if (clip == null)
        {
            if ((_warned ??= []).Add(state)) Log.Warning($"State '{state}' not found on '{Node?.Name}'.");
            return;
        }
        _current = clip;
        _time = 0;
        _sample = clip.Sample(0);
        Node?.MarkDrawn(DrawMark.Moved);
    }

    /// <summary>Clears the current state: the node is drawn without offsets.</summary>
    public void Stop()
    {
        _current = null;
        _time = 0;
        _sample = Identity;
        Node?.MarkDrawn(DrawMark.Moved);
    }

    /// <summary>Stores a parameter and plays the state of the first rule for that parameter and value.</summary>
    public void SetBool(string parameter, bool value)
    {
        (_bools ??= [])[parameter] = value;
        foreach (var rule in BoolRules)
        {
            if (rule.Parameter == parameter && rule.Value == value)
            {
                Play(rule.State);
                return;
            }
        }
    }

    /// <summary>A parameter as last set; false when never set.</summary>
    public bool GetBool(string parameter) => _bools != null && _bools.TryGetValue(parameter, out var v) && v;

    /// <summary>The first state of that name, or null.</summary>
    public StateClip? FindState(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }

    /// <summary>How much faster than written every state that does not loop plays (a bounce, a pop), in the
    /// current runtime; 1 plays them as written. Looping states keep their pace. (Kept by the runtime
    /// itself rather than under a class-wide name: every one-shot player reads it every frame.)</summary>
    public static float OneShotSpeed
    {
        get => Runtime.CurrentOrNull is { } runtime ? runtime.OneShotStateSpeed : 1f;
        set => Runtime.Current.OneShotStateSpeed = value > 0 ? value : 1f;
    }

    /// <summary>Moves the playing state on by some seconds (LateUpdate does this every frame).</summary>
    public void Advance(float dt)
    {
        var clip = _current;
        if (clip == null) return;
        // A one-shot already past its last key showed that key and goes on showing it: not sampled again.
        var held = false;
        if (clip.Loop) _time += dt;
        else
        {
            held = _time > clip.Duration && clip.HoldsPastEnd;
            _time += dt * OneShotSpeed;
            if (_time >= clip.Duration && clip.Next is { } next && next != clip.Name)
            {
                var nextClip = FindState(next);
                if (nextClip != null)
                {
                    _current = nextClip;
                    _time = 0;
                    held = false;
                }
            }
        }
        if (held) return;
        var sample = _current!.Sample(_time);
        // A state holding its last key leaves what is drawn as it was.
        if (!SameOffsets(sample, _sample)) Node?.MarkDrawn(DrawMark.Moved);
        _sample = sample;
    }

    // Bit for bit: 0 and -0 are told apart, so what is drawn comes out exactly as a new walk makes it.
    private static bool SameOffsets(in StateKey a, in StateKey b) =>
        DrawnValue.Same(a.Offset, b.Offset) && DrawnValue.Same(a.Scale, b.Scale) && DrawnValue.Same(a.Rotation, b.Rotation) && DrawnValue.Same(a.Alpha, b.Alpha);

    /// <summary>Plays DefaultState unless a state was played before waking.</summary>
    protected internal override void Awake()
    {
        if (_current == null && DefaultState != null) Play(DefaultState);
    }

    /// <summary>Advances by the frame time, after every Update has moved the node.</summary>
    protected internal override void LateUpdate() => Advance(DeltaTime);

    // Current sample, read by the draw list.
    /// <summary>Offset added to the position when drawn, now.</summary>
    public Vector2 OffsetPosition => _sample.Offset;
    /// <summary>Factor on the scale when drawn, now.</summary>
    public Vector2 OffsetScale => _sample.Scale;
    /// <summary>Degrees added to the rotation when drawn, now.</summary>
    public float OffsetRotation => _sample.Rotation;
    /// <summary>Factor on the alpha when drawn, now.</summary>
    public float OffsetAlpha => _sample.Alpha;
}
