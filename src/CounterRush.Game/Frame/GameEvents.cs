namespace CounterRush.Game.Frame;

/// <summary>The names of the game's events on <see cref="EventCenter1"/>.</summary>
public static class GameEvents
{
    /// <summary>Restock: every listening station runs its tap action. No payload.</summary>
    public const string Restock = "补充物品";
    /// <summary>Money collector: every coin on the counter flies to the coin counter. No payload.</summary>
    public const string MoneySucker = "吸钱器";
    /// <summary>Show stored patty: the patty store keeps one more patty. Payload: a callback (Action).</summary>
    public const string ShowStoredPatty = "显示存放的汉堡肉";
    /// <summary>Show sandwich storage: the sandwich shelf shows one more sandwich. Payload: a callback (Action).</summary>
    public const string ShowSandwichStorage = "显示汉堡存储";
    /// <summary>Update level text: the shop panel shows the text in its level label. Payload: string.</summary>
    public const string UpdateLevelText = "更新等级文本";
}
