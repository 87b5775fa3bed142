using System.Collections;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Play;

namespace CounterRush.Game.Kitchen;

/// <summary>
/// The coffee station: each tap orders one cup while there are free cup places; the cup shows
/// empty for a moment with a bounce and then stands full on the lowest free place.
/// </summary>
public class CopeMachine : Machine
{
    /// <summary>The empty cup shown while a cup is being filled.</summary>
    public Node EmptyCope = null!;
    /// <summary>The cup places in use, in order (the upgrade's extra places are appended when the station wakes).</summary>
    public CopeItem[] Copes = [];
    /// <summary>The extra cup places, in the order the upgrade unlocks them.</summary>
    public CopeItem[] Copes2 = [];
    /// <summary>Only its container's animation player is used, for the bounce.</summary>
    public UI_IconRangeShow ShowerItem = null!;
    /// <summary>Number of cup places (shared by every coffee station; the cook reads it).</summary>
    public static int MaxCope
    {
        get => s_maxCope.Value;
        set => s_maxCope.Value = value;
    }
    private static readonly RuntimeLocal<int> s_maxCope = new();
    /// <summary>Cups ordered and not yet served, counting cups still being filled.</summary>
    public int CurrentCope;

    /// <summary>Added feedback: played when a full cup appears (null: silent).</summary>
    public AudioClip? FillClip;

    internal const float FillSeconds = 0.15f;

    private bool _placesFixed;
    /// <summary>Cups counted and still filling (they stand 0.15 s after the tap).</summary>
    private int _filling;

    protected override void OnEnable()
    {
        // The places are fixed for the level the first time the station wakes.
        if (!_placesFixed)
        {
            _placesFixed = true;
            AddFirstTargetPoint();
        }
        MaxCope = Copes.Length;
    }

    protected override void OnDisable()
    {
        // Hiding the station ends the fills under way: those cups never stand, so they no longer
        // count, or the station would stay full of cups nobody can see.
        CurrentCope -= _filling;
        _filling = 0;
        EmptyCope?.SetActive(false);
    }

    /// <summary>Appends the first "ShopItem11" extra places; an upgrade level beyond them adds none.</summary>
    public void AddFirstTargetPoint()
    {
        if (Copes2.Length == 0) return;
        var level = SavedProgress.Upgrade(11);
        if (level < 1 || level > Copes2.Length) return;
        var places = new CopeItem[Copes.Length + level];
        Copes.CopyTo(places, 0);
        Array.Copy(Copes2, 0, places, Copes.Length, level);
        Copes = places;
    }

    public override void Unpack()
    {
        // A hidden station cannot fill a cup (the cook's restock may still ask it to).
        if (CurrentCope >= MaxCope || !Node.ActiveInHierarchy)
        {
            RefuseTap();
            return;
        }
        StartRoutine(LoadingAction(1));
        CurrentCope++;
        _filling++;
    }

    public IEnumerator LoadingAction(int Needed)
    {
        EmptyCope.SetActive(true);
        ShowerItem.Container.Play(StateNames.Bounce);
        yield return Wait.Seconds(FillSeconds);
        if (_filling > 0) _filling--;
        EmptyCope.SetActive(false);
        var filled = 0;
        foreach (var cup in Copes)
        {
            if (filled >= Needed) break;
            if (cup.Node.ActiveSelf) continue;
            cup.ChangeAvaialableItem(true);
            filled++;
        }
        if (filled > 0) EffectSound.Play(FillClip);
    }
}

/// <summary>One cup place with its full cup; its object is active exactly while a full cup stands there.</summary>
public class CopeItem : Machine
{
    /// <summary>The station the place belongs to.</summary>
    public CopeMachine Parent = null!;

    /// <summary>Added feedback: played when the cup is served (null: silent).</summary>
    public AudioClip? ServeClip;

    /// <summary>A tap on the full cup offers it to the waiting customers; nobody wanting it leaves it standing.</summary>
    public override void Unpack()
    {
        var controller = ClientConnector.Instance;
        if (controller == null || !controller.NeedItem("Coffe"))
        {
            RefuseTap();
            return;
        }
        Parent.CurrentCope--;
        EffectSound.Play(ServeClip);
        ChangeAvaialableItem(false);
    }

    public override void ChangeAvaialableItem(bool Status) => Node.SetActive(Status);
}
