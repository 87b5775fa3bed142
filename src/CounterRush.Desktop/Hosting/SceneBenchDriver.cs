using System.Numerics;
using CounterRush.Engine;
using CounterRush.Players;

namespace CounterRush.Desktop.Hosting;

/// <summary>
/// What a player does during --bench-scene: nothing on the start scene; on the home scene the
/// pointer rests over the level list and the wheel scrolls it steadily, down and back up; on the
/// level scene the kitchen player works every station. Its frames are stepped by 1/60 s of game
/// time, so the same frames are played however fast they are drawn.
/// </summary>
internal sealed class SceneBenchDriver(string scene)
{
    /// <summary>Wheel notches a frame while scrolling, and frames before the direction turns.</summary>
    public const float NotchesPerFrame = 0.25f;
    public const int FramesPerSweep = 240;

    private KitchenAutoPlayer? _player;
    private long _frame;

    /// <summary>Before a frame's update: this frame's input.</summary>
    public void Act(Runtime runtime)
    {
        _frame++;
        switch (scene)
        {
            case "home":
                runtime.Input.SetPointer(Vector2.Zero, false);
                runtime.Input.QueueWheel((_frame / FramesPerSweep) % 2 == 0 ? -NotchesPerFrame : NotchesPerFrame);
                break;
            case "level":
                (_player ??= new KitchenAutoPlayer(runtime)).Act();
                break;
        }
    }
}
