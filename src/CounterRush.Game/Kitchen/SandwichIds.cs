namespace CounterRush.Game.Kitchen;

/// <summary>The item ids of the sandwich line, by layer index.</summary>
public static class SandwichIds
{
    public const string Bun = "面包";
    public const string Lettuce = "生菜槽";
    public const string Patty = "号烤盘";
    public const string Pickles = "腌菜槽";
    public const string Cheese = "芝士栏";
    public const string Onion = "洋葱槽";
    public const string Tomato = "番茄槽";
    public const string Sauce = "序列化脚本_酱料";

    /// <summary>The layer index of each id on a sandwich (the bun's two halves are 0 and 8).</summary>
    public static readonly string[] Map = [Bun, Lettuce, Patty, Pickles, Cheese, Onion, Tomato, Sauce, Bun];
}
