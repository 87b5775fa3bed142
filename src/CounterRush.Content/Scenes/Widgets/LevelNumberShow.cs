using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Content.Scenes.Widgets;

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
