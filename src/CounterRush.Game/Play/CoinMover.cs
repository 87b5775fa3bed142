using System.Collections;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;

namespace CounterRush.Game.Play;

/// <summary>
/// A coin on the counter: tapped, or pulled in by the cash collector, it flies in 0.1 s to the
/// head-up coin counter and adds its value there. A coin is cashed once.
/// </summary>
public sealed class CoinMover : Machine
{
    /// <summary>The coins this coin is worth.</summary>
    public int CountCash;
    /// <summary>Where the coin flies: the head-up coin counter.</summary>
    public Node TargetCoinsPosition = null!;
    public StatePlayer? _Anim;
    /// <summary>The flight has started.</summary>
    internal bool isBusy;

    /// <summary>Added feedback: played when the coin reaches the counter (null: silent).</summary>
    public AudioClip? CollectClip;

    internal const float FlightSeconds = 0.1f;
    /// <summary>How long a coin left on the counter at time-up takes to fade away.</summary>
    internal const float FadeSeconds = 0.3f;

    private bool _cashed;
    /// <summary>The coin has reached the counter, or faded away at time-up: it counts no more.</summary>
    internal bool IsCashed => _cashed;
    // Made once with the coin: a coin made over for the next payment keeps it, so waking again
    // listens with the same delegate instead of building another.
    private readonly Action _listener;

    public CoinMover() => _listener = Unpack;

    protected override void OnEnable() => EventCenter1.Instance.AddEventListener(GameEvents.MoneySucker, _listener);

    protected override void OnDisable() => EventCenter1.Instance.RemoveEventListener(GameEvents.MoneySucker, _listener);

    public void Inisilize(Node UIRect, int Count)
    {
        TargetCoinsPosition = UIRect;
        CountCash = Count;
        _Anim?.Play(StateNames.Idle);
    }

    public override void Unpack()
    {
        if (isBusy || _cashed) return;
        isBusy = true;
        StartRoutine(moverItem());
    }

    private IEnumerator moverItem()
    {
        yield return Motion.MoveTo(Node, TargetCoinsPosition.Position, FlightSeconds);
        CashIn();
        EffectSound.Play(CollectClip);
    }

    /// <summary>
    /// Time is up: the coin, lying or flying, is no longer the player's to collect. It fades where
    /// it is and goes without adding to the counter, which keeps showing exactly the total that was
    /// scored (taken just before the freeze).
    /// </summary>
    public void Clean()
    {
        StopAllRoutines();
        if (_cashed) return;
        _cashed = true;
        isBusy = true;
        StartRoutine(FadeAway());
    }

    private IEnumerator FadeAway()
    {
        var images = Node.GetComponentsInChildren<Image>(true);
        var colors = images.Select(i => i.Color).ToArray();
        yield return Motion.Over(FadeSeconds, t =>
        {
            for (var i = 0; i < images.Count; i++) images[i].Color = colors[i].WithAlpha(colors[i].A * (1f - t));
        });
        Node.Destroy(Node);
    }

    private void CashIn()
    {
        if (_cashed) return;
        _cashed = true;
        UI_IncomeShow.Instance?.SetCash(CountCash);
        Node.Destroy(Node);
    }
}
