using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Meta;

/// <summary>
/// The pointer hint: a spatula icon that trails the pointer and plays a short random action after
/// every accepted kitchen tap, then falls back to its idle loop.
/// </summary>
public sealed class UI_MouseSpatula : Component
{
    public static UI_MouseSpatula? Instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }
    private static readonly RuntimeLocal<UI_MouseSpatula?> s_instance = new();

    /// <summary>The icon: the first child of this object, moving in this object's local space.</summary>
    private RectArea? MouseIcon;
    /// <summary>Where the icon stands relative to the pointer.</summary>
    private Vector2 Offset = new(0f, 60f);
    /// <summary>
    /// The highest the icon's centre goes, in this object's local space: the level keeps it below
    /// the counter top, so it never stands over a customer.
    /// </summary>
    public float Ceiling = float.PositiveInfinity;

    internal static readonly string[] Hints = [FigureAnimations.SpatulaIdle, FigureAnimations.SpatulaPress, FigureAnimations.SpatulaFlip];
    internal const string Idle = FigureAnimations.SpatulaIdle;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (Node.ChildCount > 0) MouseIcon = Node.GetChild(0).GetComponent<RectArea>();
    }

    protected override void Update()
    {
        if (MouseIcon == null) return;
        var icon = MouseIcon.Node;
        var p = ToParentLocal(icon.Parent, Runtime.Current.Input.PointerPosition);
        var target = new Vector3(p.X + Offset.X, MathF.Min(p.Y + Offset.Y, Ceiling), 0f);
        icon.LocalPosition = Vector3.Lerp(icon.LocalPosition, target, 0.5f);
    }

    private static Vector2 ToParentLocal(Node? parent, Vector2 canvasPoint)
    {
        if (parent == null) return canvasPoint;
        var rect = parent.GetComponent<RectArea>();
        if (rect != null) return rect.CanvasToLocal(canvasPoint);
        if (!parent.TryGetWorldInverse(out var inverse)) return canvasPoint;
        var local = Vector3.Transform(new Vector3(canvasPoint, 0f), inverse);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Plays one random action on the icon (restarting any hint still running).</summary>
    public void HintObject()
    {
        var figure = Node.GetComponentInChildren<SkeletalFigure>();
        if (figure == null || IsDestroyed || !Node.ActiveInHierarchy) return;
        // Every accepted tap plays one: timed here rather than by a routine, so a tap makes nothing new.
        var runtime = Runtime.Current;
        var name = Hints[runtime.CosmeticRandom.Range(0, Hints.Length)];
        figure.SetAnimation(0, name, false);
        _hintFigure = figure;
        _hintFrame = runtime.FrameCount;
        _hintStart = runtime.Time;
        _hintSeconds = figure.GetAnimationDuration(name);
    }

    /// <summary>The figure playing a hint, until the hint's action is over (then it goes back to idle).</summary>
    private SkeletalFigure? _hintFigure;
    private long _hintFrame;
    private double _hintStart;
    private float _hintSeconds;

    /// <summary>Float sums of frame times fall a hair short of round numbers; this much counts as reached.</summary>
    private const double TimeSlack = 1e-6;

    // After the frame's updates and routines, as a wait for the action's length would end: from the
    // next frame on, once that much game time has passed since the tap.
    protected override void LateUpdate()
    {
        if (_hintFigure is not { } figure) return;
        var runtime = Runtime.Current;
        if (runtime.FrameCount <= _hintFrame || runtime.Time - _hintStart + TimeSlack < _hintSeconds) return;
        _hintFigure = null;
        figure.SetAnimation(0, Idle, true);
    }

    // Hidden or gone, the icon drops its hint: it does not fall back to idle later.
    protected override void OnDisable() => _hintFigure = null;
}
