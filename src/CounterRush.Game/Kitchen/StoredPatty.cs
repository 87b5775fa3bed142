using CounterRush.Game.Frame;

namespace CounterRush.Game.Kitchen;

/// <summary>
/// A patty kept warm on the keeper: a tap lays it on the first plate still missing its patty. Once a
/// plate has taken it, it is that plate's patty: a tap while it flies there, or after, does nothing
/// more (as a patty that has left the grill ignores taps too).
/// </summary>
public sealed class StoredPatty : Machine
{
    /// <summary>A plate has taken this patty.</summary>
    private bool _taken;

    public override void Unpack()
    {
        ChefSounds.instance?.PlaySound(StationSounds.MoveBeef);
        if (_taken) return;
        _taken = MachineBuilder.instance?.ApplyFood(TypeFood.Beef, this, SandwichIds.Patty) ?? false;
    }
}
