/*
 * Builds a playable level in code, without scene files, for the tests of customers, income and
 * finish. A test sets the tunables and any saved values, calls Build, runs a frame and then works
 * through the built fields. Build stores the level and its length and loads the scene, and
 * BuildScene creates the nodes and wires them to a ClientConnector on the root. Node names, child
 * order and positions are part of the contract, as tests look things up by them. Disposing the
 * fixture disposes the headless game it owns.
 */
using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Meta;
using CounterRush.Game.Play;

namespace CounterRush.Game.Tests.Play;

/// <summary>
/// A small level scene with just what the level logic needs: customer templates, serving points,
/// coins, the head-up counter and clock, the finish panel, a coffee station, a cash collector and
/// the pointer hint. Tune the public values, then <see cref="Build"/>.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    /// <summary>
    /// Created in the constructor, so saved values can be written to its store before Build.
    /// </summary>
    public readonly HeadlessGame Game;

    // ---- tunables (before Build) ----
    public int Level = 1;
    /// <summary>Level length; below 6 the schedule never creates a customer, so tests place their own.</summary>
    public int Seconds = 65;
    /// <summary>
    /// Serving points and drop points share their x values, so each serving point has one drop
    /// straight below it. Tests with Spawn rely on the index.
    /// </summary>
    public Vector3[] Points = [new(-300, 200, 0), new(0, 200, 0), new(300, 200, 0)];
    public Vector3[] ExtraPoints = [new(-450, 200, 0), new(150, 200, 0), new(450, 200, 0)];
    public Vector3[] DropPoints = [new(-300, 100, 0), new(0, 100, 0), new(300, 100, 0)];
    /// <summary>
    /// The waits of all ordered items are added to this: a coffee at the default 5 makes 15 seconds
    /// without an upgrade.
    /// </summary>
    public float BasePatience = 10f;
    /// <summary>
    /// Larger means slower: a walk lasts 1.5 times this value in seconds, whatever the distance.
    /// </summary>
    public float MoveSpeed = 1f;
    /// <summary>
    /// Orders are looked up by these ids and the match is exact, so a test has to use the spelling
    /// found here.
    /// </summary>
    public (string Id, float Wait, int Price)[] Catalogue = [("Sandiwch", 10f, 4), ("Coffe", 5f, 2), ("Frutes", 8f, 3)];
    public int CupPlaces = 3;
    public int ExtraCupPlaces = 2;
    public bool WithMapper = true;

    // ---- built scene ----
    public ClientConnector Controller = null!;
    /// <summary>
    /// The fields from here on are filled while Build loads the scene. Reading them earlier gives
    /// null.
    /// </summary>
    public UI_IncomeShow Income = null!;
    public UI_CountDownShow Clock = null!;
    /// <summary>
    /// Stays null when WithMapper is false.
    /// </summary>
    public TextMapper? Mapper;
    public CopeMachine Coffee = null!;
    public MoneySucker Sucker = null!;
    public UI_MouseSpatula Spatula = null!;
    public SkeletalFigure SpatulaFigure = null!;
    public Node Street = null!;
    public Node Kitchen = null!;
    public Sprite[] Digits = [];

    /// <summary>
    /// Shared by all fixtures, so tests can count lit stars by comparing a star's sprite with these
    /// two.
    /// </summary>
    public static readonly Sprite StarOn = new("star_on", "common/star_on", new Vector2(72, 70));
    public static readonly Sprite StarOff = new("star_off", "common/star_off", new Vector2(72, 70));

    /// <summary>
    /// The default seed is fixed so that random choices, such as the scatter of coins, repeat from
    /// run to run.
    /// </summary>
    public LevelFixture(int seed = 7)
    {
        Game = new HeadlessGame(seed);
    }

    /// <summary>
    /// Values a level should start with belong here before Build. Build itself overwrites the
    /// selected level and its seconds.
    /// </summary>
    public IKeyValueStore Store => Game.Store;

    /// <summary>
    /// The scene is ready on return, but no frame has run yet; the tests run the first one
    /// themselves. Changing a tunable after this call does not alter the built scene.
    /// </summary>
    public LevelFixture Build()
    {
        Store.SetInt(SavedProgress.SelectedLevel, Level);
        Store.SetInt(SavedProgress.SecondsTarget, Seconds);
        Game.Load(BuildScene, SceneIndex.Level, "level");
        return this;
    }

    public void Dispose() => Game.Dispose();

    /// <summary>
    /// One root bone and animations without any tracks are enough, since the tests only look at
    /// which animation plays and never at a pose.
    /// </summary>
    private static Rig MakeRig(string name, params (string Name, float Duration)[] animations) =>
        new(name, [new Bone("root", -1, Vector2.Zero)],
            animations.Select(a => new SkeletalAnimation(a.Name, a.Duration, [])).ToList());

    private static StatePlayer AddPlayer(Node node, params string[] states)
    {
        var player = node.AddComponent<StatePlayer>();
        player.States = StateClips.Of(states);
        return player;
    }

    private static Node Child(Node parent, string name, Vector3 position = default)
    {
        var n = new Node(name) { LocalPosition = position };
        parent.AddChild(n);
        return n;
    }

    /// <summary>
    /// A node that can be hit by a tap: the area gives the size, and the key handler receives the
    /// tap and can be blocked.
    /// </summary>
    private static Node Tappable(Node parent, string name, Vector3 position, Vector2 size)
    {
        var n = Child(parent, name, position);
        n.AddComponent<RectArea>().Size = size;
        n.AddComponent<HitArea>();
        n.AddComponent<KeyHandler>();
        return n;
    }

    private void BuildScene(Scene scene)
    {
        var root = scene.CreateRoot("Level");
        // The digit is part of the sprite name, so a test can read a shown total as "digit_9",
        // "digit_5".
        Digits = Enumerable.Range(0, 10).Select(d => new Sprite("digit_" + d, "common/digit_" + d, new Vector2(44, 60))).ToArray();

        if (WithMapper)
        {
            var mapperNode = Child(root, "Mapper");
            Mapper = mapperNode.AddComponent<TextMapper>();
            Mapper.Numbers = Digits;
        }

        // Street: templates, points, sides.
        Street = Child(root, "Street");
        // Customer templates stay inactive so that they take no part in the level themselves.
        // Their component is configured here and serves as the pattern for spawned customers.
        var templates = new List<Ckients>();
        for (var i = 0; i < 2; i++)
        {
            var t = Child(Street, "Customer" + i);
            t.SetActive(false);
            var figureNode = Child(t, "Figure");
            var figure = figureNode.AddComponent<SkeletalFigure>();
            figure.Rig = MakeRig("customer", ("walk", 0.6f), ("wait", 2f));
            var bubble = Child(t, "Bubble", new Vector3(0, 300, 0));
            // The bar must stay two levels below the bubble, because tests reach the bubble
            // through the bar's parent's parent.
            var frame = Child(bubble, "BarFrame");
            var bar = Child(frame, "Bar").AddComponent<Image>();
            bar.FillMethod = FillMethod.Horizontal;
            var container = Child(bubble, "Icons");
            var c = t.AddComponent<Ckients>();
            c.FillingBar = bar;
            c.Container = container;
            c.Graphics = figure;
            // The spaces are deliberate: the rig knows only "walk", so the animation is found only
            // if the name is trimmed.
            c.WalkAnimation = " walk ";
            c.StandbyAnimation = "wait";
            c.MoveSpeed = MoveSpeed;
            c.WaitTime = BasePatience;
            templates.Add(c);
        }

        var points = Points.Select((p, i) => Child(Street, "Point" + i, p)).ToArray();
        var extra = ExtraPoints.Select((p, i) => Child(Street, "Extra" + i, p)).ToArray();
        // Both sides lie outside the 1920 wide view, which ends at 960 either way, so customers
        // enter and leave unseen.
        var left = Child(Street, "Left", new Vector3(-1100, 200, 0));
        var right = Child(Street, "Right", new Vector3(1100, 200, 0));

        // The icon template is not attached to the scene. "Done" has to be added first, because
        // tests read the delivered mark as child 0.
        var iconTemplate = new Node("FoodIcon");
        iconTemplate.SetActive(false);
        var done = Child(iconTemplate, "Done");
        done.SetActive(false);
        Child(iconTemplate, "Icon").AddComponent<Image>();

        // Counter: coins and drop points. Coin templates stay outside the scene.
        var counter = Child(root, "Counter");
        var coinsTable = Child(counter, "CoinsTable");
        // On a tie in distance the earlier entry wins, so the order of the drops matters.
        var drops = DropPoints.Select((p, i) => Child(counter, "Drop" + i, p)).ToArray();
        Node CoinTemplate(string name)
        {
            var n = new Node(name);
            n.AddComponent<RectArea>().Size = new Vector2(40, 40);
            n.AddComponent<HitArea>();
            n.AddComponent<KeyHandler>();
            var mover = n.AddComponent<CoinMover>();
            mover._Anim = AddPlayer(n, StateNames.Idle);
            return n;
        }
        // Tests tell from the name of a copy which of these templates a payment used.
        var coins = new[] { CoinTemplate("CoinNone"), CoinTemplate("CoinLarge"), CoinTemplate("CoinSmall") };

        // Head-up display.
        var hud = Child(root, "Hud");
        // This node is also the target that collected coins fly to.
        var coinCounter = Child(hud, "CoinCounter", new Vector3(0, 480, 0));
        var income = coinCounter.AddComponent<UI_IncomeShow>();
        income.FillingBar = Child(coinCounter, "Bar").AddComponent<Image>();
        // Four slots, of which only as many are shown as the total has digits.
        income.CurrentCash = Enumerable.Range(0, 4).Select(i => Child(coinCounter, "Digit" + i).AddComponent<Image>()).ToArray();
        income.Stars = Enumerable.Range(0, 3).Select(i => Child(coinCounter, "Star" + i).AddComponent<Image>()).ToArray();
        income.StarActive = StarOn;
        income.StarInctive = StarOff;
        Income = income;

        var clockNode = Child(hud, "Clock", new Vector3(-700, 480, 0));
        var clock = clockNode.AddComponent<UI_CountDownShow>();
        // All four digits hang under this one node, so they can be switched off together when the
        // closed sign takes their place.
        var timerObject = Child(clockNode, "Running");
        clock.Minuets = [Child(timerObject, "M0").AddComponent<Image>(), Child(timerObject, "M1").AddComponent<Image>()];
        clock.Seconds = [Child(timerObject, "S0").AddComponent<Image>(), Child(timerObject, "S1").AddComponent<Image>()];
        clock.TimerObject = timerObject;
        var closed = Child(clockNode, "Closed");
        closed.SetActive(false);
        clock.ClosedObject = closed;
        clock._mator = AddPlayer(clockNode, StateNames.Pulse, StateNames.PulseStrong);
        Clock = clock;

        // Finish panel.
        var panel = Child(root, "FinishPanel");
        // Hidden until time is up; tests take its being active as the sign that the level has
        // ended.
        panel.SetActive(false);
        var earning = Child(panel, "Earning", new Vector3(0, -50, 0)).AddComponent<Label>();
        // The slots stand at x = -150, 0 and 150, well above the total at y = -50, so a flying
        // star moves down. They start active, so a slot found hidden was hidden by the finish
        // logic.
        var stars = Enumerable.Range(0, 3).Select(i => Child(panel, "StarSlot" + i, new Vector3(-150 + 150 * i, 150, 0))).ToArray();
        // Tests check the buttons by position, so this order must stay: home, next, replay.
        var buttons = new[] { "Home", "Next", "Replay" }.Select(n => { var b = Child(panel, n); b.SetActive(false); return b; }).ToArray();
        var win = Child(panel, "Win");
        var lose = Child(panel, "Lose");

        // Kitchen: coffee station, cash collector, pointer hint.
        Kitchen = Child(root, "Kitchen");
        var station = Tappable(Kitchen, "Coffee", new Vector3(700, -300, 0), new Vector2(150, 150));
        var coffee = station.AddComponent<CopeMachine>();
        var empty = Child(station, "EmptyCup");
        empty.SetActive(false);
        coffee.EmptyCope = empty;
        var shower = Child(station, "Shower").AddComponent<UI_IconRangeShow>();
        shower.Container = AddPlayer(shower.Node, StateNames.Bounce);
        coffee.ShowerItem = shower;
        // Cups are 80 wide and placed 100 apart, so no two overlap and a tap hits one at most.
        // Each points back to the station it belongs to and starts hidden.
        CopeItem Cup(string name, int i)
        {
            var n = Tappable(Kitchen, name, new Vector3(450 + 100 * i, -450, 0), new Vector2(80, 80));
            n.SetActive(false);
            var cup = n.AddComponent<CopeItem>();
            cup.Parent = coffee;
            return cup;
        }
        coffee.Copes = Enumerable.Range(0, CupPlaces).Select(i => Cup("Cup" + i, i)).ToArray();
        // Numbering goes on after the regular places: with three of them the first extra cup has
        // index 3 and stands at x = 750.
        coffee.Copes2 = Enumerable.Range(0, ExtraCupPlaces).Select(i => Cup("ExtraCup" + i, CupPlaces + i)).ToArray();
        Coffee = coffee;

        var suckerNode = Child(Kitchen, "Collector", new Vector3(-700, -300, 0));
        var sucker = suckerNode.AddComponent<MoneySucker>();
        // The collector's visible part starts hidden while the node with its component stays
        // active.
        var body = Child(suckerNode, "Body");
        body.SetActive(false);
        sucker.moneySucker = body;
        sucker.MoneySucker_Anim = AddPlayer(body, StateNames.Default, StateNames.Breathing);
        sucker.FillingBar = Child(body, "Bar").AddComponent<Image>();
        Sucker = sucker;

        var pointerLayer = Child(root, "PointerLayer");
        pointerLayer.AddComponent<RectArea>().Size = new Vector2(1920, 1080);
        Spatula = pointerLayer.AddComponent<UI_MouseSpatula>();
        var icon = Child(pointerLayer, "Icon");
        icon.AddComponent<RectArea>().Size = new Vector2(110, 110);
        SpatulaFigure = icon.AddComponent<SkeletalFigure>();
        // The names must match those the level code plays; the start animation below has to be one
        // of them.
        SpatulaFigure.Rig = MakeRig("spatula", ("待机", 1.2f), ("按压肉饼", 0.5f), ("翻菜区", 0.6f));
        SpatulaFigure.StartAnimation = "待机";

        // Added last, once the nodes and components it refers to exist.
        var controller = root.AddComponent<ClientConnector>();
        controller.CleintsBuilt = templates.ToArray();
        controller.TargetPoints = points;
        controller.TargetPoints2 = extra;
        controller.Coins = coins;
        controller.CoinsTable = coinsTable;
        controller.CoinsPosition = drops;
        controller.StarsFinish = stars;
        controller.ButtonsFinish = buttons;
        controller.UIRectCoin = coinCounter;
        controller.TemplateFoodIcon = iconTemplate;
        controller.LeftTarget = left;
        controller.RightTarget = right;
        controller.FoodManager = new ClientsFoodExtensions
        {
            Foods = Catalogue.Select(c => new ClientsFoodExtensions.TypeFood
            {
                IDFood = c.Id,
                IconFood = new Sprite(c.Id, "level/" + c.Id, new Vector2(64, 64)),
                WaitTime = c.Wait,
                PriceFood = c.Price,
            }).ToList(),
        };
        controller.Timer = clock;
        controller.FinishPanel = panel;
        controller.EarningCoins = earning;
        controller.Win = win;
        controller.Lose = lose;
        Controller = controller;
    }

    // ---- helpers for tests ----

    public Node Point(int i) => Controller.TargetPoints[i];

    /// <summary>
    /// Each item is a clone, so marking one as delivered touches neither the catalogue nor a second
    /// item with the same id. An unknown id throws here.
    /// </summary>
    public ClientsFoodExtensions.TypeFood[] Order(params string[] ids) =>
        ids.Select(id => ClientsFoodExtensions.TypeFood.GetClone(Controller.FoodManager.Foods.First(f => f.IDFood == id))).ToArray();

    /// <summary>Creates a customer the way the schedule does and starts its life.</summary>
    public Ckients Spawn(int point, Node side, params string[] order)
    {
        // GetClient only creates the customer; its walk, wait and way out run in the MovingItem
        // routine, so without the next line it would stand still.
        var client = Controller.GetClient(side, Point(point), Order(order));
        client.StartRoutine(client.MovingItem(Controller));
        return client;
    }

    public Node Left => Controller.LeftTarget;
    public Node Right => Controller.RightTarget;

    /// <summary>
    /// Leaves out coins already destroyed but still listed as children. A coin in flight still
    /// counts as on the counter.
    /// </summary>
    public List<CoinMover> CoinsOnCounter() =>
        Controller.CoinsTable.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<CoinMover>()!).ToList();

    /// <summary>
    /// A key that was never written reads as 0, so use HasKey on the store where that difference
    /// matters.
    /// </summary>
    public int StoredInt(string key) => Store.GetInt(key);
}
