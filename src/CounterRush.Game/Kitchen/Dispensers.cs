using System.Collections;
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Kitchen;

/// <summary>
/// One ingredient tray: holds up to <see cref="MaxItems"/> dispensed items, each flying into a slot
/// laid out by <see cref="Range"/>. Filled by a dispenser station, emptied by sandwich assembly.
/// </summary>
public class PackInventory : MachineEngine
{
    /// <summary>Item id of the ingredient this tray holds (for instance "生菜槽").</summary>
    public string IdHost = "";
    /// <summary>The icon every item shows while it sits in this tray.</summary>
    public Sprite? ItemHost;
    /// <summary>Parent of the tray's items; its position is where every item's flight starts.</summary>
    public Node ManagerHolder = null!;
    /// <summary>Slot layout and container animation of the tray.</summary>
    public UI_IconRangeShow Range = null!;
    /// <summary>Capacity: the scene's base value plus the tray upgrade, added when the tray first wakes.</summary>
    public int MaxItems;

    /// <summary>The items in the tray, in the order they were dispensed.</summary>
    private readonly List<MoverItem> itemsList = [];
    /// <summary>Fill count; the next item goes into slot Current.</summary>
    internal int Current;

    private bool _capacityRaised;
    /// <summary>The dispenser whose plain refill this tray is running, until it ends.</summary>
    private PackMachine? _refillFor;

    /// <summary>Base wait between two items of a plain refill, in seconds.</summary>
    internal const float RefillStepSeconds = 0.25f;

    public override string? IdObject => IdHost;
    public override int TotalItems => MaxItems;
    public override int CurrentItems => Current;
    public override Node? HolderObject => Node;
    public override List<MoverItem> Items => itemsList;
    public override MoverItem[]? GetItems() => [.. Items];
    internal override IReadOnlyList<MoverItem>? HeldItems => itemsList;

    protected override void OnEnable()
    {
        // The capacity upgrade is added once: a tray that is hidden and shown again keeps its size.
        if (_capacityRaised) return;
        _capacityRaised = true;
        MaxItems += SavedProgress.Upgrade(8);
    }

    protected override void OnDisable()
    {
        // Hiding the tray ends its refill: the dispenser must not wait for it for good. The fill
        // count has followed every item dispensed, so the next refill goes on from there.
        if (_refillFor != null) _refillFor.IsBusy = false;
        _refillFor = null;
    }

    /// <summary>Plain refill asked by a dispenser: fills every free slot, one item per step.</summary>
    public override void StartEngine(Node template, Machine Engine)
    {
        var speed = 0.12f * SavedProgress.Upgrade(16);
        var dispenser = Engine as PackMachine;
        if (!Node.ActiveInHierarchy)
        {
            // A hidden tray cannot refill: it is done at once, and frees its dispenser as the
            // first tray to finish does.
            if (dispenser != null) dispenser.IsBusy = false;
            return;
        }
        _refillFor = dispenser;
        StartRoutine(LoadingAction(template, dispenser, speed));
    }

    /// <summary>Adds one item in the next free slot if the tray has room.</summary>
    public override void StartManuel(Node template)
    {
        if (Current >= MaxItems) return;
        SpawnItem(template, Current);
        Current++;
    }

    /// <summary>An item of this tray has been taken.</summary>
    public override void UseItem(MoverItem Item)
    {
        if (itemsList.Count == 0) return;
        Current--;
        itemsList.Remove(Item);
    }

    private IEnumerator LoadingAction(Node template, PackMachine? engine, float speed)
    {
        yield return Wait.EndOfFrame;
        // The fill count follows every item as it is dispensed, so a second refill running beside
        // this one, or an item taken meanwhile, never makes two items share a slot or a slot stay empty.
        while (Current < MaxItems)
        {
            SpawnItem(template, Current);
            Current++;
            yield return Wait.Seconds((1f - speed) * RefillStepSeconds);
        }
        Current = MaxItems;
        if (engine != null) engine.IsBusy = false;
        if (_refillFor == engine) _refillFor = null;
    }

    // Items are dispensed all level long and go (into a sandwich that is served or thrown away, or as
    // the bun a sandwich shows its own of). The tray lists an item's MoverItem, which goes with it for
    // good (a copy made over gets a new one), so an item that has gone is made over into the next.
    private readonly TemplatePools _pools = new();

    internal NodePool PoolOf(Node template) => _pools.For(template);

    /// <summary>Dispenses one item into slot index: clones the template and flies it into its slot.</summary>
    private void SpawnItem(Node template, int index)
    {
        var container = Range.Container.Node;
        var clone = PoolOf(template).Take(container.Position, container.Rotation, ManagerHolder);
        var item = clone.AddComponent<MoverItem>();
        var start = ManagerHolder.Position;
        var end = Range.GetPosition(index, MaxItems, out var center, RandomMode);
        item.SetMover(start, end, center, ItemHost, Range.Container, index, MaxItems, RandomMode);
        item.Inisilize(this);
        itemsList.Add(item);
        ChefSounds.instance?.PlaySound(StationSounds.Bird);
    }
}

/// <summary>The plain dispenser: a tap refills all its trays at the same time, one item per step each.</summary>
public class PackMachine : Machine
{
    /// <summary>The trays it fills, in order.</summary>
    public MachineEngine[] Inventorys = [];
    /// <summary>The item template cloned for every dispensed item.</summary>
    public Node TemplateObject = null!;
    /// <summary>A refill is running.</summary>
    internal bool IsBusy;

    protected override void OnEnable() => Singleton<EventCenter1>.Instance.AddEventListener(GameEvents.Restock, Unpack);

    protected override void OnDisable() => Singleton<EventCenter1>.Instance.RemoveEventListener(GameEvents.Restock, Unpack);

    public override MachineEngine[]? GetMachines() => Inventorys;

    public override void Unpack()
    {
        if (IsBusy) return;
        if (Inventorys.Length > 0 && Inventorys.All(t => t.CurrentItems >= t.TotalItems)) RefuseTap();
        IsBusy = true;
        foreach (var tray in Inventorys) tray.StartEngine(TemplateObject, this);
    }
}

/// <summary>
/// The cook: a tap makes the cook visit its trays in turns, and restock the coffee station at the
/// same time. Between jobs the cook plays random idle animations.
/// </summary>
public class PackMachineChef : Machine
{
    /// <summary>The item template.</summary>
    public Node TemplateObject = null!;
    /// <summary>The cook's views; every animation plays on all of them, lengths come from the first.</summary>
    public SkeletalFigure[] Skeletons = [];
    /// <summary>The trays the cook fills.</summary>
    public MachineEngine[] Inventorys = [];
    /// <summary>The coffee station the cook restocks.</summary>
    public Machine CopeCoffe = null!;
    /// <summary>A refill is running.</summary>
    internal bool IsBusy;

    /// <summary>Base wait after each visit, in seconds.</summary>
    internal const float VisitSeconds = 0.25f;
    /// <summary>Base pause after a full cycle of visits, in seconds.</summary>
    internal const float CycleSeconds = 0.3f;

    internal static readonly string[] IdleAnimations =
        [
            FigureAnimations.CookIdle1, FigureAnimations.CookIdle2, FigureAnimations.CookIdle3, FigureAnimations.CookIdle4,
            FigureAnimations.CookIdle5, FigureAnimations.CookGuestArrived, FigureAnimations.CookBurningWarning,
            FigureAnimations.CookRestockDrinks,
        ];

    /// <summary>The idle loop has begun (at the cook's start); it runs again each time the cook is shown.</summary>
    private bool _idling;

    protected override void OnEnable()
    {
        Singleton<EventCenter1>.Instance.AddEventListener(GameEvents.Restock, Unpack);
        // Hiding the cook ended its idle loop with its other routines.
        if (_idling) StartRoutine(CheckingTarget());
    }

    protected override void OnDisable()
    {
        Singleton<EventCenter1>.Instance.RemoveEventListener(GameEvents.Restock, Unpack);
        // Hiding the cook ends its refill; it must not stay busy for good.
        IsBusy = false;
    }

    protected override void Start()
    {
        _idling = true;
        StartRoutine(CheckingTarget());
    }

    public override MachineEngine[]? GetMachines() => Inventorys;

    public override void Unpack()
    {
        if (IsBusy) return;
        IsBusy = true;
        var plan = BuildPlan(Inventorys);
        var extra = SavedProgress.Upgrade(17);
        StartRoutine(PackerModer(plan, extra));
        StartRoutine(CoffeModer());
    }

    /// <summary>
    /// The order of the cook's visits: the trays in turn, each listed as often as its capacity.
    /// </summary>
    internal static MachineEngine[] BuildPlan(MachineEngine[] trays)
    {
        var total = 0;
        foreach (var tray in trays) total += Math.Max(0, tray.TotalItems);
        var plan = new MachineEngine[total];
        var counters = new int[trays.Length];
        var cursor = 0;
        for (var v = 0; v < total; v++)
        {
            while (counters[cursor] >= trays[cursor].TotalItems) cursor = (cursor + 1) % trays.Length;
            plan[v] = trays[cursor];
            counters[cursor]++;
            cursor = (cursor + 1) % trays.Length;
        }
        return plan;
    }

    private IEnumerator PackerModer(MachineEngine[] plan, int extra)
    {
        var cycle = Inventorys.Length;
        var done = 0;
        var speed = 0.12f * SavedProgress.Upgrade(16);
        yield return Wait.EndOfFrame;
        var v = 0;
        while (true)
        {
            while (v < plan.Length && plan[v].CurrentItems >= plan[v].TotalItems) v++;
            if (v >= plan.Length)
            {
                PlayAnimation(FigureAnimations.CookIdle1);
                IsBusy = false;
                yield break;
            }
            ChefSounds.instance?.PlaySound(StationSounds.Chef);
            for (var i = 0; i < extra + 1; i++) plan[v].StartManuel(TemplateObject);
            PlayAnimation(FigureAnimations.CookPrepare);
            yield return Wait.Seconds((1f - speed) * VisitSeconds);
            done++;
            if (done == cycle)
            {
                PlayAnimation(FigureAnimations.CookIdle1);
                yield return Wait.Seconds((1f - speed) * CycleSeconds);
                done = 0;
            }
            v++;
        }
    }

    private IEnumerator CoffeModer()
    {
        yield return Wait.EndOfFrame;
        for (var k = 0; k < CopeMachine.MaxCope; k++)
        {
            yield return Wait.Seconds(0.1f);
            CopeCoffe?.Unpack();
            ChefSounds.instance?.PlaySound(StationSounds.Coffe);
            yield return Wait.Seconds(0.3f);
        }
    }

    private IEnumerator CheckingTarget()
    {
        yield return Wait.EndOfFrame;
        while (true)
        {
            if (!IsBusy)
            {
                var name = IdleAnimations[Runtime.Current.CosmeticRandom.Range(0, IdleAnimations.Length)].Trim();
                PlayAnimation(name);
                yield return Wait.Seconds(GetTimeAnimation(name));
            }
            yield return null;
        }
    }

    /// <summary>Plays a named animation, looping, on every view of the cook.</summary>
    public void PlayAnimation(string animationName)
    {
        foreach (var skeleton in Skeletons) skeleton?.SetAnimation(0, animationName, true);
    }

    /// <summary>Length in seconds of a named animation of the cook; 0 when there is none.</summary>
    public float GetTimeAnimation(string animationName)
    {
        if (Skeletons.Length == 0 || Skeletons[0] == null)
        {
            Log.Warning("The cook has no skeletons assigned.");
            return 0f;
        }
        if (Skeletons[0].Rig == null)
        {
            Log.Warning("The cook's first skeleton has no skeleton data.");
            return 0f;
        }
        return Skeletons[0].GetAnimationDuration(animationName);
    }
}
