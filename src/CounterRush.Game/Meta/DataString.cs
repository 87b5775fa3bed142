namespace CounterRush.Game.Meta;

/// <summary>What the shop says about one entry: its name, its explanation (both text keys of the game's
/// language resources) and its price in coins.</summary>
public sealed class DataString
{
    public string Title = "";
    public string Description = "";
    public int ValueStart;

    public DataString() { }

    public DataString(string title, string description, int valueStart)
    {
        Title = title;
        Description = description;
        ValueStart = valueStart;
    }
}
