namespace CounterRush.Game.Kitchen;

/// <summary>Offers a single tray to an assembly tap target, so that tapping a tray takes that tray's ingredient.</summary>
public sealed class TrayOutlet : Machine
{
    public MachineEngine Tray = null!;

    public override MachineEngine[]? GetMachines() => [Tray];
}
