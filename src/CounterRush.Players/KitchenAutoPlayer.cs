using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Play;

namespace CounterRush.Players;

/// <summary>
/// A scripted player that works the whole kitchen the way a careful, quick human would: it looks at
/// the orders of the customers standing at the counter and at the stations, and presses one thing at
/// a time, never faster than one press every <see cref="PressInterval"/> seconds of game time.
///
/// What it does, most urgent first:
///  1. serves a finished item (sandwich from a plate or the shelf, a filled fries package, a full
///     cup) that a waiting customer still needs;
///  2. saves what is about to burn: a ready patty a plate can take, a ready batch of fries;
///  3. fills coffee a customer wants, keeps the fries line going (fryer, tray, packages), builds
///     sandwiches (buns, toppings, sauce, then the patty from the grill) and keeps the trays and
///     the grill stocked (cook, bread box, grill);
///  4. picks up the coins, throws burnt things in the bin, and stores finished sandwiches on the
///     shelf when nobody waits for them.
/// It only presses where a player would: on a point of a station's hit area where that station is
/// the topmost thing under the pointer. It reads the game's state to decide, as a player reads the
/// screen. Call <see cref="Act"/> before each frame; a press is dispatched in the next frame.
/// </summary>
public sealed class KitchenAutoPlayer
{
    private const string Line = "Level/Kitchen/Sandwich/";
    private const string Fries = "Level/Kitchen/Fries/";

    private static readonly string[] ToppingTrays = ["TrayLettuce", "TrayTomato", "TrayCheese", "TrayOnion", "TrayPickles"];

    private readonly Runtime _runtime;
    private readonly ClientConnector _controller;
    private readonly CopeMachine _coffee;
    private readonly Node _coins;
    private readonly PackMachineChef _cook;
    private readonly BreadBox _breadBox;
    private readonly PackInventory _bunTray;
    private readonly PackInventory[] _toppingTrays;
    private readonly Sandwich[] _plates;
    private readonly SopMachine _sauce;
    private readonly SauceMachine _grill;
    private readonly Node _keptPatties;
    private readonly Node[] _shelfSandwiches;
    private readonly BurgerStorage _shelf;
    private readonly FruteMachine _fryerButton;
    private readonly FruteShapeCocking _fryer;
    private readonly FrustesReady _readyFries;
    private readonly FrutPackage _packing;

    /// <summary>When each tray item was first seen settled in its tray (taking one still in flight
    /// would leave it half way).</summary>
    private readonly Dictionary<MoverItem, float> _settledSince = [];

    private float _nextPress;
    private float _packingUntil;

    /// <summary>The shortest time between two presses, in game seconds.</summary>
    public float PressInterval { get; }

    /// <summary>Presses made so far.</summary>
    public int Presses { get; private set; }

    public KitchenAutoPlayer(Runtime runtime, float pressInterval = 0.25f)
    {
        _runtime = runtime;
        PressInterval = pressInterval;
        var scene = runtime.Scene;
        Node Find(string path) => scene.FindPath(path) ?? throw new InvalidOperationException("no node " + path);
        T Get<T>(string path) where T : Component =>
            Find(path).GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " on " + path);

        _controller = ClientConnector.Instance ?? throw new InvalidOperationException("no level controller");
        _coffee = Get<CopeMachine>("Level/Kitchen/Coffee/Machine");
        _coins = Find("Level/CoinsTable");
        _cook = Get<PackMachineChef>(Line + "CookPass/Cook");
        _breadBox = Get<BreadBox>(Line + "Rack/BreadBox");
        _bunTray = Get<PackInventory>(Line + "Rack/TrayBun");
        _toppingTrays = [.. ToppingTrays.Select(t => Get<PackInventory>(Line + "Rack/" + t))];
        _plates = [Get<Sandwich>(Line + "Plates/Plate0"), Get<Sandwich>(Line + "Plates/Plate1")];
        _sauce = Get<SopMachine>(Line + "Sauce");
        _grill = Get<SauceMachine>(Line + "Grill/Body");
        _keptPatties = Find(Line + "Shelves/PattyKeeper/Stored");
        _shelf = Get<BurgerStorage>(Line + "Shelves/SandwichShelf");
        var places = Find(Line + "Shelves/SandwichShelf/Places");
        _shelfSandwiches = [.. places.Children];
        _fryerButton = Get<FruteMachine>(Fries + "Button");
        _fryer = Get<FruteShapeCocking>(Fries + "Fryer");
        _readyFries = Get<FrustesReady>(Fries + "Ready");
        _packing = Get<FrutPackage>(Fries + "Packing");
    }

    /// <summary>Looks at the scene and makes at most one press, if the last one was long enough ago.</summary>
    public void Act()
    {
        if (Plan() is { } press) Press(press);
    }

    /// <summary>
    /// What the player would press now, without pressing it: null when the last press was too recent,
    /// the level is over or nothing wants a press. The demo moves the pointer there first and then
    /// calls <see cref="Press(PlannedPress)"/>.
    /// </summary>
    public PlannedPress? Plan()
    {
        var now = (float)_runtime.Time;
        if (now < _nextPress) return null;
        if (_controller.Timer.ClosedObject.ActiveSelf) return null;
        // The first wish that can be pressed (a station may be covered by what lies on it).
        return FirstWish(now) ? _aimed : null;
    }

    /// <summary>The last wish that Aimed found a point on, and the point.</summary>
    private PlannedPress? _aimed;

    /// <summary>Whether the wish can be pressed (where: in _aimed).</summary>
    private bool Aimed(Node? target)
    {
        if (target == null || Aim.TopmostPoint(_runtime, target, Offsets) is not { } point) return false;
        _aimed = new PlannedPress(target, point);
        return true;
    }

    /// <summary>
    /// Presses what was planned, where it was planned, and counts the time to the next press from
    /// now. A planned press made a while later still lands (as a player's would), unless its target
    /// is gone from under that point: then nothing is pressed and the result is false.
    /// </summary>
    public bool Press(PlannedPress press)
    {
        var now = (float)_runtime.Time;
        var target = press.Target;
        if (target.IsDestroyed || InputState.HitTest(_runtime, press.Point) != target) return false;
        _runtime.Input.QueuePointerPress(press.Point);
        Presses++;
        _nextPress = now + PressInterval;
        // A packing run fills the packages one after the other: let it finish before pressing again.
        if (target == _readyFries.Node) _packingUntil = now + 0.3f + FruteShapeCocking.PackSeconds * _packing.Fruts.Length;
        return true;
    }

    // ---------------- deciding ----------------

    /// <summary>Looks at the wishes one by one, in order of need, until one can be pressed (true), and
    /// works out none after it. Nothing is gathered into a list or an iterator: this runs every frame.</summary>
    private bool FirstWish(float now)
    {
        CountDemand(out var sandwiches, out var coffees, out var fries);

        // 1. Serve what is ready and wanted.
        if (sandwiches > 0)
        {
            foreach (var stored in _shelfSandwiches)
                if (stored.ActiveInHierarchy && Aimed(stored)) return true;
            foreach (var plate in _plates)
                if (IsComplete(plate) && Aimed(plate.Node)) return true;
        }
        if (fries > 0)
            foreach (var package in _packing.FurstInList)
                if (package is FruteItem { Prepared: true } && !package.IsDestroyed && Aimed(package.Node)) return true;
        if (coffees > 0)
            foreach (var cup in _coffee.Copes)
                if (cup.Node.ActiveSelf && Aimed(cup.Node)) return true;

        // Coins lying on the counter only count once they are picked up: gather them before the end.
        var coin = FirstCoin(out var coinCount);
        if (coin != null && (coinCount >= 4 || _controller.Timer.CurrentTime < 8) && Aimed(coin)) return true;

        // 2. Save what is about to burn.
        var plateForPatty = FirstPlateWithout(SandwichIds.Patty);
        var readyPatty = OldestReadyPatty(out var readyFill);
        var keeperHasRoom = _keptPatties.ChildCount < KeptPattiesCapacity;
        if (readyPatty != null && readyFill > 0.55f && (plateForPatty != null || keeperHasRoom) && Aimed(readyPatty.Node)) return true;
        if (_fryer.Status == StatusCocking.Ready && CanEmptyFryer() && Aimed(_fryer.Node)) return true;

        // 3. Work the stations.
        if (coffees > _coffee.CurrentCope && _coffee.CurrentCope < CopeMachine.MaxCope && Aimed(_coffee.Node)) return true;

        var friesWork = FriesWork(fries, now);
        if (friesWork != null && fries > 0 && Aimed(friesWork)) return true;

        if (plateForPatty != null)
        {
            var kept = FirstKeptPatty();
            if (kept != null && Aimed(kept)) return true;
            if (readyPatty != null && Aimed(readyPatty.Node)) return true;
        }
        var sandwichWork = SandwichWork(now);
        if (sandwichWork != null && Aimed(sandwichWork)) return true;
        var grillWork = GrillWork(plateForPatty != null);
        if (grillWork != null && Aimed(grillWork)) return true;
        if (friesWork != null && Aimed(friesWork)) return true;

        // 4. Tidy up.
        if (coin != null && Aimed(coin)) return true;
        foreach (var patty in _grill.itemsListed)
            if (patty.Status == StatusCocking.Fired && !patty.IsDestroyed && Aimed(patty.Node)) return true;
        if (_fryer.Status == StatusCocking.Fired && Aimed(_fryer.Node)) return true;
        if (sandwiches == 0 && ShelfHasRoom())
            foreach (var plate in _plates)
                if (IsComplete(plate) && Aimed(plate.Node)) return true;
        if (readyPatty != null && keeperHasRoom && Aimed(readyPatty.Node)) return true;
        if (!_cook.IsBusy && _toppingTrays.Any(t => t.Current < t.MaxItems) && Aimed(_cook.Node)) return true;
        if (!_breadBox.IsBusy && _bunTray.Current < _bunTray.MaxItems && Aimed(_breadBox.Node)) return true;
        return false;
    }

    /// <summary>What the customers standing at the counter still wait for, less what is on its way.</summary>
    private void CountDemand(out int sandwiches, out int coffees, out int fries)
    {
        sandwiches = coffees = fries = 0;
        foreach (var client in _controller.ClientsActive)
        {
            if (!client.IsArived) continue;
            foreach (var item in client.Food)
            {
                if (item.FoodGotIt) continue;
                switch (item.IDFood)
                {
                    case nameof(ClientsFood.Sandiwch): sandwiches++; break;
                    case nameof(ClientsFood.Coffe): coffees++; break;
                    case nameof(ClientsFood.Frutes): fries++; break;
                }
            }
        }
    }

    private Node? FirstCoin(out int count)
    {
        // The newest coin lies on top of those it drops on.
        Node? first = null;
        count = 0;
        var children = _coins.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            var coin = child.GetComponent<CoinMover>();
            if (coin == null || coin.isBusy || coin.IsDestroyed || child.IsDestroyed) continue;
            first ??= child;
            count++;
        }
        return first;
    }

    // ---------------- sandwiches ----------------

    private int KeptPattiesCapacity => Math.Max(0, _keptPatties.GetComponent<BurgerMeatStorage>()!.level - 1);

    private static bool IsComplete(Sandwich plate) =>
        plate.UsedComponents.Count >= 8 && plate.UsedComponents.Contains(SandwichIds.Patty);

    private Sandwich? FirstPlateWithout(string id)
    {
        foreach (var plate in _plates)
            if (!plate.isFulled(id)) return plate;
        return null;
    }

    private bool ShelfHasRoom()
    {
        var used = Math.Min(_shelf.burgerStorageLevel - 1, _shelf.burgers.Count);
        for (var i = 0; i < used; i++)
            if (!_shelf.burgers[i].ActiveInHierarchy) return true;
        return false;
    }

    private SauceItems? OldestReadyPatty(out float fill)
    {
        SauceItems? best = null;
        fill = -1;
        foreach (var patty in _grill.itemsListed)
        {
            if (patty.IsDestroyed || patty.Status != StatusCocking.Ready) continue;
            var f = patty.FillingBar.FillAmount;
            if (f > fill) { fill = f; best = patty; }
        }
        return best;
    }

    private Node? FirstKeptPatty()
    {
        foreach (var child in _keptPatties.Children)
            if (!child.IsDestroyed) return child;
        return null;
    }

    /// <summary>The next ingredient for the first plate that is not done: bun halves, toppings, sauce.</summary>
    private Node? SandwichWork(float now)
    {
        foreach (var plate in _plates)
        {
            if (!plate.isFulled(SandwichIds.Bun))
            {
                if (_bunTray.Items.Count > 0)
                {
                    if (Settled(_bunTray, now)) return _bunTray.Node;
                }
                else if (!_breadBox.IsBusy) return _breadBox.Node;
            }
            var cookNeeded = false;
            foreach (var tray in _toppingTrays)
            {
                if (plate.isFulled(tray.IdHost)) continue;
                if (tray.Items.Count > 0)
                {
                    if (Settled(tray, now)) return tray.Node;
                    continue;
                }
                cookNeeded = true;
            }
            if (cookNeeded && !_cook.IsBusy) return _cook.Node;
            if (!plate.isFulled(SandwichIds.Sauce)) return _sauce.Node;
        }
        return null;
    }

    /// <summary>Whether the tray's newest item (the one a press takes) has landed in its slot.</summary>
    private bool Settled(PackInventory tray, float now)
    {
        var items = tray.Items;
        var newest = items[^1];
        if (newest.Node.Parent != tray.Node) return false;
        if (!_settledSince.TryGetValue(newest, out var since))
        {
            if (_settledSince.Count > 64) _settledSince.Clear();
            _settledSince[newest] = now;
            return false;
        }
        return now - since >= 0.2f;
    }

    /// <summary>Lays patties when a plate waits for one and nothing on the grill can give it.</summary>
    private Node? GrillWork(bool plateWaits)
    {
        if (_grill.isBussy || _grill.itemsListed.Count >= _grill.Items.Length) return null;
        var cooking = 0;
        foreach (var patty in _grill.itemsListed)
            if (patty.Status is StatusCocking.Waiting or StatusCocking.Ready or StatusCocking.Empty) cooking++;
        var waitingPlates = 0;
        foreach (var plate in _plates)
            if (!plate.isFulled(SandwichIds.Patty)) waitingPlates++;
        if (!plateWaits || cooking >= waitingPlates) return null;
        return _grill.Node;
    }

    // ---------------- fries ----------------

    private bool CanEmptyFryer() =>
        !(_fryer.ReadyFrute.ActiveSelf && _fryer.addNum <= 0) && _fryer.PortionsInTray < _fryer.currentCapacity;

    private Node? FriesWork(int wanted, float now)
    {
        var packed = 0;
        var empty = 0;
        foreach (var package in _packing.FurstInList)
        {
            if (package.IsDestroyed) continue;
            if (package.IsFulled) packed++;
            else empty++;
        }
        var inTray = _fryer.PortionsInTray;
        // Fill the packages set out from the tray.
        if (empty > 0 && inTray > 0 && _fryer.ReadyFrute.ActiveSelf && now >= _packingUntil) return _readyFries.Node;
        // Set out packages for the portions there are or soon will be.
        if (!_packing.IsBussy && _packing.FurstInList.Count < _packing.Fruts.Length && (inTray > empty || _fryer.Status != StatusCocking.Empty))
            return _packing.Node;
        // Keep a batch going while there is somewhere for it to go.
        var stock = packed + inTray + (_fryer.isStillCocking() ? _fryer.capacity : 0);
        if (_fryer.Status == StatusCocking.Empty && stock < Math.Max(wanted, 1) + 2) return _fryerButton.Node;
        return null;
    }

    // ---------------- pressing ----------------

    private static readonly float[] Offsets = [0f, 0.3f, -0.3f, 0.6f, -0.6f, 0.85f, -0.85f];
}

/// <summary>A press the kitchen player has chosen: the node and the canvas point where it shows on top.</summary>
public sealed record PlannedPress(Node Target, Vector2 Point);
