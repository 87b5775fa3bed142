/*
 * Checks the estimated text width against widths worked out in ems, and checks that a label is
 * measured by the runtime it belongs to. The second part runs two headless games at once, one with
 * the default estimate and one with a made-up measure, so that asking the wrong runtime gives a
 * visibly different number.
 */
using CounterRush.Engine.Testing;

namespace CounterRush.Engine.Tests;

public sealed class TextMeasureTests
{
    /// <summary>
    /// The rows fit 0.56 em for a digit or Latin letter, 0.28 for a space, 1 for a Chinese or
    /// full-width character, and a factor of 1.05 for bold. So "第3关" is 1 + 0.56 + 1 = 2.56, and
    /// bold "38" is 1.12 * 1.05 = 1.176. Of several lines the widest counts.
    /// </summary>
    public static TheoryData<string, string, float, bool, float> Estimates => new()
    {
        // case, text, type size, bold, width in ems of the type size
        { "digits", "38", 10, false, 1.12f },
        { "a space is narrow", "a b", 10, false, 1.40f },
        { "Chinese is one em a character", "关卡", 10, false, 2f },
        { "mixed", "第3关", 10, false, 2.56f },
        { "full-width digits are wide", "３", 10, false, 1f },
        { "the widest line", "ab\nabcd\na", 10, false, 2.24f },
        { "a CRLF break adds nothing", "ab\r\nab", 10, false, 1.12f },
        { "bold is wider", "38", 10, true, 1.176f },
        { "empty", "", 10, false, 0f },
    };

    [Theory]
    [MemberData(nameof(Estimates))]
    public void The_estimate_follows_the_characters(string name, string text, float size, bool bold, float ems)
    {
        var width = EstimatedTextMeasure.Instance.Width(text, size, bold);
        Assert.True(MathF.Abs(width - ems * size) < 1e-3f, $"{name}: {width}, not {ems * size}");
    }

    private sealed class FixedWidth : ITextMeasure
    {
        /// <summary>
        /// Each argument shows up in its own part of the result, so a wrong one is easy to see:
        /// "123" at size 40 in bold gives 300 + 40 + 1 = 341.
        /// </summary>
        public float Width(string text, float fontSize, bool bold) => text.Length * 100 + fontSize + (bold ? 1 : 0);
    }

    [Fact]
    public void A_label_is_measured_by_its_own_runtime_with_its_size_and_weight()
    {
        using var plain = new HeadlessGame(1);
        plain.Load(_ => { });
        var estimated = plain.Scene.CreateRoot("a").AddComponent<Label>();
        estimated.Text = "12";
        estimated.FontSize = 20;
        Assert.Equal(EstimatedTextMeasure.Instance.Width("12", 20, false), estimated.TextWidth());

        using var measured = new HeadlessGame(1, textMeasure: new FixedWidth());
        measured.Load(_ => { });
        var label = measured.Scene.CreateRoot("b").AddComponent<Label>();
        label.Text = "123";
        label.FontSize = 40;
        label.Bold = true;
        Assert.Equal(341f, label.TextWidth());
        // The first game's label still asks its own runtime, though the second one is current now.
        Assert.Equal(EstimatedTextMeasure.Instance.Width("12", 20, false), estimated.TextWidth());
    }
}
