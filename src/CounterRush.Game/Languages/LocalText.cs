using System.Globalization;
using CounterRush.Engine;

namespace CounterRush.Game.Languages;

/// <summary>
/// Binds the label on its node to a text key: the label shows the key's text in the current language,
/// formatted with Args, and shows it again whenever the language changes (at once while the node is
/// active, else when it becomes active). An empty Key leaves the label alone.
/// Set it through Label.Show (LabelTexts) rather than by hand.
/// </summary>
public sealed class LocalText : Component
{
    public string Key = "";
    /// <summary>Placeholder values: numbers, plain strings, or TextRef for a text that is itself a key.</summary>
    public object?[] Args = [];

    private CultureInfo? _shownIn;
    private Action? _onChanged;

    /// <summary>Binds to key with args and shows the text now.</summary>
    public void Bind(string key, object?[] args)
    {
        Key = key;
        Args = args;
        Refresh();
    }

    /// <summary>Shows the key's text in the current language.</summary>
    public void Refresh()
    {
        if (string.IsNullOrEmpty(Key) || Node.GetComponent<Label>() is not { } label) return;
        label.Text = Language.Format(Key, Args);
        _shownIn = Language.Current;
    }

    protected override void OnEnable()
    {
        _onChanged ??= Refresh;
        Language.Changed += _onChanged;
        // A label made from a bound template, or one that slept through a switch.
        if (!Equals(_shownIn, Language.Current)) Refresh();
    }

    protected override void OnDisable()
    {
        if (_onChanged is not null) Language.Changed -= _onChanged;
    }
}

/// <summary>Showing texts on labels: bound to a key (follows the language) or plain (numbers and the like).</summary>
public static class LabelTexts
{
    /// <summary>Shows the text under key, formatted with args, and keeps it in the current language.</summary>
    public static void Show(this Label label, string key, params object?[] args)
    {
        var binding = label.Node.GetComponent<LocalText>() ?? label.Node.AddComponent<LocalText>();
        binding.Bind(key, args);
    }

    /// <summary>Shows text that is the same in every language (a number); a key bound before is let go.</summary>
    public static void ShowPlain(this Label label, string text)
    {
        if (label.Node.GetComponent<LocalText>() is { } binding) binding.Key = "";
        label.Text = text;
    }
}
