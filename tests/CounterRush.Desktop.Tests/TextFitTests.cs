using System.Globalization;
using System.Numerics;
using System.Text;
using CounterRush.Content.Scenes;
using CounterRush.Content.Scenes.Widgets;
using CounterRush.Desktop.Graphics;
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;
using CounterRush.Game.Languages;
using CounterRush.Game.Meta;
using CounterRush.Game.Meta.Ads;
using CounterRush.Game.Play;

namespace CounterRush.Desktop.Tests;

/// <summary>
/// Every text of both languages drawn with the system's fonts: each character has a typeface, and each
/// text placed in a scene fits the box its label has there. The scenes are built headless and walked
/// through every state that changes a text (each shop entry, at level 0 and at its maximum, every
/// advert card, the first level's tip), with hidden panels included.
/// </summary>
[Collection(SystemFontsCollection.Name)]
public sealed class TextFitTests
{
    public static TheoryData<string> Cultures => new() { "en", "zh-Hans" };

    /// <summary>One text where a label shows it, with the label's look and box at that moment, and the
    /// text keys it was made from.</summary>
    private sealed record Placed(string Where, string Text, TextStyle Style, Vector2 Box, string[] Keys);

    /// <summary>Texts no scene shows yet.</summary>
    private static readonly string[] NotPlaced = [nameof(Strings.LanguageName)];

    /// <summary>Labels that show a resource text made elsewhere: the shop's level label shows what the
    /// level-text event carries (an entry's text), and the shop sends it again after a switch.</summary>
    private static readonly string[] PlainByDesign = ["/Shop/Board/Details/Level"];

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Every_resource_text_has_a_typeface_for_each_character(string culture)
    {
        var texts = Language.Texts(CultureInfo.GetCultureInfo(culture));
        Assert.NotEmpty(texts);
        var missing = new List<string>();
        foreach (var (key, text) in texts)
        foreach (var bold in new[] { false, true })
        foreach (var rune in text.EnumerateRunes())
            if (!TextRaster.Covers(TextRaster.FaceFor(rune.Value, bold), rune.Value))
                missing.Add($"{key}: U+{rune.Value:X4} '{rune}'{(bold ? " bold" : "")}");
        Assert.True(missing.Count == 0, string.Join("\n", missing.Distinct()));
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Every_placed_text_fits_its_box(string culture)
    {
        var language = CultureInfo.GetCultureInfo(culture);
        var placed = PlaceEverything(language);
        // The walk reached the map's last (widest) title.
        Assert.Contains(placed, p => p.Text == Language.Format(language, nameof(Strings.LevelTitle), SavedProgress.HighestLevel));
        var faults = new List<string>();
        foreach (var p in placed.DistinctBy(p => (p.Text, p.Style, p.Box)))
        {
            foreach (var rune in p.Text.EnumerateRunes())
                if (!Rune.IsWhiteSpace(rune) && !TextRaster.Covers(TextRaster.FaceFor(rune.Value, p.Style.Bold), rune.Value))
                    faults.Add($"{p.Where}: no typeface for U+{rune.Value:X4} in \"{p.Text}\"");
            // Words come from the language resources; only numbers and signs may be plain.
            if (p.Keys.Length == 0 && p.Text.Any(char.IsLetter) && !PlainByDesign.Any(w => p.Where.EndsWith(w, StringComparison.Ordinal)))
                faults.Add($"{p.Where}: \"{p.Text}\" is not a text of the language resources");
            var block = TextRaster.Render(p.Style, 1f).BlockSize;
            if (block.X > p.Box.X + 0.5f || block.Y > p.Box.Y + 0.5f)
                faults.Add($"{p.Where}: \"{p.Text}\" needs {block.X:0}×{block.Y:0}, its box is {p.Box.X:0}×{p.Box.Y:0}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        // A text no walked state shows is not measured: the walk must reach it.
        var shown = placed.SelectMany(p => p.Keys).ToHashSet();
        var unseen = Language.Texts(Language.English).Select(p => p.Key).Where(k => !shown.Contains(k)).Except(NotPlaced).ToList();
        Assert.True(unseen.Count == 0, "never placed: " + string.Join(", ", unseen));
    }

    private static List<Placed> PlaceEverything(CultureInfo culture)
    {
        using var game = new HeadlessGame();
        // The game's own language: other tests' games keep theirs.
        Language.Set(culture);
        GameScenes.Register(game.Runtime);
        var placed = new List<Placed>();
        void Take(string stage) => placed.AddRange(Labels(game, stage));

        game.Load(GameScenes.Start);
        game.Frame();
        Take("start");

        foreach (var atMax in new[] { false, true })
        {
            game.Store.SetInt(SavedProgress.Coins, 999_999);
            // Every level open, so the map lists titles up to the highest.
            game.Store.SetInt(SavedProgress.CurrentLevel, SavedProgress.HighestLevel);
            game.Load(GameScenes.Home);
            game.Frame();
            var shop = Assert.Single(game.Scene.FindObjectsOfType<ShopPanel>(true));
            shop.Cmd_ButtonDown_OpenShopPanel();
            game.Frame();
            for (var tab = 0; tab < shop.Characters.Length; tab++)
            {
                if (tab > 0) shop.Cmd_TypeChangeConfirm(1);
                game.Frame();
                foreach (var entry in Entries(shop))
                {
                    if (atMax)
                    {
                        game.Store.SetInt(entry.dataName, entry.MaxLevel);
                        entry.UpdateValues();
                    }
                    entry.Cmd_ButtonDown_LvUp();
                    shop.BuyPanel?.SetActive(true);
                    Take($"home shop tab {tab} {entry.dataName}");
                }
            }
            Take("home");
        }
        var select = Assert.Single(game.Scene.FindObjectsOfType<QuestData_IconCreator>(true));
        select.ClickOnItem(200, 3, SavedProgress.SecondsFor(200));
        Take("home level panel");
        var unlock = Assert.Single(game.Scene.FindObjectsOfType<UI_Unlock>(true));
        foreach (var notice in Enum.GetValues<StorageNotice>())
        {
            unlock.ShowProgressNotice(ProgressNotices.TextOf(notice));
            Take("progress notice " + notice);
        }
        unlock.ShowLockedLevel(SavedProgress.HighestLevel);
        Take("locked level notice");

        var stage = Assert.Single(game.Runtime.PersistentNodes.SelectMany(n => n.GetComponentsInChildren<AdStage>(true)));
        for (var i = 0; i < stage.HomeCards.Count; i++) { stage.ShowCard("HomePage"); game.Frame(); Take("advert card"); }
        for (var i = 0; i < stage.TimedCards.Count; i++) { stage.ShowCard("Show30s"); game.Frame(); Take("advert card"); }
        stage.ShowVideo("WatchVideoADVideo", () => { });
        game.Frame();
        Take("advert video");

        foreach (var level in new[] { 1, 200, SavedProgress.HighestLevel })
        {
            game.Store.SetInt(SavedProgress.SelectedLevel, level);
            game.Store.SetInt(SavedProgress.SecondsTarget, SavedProgress.SecondsFor(level));
            game.Load(GameScenes.Level);
            game.Frame();
            Take($"level {level}");
            // The tutorial's card with every lesson's title and every move's text.
            var guide = Assert.Single(game.Scene.FindObjectsOfType<Tutorial>(true));
            for (var i = 0; i < Tutorial.Lessons.Count; i++)
            {
                guide.Title.Show(nameof(Strings.GuideStep), i + 1, Tutorial.Lessons.Count, new TextRef(Tutorial.Lessons[i]));
                Take($"level {level} tutorial lesson {i}");
            }
            foreach (var move in Enum.GetValues<TutorialMove>().Where(m => m != TutorialMove.Done))
            {
                guide.Text.Show(Tutorial.TextKey(move));
                Take($"level {level} tutorial {move}");
            }
            // Each new station's one-time card.
            foreach (var station in guide.NewStations)
            {
                guide.Title.Show(station.TitleKey);
                guide.Text.Show(station.TextKey);
                guide.SkipLabel.Show(nameof(Strings.GuideGotIt));
                Take($"level {level} new station {station.Name}");
            }
            // The demo's line: playing (from --autoplay, from the start screen), taken over.
            var demo = Assert.Single(game.Scene.FindObjectsOfType<DemoNotice>(true));
            foreach (var startScreen in new[] { false, true })
            {
                demo.ShowPlaying(startScreen);
                Take($"level {level} demo, from the start screen: {startScreen}");
            }
            demo.ShowNotSaved();
            Take($"level {level} demo taken over");
            // The finish card's words in each case: a win with coins left, a loss to each hint.
            var summary = Assert.Single(game.Scene.FindObjectsOfType<FinishSummary>(true));
            foreach (var (coins, stars, left) in new[] { (999, 3, 99), (0, 0, 999), (0, 0, 0) })
            {
                summary.Fill(level, coins, stars, left);
                Take($"level {level} finish {stars} stars, {left} left");
            }
        }
        return placed;
    }

    private static IEnumerable<ShopPanel_LvUpIcon> Entries(ShopPanel shop) =>
        shop.Container!.Children.Where(n => n.ActiveSelf && !n.IsDestroyed)
            .Select(n => n.GetComponent<ShopPanel_LvUpIcon>()).OfType<ShopPanel_LvUpIcon>().ToList();

    private static IEnumerable<Placed> Labels(HeadlessGame game, string stage)
    {
        var labels = game.Scene.FindObjectsOfType<Label>(true)
            .Concat(game.Runtime.PersistentNodes.SelectMany(n => n.GetComponentsInChildren<Label>(true)))
            .Distinct();
        foreach (var label in labels)
        {
            if (string.IsNullOrWhiteSpace(label.Text)) continue;
            var rect = label.Node.GetComponent<RectArea>();
            Assert.True(rect is not null, $"{PathOf(label.Node)} has a label but no box");
            var box = rect!.Size;
            var style = new TextStyle(label.Text, label.FontSize, label.Color, label.Bold, label.OutlineWidth,
                label.OutlineColor, label.Align, label.Wrap && box.X > 0, box.X);
            var binding = label.Node.GetComponent<LocalText>();
            string[] keys = binding is null || binding.Key == "" ? [] :
                [binding.Key, .. binding.Args.OfType<TextRef>().Select(r => r.Key)];
            yield return new Placed($"{stage}: {PathOf(label.Node)}", label.Text, style, box, keys);
        }
    }

    private static string PathOf(Node node)
    {
        var names = new List<string>();
        for (var n = node; n is not null; n = n.Parent) names.Add(n.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}

/// <summary>Tests that lay out text: the rasteriser keeps its typeface caches for one thread at a time.</summary>
[CollectionDefinition(Name)]
public sealed class SystemFontsCollection
{
    public const string Name = "system fonts";
}
