/*
 * Checks the game's texts from the resource tables up to the labels on screen: both languages hold
 * matching entries, culture names map to a supported language, and bound labels follow a switch.
 * The test class is created anew for each test case, so each one gets its own HeadlessGame, set to
 * English and disposed at the end. The label tests first load an empty scene to hang nodes in,
 * bind labels with Show and then call Language.Set.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Languages;

namespace CounterRush.Game.Tests.Languages;

public sealed partial class LanguageTests : IDisposable
{
    // The language belongs to a game: each test has its own, speaking English to begin with.
    private readonly HeadlessGame _game = new();

    /// <summary>
    /// Field initializers run before this body, so the new game already exists when its language is
    /// set.
    /// </summary>
    public LanguageTests() => Language.Set(Language.English);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Group 1 takes only the index and the rest swallows any alignment or format, so {0:N0} counts
    /// as 0.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)[^}]*\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Sorted and without repeats, because a translation may reorder or repeat its placeholders:
    /// "{1} for {0}, {1}" gives 0 and 1, the same as "{0} {1}".
    /// </summary>
    private static List<string> Placeholders(string text) =>
        [.. Placeholder().Matches(text).Select(m => m.Groups[1].Value).Distinct().Order(StringComparer.Ordinal)];

    [Fact]
    public void Every_text_exists_in_both_languages_with_the_same_placeholders()
    {
        // ToDictionary throws on a repeated key, so a duplicate entry fails the test here.
        var english = Language.Texts(Language.English).ToDictionary(p => p.Key, p => p.Value);
        // Empty when the satellite assembly did not reach the output folder.
        var chinese = Language.Texts(Language.Chinese).ToDictionary(p => p.Key, p => p.Value);
        Assert.NotEmpty(english);
        // Comparing the whole sorted key lists catches a text missing from either side, not just
        // from the Chinese one.
        Assert.Equal(english.Keys.Order(StringComparer.Ordinal), chinese.Keys.Order(StringComparer.Ordinal));
        Assert.All(english, pair =>
        {
            // The key is passed as the failure message, so a blank text can be found by name.
            Assert.False(string.IsNullOrWhiteSpace(pair.Value), pair.Key);
            Assert.False(string.IsNullOrWhiteSpace(chinese[pair.Key]), pair.Key);
            Assert.True(Placeholders(pair.Value).SequenceEqual(Placeholders(chinese[pair.Key])),
                $"{pair.Key}: \"{pair.Value}\" and \"{chinese[pair.Key]}\" differ in placeholders");
            // Every placeholder can be filled: the format string is well formed in both.
            var args = Enumerable.Range(0, 10).Select(i => (object)i).ToArray();
            // The result is dropped; what matters is that Format throws on a stray brace or on an
            // index the ten arguments do not reach, such as {10}.
            string.Format(CultureInfo.InvariantCulture, pair.Value, args);
            string.Format(CultureInfo.InvariantCulture, chinese[pair.Key], args);
        });
    }

    [Fact]
    public void The_english_texts_speak_of_clicks_not_taps()
    {
        // The game is played with a mouse.
        var taps = Language.Texts(Language.English).Where(p => TapWord().IsMatch(p.Value)).Select(p => p.Key);
        Assert.Empty(taps);
    }

    /// <summary>
    /// With a word boundary only in front, this finds Tap, taps and tapping but not staple; it
    /// would also hit tape.
    /// </summary>
    [GeneratedRegex(@"\btap", RegexOptions.IgnoreCase)]
    private static partial Regex TapWord();

    [Fact]
    public void The_typed_keys_and_the_resources_agree()
    {
        var properties = typeof(Strings).GetProperties()
            .Where(p => p.PropertyType == typeof(string)).Select(p => p.Name).Order(StringComparer.Ordinal);
        // The property names are sorted but the resource keys are not, so this also holds
        // Language.Texts to returning its keys in ordinal order.
        Assert.Equal(properties, Language.Texts(Language.English).Select(p => p.Key));
    }

    /// <summary>
    /// Chinese of any region in these rows gives zh-Hans, and a language the game does not speak
    /// falls back to English.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", "zh-Hans")]
    [InlineData("zh-TW", "zh-Hans")]
    [InlineData("zh-Hans", "zh-Hans")]
    [InlineData("zh", "zh-Hans")]
    [InlineData("en-US", "en")]
    [InlineData("en", "en")]
    [InlineData("fr-FR", "en")]
    [InlineData("ja-JP", "en")]
    [InlineData("", "en")]
    public void The_default_follows_the_system_language(string system, string expected) =>
        Assert.Equal(expected, Language.DefaultFor(CultureInfo.GetCultureInfo(system)).Name);

    /// <summary>
    /// Unlike DefaultFor, Parse answers null for a name it cannot match instead of falling back to
    /// English, so the caller can tell. Case and surrounding spaces do not matter, as " ZH-cn "
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("en", "en")]
    [InlineData("zh", "zh-Hans")]
    [InlineData(" ZH-cn ", "zh-Hans")]
    [InlineData("en-GB", "en")]
    [InlineData("zh-TW", "zh-Hans")]
    [InlineData("fr", null)]
    [InlineData("", null)]
    [InlineData("no such language!", null)]
    public void Names_from_the_command_line_pick_a_language(string name, string? expected) =>
        Assert.Equal(expected, Language.Parse(name)?.Name);

    [Fact]
    public void Switching_raises_changed_once_and_the_same_language_again_raises_nothing()
    {
        var raised = 0;
        void Count() => raised++;
        Language.Changed += Count;
        try
        {
            // Set maps zh-CN to the game's own Chinese culture object and returns whether the
            // language changed. Setting Chinese again therefore returns false and leaves the count
            // at 1.
            Assert.True(Language.Set(CultureInfo.GetCultureInfo("zh-CN")));
            Assert.Same(Language.Chinese, Language.Current);
            Assert.False(Language.Set(Language.Chinese));
            Assert.Equal(1, raised);
            Assert.Equal("简体中文", Language.Get(nameof(Strings.LanguageName)));
            Assert.True(Language.Set(Language.English));
            Assert.Equal(2, raised);
            Assert.Equal("English", Language.Get(nameof(Strings.LanguageName)));
        }
        finally
        {
            // Unsubscribing in finally keeps the counter from staying attached when an assertion
            // above throws.
            Language.Changed -= Count;
        }
    }

    /// <summary>
    /// The plain 250 goes in as it is, while the TextRef is a key that Format resolves first, here
    /// to Lv.Max. The culture is an argument, so the Chinese row works although the current
    /// language is still English.
    /// </summary>
    [Theory]
    [InlineData("en", "Spend 250 coins to upgrade Lv.Max?")]
    [InlineData("zh-Hans", "要花费250升级Lv.Max吗？")]
    public void A_key_argument_is_looked_up_in_the_same_language(string culture, string expected) =>
        Assert.Equal(expected, Language.Format(CultureInfo.GetCultureInfo(culture), nameof(Strings.ShopConfirm), 250,
            new TextRef(nameof(Strings.ShopLevelMax))));

    [Fact]
    public void A_missing_key_shows_itself_rather_than_nothing()
    {
        // Get hands back the key itself when there is no text, so only Has can tell a missing text
        // from a real one.
        Assert.Equal("NoSuchText", Language.Get("NoSuchText"));
        Assert.False(Language.Has("NoSuchText"));
        Assert.True(Language.Has(nameof(Strings.LevelTitle)));
        Assert.Equal("", Language.Get(""));
    }

    [Fact]
    public void Bound_labels_follow_a_switch_at_once_and_a_hidden_one_when_shown()
    {
        var game = _game;
        game.Load(_ => { });
        var root = game.Scene.CreateRoot("Root");
        var shown = root.AddChild(new Node("Shown")).AddComponent<Label>();
        var hiddenNode = root.AddChild(new Node("Hidden"));
        var hidden = hiddenNode.AddComponent<Label>();
        var plain = root.AddChild(new Node("Plain")).AddComponent<Label>();
        shown.Show(nameof(Strings.LevelTitle), 7);
        hidden.Show(nameof(Strings.ShopPriceMax));
        plain.Show(nameof(Strings.ShopPriceMax));
        // ShowPlain after Show drops the binding, which is why this label must still read 120
        // after the switch.
        plain.ShowPlain("120");
        // Hidden before the switch, so this label has to catch up when it is activated again
        // rather than at the moment of the change.
        hiddenNode.SetActive(false);
        Assert.Equal("Level 7", shown.Text);

        Language.Set(Language.Chinese);
        Assert.Equal("第7关", shown.Text);
        Assert.Equal("120", plain.Text);
        hiddenNode.SetActive(true);
        Assert.Equal("等级Max", hidden.Text);

        Language.Set(Language.English);
        Assert.Equal("Level 7", shown.Text);
        Assert.Equal("Max", hidden.Text);
    }

    [Fact]
    public void A_clone_of_a_bound_template_shows_its_text_in_the_language_of_the_moment()
    {
        var game = _game;
        game.Load(_ => { });
        var root = game.Scene.CreateRoot("Root");
        var template = root.AddChild(new Node("Template"));
        // The clone must carry over both the key and the argument 3. The template is inactive
        // during the switch, so copying its last English text would give the wrong result.
        template.AddComponent<Label>().Show(nameof(Strings.LevelTitle), 3);
        template.SetActive(false);

        Language.Set(Language.Chinese);
        var copy = Node.Clone(template, root);
        copy.SetActive(true);
        Assert.Equal("第3关", copy.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Labels_of_a_scene_that_is_gone_stop_listening()
    {
        _game.Load(_ => { });
        var label = _game.Scene.CreateRoot("Root").AddComponent<Label>();
        label.Show(nameof(Strings.LevelTitle), 1);
        _game.Load(_ => { }); // a new scene: the label goes with the old one
        Language.Set(Language.Chinese);
        // The reference outlives the scene, and the text stays at what it was before the reload
        // because the label no longer reacts.
        Assert.Equal("Level 1", label.Text);
    }

    [Fact]
    public void A_switch_in_one_game_leaves_another_game_in_its_own_language()
    {
        _game.Load(_ => { });
        var mine = _game.Scene.CreateRoot("Root").AddComponent<Label>();
        mine.Show(nameof(Strings.LevelTitle), 2);
        // The inner game is the current one inside this block, so the switch to Chinese applies to
        // it alone.
        using (new HeadlessGame())
        {
            Language.Set(Language.Chinese);
            Assert.Same(Language.Chinese, Language.Current);
        }
        // A frame of the first game runs before the checks, so a stray change that reached its
        // label only during an update would show too.
        _game.Frame();
        Assert.Same(Language.English, Language.Current);
        Assert.Equal("Level 2", mine.Text);
    }
}
