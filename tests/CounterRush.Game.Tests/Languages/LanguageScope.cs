using System.Globalization;
using CounterRush.Game.Languages;

namespace CounterRush.Game.Tests.Languages;

/// <summary>Switches the game's language for a test and puts the one before back afterwards.</summary>
public sealed class LanguageScope : IDisposable
{
    private readonly CultureInfo _before = Language.Current;

    public LanguageScope(CultureInfo culture) => Language.Set(culture);

    public void Dispose() => Language.Set(_before);
}
