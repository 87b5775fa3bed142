using System.Numerics;
using CounterRush.Engine;

namespace CounterRush.Game.Frame;

/// <summary>
/// A panel the keyboard can work: what the focus moves between (every active, interactable button
/// under it in tree order, or the nodes <see cref="Target"/> picks), the button Enter presses when
/// nothing has the focus, and the one Esc presses to close it.
/// </summary>
public sealed class KeyPanel : Component
{
    /// <summary>Pressed by Enter when nothing in the panel has the focus (Start, Confirm, Next, Resume).</summary>
    public Button? Default;
    /// <summary>Pressed by Esc (the panel's close or cancel button); null: Esc passes the panel by.</summary>
    public Button? Close;
    /// <summary>Picks the nodes the focus moves between and what Enter does on each (null: the buttons).</summary>
    public Func<Node, Action?>? Target;

    /// <summary>What the focus moves between, in tree order, with what Enter does on each.</summary>
    public List<(Node Node, Action Press)> Targets()
    {
        var list = new List<(Node, Action)>();
        Collect(Node, list);
        return list;
    }

    private void Collect(Node n, List<(Node, Action)> into)
    {
        if (!n.ActiveSelf) return;
        if (n.GetComponent<RectArea>() is not null)
        {
            if (Target is not null)
            {
                if (Target(n) is { } press) into.Add((n, press));
            }
            else if (n.GetComponent<Button>() is { Interactable: true, IsActiveAndEnabled: true } button)
            {
                into.Add((n, button.Click));
            }
        }
        foreach (var child in n.Children) Collect(child, into);
    }
}

/// <summary>
/// The keyboard in a scene: the topmost open panel (the last of <see cref="Panels"/> that is shown, else
/// <see cref="Base"/>) takes the keys. Tab, Right and Down move the focus ring to its next button, Left
/// and Up to the one before; Enter presses the focused button, else the panel's default one; Esc presses
/// the panel's close button, or with no panel open runs <see cref="Back"/> (unless the scene leaves Esc
/// to its pause). The ring is a picture moved over the focused button and sized to it. It works while a
/// level is paused.
/// </summary>
public sealed class KeyNavigator : Component
{
    /// <summary>The panels in drawing order (later ones lie over earlier ones).</summary>
    public List<KeyPanel> Panels = [];
    /// <summary>What takes the keys with no panel open (the level map's tokens), or null.</summary>
    public KeyPanel? Base;
    /// <summary>Esc with no panel open (home: back to the start scene), or null.</summary>
    public Action? Back;
    /// <summary>Whether Esc is left to the level's pause.</summary>
    public bool EscapeElsewhere;
    /// <summary>The focus ring (shown over the focused button).</summary>
    public Node Ring = null!;
    /// <summary>How far the ring reaches beyond the button on each side.</summary>
    public float RingMargin = 10;

    private KeyPanel? _panel;
    private Node? _focus;

    /// <summary>The node with the focus (a button, a level token), or null.</summary>
    public Node? Focused => _focus;

    /// <summary>The panel that takes the keys now.</summary>
    public KeyPanel? Top
    {
        get
        {
            for (var i = Panels.Count - 1; i >= 0; i--)
                if (Panels[i].Node.ActiveInHierarchy) return Panels[i];
            return Base is { } b && b.Node.ActiveInHierarchy ? b : null;
        }
    }

    protected override void Awake()
    {
        Node.RunsWhilePaused = true;
        Ring.SetActive(false);
    }

    protected override void Update()
    {
        var input = Runtime.Current.Input;
        var top = Top;
        if (top != _panel)
        {
            _panel = top;
            _focus = null;
        }
        if (_focus is not null && (!_focus.ActiveInHierarchy || _focus.IsDestroyed)) _focus = null;

        if (input.KeyDown(Key.Tab) || input.KeyDown(Key.Right) || input.KeyDown(Key.Down)) Move(+1);
        else if (input.KeyDown(Key.Left) || input.KeyDown(Key.Up)) Move(-1);
        else if (input.KeyDown(Key.Enter)) Enter();
        else if (input.KeyDown(Key.Escape) && !EscapeElsewhere) Escape();
        ShowRing();
    }

    /// <summary>Moves the focus by steps within the top panel (round the ends).</summary>
    public void Move(int step)
    {
        if (_panel is null) return;
        var targets = _panel.Targets();
        if (targets.Count == 0) return;
        var at = _focus is null ? -1 : targets.FindIndex(t => t.Node == _focus);
        at = at < 0 ? (step > 0 ? 0 : targets.Count - 1) : ((at + step) % targets.Count + targets.Count) % targets.Count;
        _focus = targets[at].Node;
    }

    /// <summary>Presses the focused button (or token), else the panel's default button.</summary>
    public void Enter()
    {
        if (_panel is null) return;
        if (_focus is not null)
        {
            foreach (var (node, press) in _panel.Targets())
            {
                if (node != _focus) continue;
                press();
                return;
            }
        }
        if (_panel.Default is { Interactable: true, IsActiveAndEnabled: true } button) button.Click();
    }

    /// <summary>Closes the top panel, or goes back with none open.</summary>
    public void Escape()
    {
        if (_panel is { Close: { } close } && _panel != Base)
        {
            if (close.IsActiveAndEnabled) close.Click();
            return;
        }
        Back?.Invoke();
    }

    private void ShowRing()
    {
        var rect = _focus?.GetComponent<RectArea>();
        if (_focus is null || rect is null)
        {
            if (Ring.ActiveSelf) Ring.SetActive(false);
            return;
        }
        if (!Ring.ActiveSelf) Ring.SetActive(true);
        var centre = rect.WorldCenter;
        var scale = _focus.LossyScale;
        Ring.Position = new Vector3(centre, 0);
        if (Ring.GetComponent<RectArea>() is { } ring)
            ring.Size = new Vector2(rect.Size.X * scale.X, rect.Size.Y * scale.Y) + new Vector2(2 * RingMargin);
    }
}
