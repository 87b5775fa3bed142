using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Kitchen;

/// <summary>
/// The cash collector upgrade: it charges for a while, then collects for a while, pulling every
/// coin on the counter in during each collecting frame. Runs only while its body is active.
/// </summary>
public class MoneySucker : Component
{
    public StatePlayer MoneySucker_Anim = null!;
    /// <summary>The collector's body; the collector runs only while it is active in the hierarchy.</summary>
    public Node moneySucker = null!;
    /// <summary>Time left in the phase, as a draining bar.</summary>
    public Image FillingBar = null!;
    /// <summary>Length of the collecting phase.</summary>
    internal float startTime = 5f;
    /// <summary>Collecting (true) or charging (false).</summary>
    internal bool isActivate;
    /// <summary>Seconds left in the current phase.</summary>
    internal float ElpasedCocking = 10f;
    /// <summary>Length of the charging phase.</summary>
    public float InitialTime = 5f;

    protected override void Awake()
    {
        var level = SavedProgress.Upgrade(12);
        if (level > 0) moneySucker.SetActive(true);
        startTime = InitialTime + Math.Max(level - 1, 0) * 5f;
        ElpasedCocking = InitialTime;
    }

    protected override void Update()
    {
        if (!moneySucker.ActiveInHierarchy) return;
        ElpasedCocking -= DeltaTime;
        if (isActivate)
        {
            ShowLoading(StatusCocking.Waiting, true, ElpasedCocking / startTime);
            if (ElpasedCocking <= 0f)
            {
                isActivate = false;
                ElpasedCocking = InitialTime;
                PlayAnimtion(StateNames.Default);
            }
            EventCenter1.Instance.TriggerEventListener(GameEvents.MoneySucker);
        }
        else
        {
            ShowLoading(StatusCocking.Ready, true, ElpasedCocking / InitialTime);
            if (ElpasedCocking <= 0f)
            {
                isActivate = true;
                ElpasedCocking = startTime;
                PlayAnimtion(StateNames.Breathing);
            }
        }
    }

    public void ShowLoading(StatusCocking Status, bool ShouldShow, float CurrentValue)
    {
        if (!ShouldShow) return;
        FillingBar.Color = Status.BarColor();
        FillingBar.FillAmount = CurrentValue;
    }

    public void PlayAnimtion(string AniName) => MoneySucker_Anim.Play(AniName);
}
