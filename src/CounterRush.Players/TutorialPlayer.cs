using System.Globalization;
using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Play;

namespace CounterRush.Players;

/// <summary>
/// A new player who does what the tutorial's card says: every <see cref="PressEvery"/> frames it
/// clicks what the ring points at (and waits where the card says to wait). Once the tutorial is
/// over it picks up the coins on the counter. Every press is kept with its frame (counted from 1,
/// as the program's --input file counts them), so a run can be written out as that file.
/// </summary>
public sealed class TutorialPlayer
{
    private static readonly TutorialMove[] Waits = [TutorialMove.WaitCustomer, TutorialMove.FryerCooking, TutorialMove.PattyCooking];

    private readonly Runtime _runtime;
    private readonly Tutorial _guide;
    private readonly Node _coins;
    private int _frame;

    /// <summary>Frames between two presses.</summary>
    public int PressEvery { get; }

    /// <summary>Every press made: the frame it was made in and where (canvas units, y up).</summary>
    public List<(int Frame, Vector2 Point)> Presses { get; } = [];

    public TutorialPlayer(Runtime runtime, int pressEvery = 20)
    {
        _runtime = runtime;
        PressEvery = pressEvery;
        var scene = runtime.Scene;
        _guide = scene.FindPath("Level/Guide")?.GetComponent<Tutorial>() ?? throw new InvalidOperationException("no tutorial");
        _coins = scene.FindPath("Level/CoinsTable") ?? throw new InvalidOperationException("no coins table");
    }

    /// <summary>Call before each frame: makes at most one press, dispatched in that frame.</summary>
    public void Act()
    {
        _frame++;
        if (_frame % PressEvery != 0) return;
        if (ClientConnector.Instance is { } controller && controller.Timer.ClosedObject.ActiveSelf) return;
        Node? target;
        if (_guide.IsRunning) target = Waits.Contains(_guide.Move) ? null : _guide.Target;
        else target = NewestCoin();
        if (target == null) return;
        if (Aim.TopmostPoint(_runtime, target, Offsets, wholeUnits: true) is not { } point) return;
        _runtime.Input.QueuePointerPress(point);
        Presses.Add((_frame, point));
    }

    /// <summary>The presses as lines of an --input file.</summary>
    public string Script() => string.Concat(Presses.Select(p =>
        string.Create(CultureInfo.InvariantCulture, $"frame {p.Frame} click {MathF.Round(p.Point.X)} {MathF.Round(p.Point.Y)}\n")));

    private Node? NewestCoin()
    {
        for (var i = _coins.ChildCount - 1; i >= 0; i--)
        {
            var child = _coins.GetChild(i);
            if (!child.IsDestroyed && child.GetComponent<CoinMover>() is { isBusy: false, IsCashed: false }) return child;
        }
        return null;
    }

    private static readonly float[] Offsets = [0f, 0.25f, -0.25f, 0.5f, -0.5f];
}
