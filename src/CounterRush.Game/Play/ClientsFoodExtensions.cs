using CounterRush.Engine;

namespace CounterRush.Game.Play;

/// <summary>The kinds of order items; the names are the item ids.</summary>
public enum ClientsFood
{
    Sandiwch = 0,
    Coffe = 1,
    Frutes = 2,
}

/// <summary>The order catalogue of a level: what customers can order, with icons, patience and prices.</summary>
public sealed class ClientsFoodExtensions
{
    public List<TypeFood> Foods = [];

    /// <summary>One catalogue entry, or a customer's own copy of one.</summary>
    public sealed class TypeFood
    {
        /// <summary>Item id: "Sandiwch", "Coffe" or "Frutes".</summary>
        public string IDFood = "";
        public Sprite? IconFood;
        /// <summary>Delivered (only ever set on a customer's copy).</summary>
        public bool FoodGotIt;
        /// <summary>Patience the item adds to the ordering customer, in seconds.</summary>
        public float WaitTime;
        /// <summary>Coins paid for the item.</summary>
        public int PriceFood;

        /// <summary>A fresh copy with its own delivery flag; id and icon are shared.</summary>
        public static TypeFood GetClone(TypeFood entry) => new()
        {
            IDFood = entry.IDFood,
            IconFood = entry.IconFood,
            FoodGotIt = entry.FoodGotIt,
            WaitTime = entry.WaitTime,
            PriceFood = entry.PriceFood,
        };
    }
}
