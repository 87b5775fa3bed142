using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Content.Scenes.Widgets;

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
            focus.GetComponentInChildren<StatePlayer>()?.Play(StateNames.Breathing);
            Scroll.ScrollTo(Buttons.LocalPosition.Y + LevelPosition(Math.Clamp(FocusLevel, 1, _buttons)).Y);
        }
    }
}
