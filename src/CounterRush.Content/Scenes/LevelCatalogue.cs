using CounterRush.Game.Play;

namespace CounterRush.Content.Scenes;

/// <summary>
/// What customers can order, with the patience each item adds and what it pays. The index is part
/// of the data: the food-price upgrade raises entries 0 and 2 (sandwich, fries), the drink-price
/// upgrade entry 1 (coffee).
///
/// The figures: a level of n asks for more than half, three quarters and all of n × 15 + 5 coins
/// in n × 5 + 60 seconds. A sandwich takes the longest chain of stations, so it pays most and buys
/// the most patience; coffee is one tap and a serve, so it pays least and adds little patience;
/// fries sit in between. An average order of two items pays about 13 coins, so a first level is
/// won with two or three served customers once every station is open, while later levels (longer,
/// with bigger orders but a target that grows faster than the clock) call for the upgrades.
/// </summary>
public static class LevelCatalogue
{
    public const float SandwichPatience = 12f;
    public const int SandwichPrice = 8;
    public const float CoffeePatience = 6f;
    public const int CoffeePrice = 5;
    public const float FriesPatience = 8f;
    public const int FriesPrice = 6;

    public static ClientsFoodExtensions Create() => new()
    {
        Foods =
        [
            Entry(nameof(ClientsFood.Sandiwch), "level/icon_sandwich", SandwichPatience, SandwichPrice),
            Entry(nameof(ClientsFood.Coffe), "level/icon_coffee", CoffeePatience, CoffeePrice),
            Entry(nameof(ClientsFood.Frutes), "level/icon_fries", FriesPatience, FriesPrice),
        ],
    };

    private static ClientsFoodExtensions.TypeFood Entry(string id, string icon, float patience, int price) => new()
    {
        IDFood = id,
        IconFood = Art.Get(icon),
        FoodGotIt = false,
        WaitTime = patience,
        PriceFood = price,
    };
}
