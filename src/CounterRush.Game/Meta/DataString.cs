namespace CounterRush.Game.Meta;

/// <summary>What the shop says about one entry: its name, its explanation (both text keys of the game's
/// language resources) and its price in coins.</summary>
public sealed class DataString
{
    public string Title = "";
    public string Description = "";
    public int ValueStart;
    /// <summary>The level the first purchase buys (each later one adds a level). Above 1 for an
    /// upgrade whose first levels change nothing in the kitchen, so that no purchase buys nothing.</summary>
    public int FirstLevel = 1;

    public DataString() { }

    public DataString(string title, string description, int valueStart, int firstLevel = 1)
    {
        Title = title;
        Description = description;
        ValueStart = valueStart;
        FirstLevel = firstLevel;
    }
}
