using CounterRush.Game.Frame;

namespace CounterRush.Game.Kitchen;

/// <summary>A patty kept warm on the keeper: a tap lays it on the first plate still missing its patty.</summary>
public sealed class StoredPatty : Machine
{
    public override void Unpack()
    {
        ChefSounds.instance?.PlaySound(TypeSoundMachine.Beef, "MoveBeef");
        MachineBuilder.instance?.ApplyFood(TypeFood.Beef, this, SandwichIds.Patty);
    }
}
