using System.Collections;
using System.Numerics;

namespace CounterRush.Engine;

/// <summary>
/// An easing curve: maps the share of a motion's time gone by (0 to 1) to the share of its way.
/// A curve should give 0 at 0 and 1 at 1; a motion's last step is always taken at exactly 1.
/// </summary>
/// <param name="t">Share of the time gone by, 0 to 1.</param>
/// <returns>Share of the way, usually 0 to 1 (a curve may overshoot between the ends).</returns>
public delegate float Easing(float t);

/// <summary>The easing curves the game uses. Each is shared; using one allocates nothing.</summary>
public static class Ease
{
    /// <summary>Even speed from start to end.</summary>
    public static readonly Easing Linear = static t => t;

    /// <summary>Starts slowly and speeds up (t²).</summary>
    public static readonly Easing InQuad = static t => t * t;

    /// <summary>Starts fast and slows down towards the end (1 − (1 − t)²).</summary>
    public static readonly Easing OutQuad = static t => 1f - (1f - t) * (1f - t);

    /// <summary>Slow at both ends, fastest in the middle.</summary>
    public static readonly Easing InOutQuad = static t => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
}

/// <summary>
/// Motion over time, as nested routines: <c>yield return Motion.MoveTo(node, target, 0.5f);</c> inside a
/// routine runs the motion to its end, then the routine goes on.
///
/// Every motion keeps one clock. In each step, starting with the step in which it is yielded, it adds
/// the frame's elapsed time to its clock, takes t = clock / seconds clamped to 0..1 (through the
/// easing) and applies it, then waits a frame. The step in which the clock reaches the duration
/// applies t = 1, which sets the exact end value; the motion ends in the frame after it, and the
/// routine goes on in that frame's routine phase. With steps of 1/60 s, a 0.5 s motion yielded in
/// frame N applies its last step in frame N + 29 (the 30th step) and the routine goes on in frame N + 30.
/// A duration of zero or less (or NaN) applies t = 1 at once and ends without waiting a frame.
///
/// <see cref="During"/> is the one exception: it keeps the same clock but is a span of time rather
/// than a flight. It takes no step at t = 1; the routine goes on in the very step in which the time
/// runs out (29 steps and on in frame N + 29 for 0.5 s at 1/60 s), as a timer counted in Update would.
///
/// A motion belongs to the routine that yields it and ends with it: when the routine's component is
/// destroyed or stopped, the motion stops where it is. A motion does not watch the node it moves; it
/// keeps writing to it for its whole duration.
/// </summary>
public static class Motion
{
    /// <summary>
    /// Runs step once per frame for the given seconds, passing the eased share of the time gone by;
    /// the last call gets exactly 1.
    /// </summary>
    /// <param name="seconds">Duration in seconds of game time.</param>
    /// <param name="step">Called each frame with the eased share of the time gone by.</param>
    /// <param name="ease">The easing curve; linear when null.</param>
    /// <param name="keepGoing">Checked before every step, the first one included: when it returns
    /// false the motion ends at once, without that step.</param>
    /// <returns>The motion, to be yielded from a routine.</returns>
    public static IEnumerator Over(float seconds, Action<float> step, Easing? ease = null, Func<bool>? keepGoing = null)
    {
        ArgumentNullException.ThrowIfNull(step);
        return new ActionMotion(seconds, ease, step, keepGoing, span: false);
    }

    /// <summary>
    /// Runs step once per frame while the given seconds have not yet run out, passing the eased share
    /// of the time gone by (always below 1); in the step in which the time runs out it ends at once,
    /// without calling step, and the routine goes on in that same step. For something that lasts a
    /// while and then goes (a card, an emote), where <see cref="Over"/> is for a flight that lands.
    /// </summary>
    /// <param name="seconds">Duration in seconds of game time.</param>
    /// <param name="step">Called each frame before the time runs out, with the eased share gone by.</param>
    /// <param name="ease">The easing curve; linear when null.</param>
    /// <param name="keepGoing">Checked before every step, the first one included: when it returns
    /// false the span ends at once, without that step.</param>
    /// <returns>The span, to be yielded from a routine.</returns>
    public static IEnumerator During(float seconds, Action<float> step, Easing? ease = null, Func<bool>? keepGoing = null)
    {
        ArgumentNullException.ThrowIfNull(step);
        return new ActionMotion(seconds, ease, step, keepGoing, span: true);
    }

    /// <summary>
    /// Moves the node's world position in a straight line from where it is when the motion begins to
    /// the given point, ending exactly on it.
    /// </summary>
    /// <param name="node">The node to move.</param>
    /// <param name="to">The end position in world units.</param>
    /// <param name="seconds">Duration in seconds of game time.</param>
    /// <param name="ease">The easing curve; linear when null.</param>
    /// <returns>The motion, to be yielded from a routine.</returns>
    public static IEnumerator MoveTo(Node node, Vector3 to, float seconds, Easing? ease = null)
    {
        ArgumentNullException.ThrowIfNull(node);
        return new MoveMotion(seconds, ease, node, to, null);
    }

    /// <summary>
    /// Moves the node's world position from where it is when the motion begins towards a target that
    /// may itself be moving: each frame the node is at the eased share of the way from its start to
    /// where the target is in that frame, and it ends exactly on the target.
    /// </summary>
    /// <param name="node">The node to move.</param>
    /// <param name="target">The node to reach; its world position is read every frame.</param>
    /// <param name="seconds">Duration in seconds of game time.</param>
    /// <param name="ease">The easing curve; linear when null.</param>
    /// <returns>The motion, to be yielded from a routine.</returns>
    public static IEnumerator Follow(Node node, Node target, float seconds, Easing? ease = null)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(target);
        return new MoveMotion(seconds, ease, node, default, target);
    }

    /// <summary>
    /// Scales the node (its local scale) from its scale when the motion begins to the given scale,
    /// ending exactly on it.
    /// </summary>
    /// <param name="node">The node to scale.</param>
    /// <param name="to">The end local scale.</param>
    /// <param name="seconds">Duration in seconds of game time.</param>
    /// <param name="ease">The easing curve; linear when null.</param>
    /// <returns>The motion, to be yielded from a routine.</returns>
    public static IEnumerator ScaleTo(Node node, Vector3 to, float seconds, Easing? ease = null)
    {
        ArgumentNullException.ThrowIfNull(node);
        return new ScaleMotion(seconds, ease, node, to);
    }

    /// <summary>
    /// Turns the node (its world rotation) from its rotation when the motion begins to the given one by
    /// normalised interpolation, ending exactly on it.
    /// </summary>
    /// <param name="node">The node to turn.</param>
    /// <param name="to">The end rotation.</param>
    /// <param name="seconds">Duration in seconds of game time.</param>
    /// <param name="ease">The easing curve; linear when null.</param>
    /// <returns>The motion, to be yielded from a routine.</returns>
    public static IEnumerator RotateTo(Node node, Quaternion to, float seconds, Easing? ease = null)
    {
        ArgumentNullException.ThrowIfNull(node);
        return new RotateMotion(seconds, ease, node, to);
    }

    /// <summary>
    /// Closes in on fixed targets: each frame the node covers the share t of the distance that
    /// still remains (not of the whole way), so it slows as it nears, and it ends exactly on the
    /// targets. A target left null is not touched.
    /// </summary>
    /// <param name="node">The node to move.</param>
    /// <param name="seconds">Duration in seconds of game time.</param>
    /// <param name="position">The world position to reach, or null.</param>
    /// <param name="scale">The local scale to reach, or null.</param>
    /// <param name="rotation">The world rotation to reach, or null.</param>
    /// <returns>The motion, to be yielded from a routine.</returns>
    public static IEnumerator CloseIn(Node node, float seconds, Vector3? position = null, Vector3? scale = null, Quaternion? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(node);
        return new CloseInMotion(seconds, node, position, scale, rotation);
    }

    /// <summary>The point at share t of the way from a to b, exactly b when t is 1 or more.</summary>
    /// <param name="a">The start.</param>
    /// <param name="b">The end.</param>
    /// <param name="t">Share of the way; not clamped below 1, so an easing may overshoot.</param>
    /// <returns>a + t (b − a), or b itself when t ≥ 1.</returns>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => t >= 1f ? b : a + t * (b - a);

    /// <summary>The point at share t of the way from a to b, exactly b when t is 1 or more.</summary>
    /// <param name="a">The start.</param>
    /// <param name="b">The end.</param>
    /// <param name="t">Share of the way; not clamped below 1, so an easing may overshoot.</param>
    /// <returns>a + t (b − a), or b itself when t ≥ 1.</returns>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => t >= 1f ? b : a + t * (b - a);

    /// <summary>The value at share t of the way from a to b, exactly b when t is 1 or more.</summary>
    /// <param name="a">The start.</param>
    /// <param name="b">The end.</param>
    /// <param name="t">Share of the way; not clamped below 1, so an easing may overshoot.</param>
    /// <returns>a + t (b − a), or b itself when t ≥ 1.</returns>
    public static float Lerp(float a, float b, float t) => t >= 1f ? b : a + t * (b - a);

    /// <summary>The rotation at share t of the way from a to b (normalised), exactly b when t is 1 or more.</summary>
    /// <param name="a">The start.</param>
    /// <param name="b">The end.</param>
    /// <param name="t">Share of the way, clamped to 0..1.</param>
    /// <returns>The normalised interpolation, or b itself when t ≥ 1.</returns>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => t >= 1f ? b : MathHelpers.Nlerp(a, b, t);

    /// <summary>
    /// The one clock of every motion. MoveNext is one step: the first reads the start values, each
    /// adds the frame's elapsed time and applies the share gone by; after the step that reaches the
    /// duration the next MoveNext ends it (a span ends in the step that reaches it, applying nothing).
    /// </summary>
    private abstract class Clocked(float seconds, Easing? ease, bool span = false) : IEnumerator
    {
        private float _elapsed;
        private bool _begun;
        private bool _done;

        public object? Current => null;

        protected abstract void Begin();
        protected abstract void Apply(float t);
        protected virtual bool KeepGoing() => true;

        public bool MoveNext()
        {
            if (_done) return false;
            if (!_begun)
            {
                _begun = true;
                if (!KeepGoing()) return End();
                Begin();
                if (!(seconds > 0))
                {
                    if (!span) Apply(1f);
                    return End();
                }
            }
            else if (!(_elapsed < seconds) || !KeepGoing())
            {
                return End();
            }
            _elapsed += Runtime.Current.DeltaTime;
            if (span && !(_elapsed < seconds)) return End();
            var t = MathHelpers.Clamp01(_elapsed / seconds);
            Apply(t >= 1f || ease == null ? t : ease(t));
            return true;
        }

        private bool End()
        {
            _done = true;
            return false;
        }

        public void Reset() => throw new NotSupportedException("A motion runs once.");
    }

    private sealed class ActionMotion(float seconds, Easing? ease, Action<float> step, Func<bool>? keepGoing, bool span)
        : Clocked(seconds, ease, span)
    {
        protected override void Begin() { }
        protected override void Apply(float t) => step(t);
        protected override bool KeepGoing() => keepGoing == null || keepGoing();
    }

    private sealed class MoveMotion(float seconds, Easing? ease, Node node, Vector3 to, Node? target)
        : Clocked(seconds, ease)
    {
        private Vector3 _from;
        protected override void Begin() => _from = node.Position;
        protected override void Apply(float t) => node.Position = Lerp(_from, target?.Position ?? to, t);
    }

    private sealed class ScaleMotion(float seconds, Easing? ease, Node node, Vector3 to) : Clocked(seconds, ease)
    {
        private Vector3 _from;
        protected override void Begin() => _from = node.LocalScale;
        protected override void Apply(float t) => node.LocalScale = Lerp(_from, to, t);
    }

    private sealed class RotateMotion(float seconds, Easing? ease, Node node, Quaternion to) : Clocked(seconds, ease)
    {
        private Quaternion _from;
        protected override void Begin() => _from = node.Rotation;
        protected override void Apply(float t) => node.Rotation = Lerp(_from, to, t);
    }

    private sealed class CloseInMotion(float seconds, Node node, Vector3? position, Vector3? scale, Quaternion? rotation)
        : Clocked(seconds, null)
    {
        protected override void Begin() { }

        protected override void Apply(float t)
        {
            if (position is { } p) node.Position = Lerp(node.Position, p, t);
            if (scale is { } s) node.LocalScale = Lerp(node.LocalScale, s, t);
            if (rotation is { } r) node.Rotation = Lerp(node.Rotation, r, t);
        }
    }
}
