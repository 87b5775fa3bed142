using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Content.Scenes;

/// <summary>
/// Lays out a customer's order icons in its bubble: one or two icons sit in one row, three or four
/// in two rows (the first items on top), and the bubble picture grows to fit. Sits on the customer's
/// root so it runs from the moment the customer appears, long before the bubble is shown.
/// </summary>
public sealed class OrderBubbleLayout : Component
{
    public Image Bubble = null!;
    public Node Container = null!;
    public Sprite? OneRow;
    public Sprite? TwoRows;
    /// <summary>Horizontal distance between icon centres.</summary>
    public float Cell = 68;
    /// <summary>Heights of the row centres above the bubble's bottom edge (its tail tip).</summary>
    public float LowerRowY = 82;
    public float UpperRowY = 140;

    private int _laidOut = -1;

    protected override void LateUpdate()
    {
        var count = Container.ChildCount;
        if (count == _laidOut) return;
        _laidOut = count;

        var twoRows = count > 2;
        var sprite = twoRows ? TwoRows : OneRow;
        if (sprite != null)
        {
            Bubble.Sprite = sprite;
            var rect = Bubble.Node.GetComponent<RectArea>();
            if (rect != null) rect.Size = sprite.Size;
        }

        var firstRow = twoRows ? 2 : count;
        for (var i = 0; i < count; i++)
        {
            var inFirst = i < firstRow;
            var rowCount = inFirst ? firstRow : count - firstRow;
            var index = inFirst ? i : i - firstRow;
            var x = (index - (rowCount - 1) * 0.5f) * Cell;
            var y = twoRows && inFirst ? UpperRowY : LowerRowY;
            Container.GetChild(i).LocalPosition = new Vector3(x, y, 0);
        }
    }
}

/// <summary>Shows a node only when an upgrade has reached a level (extra cup places, for instance).</summary>
public sealed class UpgradeGate : Component
{
    public Node Target = null!;
    public int Upgrade;
    public int MinLevel = 1;

    protected override void Awake() => Target.SetActive(SavedProgress.Upgrade(Upgrade) >= MinLevel);
}

/// <summary>Shows the level being played ("SelectedLevel") in digit pictures, centred on a point.</summary>
public sealed class LevelNumberShow : Component
{
    /// <summary>Digit slots, most significant first (enough for the highest level).</summary>
    public Image[] Digits = [];
    /// <summary>The digit pictures 0 to 9.</summary>
    public Sprite[] Numbers = [];
    public float CentreX;
    public float Spacing = 32;

    protected override void Start()
    {
        var text = SavedProgress.Get(SavedProgress.SelectedLevel).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var shown = 0;
        for (var i = 0; i < Digits.Length; i++)
        {
            var digit = i < text.Length && char.IsAsciiDigit(text[i]) ? text[i] - '0' : -1;
            Digits[i].Node.SetActive(digit >= 0 && digit < Numbers.Length);
            if (digit < 0 || digit >= Numbers.Length) continue;
            Digits[i].Sprite = Numbers[digit];
            shown++;
        }
        for (var i = 0; i < shown; i++)
        {
            var node = Digits[i].Node;
            node.LocalPosition = node.LocalPosition with { X = CentreX + (i - (shown - 1) * 0.5f) * Spacing };
        }
    }
}

/// <summary>Keeps a node shown exactly while another one is (the sun rays behind a won level's card
/// follow the win banner, which the level controller shows).</summary>
public sealed class ActiveFollower : Component
{
    public Node Source = null!;
    public Node Target = null!;

    protected override void LateUpdate()
    {
        var shown = Source.ActiveSelf;
        if (Target.ActiveSelf != shown) Target.SetActive(shown);
    }
}

/// <summary>Plays a state from its start every time its node is shown (an order bubble popping up,
/// a filled cup landing on its place, the settings card opening).</summary>
public sealed class PlayOnShow : Component
{
    public StatePlayer Player = null!;
    public string State = "";

    protected override void OnEnable()
    {
        Player.Stop();
        Player.Play(State);
    }
}
