using System.Collections;
using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Play;

namespace CounterRush.Game.Kitchen;

// The fries station. A tap on the start button drops a batch into the fryer; it cooks raw, is
// ready for a while and then burns. A tap on the ready fryer empties the batch into the tray as
// separate portions (a burnt batch goes to the bin instead). A tap on the packing station sets
// out empty packages on their places, a tap on the ready fries fills every empty package with one
// portion, and a tap on a filled package serves it to a customer who ordered fries.

/// <summary>The fryer's start button; its image shows what is in the fryer.</summary>
public class FruteMachine : Machine
{
    /// <summary>The fryer's pictures: empty, cooking, ready, burnt.</summary>
    public Sprite? EmptyShape;
    public Sprite? FruteShape;
    public Sprite? ReadyFruteShape;
    public Sprite? FiredFruteShape;
    /// <summary>Shows the fryer's current picture.</summary>
    public Image IconFruteShape = null!;
    /// <summary>The fryer this button starts.</summary>
    public FruteShapeCocking CockingHelper = null!;

    protected override void OnEnable() => Singleton<EventCenter1>.Instance.AddEventListener(GameEvents.Restock, Unpack);

    protected override void OnDisable() => Singleton<EventCenter1>.Instance.RemoveEventListener(GameEvents.Restock, Unpack);

    /// <summary>The button clicks on every tap; the fryer only starts when it is empty.</summary>
    public override void Unpack()
    {
        ChefSounds.instance?.PlaySound(StationSounds.StrartFrute);
        CockingHelper.StartCocking();
    }

    /// <summary>The picture shown for a cooking state.</summary>
    internal Sprite? ShapeOf(StatusCocking step) => step switch
    {
        StatusCocking.Empty => EmptyShape,
        StatusCocking.Fired => FiredFruteShape,
        StatusCocking.Ready => ReadyFruteShape,
        _ => FruteShape,
    };
}

/// <summary>
/// The fryer with its tray. A batch cooks for <see cref="startTime"/> seconds, stays ready for
/// <see cref="ReadySeconds"/> seconds and then burns. The landed portions are the children of
/// <see cref="BaseTarget"/>.
/// </summary>
public class FruteShapeCocking : Machine, ICookingTimer
{
    public StatusCocking Status = StatusCocking.Empty;
    /// <summary>Shakes or stills the fryer basket.</summary>
    public StatePlayer Holder_Anim = null!;
    /// <summary>Holder of the progress ring.</summary>
    public Node holderCircle = null!;
    /// <summary>The pile of ready fries: shown while the tray is in use; packing needs it.</summary>
    public Node ReadyFrute = null!;
    /// <summary>The start button, whose image shows the fryer's picture.</summary>
    public FruteMachine CockerParent = null!;
    /// <summary>The progress ring.</summary>
    public Image FillingBar = null!;
    /// <summary>The packing station whose packages are filled.</summary>
    public FrutPackage PackagerFrutes = null!;
    /// <summary>The bin.</summary>
    public Node Trash = null!;
    /// <summary>The burnt fries, cloned and thrown into the bin.</summary>
    public Node FireFrute = null!;
    /// <summary>Where a new portion appears.</summary>
    public RectArea BaseFirst = null!;
    /// <summary>The tray: landed portions are its children.</summary>
    public RectArea BaseTarget = null!;
    /// <summary>One portion of fries.</summary>
    public Node chips = null!;
    /// <summary>Portions available for packing: +1 per landed portion, −1 per packed one, back to 3
    /// whenever packing finds the tray empty.</summary>
    public int restFruts = 3;
    /// <summary>Guards the packing call while it runs.</summary>
    internal bool Busy;
    /// <summary>The batch-size upgrade level.</summary>
    public int addNum;
    /// <summary>Portions per batch.</summary>
    public int capacity;
    /// <summary>Portions the tray holds.</summary>
    public int currentCapacity;
    /// <summary>Length of the raw phase in seconds (none when zero or less).</summary>
    public float startTime;

    /// <summary>A start has been accepted and its batch goes in at the end of the frame.</summary>
    private bool _batchComing;
    /// <summary>The cooking routine of the batch in the fryer.</summary>
    private Routine? _engine;

    /// <summary>Length of the ready phase, after which the batch burns.</summary>
    internal const float ReadySeconds = 10f;
    /// <summary>Flight of one portion from the fryer into the tray.</summary>
    internal const float PortionSeconds = 0.1f;
    /// <summary>Pause between two packed portions.</summary>
    internal const float PackSeconds = 0.2f;
    /// <summary>What <see cref="restFruts"/> goes back to when the tray is found empty.</summary>
    internal const int RestAfterEmpty = 3;

    protected override void Awake()
    {
        addNum = SavedProgress.Upgrade(13);
        capacity = BatchSize(addNum);
        currentCapacity = TraySize(addNum);
        startTime = RawSeconds(SavedProgress.Upgrade(14));
    }

    /// <summary>Portions per batch at a batch-size upgrade level: 3 at levels 0 and 1, then one more per level.</summary>
    public static int BatchSize(int level) => Math.Max(level - 1, 0) + 3;

    /// <summary>Tray size at a batch-size upgrade level: 6 at levels 0 and 1, then two more per level.</summary>
    public static int TraySize(int level) => Math.Max(level - 1, 0) * 2 + 6;

    /// <summary>Raw-phase length at a cooking-speed upgrade level: 10 s, a tenth less per level.</summary>
    public static float RawSeconds(int level) => (level * -0.1f + 1f) * 10f;

    /// <summary>Portions lying in the tray.</summary>
    internal int PortionsInTray => BaseTarget.Node.ChildCount;

    /// <summary>Starts a batch if the fryer is empty. The batch goes in at the end of the frame, so a
    /// second start in the same frame (a tap and the restock key) finds one already on its way.</summary>
    public void StartCocking()
    {
        if (Status != StatusCocking.Empty || _batchComing) return;
        _batchComing = true;
        // A batch emptied in this frame has a routine still winding down: it must not cook the new one.
        StopRoutine(_engine);
        _engine = StartRoutine(StartEngine());
    }

    /// <summary>Shows the picture of a state on the start button and enters the state.</summary>
    public void StartCocking(StatusCocking Step, FruteMachine CockerParent)
    {
        CockerParent.IconFruteShape.Sprite = CockerParent.ShapeOf(Step);
        Status = Step;
    }

    /// <summary>Shows or hides the progress ring; a shown ring is coloured by the state and filled to the value.</summary>
    public void ShowLoading(StatusCocking Status, bool ShouldShow, float CurrentValue)
    {
        holderCircle.SetActive(ShouldShow);
        if (!ShouldShow) return;
        FillingBar.Color = Status.BarColor();
        FillingBar.FillAmount = CurrentValue;
    }

    public void PlayAnimtion(TypeAnimation mode) => Holder_Anim.Play(mode.ShakeState());

    public bool isStillCocking() => Status.IsCooking();

    private IEnumerator StartEngine()
    {
        yield return Wait.EndOfFrame;
        _batchComing = false;
        ChefSounds.instance?.PlaySound(StationSounds.FruteCocking);
        StartCocking(StatusCocking.Waiting, CockerParent);
        PlayAnimtion(TypeAnimation.Horizontal);
        yield return this.Phase(StatusCocking.Waiting, startTime);

        StartCocking(StatusCocking.Ready, CockerParent);
        PlayAnimtion(TypeAnimation.Vertical);
        yield return this.Phase(StatusCocking.Ready, ReadySeconds);

        ChefSounds.instance?.StopSound(StationSounds.FruteCocking);
        if (!isStillCocking()) yield break;
        StartCocking(StatusCocking.Fired, CockerParent);
        PlayAnimtion(TypeAnimation.Stop);
        holderCircle.SetActive(false);
    }

    /// <summary>
    /// The tap on the fryer: a burnt batch goes to the bin; a ready batch is emptied into the tray
    /// when the tray takes it (a tray in use only from the first batch-size upgrade on, and never a
    /// full one); otherwise nothing happens.
    /// </summary>
    public override void Unpack()
    {
        switch (Status)
        {
            case StatusCocking.Fired:
                var burnt = Node.Clone(FireFrute, FireFrute.Position, FireFrute.Rotation, CockerParent.Node.Parent);
                burnt.AddComponent<TrashMover>().SetMover(burnt.Position, Trash.Position);
                HandleRub();
                break;
            case StatusCocking.Ready:
                if ((ReadyFrute.ActiveSelf && addNum <= 0) || PortionsInTray >= currentCapacity)
                {
                    RefuseTap();
                    return;
                }
                ReadyFrute.SetActive(true);
                StartRoutine(PrepareFruts());
                HandleRub();
                break;
        }
    }

    private void HandleRub()
    {
        holderCircle.SetActive(false);
        StartCocking(StatusCocking.Empty, CockerParent);
        PlayAnimtion(TypeAnimation.Stop);
    }

    /// <summary>The portions of a batch fly one after the other into the tray, as many as it has room for.</summary>
    private IEnumerator PrepareFruts()
    {
        ChefSounds.instance?.PlaySound(StationSounds.FruteReady);
        yield return Wait.EndOfFrame;
        for (var i = 0; i < capacity; i++)
        {
            if (PortionsInTray >= currentCapacity) yield break;
            var from = BaseFirst.Node;
            var portion = Portions().Take(from.Position, from.Rotation, from.Parent);
            var rect = portion.GetComponent<RectArea>() ?? portion.AddComponent<RectArea>();
            rect.AnchoredPosition = BaseFirst.AnchoredPosition;
            rect.Size = BaseFirst.Size;
            portion.SetActive(true);

            yield return Motion.Over(PortionSeconds, t =>
            {
                rect.AnchoredPosition = Motion.Lerp(rect.AnchoredPosition, BaseTarget.AnchoredPosition, t);
                rect.Size = Motion.Lerp(rect.Size, BaseTarget.Size, t);
                portion.Rotation = Motion.Lerp(portion.Rotation, BaseTarget.Node.Rotation, t);
            });
            portion.SetParent(BaseTarget.Node, true);
            restFruts++;
        }
    }

    // A portion lies in the tray until a package takes it, and goes as it lands in the package (or
    // with the package, which forgets it then): nothing keeps it after, so it is made over into the
    // next portion.
    private NodePool? _portions;

    internal NodePool Portions()
    {
        if (_portions?.Template != chips) _portions = new NodePool(chips);
        return _portions;
    }

    /// <summary>Packing, asked by the tap on the ready fries.</summary>
    public void PrepareFrutes()
    {
        if (Busy) return;
        Busy = true;
        if (restFruts > 0) StartRoutine(LoadingAction());
        Busy = false;
    }

    /// <summary>Every empty package gets one portion from the tray, one after the other; the tray's
    /// last portion switches the ready fries off.</summary>
    private IEnumerator LoadingAction()
    {
        yield return Wait.EndOfFrame;
        var packages = PackagerFrutes.GetItems();
        if (packages == null || packages.Length == 0) yield break;
        foreach (var package in packages)
        {
            if (package.IsFulled || !ReadyFrute.ActiveSelf) continue;
            if (restFruts > 0)
            {
                ChefSounds.instance?.PlaySound(StationSounds.PaperFruteCop);
                if (PortionsInTray > 0)
                {
                    var portion = BaseTarget.Node.GetChild(0);
                    portion.SetParent(Node.Parent, true);
                    package.MakeFruts(GetPosition(), package.GetPosition(), portion);
                    restFruts--;
                }
                yield return Wait.Seconds(PackSeconds);
            }
            if (PortionsInTray == 0)
            {
                ReadyFrute.SetActive(false);
                restFruts = RestAfterEmpty;
            }
        }
    }

    protected override void OnDisable()
    {
        // The batch's routine ends here, and with it the one who would stop the sizzling. Without
        // its routine the batch would stay cooking for good and the fryer never start again: it
        // is lost, and the fryer is empty when shown again.
        _batchComing = false;
        if (!isStillCocking()) return;
        ChefSounds.instance?.StopSound(StationSounds.FruteCocking);
        HandleRub();
    }
}

/// <summary>The tap target on the ready fries: packs from its fryer's tray.</summary>
public class FrustesReady : Machine
{
    public FruteShapeCocking Machine = null!;

    public override void Unpack() => Machine.PrepareFrutes();
}

/// <summary>
/// The packing station: a tap sets out an empty package on every free place, one after the other.
/// Each place's package object is the template cloned for it; a place is taken while a package
/// cloned from it is listed.
/// </summary>
public class FrutPackage : Machine
{
    /// <summary>The package places, in order (package objects standing at their places).</summary>
    public Machine[] Fruts = [];
    /// <summary>Packages set out and not served yet, in the order they were set out.</summary>
    public List<Machine> FurstInList = [];
    /// <summary>A set-out run is under way.</summary>
    internal bool IsBussy;

    /// <summary>Pause between two packages of one run.</summary>
    internal const float SetOutSeconds = 0.1f;

    protected override void OnEnable() => Singleton<EventCenter1>.Instance.AddEventListener(GameEvents.Restock, Unpack);

    protected override void OnDisable()
    {
        Singleton<EventCenter1>.Instance.RemoveEventListener(GameEvents.Restock, Unpack);
        // Hiding the station ends its run; it must not stay busy for good.
        IsBussy = false;
    }

    public override void Unpack()
    {
        if (IsBussy) return;
        if (FurstInList.Count >= Fruts.Length)
        {
            RefuseTap();
            return;
        }
        IsBussy = true;
        StartRoutine(LoadingCorde());
    }

    private IEnumerator LoadingCorde()
    {
        yield return Wait.EndOfFrame;
        foreach (var place in Fruts)
        {
            if (!IsAutorisated(place)) continue;
            ChefSounds.instance?.PlaySound(StationSounds.PaperFrute);
            var copy = PoolOf(place.Node).Take(Node.Parent);
            var package = copy.GetComponent<Machine>()!;
            package.UseMachine(place.GetPosition());
            FurstInList.Add(package);
            yield return Wait.Seconds(SetOutSeconds);
        }
        IsBussy = false;
    }

    // Packages are set out all level long. One that has gone (served) is no longer listed, since the
    // list drops a package as it is destroyed, and nothing else keeps it: it is made over into the next
    // one set out on its place.
    private readonly TemplatePools _packages = new();

    internal NodePool PoolOf(Node place) => _packages.For(place);

    /// <summary>A snapshot of the packages set out.</summary>
    public override Machine[]? GetItems() => [.. FurstInList];

    /// <summary>A served package leaves the list and the scene, freeing its place.</summary>
    public void UsePackage(Machine item)
    {
        FurstInList.Remove(item);
        Node.Destroy(item.Node);
    }

    /// <summary>Whether a place is free: no listed package's name contains the place's name.</summary>
    public bool IsAutorisated(Machine p1)
    {
        foreach (var package in FurstInList)
            if (package.Node.Name.Contains(p1.Node.Name, StringComparison.Ordinal)) return false;
        return true;
    }
}

/// <summary>One package: it flies from the packing station to its place, takes one portion, and is
/// served when tapped full.</summary>
public class FruteItem : Machine
{
    public FrutPackage Packager = null!;
    /// <summary>The picture of a filled package.</summary>
    public Sprite? FulledIcon;
    /// <summary>Shows the package's picture.</summary>
    public Image IconHolder = null!;
    /// <summary>Has received its portion (it may still be flying in).</summary>
    public bool Prepared;

    /// <summary>The package's flight from the packing station to its place.</summary>
    internal const float FlightSeconds = 0.2f;
    /// <summary>The portion's flight into the package.</summary>
    internal const float FillSeconds = 0.4f;
    /// <summary>The portion aims this far above the package's origin.</summary>
    internal const float FillLift = 5f;

    /// <summary>The portion flying in, until it has landed.</summary>
    private Node? _incoming;

    public override bool IsFulled => Prepared;

    /// <summary>Sets the package out: it tilts off the packing station and straightens as it lands on its place.</summary>
    public override void UseMachine(Vector3 Target)
    {
        Node.SetActive(true);
        var start = Packager.GetPosition();
        var direction = MathHelpers.SafeNormalize(Target - start);
        var resting = Node.Rotation;
        var tilt = MathHelpers.FromToRotation(start, direction);
        StartRoutine(MovingPort(start, Target, tilt, resting));
    }

    private IEnumerator MovingPort(Vector3 start, Vector3 target, Quaternion tilt, Quaternion resting)
    {
        Node.Position = start;
        Node.Rotation = tilt;
        yield return Wait.EndOfFrame;
        yield return Motion.CloseIn(Node, FlightSeconds, position: target, rotation: resting);
    }

    /// <summary>Takes one portion: the package counts as full at once, the portion flies in shrinking.</summary>
    public override void MakeFruts(Vector3 StartPositio, Vector3 Target, Node Effecter)
    {
        Prepared = true;
        _incoming = Effecter;
        StartRoutine(LoadingAction(Target, Effecter));
    }

    private IEnumerator LoadingAction(Vector3 target, Node portion)
    {
        yield return Wait.EndOfFrame;
        var rect = portion.GetComponent<RectArea>();
        var above = new Vector3(target.X, target.Y + FillLift, target.Z);
        yield return Motion.Over(FillSeconds, t =>
        {
            if (rect != null) rect.Size = Motion.Lerp(rect.Size, Vector2.Zero, t);
            portion.Position = Motion.Lerp(portion.Position, above, t);
        });
        Node.Destroy(portion);
        _incoming = null;
        IconHolder.Sprite = FulledIcon;
    }

    /// <summary>A filled package goes to a customer who ordered fries; otherwise the tap does nothing.</summary>
    public override void Unpack()
    {
        var controller = ClientConnector.Instance;
        if (!Prepared || controller == null || !controller.NeedItem("Frutes"))
        {
            RefuseTap();
            return;
        }
        Packager.UsePackage(this);
    }

    protected override void OnDisable()
    {
        // Hidden while its portion flies in: the flight has ended with the package's routines, so
        // the portion lands at once instead of hanging in the air, and the package shows it is full.
        if (Node.IsDestroyed || _incoming is null) return;
        if (!_incoming.IsDestroyed) Node.Destroy(_incoming);
        _incoming = null;
        IconHolder.Sprite = FulledIcon;
    }

    protected override void OnDestroy()
    {
        // Served while its portion was still flying in: the portion goes with it instead of
        // hanging in the air for the rest of the level.
        if (_incoming is { IsDestroyed: false } portion) Node.Destroy(portion);
        _incoming = null;
        // Gone for good, however it went: its place is free (and a copy made over from it is a new package).
        if (Node.IsDestroyed) Packager?.FurstInList.Remove(this);
    }
}

/// <summary>Shows the fryer's look for the batch-size upgrade: the plain fryer at level 0, the big one from level 1.</summary>
public class FrenchFriesControlLevel : Component
{
    /// <summary>The fryer's looks by level (at least two).</summary>
    public Node[] FrenchFriesControl = [];
    public int level;

    protected override void Awake()
    {
        level = SavedProgress.Upgrade(13);
        FrenchFriesControl[Math.Clamp(level, 0, 1)].SetActive(true);
    }
}
