using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Content.Audio;
using CounterRush.Content.Scenes.Widgets;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using static CounterRush.Content.Scenes.SceneParts;

namespace CounterRush.Content.Scenes.Level;

/// <summary>
/// The coffee station on the far right of the kitchen: the machine that fills one cup at a tap,
/// and the tray of cup places the full cups stand on until they are served.
///
/// Node names (under Level/Kitchen/Coffee):
/// <code>
/// Machine                  the coffee station (tap it to fill a cup)
/// Machine/EmptyCup         the cup being filled
/// Shower (Min, Max)        the range the filled cups' bounce runs over
/// Tray                     the cup tray
/// Places/Place0..4         the saucers of the cup places: 0..2 always, 3..4 with the cup upgrade
/// Cups/Cup0..4             full cups on those places
/// </code>
/// </summary>
public static class CoffeeArea
{
    // ================= layout (canvas units, origin at the centre, y up) =================

    public static readonly Vector2 CoffeeMachinePosition = new(750, -390);   // base of the machine
    public static readonly Vector2 EmptyCupOffset = new(0, 60);              // on the drip tray
    public static readonly Vector2 CupTrayPosition = new(750, -428);
    public static readonly Vector2 CupTraySize = new(420, 54);
    public const float CupY = -424;                                          // base of a standing cup
    public static readonly float[] CupX = [670, 750, 830];
    /// <summary>Extra cup places, unlocked in this order by the cup upgrade.</summary>
    public static readonly float[] ExtraCupX = [590, 910];
    public static readonly Vector2 CupHitSize = new(80, 104);
    /// <summary>The shop item that adds cup places.</summary>
    public const int CupUpgrade = 11;

    // =====================================================================================

    private const string MachineArt = "level/coffee_machine";

    /// <summary>Middle of the machine's tap box (the whole machine picture).</summary>
    public static Vector2 MachineCentre => CoffeeMachinePosition + new Vector2(0, Art.Get(MachineArt).Size.Y / 2);

    /// <summary>Middle of the tap box of the cup on a place (0..2, then the extra places 3..4).</summary>
    public static Vector2 CupCentre(int place) =>
        new(place < CupX.Length ? CupX[place] : ExtraCupX[place - CupX.Length], CupY + CupHitSize.Y / 2);

    /// <summary>Builds the station; the cook restocks it with cups.</summary>
    public static CopeMachine Build(Node kitchen, PackMachineChef cook)
    {
        var station = Child(kitchen, "Coffee", -KitchenRoom.KitchenPosition);

        var machineImage = Picture(station, "Machine", MachineArt, CoffeeMachinePosition, pivot: Bottom);
        var machineNode = machineImage.Node;
        machineNode.AddComponent<HitArea>();
        var bounce = machineNode.AddComponent<StatePlayer>();
        bounce.States = StateClips.Of(StateNames.Bounce);
        var emptyCup = Picture(machineNode, "EmptyCup", "level/cup_empty", EmptyCupOffset, pivot: Bottom).Node;
        emptyCup.SetActive(false);

        var shower = Child(station, "Shower", CoffeeMachinePosition);
        var range = shower.AddComponent<UI_IconRangeShow>();
        range.Pmin = Child(shower, "Min", new Vector2(CupX[0] - CoffeeMachinePosition.X, 0));
        range.Pmax = Child(shower, "Max", new Vector2(CupX[^1] - CoffeeMachinePosition.X, 0));
        range.Container = bounce;

        Picture(station, "Tray", "level/cup_tray", CupTrayPosition, CupTraySize);
        var places = Child(station, "Places", Vector2.Zero);
        for (var i = 0; i < CupX.Length; i++)
            Picture(places, "Place" + i, "level/cup_place", new Vector2(CupX[i], CupY + 2));
        for (var i = 0; i < ExtraCupX.Length; i++)
        {
            var place = Picture(places, "Place" + (CupX.Length + i), "level/cup_place", new Vector2(ExtraCupX[i], CupY + 2)).Node;
            var gate = places.AddComponent<UpgradeGate>();
            gate.Target = place;
            gate.Upgrade = CupUpgrade;
            gate.MinLevel = i + 1;
        }

        var machine = machineNode.AddComponent<CopeMachine>();
        machineNode.AddComponent<KeyHandler>();
        AnswersRefusal(machineNode);
        machine.EmptyCope = emptyCup;
        machine.ShowerItem = range;
        machine.CurrentCope = 0;
        machine.FillClip = SoundBank.CupFill;

        var cups = Child(station, "Cups", Vector2.Zero);
        CopeItem Cup(int index, float x)
        {
            var image = Picture(cups, "Cup" + index, "level/cup_full", new Vector2(x, CupY), pivot: Bottom);
            var node = image.Node;
            node.AddComponent<HitArea>().Size = CupHitSize;
            var item = node.AddComponent<CopeItem>();
            node.AddComponent<KeyHandler>();
            AnswersRefusal(node);
            item.Parent = machine;
            item.ServeClip = SoundBank.CupServe;
            ShowWith(node, StateNames.Bounce);
            node.SetActive(false);
            return item;
        }
        machine.Copes = [.. CupX.Select((x, i) => Cup(i, x))];
        machine.Copes2 = [.. ExtraCupX.Select((x, i) => Cup(CupX.Length + i, x))];
        cook.CopeCoffe = machine;
        return machine;
    }
}
