using System.Collections;
using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Kitchen;

/// <summary>
/// The grill: a tap lays a raw patty on every free grill place, one after another. Each patty
/// cooks by itself (raw, then ready, then burnt) and is tapped off the grill.
/// </summary>
public class SauceMachine : Machine
{
    /// <summary>The grill places, in order; only their positions count, and the first is the patty template.</summary>
    public SauceItems[] Items = [];
    /// <summary>Picture of a raw patty.</summary>
    public Sprite? FruteShape;
    /// <summary>Picture of a cooked patty.</summary>
    public Sprite? ReadyFruteShape;
    /// <summary>Picture of a burnt patty.</summary>
    public Sprite? FiredFruteShape;
    /// <summary>The bin: burnt patties fly to its position.</summary>
    public Node Trash = null!;
    /// <summary>The patty storage shelf: stored patties fly to its position.</summary>
    public Node BurgerMeatStorage = null!;
    /// <summary>The patties that hold a grill place, in the order they were laid.</summary>
    internal List<SauceItems> itemsListed = [];
    /// <summary>A laying run is under way.</summary>
    internal bool isBussy;

    /// <summary>Pause between two patties of one laying run, in seconds.</summary>
    internal const float LaySeconds = 0.1f;

    protected override void OnEnable() => Singleton<EventCenter1>.Instance.AddEventListener(GameEvents.Restock, Unpack);

    protected override void OnDisable()
    {
        Singleton<EventCenter1>.Instance.RemoveEventListener(GameEvents.Restock, Unpack);
        // Hiding the grill ends its laying run; it must not stay busy for good.
        isBussy = false;
    }

    /// <summary>A tap: lays a patty on every free place.</summary>
    public override void Unpack()
    {
        if (isBussy) return;
        isBussy = true;
        if (itemsListed.Count < Items.Length) StartRoutine(LoadingMapper());
        else
        {
            isBussy = false;
            RefuseTap();
        }
    }

    private IEnumerator LoadingMapper()
    {
        yield return Wait.EndOfFrame;
        for (var i = 0; i < Items.Length; i++)
        {
            if (!isAutorisated(Items[i]) || itemsListed.Count >= Items.Length) continue;
            ChefSounds.instance?.PlaySound(StationSounds.SpawnBeef);
            var clone = Patties().Take(Node.Position, Node.Rotation, Node.Parent);
            var patty = clone.GetComponent<SauceItems>()!;
            patty.MoveItem(Items[i].GetPosition(), GetPosition());
            itemsListed.Add(patty);
            yield return Wait.Seconds(LaySeconds);
        }
        isBussy = false;
    }

    // Patties are laid all level long. One that has gone (into a sandwich that was served, the bin or
    // the storage) is no longer in itemsListed, which drops a patty as it is destroyed, and nothing
    // else keeps it: it is made over into the next one laid.
    private NodePool? _patties;

    internal NodePool Patties()
    {
        if (_patties?.Template != Items[0].Node) _patties = new NodePool(Items[0].Node);
        return _patties;
    }

    /// <summary>Hands a ready patty to the sandwich builder.</summary>
    public void UseItem(SauceItems item) => MachineBuilder.instance?.UseBeef(item);

    /// <summary>Takes the patty off the grill; when asked, it also flies into the bin and is destroyed.</summary>
    public void ToTrash(SauceItems item, bool ShouldDestroy) => SendAway(item, ShouldDestroy, Trash);

    /// <summary>Takes the patty off the grill; when asked, it also flies onto the patty storage and is destroyed.</summary>
    public void ToBurgerMeatStorage(SauceItems item, bool ShouldDestroy) => SendAway(item, ShouldDestroy, BurgerMeatStorage);

    private void SendAway(SauceItems item, bool destroy, Node target)
    {
        itemsListed.Remove(item);
        if (!destroy) return;
        item.Node.AddComponent<TrashMover>().SetMover(item.GetPosition(), target.Position);
    }

    /// <summary>Whether the place at item's position is free: no patty on the grill lies, or is bound, there.</summary>
    public bool isAutorisated(Machine item)
    {
        var place = item.GetPosition();
        foreach (var patty in itemsListed)
            if (MathHelpers.ApproximatelyEqual(patty.PlacePosition, place)) return false;
        return true;
    }
}

/// <summary>One patty on the grill.</summary>
public class SauceItems : Machine, ICookingTimer
{
    /// <summary>Cooking state; a new patty is empty.</summary>
    public StatusCocking Status;
    /// <summary>Shakes or stills the patty.</summary>
    public StatePlayer Holder_Anim = null!;
    /// <summary>The grill the patty belongs to.</summary>
    public SauceMachine CockerParent = null!;
    /// <summary>Holder of the progress ring; shown only while the ring runs.</summary>
    public Node holderCircle = null!;
    /// <summary>The progress ring: fill 0..1, coloured by phase.</summary>
    public Image FillingBar = null!;
    /// <summary>Shows the picture of the current phase.</summary>
    public Image Iconitem = null!;
    /// <summary>The id the sandwich builder accepts the patty under ("号烤盘").</summary>
    public string IdSaunce = "";
    /// <summary>Length of the raw phase in seconds, fixed when the patty is created (grill upgrade).</summary>
    internal float startTime;

    /// <summary>The grill place the patty was laid on; until it has one, its own position.</summary>
    internal Vector3? Place;

    /// <summary>The cooking routine is running (and with it the sizzle).</summary>
    private bool _cooking;

    /// <summary>Length of the flight from the grill to the place, in seconds.</summary>
    internal const float FlightSeconds = 0.2f;
    /// <summary>Length of the ready phase, in seconds.</summary>
    internal const float ReadySeconds = 10f;

    /// <summary>Where the patty holds its place: the grill place it was laid on, even while it is still flying there.</summary>
    internal Vector3 PlacePosition => Place ?? GetPosition();

    protected override void Awake() => startTime = RawSeconds(SavedProgress.Upgrade(15));

    protected override void OnDestroy()
    {
        // A patty that goes while it is still cooking (stored on the shelf) takes its sizzle with it.
        if (_cooking) StopSizzle();
        // Gone from the grill for good: its place is free (and a copy made over from it is a new patty).
        CockerParent?.itemsListed.Remove(this);
    }

    protected override void OnDisable()
    {
        // Hidden on the grill before it burnt, the patty's flight or cooking has ended with its
        // routines: it would hold its place for good, neither cooking nor burning. It is thrown
        // away and the place is free for the next tap on the grill. A burnt one waits for its tap.
        if (Node.IsDestroyed || Status == StatusCocking.Fired) return;
        if (CockerParent == null || !CockerParent.itemsListed.Contains(this)) return;
        CockerParent.ToTrash(this, false);
        Node.Destroy(Node);
    }

    /// <summary>Raw phase length for a grill upgrade level: 10 s, one second less per level.</summary>
    internal static float RawSeconds(int level) => (level * -0.1f + 1f) * 10f;

    /// <summary>A tap on the patty: a ready one goes into a sandwich, a burnt one into the bin.</summary>
    public override void Unpack()
    {
        ChefSounds.instance?.PlaySound(StationSounds.MoveBeef);
        // A patty that has already left the grill (to a sandwich, the storage or the bin) is no longer the grill's to hand out.
        if (CockerParent == null || !CockerParent.itemsListed.Contains(this)) return;
        if (Status == StatusCocking.Waiting) RefuseTap();
        if (Status == StatusCocking.Ready) CockerParent.UseItem(this);
        if (Status == StatusCocking.Fired)
        {
            CockerParent.ToTrash(this, true);
            HandleRub();
        }
    }

    /// <summary>Flies the patty to its place, then starts cooking. StartPosition is not used.</summary>
    public override void MoveItem(Vector3 TargetPosition, Vector3 StartPosition)
    {
        Place = TargetPosition;
        Node.SetActive(true);
        StartRoutine(LoadingMover(TargetPosition));
    }

    private IEnumerator LoadingMover(Vector3 target)
    {
        yield return Motion.CloseIn(Node, FlightSeconds, position: target);
        StartCocking();
    }

    /// <summary>Starts cooking; only an empty patty starts.</summary>
    public void StartCocking()
    {
        if (Status != StatusCocking.Empty) return;
        ChefSounds.instance?.PlaySound(StationSounds.Cocking);
        _cooking = true;
        StartRoutine(StartEngine());
    }

    /// <summary>Sets the state and shows its picture (an empty state keeps the picture).</summary>
    public void StartCocking(StatusCocking Step, SauceMachine CockerParent)
    {
        var picture = Step switch
        {
            StatusCocking.Fired => CockerParent.FiredFruteShape,
            StatusCocking.Ready => CockerParent.ReadyFruteShape,
            StatusCocking.Waiting => CockerParent.FruteShape,
            _ => null,
        };
        if (Step != StatusCocking.Empty && Iconitem != null) Iconitem.Sprite = picture;
        Status = Step;
    }

    private IEnumerator StartEngine()
    {
        yield return Wait.EndOfFrame;
        StartCocking(StatusCocking.Waiting, CockerParent);
        PlayAnimtion(TypeAnimation.Vertical);
        yield return this.Phase(StatusCocking.Waiting, startTime);

        StartCocking(StatusCocking.Ready, CockerParent);
        PlayAnimtion(TypeAnimation.Vertical);
        yield return this.Phase(StatusCocking.Ready, ReadySeconds);

        if (isStillCocking())
        {
            StartCocking(StatusCocking.Fired, CockerParent);
            PlayAnimtion(TypeAnimation.Stop);
            holderCircle?.SetActive(false);
        }
        StopSizzle();
    }

    private void StopSizzle()
    {
        _cooking = false;
        ChefSounds.instance?.StopSound(StationSounds.Cocking);
    }

    /// <summary>Shows or hides the ring; when shown, colours it by state and sets its fill.</summary>
    public void ShowLoading(StatusCocking Status, bool ShouldShow, float CurrentValue)
    {
        holderCircle?.SetActive(ShouldShow);
        if (!ShouldShow || FillingBar == null) return;
        FillingBar.Color = Status.BarColor();
        FillingBar.FillAmount = CurrentValue;
    }

    /// <summary>Still, up-and-down or plain shake, by mode.</summary>
    public void PlayAnimtion(TypeAnimation mode) => Holder_Anim?.Play(mode.ShakeState());

    /// <summary>Hides the ring and stills the patty; the state is left as it is.</summary>
    public void HandleRub()
    {
        holderCircle?.SetActive(false);
        PlayAnimtion(TypeAnimation.Stop);
    }

    /// <summary>Sends the patty to the patty storage shelf.</summary>
    public void DestroyBurger()
    {
        CockerParent.ToBurgerMeatStorage(this, true);
        HandleRub();
    }

    public bool isStillCocking() => Status.IsCooking();
}

/// <summary>A station of the tree that reacts to no tap.</summary>
public class SauceHolderMachine : Machine
{
    public override void Unpack() { }
}

/// <summary>The patty storage shelf: keeps ready patties no sandwich could take, up to its upgrade level less one.</summary>
public class BurgerMeatStorage : Component
{
    /// <summary>Cloned once per stored patty, under the shelf.</summary>
    public Node BurgerMeat = null!;
    /// <summary>The storage upgrade level, read when the level is created.</summary>
    public int level;

    protected override void Awake() => level = SavedProgress.Upgrade(10);

    protected override void OnEnable() =>
        Singleton<EventCenter1>.Instance.AddEventListener<Action>(GameEvents.ShowStoredPatty, ShowBurgerMeatStorage);

    protected override void OnDisable() =>
        Singleton<EventCenter1>.Instance.RemoveEventListener<Action>(GameEvents.ShowStoredPatty, ShowBurgerMeatStorage);

    /// <summary>Stores one more patty when there is room, and then runs the sender's callback.</summary>
    public void ShowBurgerMeatStorage(Action action)
    {
        if (Node.ChildCount >= level - 1) return;
        var stored = Node.Clone(BurgerMeat, Node);
        stored.SetActive(true);
        action?.Invoke();
    }
}

/// <summary>The finished-sandwich shelf: shows one more stored sandwich when a finished one finds nobody waiting.</summary>
public class BurgerStorage : Component
{
    /// <summary>The shelf places in order; each is a stored sandwich, inactive while the place is empty.</summary>
    public List<Node> burgers = [];
    /// <summary>The shelf upgrade level, read each time the shelf becomes active.</summary>
    public int burgerStorageLevel;

    protected override void OnEnable()
    {
        Singleton<EventCenter1>.Instance.AddEventListener<Action>(GameEvents.ShowSandwichStorage, ShowBurger);
        burgerStorageLevel = SavedProgress.Upgrade(9);
    }

    protected override void OnDisable() =>
        Singleton<EventCenter1>.Instance.RemoveEventListener<Action>(GameEvents.ShowSandwichStorage, ShowBurger);

    /// <summary>Shows the first empty place among the used ones and runs the callback; a full shelf does nothing.</summary>
    public void ShowBurger(Action action)
    {
        // A shelf with fewer places than its level uses only the places it has.
        var used = Math.Min(burgerStorageLevel - 1, burgers.Count);
        for (var index = 0; index < used; index++)
        {
            var place = burgers[index];
            if (place == null || place.ActiveInHierarchy) continue;
            place.SetActive(true);
            action?.Invoke();
            return;
        }
    }
}

/// <summary>Shows the look of the sandwich shelf that belongs to its upgrade level.</summary>
public class BurgerControlLevel : Component
{
    public Node[] BurgerControl = [];
    public int level;

    protected override void Awake()
    {
        level = SavedProgress.Upgrade(9);
        ShelfLooks.Show(BurgerControl, level);
    }
}

/// <summary>Shows the look of the patty storage that belongs to its upgrade level.</summary>
public class BurgerMeatControlLevel : Component
{
    public Node[] BurgerMeatControl = [];
    public int level;

    protected override void Awake()
    {
        level = SavedProgress.Upgrade(10);
        ShelfLooks.Show(BurgerMeatControl, level);
    }
}

internal static class ShelfLooks
{
    /// <summary>Activates the look for the level (the third look serves every level from 2 up); the others stay as they are.</summary>
    public static void Show(Node[] looks, int level)
    {
        var index = Math.Min(level, 2);
        if (index >= 0 && index < looks.Length) looks[index]?.SetActive(true);
    }
}
