using System.Collections;
using System.Globalization;
using System.Resources;
using CounterRush.Engine;

namespace CounterRush.Game.Languages;

/// <summary>
/// The language the game speaks: English or Simplified Chinese. Every text a player sees is a key of
/// the Strings resources (Strings.resx for English, Strings.zh-Hans.resx in a satellite assembly) and is
/// looked up here in the current language. The game starts in the system's language (Chinese for any
/// zh-* culture, else English); Set switches at once and raises Changed, on which every bound label
/// (LocalText) re-reads its key. Log lines are never translated.
/// The language and its Changed listeners belong to the current runtime, so games side by side may
/// speak different languages. With no runtime current they are the process's: the language every
/// runtime starts in (the command line sets it before the game is made), and the one the generated
/// Strings properties read.
/// </summary>
public static class Language
{
    public static CultureInfo English { get; } = CultureInfo.GetCultureInfo("en");
    public static CultureInfo Chinese { get; } = CultureInfo.GetCultureInfo("zh-Hans");

    /// <summary>The languages the game has texts for, English (the neutral one) first.</summary>
    public static IReadOnlyList<CultureInfo> Supported { get; } = [English, Chinese];

    private static ResourceManager Resources => Strings.ResourceManager;

    /// <summary>The language and its listeners, of one runtime or of the process.</summary>
    private sealed class Speaker(CultureInfo current)
    {
        public CultureInfo Current = current;
        public Action? Changed;
    }

    private static readonly Speaker s_process = new(Apply(DefaultFor(CultureInfo.CurrentUICulture)));
    private static readonly RuntimeLocal<Speaker> s_runtime = new(() => new Speaker(s_process.Current));

    private static Speaker Here => Runtime.CurrentOrNull is { } runtime ? s_runtime.In(runtime) : s_process;

    /// <summary>The language texts are shown in.</summary>
    public static CultureInfo Current => Here.Current;

    /// <summary>Raised after the language changed (only when it really changed).</summary>
    public static event Action? Changed
    {
        add => Here.Changed += value;
        remove => Here.Changed -= value;
    }

    /// <summary>The supported language closest to a culture: Chinese for zh and every zh-* culture, else English.</summary>
    public static CultureInfo DefaultFor(CultureInfo culture) =>
        string.Equals(culture.TwoLetterISOLanguageName, "zh", StringComparison.OrdinalIgnoreCase) ? Chinese : English;

    /// <summary>Switches to the supported language closest to culture; every bound label shows it at once.
    /// Returns whether the language changed.</summary>
    public static bool Set(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        var target = DefaultFor(culture);
        var speaker = Here;
        if (Equals(target, speaker.Current)) return false;
        speaker.Current = speaker == s_process ? Apply(target) : target;
        speaker.Changed?.Invoke();
        return true;
    }

    /// <summary>The supported language a name stands for, as given on the command line or in a settings file:
    /// "en", "zh", "zh-Hans", "zh-CN", "en-GB", ... Null for a name of no supported language.</summary>
    public static CultureInfo? Parse(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        try
        {
            var culture = CultureInfo.GetCultureInfo(name.Trim());
            return culture.TwoLetterISOLanguageName.ToLowerInvariant() switch
            {
                "zh" => Chinese,
                "en" => English,
                _ => null,
            };
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The text under key in the current language (the key itself when there is none).</summary>
    public static string Get(string key) => Get(key, Current);

    /// <summary>The text under key in a given language, falling back to English.</summary>
    public static string Get(string key, CultureInfo culture) =>
        string.IsNullOrEmpty(key) ? "" : Resources.GetString(key, culture) ?? key;

    /// <summary>The text under key with its placeholders filled. A TextRef argument is itself looked up;
    /// numbers are written in plain decimal digits.</summary>
    public static string Format(string key, params object?[] args) => Format(Current, key, args);

    public static string Format(CultureInfo culture, string key, params object?[] args)
    {
        var pattern = Get(key, culture);
        if (args.Length == 0) return pattern;
        var resolved = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
            resolved[i] = args[i] is TextRef r ? Get(r.Key, culture) : args[i];
        return string.Format(CultureInfo.InvariantCulture, pattern, resolved);
    }

    /// <summary>The language's name in that language ("English", "简体中文"), for a language picker.</summary>
    public static string NativeName(CultureInfo culture) => Get(nameof(Strings.LanguageName), DefaultFor(culture));

    /// <summary>Whether a text key exists (in English, which has every key).</summary>
    public static bool Has(string key) => !string.IsNullOrEmpty(key) && Resources.GetString(key, English) is not null;

    /// <summary>Every key with its text that a language itself defines (no fallback to English), in key order;
    /// empty when the language's resources are missing.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Texts(CultureInfo culture)
    {
        var set = Resources.GetResourceSet(culture, createIfNotExists: true, tryParents: false);
        if (set is null) return [];
        var list = new List<KeyValuePair<string, string>>();
        foreach (DictionaryEntry entry in set)
            if (entry is { Key: string key, Value: string text }) list.Add(new(key, text));
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    private static CultureInfo Apply(CultureInfo culture)
    {
        // The generated Strings properties read in this culture too.
        Strings.Culture = culture;
        return culture;
    }
}

/// <summary>An argument of a formatted text that is itself a text key (an upgrade's name inside a question).</summary>
public sealed record TextRef(string Key);
