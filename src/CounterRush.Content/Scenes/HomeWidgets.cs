using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Meta;

namespace CounterRush.Content.Scenes;

/// <summary>Each time its node is shown: pops in (when it has a state player) and plays a sound.</summary>
public sealed class PanelPop : Component
{
    public StatePlayer? Pop;
    public AudioPlayer? Sound;

    protected override void OnEnable()
    {
        if (Pop is not null)
        {
            Pop.Stop();
            Pop.Play(StateClips.PopIn);
        }
        if (Sound is not null)
        {
            Sound.Stop();
            Sound.Play();
        }
    }
}

/// <summary>Lays out its active children side by side, centred on the node (digit rows).</summary>
public sealed class CenterRow : Component
{
    public float Spacing = 4;

    protected override void LateUpdate()
    {
        var widths = new List<(Node Node, float Width)>();
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf) continue;
            var size = child.GetComponent<RectArea>()?.Size ?? child.GetComponent<Image>()?.Sprite?.Size ?? Vector2.Zero;
            widths.Add((child, size.X));
        }
        var total = widths.Sum(w => w.Width) + Spacing * Math.Max(0, widths.Count - 1);
        var x = -total / 2;
        foreach (var (node, width) in widths)
        {
            node.LocalPosition = new Vector3(x + width / 2, node.LocalPosition.Y, node.LocalPosition.Z);
            x += width + Spacing;
        }
    }
}

/// <summary>
/// Places the home scene's background strips one under the other and the level buttons along the
/// winding road drawn on them (four per strip), and on the first frame scrolls the newest open level
/// into the middle of the view.
/// </summary>
public sealed class HomeMapLayout : Component
{
    public const float StripHeight = 520;
    public const int LevelsPerStrip = 4;
    /// <summary>Where the four buttons of a strip stand, relative to the strip's centre.</summary>
    public static readonly Vector2[] StripPath = [new(-280, 195), new(0, 65), new(280, -65), new(0, -195)];

    public Node? Strips;
    /// <summary>The end of the road, placed under the last strip.</summary>
    public Node? Footer;
    public float FooterHeight = 300;
    public Node? Buttons;
    public ScrollArea? Scroll;
    /// <summary>The level brought into view when the scene opens: the newest open one, from 1.</summary>
    internal int FocusLevel = 1;

    private int _strips = -1;
    private int _buttons = -1;
    private bool _focused;

    /// <summary>Content-local position of level n's button (content y 0 is the top of the list).</summary>
    public static Vector2 LevelPosition(int level)
    {
        var i = level - 1;
        var strip = i / LevelsPerStrip;
        var p = StripPath[i % LevelsPerStrip];
        return new Vector2(p.X, StripCentre(strip) + p.Y);
    }

    public static float StripCentre(int strip) => -(strip + 0.5f) * StripHeight;

    protected override void Start() =>
        FocusLevel = SavedProgress.Get(SavedProgress.CurrentLevel) + 1;

    protected override void LateUpdate()
    {
        if (Strips is not null && Strips.ChildCount != _strips)
        {
            _strips = Strips.ChildCount;
            for (var k = 0; k < Strips.ChildCount; k++)
                Strips.GetChild(k).LocalPosition = new Vector3(0, StripCentre(k), 0);
            var bottom = Strips.LocalPosition.Y - Strips.ChildCount * StripHeight;
            if (Footer is not null) Footer.LocalPosition = new Vector3(0, bottom - FooterHeight / 2, 0);
            if (Scroll is not null) Scroll.ContentHeight = -bottom + FooterHeight;
        }
        if (Buttons is not null && Buttons.ChildCount != _buttons)
        {
            _buttons = Buttons.ChildCount;
            for (var k = 0; k < Buttons.ChildCount; k++)
                Buttons.GetChild(k).LocalPosition = new Vector3(LevelPosition(k + 1), 0);
        }
        if (!_focused && _buttons > 0 && Scroll is not null && Buttons is not null)
        {
            _focused = true;
            // The newest open level breathes so the eye finds it.
            var focus = Buttons.GetChild(Math.Clamp(FocusLevel, 1, _buttons) - 1);
            focus.GetComponentInChildren<StatePlayer>()?.Play(StateClips.Breathing);
            Scroll.ScrollTo(Buttons.LocalPosition.Y + LevelPosition(Math.Clamp(FocusLevel, 1, _buttons)).Y);
        }
    }
}

/// <summary>
/// A level button's tap on the scrolling road: it counts when the pointer is let go without having
/// dragged the list, so a drag that starts on a button scrolls instead of opening the level.
/// </summary>
public sealed class LevelTap : Component, IPointerDownHandler
{
    /// <summary>Movement (canvas units) after which a press counts as a drag.</summary>
    public const float DragThreshold = 14;

    public QuestData_Icon? Icon;

    private bool _pending;
    private Vector2 _pressPoint;
    private float _pressY;

    public void OnPointerDown(Vector2 canvasPoint)
    {
        _pending = true;
        _pressPoint = canvasPoint;
        _pressY = Node.Position.Y;
        Check();
    }

    protected override void Update() => Check();

    private void Check()
    {
        if (!_pending) return;
        var input = Runtime.Current.Input;
        if (input.PointerHeld)
        {
            // Only movement while the button is held counts as a drag (where the pointer is
            // once it has been let go does not matter).
            if (Vector2.Distance(input.PointerPosition, _pressPoint) > DragThreshold
                || MathF.Abs(Node.Position.Y - _pressY) > DragThreshold)
                _pending = false;
            return;
        }
        _pending = false;
        Icon?.Cmd_ButtonDown_SelectQuest();
    }
}
