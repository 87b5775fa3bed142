using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Languages;

namespace CounterRush.Game.Play;

/// <summary>What the tutorial asks the player to do now; each belongs to one of its lessons.</summary>
public enum TutorialMove
{
    PourCoffee,
    WaitCustomer,
    ServeCoffee,
    CollectCoins,
    FryerButton,
    FryerCooking,
    FryerReady,
    FryerBurnt,
    Packing,
    FillCartons,
    ServeFries,
    BreadBox,
    BunTray,
    Cook,
    Toppings,
    Grill,
    PattyCooking,
    PattyReady,
    PattyBurnt,
    ServeSandwich,
    Done,
}

/// <summary>
/// A station an upgrade brings into the kitchen, or an upgrade whose effect is now in play, with the
/// card it gets the first time. Several entries may share a name (one card for a kind of upgrade,
/// pointing at the station of whichever of them is in play first).
/// </summary>
/// <param name="Name">Stored as "Seen" + Name once its card was shown.</param>
/// <param name="Upgrade">The shop entry that brings it, shown from level MinLevel of that entry.</param>
/// <param name="MinLevel">The first level of that entry at which it is in play.</param>
/// <param name="Target">What the card's ring points at (null: no ring).</param>
/// <param name="TextKey">The card's text in the language resources.</param>
/// <param name="TitleKey">The card's title in the language resources.</param>
public sealed record NewStation(string Name, int Upgrade, int MinLevel, Node? Target, string TextKey,
    string TitleKey = nameof(Strings.GuideNewTitle));

/// <summary>
/// The guided first level. Three customers come one at a time, each wanting what the lesson teaches
/// (a coffee, fries, a sandwich); a card says what to click, a ring and the spatula point at it, and
/// the tutorial waits until the player has done it. While it runs the level's time is held (the
/// clock and the customers' patience), so reading costs nothing. The player may skip it; once
/// finished or skipped it is not shown again until asked for (<see cref="Replay"/>).
/// </summary>
public sealed class Tutorial : Component
{
    // stations, set by the scene
    public CopeMachine Coffee = null!;
    public Node CoinsTable = null!;
    public FruteMachine FryerButton = null!;
    public FruteShapeCocking Fryer = null!;
    public FrustesReady ReadyFries = null!;
    public FrutPackage Packing = null!;
    public PackMachine BreadBox = null!;
    public PackInventory BunTray = null!;
    public PackInventory[] ToppingTrays = [];
    public PackMachineChef Cook = null!;
    public Sandwich Plate = null!;
    public SauceMachine Grill = null!;

    // what the player sees, set by the scene
    /// <summary>The card with the lesson's title, what to click and the skip button.</summary>
    public Node Card = null!;
    public Label Title = null!;
    public Label Text = null!;
    /// <summary>The ring around what to click, sized to it.</summary>
    public RectArea Ring = null!;
    /// <summary>The pointing spatula, its blade down on the top of the ring.</summary>
    public Node Pointer = null!;
    public Vector2 PointerOffset = new(0, 40);
    /// <summary>Room the ring leaves around what it circles.</summary>
    public float RingMargin = 26f;
    /// <summary>The card that says the tutorial is over; it goes by itself.</summary>
    public Node DoneCard = null!;
    public float DoneSeconds = 4f;

    /// <summary>The skip button's label; on a new station's card it reads "Got it".</summary>
    public Label SkipLabel = null!;
    /// <summary>Stations upgrades bring; each gets one card (its ring on it) the first time it is in the kitchen.</summary>
    public List<NewStation> NewStations = [];

    /// <summary>The new station whose card is shown (null: none).</summary>
    public NewStation? NewStationShown { get; private set; }

    /// <summary>The only level that teaches.</summary>
    public int Level = 1;

    /// <summary>The lessons' titles, in order; each move names its lesson's index.</summary>
    public static readonly IReadOnlyList<string> Lessons =
    [
        nameof(Strings.GuideLessonCoffee), nameof(Strings.GuideLessonServe), nameof(Strings.GuideLessonCoins),
        nameof(Strings.GuideLessonFries), nameof(Strings.GuideLessonSandwich), nameof(Strings.GuideLessonGrill),
    ];

    /// <summary>The orders of the tutorial's customers, in the order they come.</summary>
    internal static readonly string[] Orders = [nameof(ClientsFood.Coffe), nameof(ClientsFood.Frutes), nameof(ClientsFood.Sandiwch)];

    private readonly ClientsFoodExtensions.TypeFood?[] _ordered = new ClientsFoodExtensions.TypeFood?[3];
    private TutorialMove? _shown;
    /// <summary>The part under way: 0 the coffee, 1 its coins, 2 the fries, 3 the sandwich, 4 over.</summary>
    private int _lesson;

    /// <summary>Running: the lessons are under way and the level's time is held.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>What the player is asked to do now (Done once over).</summary>
    public TutorialMove Move { get; private set; } = TutorialMove.Done;

    /// <summary>What the ring and the spatula point at (null: nothing to click, only to wait).</summary>
    public Node? Target { get; private set; }

    /// <summary>The moves shown so far, in order, each once per stretch it was shown.</summary>
    public IReadOnlyList<TutorialMove> Shown => _shownMoves;
    private readonly List<TutorialMove> _shownMoves = [];

    /// <summary>Whether the level being started gets the tutorial.</summary>
    public static bool IsDue(int level) => level == 1 && SavedProgress.Get(SavedProgress.TutorialDone) == 0;

    /// <summary>Asks for the tutorial again: it runs the next time level 1 starts.</summary>
    public static void Request() => SavedProgress.Set(SavedProgress.TutorialDone, 0);

    /// <summary>The options' "replay the tutorial": asks for it and starts level 1 now.</summary>
    public static void Replay()
    {
        if (!SceneChange.TryLoad(SceneIndex.Level)) return;
        Request();
        SavedProgress.ChooseLevel(1, SavedProgress.SecondsFor(1));
    }

    protected override void Awake()
    {
        DoneCard.SetActive(false);
        IsRunning = IsDue(Level) && SavedProgress.Get(SavedProgress.SelectedLevel) == Level;
        LevelHold.Set(this, IsRunning);
        if (IsRunning) Refresh();
        else ShowNextNewStation();
    }

    protected override void OnDestroy() => LevelHold.Set(this, false);

    protected override void Update()
    {
        if (IsRunning) Refresh();
    }

    /// <summary>The card's button: skips the tutorial (it ends now and is not shown again), or closes
    /// a new station's card for good and shows the next one.</summary>
    public void Cmd_Skip()
    {
        if (NewStationShown is { } seen)
        {
            SavedProgress.Set(SavedProgress.StationSeen(seen.Name), 1);
            ShowNextNewStation();
            return;
        }
        if (!IsRunning) return;
        Finish();
        ShowNextNewStation();
    }

    /// <summary>The first station in the kitchen whose card was never shown: its card, the time held; else none.</summary>
    private void ShowNextNewStation()
    {
        NewStationShown = NewStations.FirstOrDefault(n =>
            SavedProgress.Upgrade(n.Upgrade) >= n.MinLevel && SavedProgress.Get(SavedProgress.StationSeen(n.Name)) == 0);
        LevelHold.Set(this, IsRunning || NewStationShown != null);
        if (NewStationShown is not { } station)
        {
            SkipLabel.Show(nameof(Strings.GuideSkip));
            Show(null);
            return;
        }
        Title.Show(station.TitleKey);
        Text.Show(station.TextKey);
        SkipLabel.Show(nameof(Strings.GuideGotIt));
        Show(station.Target);
    }

    // ---------------- the schedule's side ----------------

    /// <summary>Whether the schedule may send its next customer (the index counts from 0): the
    /// tutorial's customers come one at a time, each when its lesson begins.</summary>
    public bool MaySend(int index)
    {
        if (!IsRunning || index >= Orders.Length) return true;
        if (index == 0) return true;
        // The fries customer comes with the fries lesson, the sandwich customer with the sandwich lesson.
        return _lesson >= index + 1;
    }

    /// <summary>The order of the schedule's customer index while the tutorial runs (null: the level's own).</summary>
    public ClientsFoodExtensions.TypeFood[]? OrderFor(int index, ClientsFoodExtensions catalogue)
    {
        if (!IsRunning || index >= Orders.Length) return null;
        var entry = catalogue.Foods.FirstOrDefault(f => f.IDFood == Orders[index]);
        if (entry == null) return null;
        var item = ClientsFoodExtensions.TypeFood.GetClone(entry);
        _ordered[index] = item;
        return [item];
    }

    // ---------------- the lessons ----------------

    private void Refresh()
    {
        var (move, target) = Next();
        if (move == TutorialMove.Done)
        {
            Finish();
            DoneCard.SetActive(true);
            StartRoutine(DoneCardLife());
            return;
        }
        Move = move;
        Show(target);
        if (_shown != move)
        {
            _shown = move;
            _shownMoves.Add(move);
            var lesson = LessonOf(move);
            Title.Show(nameof(Strings.GuideStep), lesson + 1, Lessons.Count, new TextRef(Lessons[lesson]));
            Text.Show(TextKey(move));
        }
    }

    private System.Collections.IEnumerator DoneCardLife()
    {
        yield return Wait.Seconds(DoneSeconds);
        DoneCard.SetActive(false);
    }

    private void Finish()
    {
        IsRunning = false;
        Move = TutorialMove.Done;
        LevelHold.Set(this, false);
        SavedProgress.Set(SavedProgress.TutorialDone, 1);
        Show(null);
    }

    /// <summary>The text key of what a move asks ("Guide" and the move's name).</summary>
    public static string TextKey(TutorialMove move) => "Guide" + move;

    /// <summary>The lesson (0 to 5) a move belongs to.</summary>
    public static int LessonOf(TutorialMove move) => move switch
    {
        TutorialMove.PourCoffee => 0,
        TutorialMove.WaitCustomer or TutorialMove.ServeCoffee => 1,
        TutorialMove.CollectCoins => 2,
        TutorialMove.FryerButton or TutorialMove.FryerCooking or TutorialMove.FryerReady or TutorialMove.FryerBurnt
            or TutorialMove.Packing or TutorialMove.FillCartons or TutorialMove.ServeFries => 3,
        TutorialMove.BreadBox or TutorialMove.BunTray or TutorialMove.Cook or TutorialMove.Toppings => 4,
        _ => 5,
    };

    /// <summary>What to do next, read from the kitchen as the player sees it.</summary>
    private (TutorialMove Move, Node? Target) Next()
    {
        // The lessons only go forward: coins that later customers leave do not call the coin lesson back.
        if (_lesson == 0 && _ordered[0] is { FoodGotIt: true }) _lesson = 1;
        if (_lesson == 1 && CoinsIn()) _lesson = 2;
        if (_lesson == 2 && _ordered[1] is { FoodGotIt: true }) _lesson = 3;
        if (_lesson == 3 && _ordered[2] is { FoodGotIt: true }) _lesson = 4;
        return _lesson switch
        {
            0 => CoffeeMove(),
            1 => (TutorialMove.CollectCoins, FirstCoin()),
            2 => FriesMove(),
            3 => SandwichMove(),
            _ => (TutorialMove.Done, null),
        };
    }

    private (TutorialMove, Node?) CoffeeMove()
    {
        var cup = Coffee.Copes.FirstOrDefault(c => c.Node.ActiveSelf);
        if (cup == null) return (TutorialMove.PourCoffee, Coffee.Node);
        return (HasArrived(0) ? TutorialMove.ServeCoffee : TutorialMove.WaitCustomer, cup.Node);
    }

    private (TutorialMove, Node?) FriesMove()
    {
        var cartons = Packing.FurstInList.Where(p => !p.IsDestroyed).ToList();
        var full = cartons.FirstOrDefault(p => p is FruteItem { Prepared: true });
        if (full != null) return (HasArrived(1) ? TutorialMove.ServeFries : TutorialMove.WaitCustomer, full.Node);
        if (Fryer.PortionsInTray > 0)
            return cartons.Count > 0 ? (TutorialMove.FillCartons, ReadyFries.Node) : (TutorialMove.Packing, Packing.Node);
        return Fryer.Status switch
        {
            StatusCocking.Ready => (TutorialMove.FryerReady, Fryer.Node),
            StatusCocking.Fired => (TutorialMove.FryerBurnt, Fryer.Node),
            StatusCocking.Waiting => (TutorialMove.FryerCooking, Fryer.Node),
            _ => (TutorialMove.FryerButton, FryerButton.Node),
        };
    }

    private (TutorialMove, Node?) SandwichMove()
    {
        if (Plate.UsedComponents.Count >= Sandwich.ServableCount && Plate.UsedComponents.Contains(SandwichIds.Patty))
            return (HasArrived(2) ? TutorialMove.ServeSandwich : TutorialMove.WaitCustomer, Plate.Node);
        if (!Plate.isFulled(SandwichIds.Bun))
            return BunTray.Items.Count > 0 ? (TutorialMove.BunTray, BunTray.Node) : (TutorialMove.BreadBox, BreadBox.Node);
        var missing = ToppingTrays.Where(t => !Plate.isFulled(t.IdHost)).ToList();
        if (missing.Count > 0)
        {
            var stocked = missing.FirstOrDefault(t => t.Items.Count > 0);
            return stocked != null ? (TutorialMove.Toppings, stocked.Node) : (TutorialMove.Cook, Cook.Node);
        }
        var patty = Grill.itemsListed.Where(p => !p.IsDestroyed).OrderByDescending(p => p.Status == StatusCocking.Ready).FirstOrDefault();
        if (patty == null) return (TutorialMove.Grill, Grill.Node);
        return patty.Status switch
        {
            StatusCocking.Ready => (TutorialMove.PattyReady, patty.Node),
            StatusCocking.Fired => (TutorialMove.PattyBurnt, patty.Node),
            _ => (TutorialMove.PattyCooking, patty.Node),
        };
    }

    /// <summary>Whether the customer who ordered the tutorial's item index stands at the counter with its order shown.</summary>
    private bool HasArrived(int index)
    {
        var item = _ordered[index];
        if (item == null || ClientConnector.Instance is not { } controller) return false;
        return controller.ClientsActive.Any(c => c.IsArived && c.Food.Contains(item));
    }

    /// <summary>The coffee has been paid for and every coin of it reached the counter.</summary>
    private bool CoinsIn() => UI_IncomeShow.Instance is { Value: > 0 } && FirstCoin() == null;

    /// <summary>The coin on top of the counter's coins that has not started to fly.</summary>
    private Node? FirstCoin()
    {
        for (var i = CoinsTable.ChildCount - 1; i >= 0; i--)
        {
            var child = CoinsTable.GetChild(i);
            if (child.IsDestroyed || child.GetComponent<CoinMover>() is not { isBusy: false, IsCashed: false }) continue;
            return child;
        }
        return null;
    }

    // ---------------- pointing ----------------

    /// <summary>Shows the card while the tutorial runs, and the ring and the spatula at the target.</summary>
    private void Show(Node? target)
    {
        Target = target;
        Card.SetActive(IsRunning || NewStationShown != null);
        var hit = target?.GetComponent<HitArea>();
        var point = target != null && target.ActiveInHierarchy;
        Ring.Node.SetActive(point);
        Pointer.SetActive(point);
        if (!point) return;
        Vector2 centre;
        Vector2 size;
        var scale = target!.LossyScale;
        if (hit != null)
        {
            centre = hit.WorldCenter;
            var (box, _) = hit.Box;
            size = new Vector2(box.X * MathF.Abs(scale.X), box.Y * MathF.Abs(scale.Y));
        }
        else if (target.GetComponent<RectArea>() is { } rect)
        {
            centre = rect.WorldCenter;
            size = new Vector2(rect.Size.X * MathF.Abs(scale.X), rect.Size.Y * MathF.Abs(scale.Y));
        }
        else
        {
            centre = new Vector2(target.Position.X, target.Position.Y);
            size = new Vector2(60, 60);
        }
        var side = MathF.Max(size.X, size.Y) + RingMargin;
        Ring.Size = new Vector2(side, side);
        Ring.Node.Position = new Vector3(centre, 0);
        Pointer.Position = new Vector3(centre + new Vector2(0, side / 2) + PointerOffset, 0);
    }
}
