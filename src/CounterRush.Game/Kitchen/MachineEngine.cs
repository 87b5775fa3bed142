using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Kitchen;

/// <summary>Selects a tray's slot layout, the flight of its items and a station's shake animation.</summary>
public enum TypeAnimation
{
    Send = 0,
    Click = 1,
    Delivery = 2,
    Recover = 3,
    Bubble = 4,
    Horizontal = 5,
    Vertical = 6,
    Stop = 7,
}

public static class TypeAnimationExtensions
{
    /// <summary>The shake state a station plays for this mode: still, up-and-down, or the plain shake.</summary>
    public static string ShakeState(this TypeAnimation mode) => mode switch
    {
        TypeAnimation.Stop => StateNames.Still,
        TypeAnimation.Horizontal => StateNames.ShakeUpDown,
        _ => StateNames.Shake,
    };
}

/// <summary>The base of a tray that holds dispensed items. The base holds nothing.</summary>
public class MachineEngine : Component
{
    /// <summary>Not consulted by the logic.</summary>
    public TypeAnimation animationMode;
    /// <summary>Layout and flight mode of the tray's items.</summary>
    public TypeAnimation RandomMode;

    public virtual string? IdObject => null;

    public virtual int TotalItems => 0;

    public virtual int CurrentItems => 0;

    public virtual Node? HolderObject => null;

    public virtual List<MoverItem> Items => [];

    public virtual MoverItem[]? GetItems() => null;

    /// <summary>The items as the tray keeps them, newest last (what <see cref="GetItems"/> copies); null: none.</summary>
    internal virtual IReadOnlyList<MoverItem>? HeldItems => GetItems();

    public virtual void StartEngine(Node template) { }

    /// <summary>Refill asked by a dispenser station, which is told when the refill ends.</summary>
    public virtual void StartEngine(Node template, Machine Engine) { }

    public virtual void StartManuel(Node template) { }

    public virtual void UseItem() { }

    /// <summary>An item of this tray has been taken (called through <see cref="MoverItem.UseItem"/>).</summary>
    public virtual void UseItem(MoverItem Item) { }
}
