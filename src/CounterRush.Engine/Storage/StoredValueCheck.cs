using System.Globalization;

namespace CounterRush.Engine;

/// <summary>
/// One value as it was found in a saved file, before any check: the number it stands for and the
/// text it was written as. A value that is no number at all (a string, true, null, a list) has a
/// <see cref="Number"/> of NaN; a number too large for a double is ±infinity.
/// </summary>
/// <param name="Number">The value as a double: exact for every 32-bit integer.</param>
/// <param name="Text">The value as it stood in the file, for messages.</param>
public readonly record struct StoredValue(double Number, string Text)
{
    /// <summary>Whether the value is a whole number that fits in 32 bits.</summary>
    public bool IsInt32 => Number is >= int.MinValue and <= int.MaxValue && Math.Floor(Number) == Number;

    /// <summary>A value of a 32-bit integer, as a file holds it after a save.</summary>
    public static StoredValue Of(int value) => new(value, value.ToString(CultureInfo.InvariantCulture));
}

/// <summary>The values to keep after a check of everything read, and one line per key that had to change.</summary>
/// <param name="Values">What the store holds from now on.</param>
/// <param name="Problems">One line per key that was brought into range or dropped, naming the key.</param>
public sealed record CheckedValues(IReadOnlyDictionary<string, int> Values, IReadOnlyList<string> Problems);

/// <summary>
/// Checks the values read from a saved file: brings each into its range or drops it, and says so
/// per key. It is given every key at once, so a value that follows from another can be checked too.
/// </summary>
public delegate CheckedValues StoredValueCheck(IReadOnlyDictionary<string, StoredValue> read);

/// <summary>Checks a store uses when the game gives none.</summary>
public static class StoredValueChecks
{
    /// <summary>Keeps every 32-bit integer as it is and drops anything else, one line per dropped key.</summary>
    public static CheckedValues IntegersOnly(IReadOnlyDictionary<string, StoredValue> read)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var problems = new List<string>();
        foreach (var (key, value) in read)
        {
            if (value.IsInt32) values[key] = (int)value.Number;
            else problems.Add($"Saved progress value \"{key}\" = {value.Text} is not an integer; it was dropped.");
        }
        return new CheckedValues(values, problems);
    }
}
