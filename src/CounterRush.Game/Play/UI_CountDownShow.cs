using System.Collections;
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Play;

/// <summary>
/// The level clock: counts the level's seconds down, pulses in the last ten, and at zero ends the
/// level through the controller.
/// </summary>
public sealed class UI_CountDownShow : Component
{
    /// <summary>Minutes: tens, units.</summary>
    public Image[] Minuets = [];
    /// <summary>Seconds: tens, units.</summary>
    public Image[] Seconds = [];
    /// <summary>The running clock, hidden when time is up.</summary>
    public Node TimerObject = null!;
    /// <summary>The closing sign, shown when time is up.</summary>
    public Node ClosedObject = null!;
    public StatePlayer _mator = null!;
    /// <summary>Whole seconds left.</summary>
    internal int CurrentTime;

    // Added feedback sounds (null: silent).
    /// <summary>Each second of the last ten.</summary>
    public AudioClip? TickClip;
    /// <summary>The clock reaches zero.</summary>
    public AudioClip? TimeUpClip;

    /// <summary>From this many seconds left the clock pulses.</summary>
    internal const int PulseFrom = 9;

    private readonly List<Sprite> _digits = new(4);

    protected override void Start() => StartRoutine(RunCoworker(SavedProgress.Get(SavedProgress.SecondsTarget)));

    private IEnumerator RunCoworker(int TotalSeconds)
    {
        UpdateNum(TotalSeconds);
        yield return Wait.EndOfFrame;
        while (true)
        {
            if (TotalSeconds <= 0)
            {
                CheckingStatus();
                yield break;
            }
            // A held level (a tutorial step, a card about a new station) does not spend its seconds.
            while (LevelHold.IsHeld) yield return null;
            yield return Wait.Seconds(1f);
            while (LevelHold.IsHeld) yield return null;
            TotalSeconds--;
            UpdateNum(TotalSeconds);
            if (TotalSeconds <= PulseFrom)
            {
                _mator.Play(StateNames.Pulse);
                if (TotalSeconds > 0) EffectSound.Play(TickClip);
            }
        }
    }

    private void UpdateNum(int TotalSeconds)
    {
        CurrentTime = TotalSeconds;
        var mapper = TextMapper.Instance;
        if (mapper == null) return;
        var d = _digits;
        mapper.FillTime(TotalSeconds, d);
        if (d.Count > 0 && Minuets.Length > 0) Minuets[0].Sprite = d[0];
        if (d.Count > 1 && Minuets.Length > 1) Minuets[1].Sprite = d[1];
        if (d.Count > 2 && Seconds.Length > 0) Seconds[0].Sprite = d[2];
        if (d.Count > 3 && Seconds.Length > 1) Seconds[1].Sprite = d[3];
    }

    /// <summary>Ends the level: scoring, then the clock shows its closing sign.</summary>
    public void CheckingStatus()
    {
        ClientConnector.Instance?.TimeFinished();
        TimerObject.SetActive(false);
        ClosedObject.SetActive(true);
        _mator.Play(StateNames.PulseStrong);
        EffectSound.Play(TimeUpClip);
    }

    public int GetCurrentTime() => CurrentTime;
}
