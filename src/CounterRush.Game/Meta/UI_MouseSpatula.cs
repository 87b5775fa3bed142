using System.Collections;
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
    private Routine? _hint;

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
        if (!Matrix4x4.Invert(parent.WorldMatrix, out var inverse)) return canvasPoint;
        var local = Vector3.Transform(new Vector3(canvasPoint, 0f), inverse);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Plays one random action on the icon (restarting any hint still running).</summary>
    public void HintObject()
    {
        var figure = Node.GetComponentInChildren<SkeletalFigure>();
        if (figure == null) return;
        if (_hint is { IsRunning: true }) StopRoutine(_hint);
        _hint = null;
        var routine = StartRoutine(PlayRandomAnimation(figure));
        if (routine.IsRunning) _hint = routine;
    }

    private IEnumerator PlayRandomAnimation(SkeletalFigure figure)
    {
        var name = Hints[Runtime.Current.CosmeticRandom.Range(0, Hints.Length)];
        figure.SetAnimation(0, name, false);
        yield return Wait.Seconds(figure.GetAnimationDuration(name));
        figure.SetAnimation(0, Idle, true);
        _hint = null;
    }
}
