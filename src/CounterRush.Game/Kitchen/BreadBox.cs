using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Kitchen;

/// <summary>The bread box: a plain dispenser that gives a little hop when it is tapped.</summary>
public sealed class BreadBox : PackMachine
{
    public StatePlayer? Bounce;

    public override void Unpack()
    {
        Bounce?.Play(StateNames.Bounce);
        base.Unpack();
    }
}
