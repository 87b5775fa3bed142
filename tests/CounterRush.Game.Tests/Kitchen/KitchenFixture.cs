/*
 * Supplies the kitchen tests with a running game and ready-wired stations. The constructor sets up
 * the game, the inactive root, the sounds and the bin. The builder methods then hang stations
 * under that root and fill in the fields a scene would set, and Open wakes them together. Parts
 * must be built before what refers to them, such as trays before their dispenser. Static helpers
 * reach into a plate's slots or write its record directly, and CountingStation stands in for the
 * coffee station.
 */
using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Tests.Play;

namespace CounterRush.Game.Tests.Kitchen;

/// <summary>
/// A small kitchen for the tray, sandwich and grill stations. Everything is built under one
/// inactive node so that the scene data is set before the components wake; <see cref="Open"/>
/// activates it. Built either in a scene of its own or on top of a <see cref="LevelFixture"/>
/// (for serving to customers). Every sound of the kitchen plays a clip named "Group/name".
/// </summary>
internal sealed class KitchenFixture : IDisposable
{
    public readonly HeadlessGame Game;
    /// <summary>
    /// Set only when the kitchen stands on a level; it then supplies the game and is disposed in
    /// its place.
    /// </summary>
    public readonly LevelFixture? Level;
    public readonly Node Root;
    public ChefSounds Sounds = null!;
    public HolderTrash Bin = null!;

    /// <summary>
    /// The sounds the stations ask for by group and name. Only the grill's sizzle loops, which is
    /// why tests look for it among the clips still playing.
    /// </summary>
    private static readonly (TypeSoundMachine Group, string Name, bool Loop)[] SoundTable =
    [
        (TypeSoundMachine.Chef, "bird", false), (TypeSoundMachine.Chef, "chef", false),
        (TypeSoundMachine.Chef, "coffe", false), (TypeSoundMachine.Chef, "Movechef", false),
        (TypeSoundMachine.Beef, "SpawnBeef", false), (TypeSoundMachine.Beef, "Cocking", true),
        (TypeSoundMachine.Beef, "MoveBeef", false), (TypeSoundMachine.Sandwich, "Mayonez", false),
        (TypeSoundMachine.System, "trash", false),
    ];

    /// <summary>The eight ids a complete sandwich holds.</summary>
    public static readonly string[] AllIds = ["面包", "生菜槽", "号烤盘", "腌菜槽", "芝士栏", "洋葱槽", "番茄槽", "序列化脚本_酱料"];

    /// <summary>
    /// The upgrades map shop item numbers to levels; null means none. The seed is used only when no
    /// level is given, as a level brings its own game.
    /// </summary>
    public KitchenFixture(IDictionary<int, int>? upgrades = null, LevelFixture? level = null, int seed = 5)
    {
        Level = level;
        if (level != null)
        {
            Game = level.Game;
            // Written before the level is built, so that what is built can already read the
            // levels. The other branch keeps the same order before loading its scene.
            foreach (var (n, l) in upgrades ?? new Dictionary<int, int>()) Game.Store.SetInt(SavedProgress.ShopItem(n), l);
            level.Build();
        }
        else
        {
            Game = new HeadlessGame(seed);
            foreach (var (n, l) in upgrades ?? new Dictionary<int, int>()) Game.Store.SetInt(SavedProgress.ShopItem(n), l);
            Game.Load(scene => scene.CreateRoot("Scene"), SceneIndex.Level, "kitchen");
        }
        var holder = Game.Scene.CreateRoot("KitchenTest");
        Root = new Node("Stations");
        // Switched off before it joins the scene, so no component added below it wakes with its
        // fields still unset.
        Root.SetActive(false);
        holder.AddChild(Root);

        Sounds = Child(Root, "Sounds").AddComponent<ChefSounds>();
        // One entry per group, each with its own clips. A clip is 441 silent samples, because
        // tests go by its name and not by what is heard.
        Sounds.Sounds = SoundTable.GroupBy(s => s.Group).Select(g => new ChefSoundID
        {
            IDMachine = g.Key,
            Sounds = g.Select(s => new ChefSoundID.SoundData
            {
                nameSound = s.Name,
                clip = new AudioClip(g.Key + "/" + s.Name, new float[441]),
                SupportLoop = s.Loop,
            }).ToList(),
        }).ToList().ToArray();

        var binNode = Child(Root, "Bin", new Vector3(800, -400, 0));
        Bin = binNode.AddComponent<HolderTrash>();
        // The bin is its own parent for rubbish, so a thrown patty ends up directly under this
        // node.
        Bin.Mainparent = binNode;
    }

    public void Dispose()
    {
        // The level handed over its game, so it is left to clean up. Only a game made here is
        // disposed here.
        if (Level != null) Level.Dispose();
        else Game.Dispose();
    }

    /// <summary>Wakes every station built so far.</summary>
    public KitchenFixture Open()
    {
        // Call this after the stations and their fields are set. It returns the fixture so that
        // calls can be chained.
        Root.SetActive(true);
        return this;
    }

    /// <summary>
    /// The position is relative to the parent and is set before the node joins it.
    /// </summary>
    public static Node Child(Node parent, string name, Vector3 position = default)
    {
        var n = new Node(name) { LocalPosition = position };
        parent.AddChild(n);
        return n;
    }

    /// <summary>
    /// Counts plays since the game began, by exact clip name such as "Beef/Cocking". A misspelt
    /// name gives 0 instead of an error, so a check for 0 needs care.
    /// </summary>
    public int Plays(TypeSoundMachine group, string name) => Game.Audio.Plays.Count(p => p.Clip == group + "/" + name);

    // ---------------- trays and dispensers ----------------

    /// <summary>An item template kept out of the scene, as dispensers clone it.</summary>
    public static Node ItemTemplate(string name = "Ingredient")
    {
        var n = new Node(name);
        n.AddComponent<Image>();
        return n;
    }

    /// <summary>
    /// The tray's id names its ingredient. Items get a range of 120 units across, from -60 to 60,
    /// and the capacity caps how many it holds.
    /// </summary>
    public PackInventory Tray(string id, int capacity, Vector3 position = default, TypeAnimation mode = TypeAnimation.Send)
    {
        var n = Child(Root, "Tray " + id, position);
        var tray = n.AddComponent<PackInventory>();
        tray.IdHost = id;
        tray.ItemHost = new Sprite(id, "kitchen/" + id, new Vector2(60, 40));
        tray.ManagerHolder = Child(n, "Holder", new Vector3(0, -80, 0));
        var range = Child(n, "Range").AddComponent<UI_IconRangeShow>();
        range.Pmin = Child(range.Node, "Pmin", new Vector3(-60, 0, 0));
        range.Pmax = Child(range.Node, "Pmax", new Vector3(60, 0, 0));
        var container = Child(range.Node, "Container");
        range.Container = container.AddComponent<StatePlayer>();
        range.Container.States = StateClips.Of(StateNames.Bounce);
        tray.Range = range;
        tray.MaxItems = capacity;
        tray.RandomMode = mode;
        return tray;
    }

    public PackMachine Dispenser(params MachineEngine[] trays)
    {
        var machine = Child(Root, "Dispenser").AddComponent<PackMachine>();
        machine.Inventorys = trays;
        // Each dispenser gets a template of its own, which has no parent and so never counts as an
        // item in the scene.
        machine.TemplateObject = ItemTemplate();
        return machine;
    }

    /// <summary>
    /// One bone without a parent (-1) and no movement at all: only the names and lengths of the
    /// animations matter to the tests.
    /// </summary>
    public static Rig CookRig(params (string Name, float Duration)[] animations) =>
        new("cook", [new Bone("root", -1, Vector2.Zero)],
            animations.Select(a => new SkeletalAnimation(a.Name, a.Duration, [])).ToList());

    /// <summary>The cook with two views (only the first has animation lengths that matter) and a counting coffee station.</summary>
    public PackMachineChef Cook(CountingStation coffee, Rig? rig, params MachineEngine[] trays)
    {
        var n = Child(Root, "Cook");
        var cook = n.AddComponent<PackMachineChef>();
        cook.TemplateObject = ItemTemplate();
        cook.Inventorys = trays;
        cook.CopeCoffe = coffee;
        // A null rig gives a cook without any view. Otherwise both views share the same rig.
        cook.Skeletons = rig == null
            ? []
            : [Child(n, "View0").AddComponent<SkeletalFigure>(), Child(n, "View1").AddComponent<SkeletalFigure>()];
        foreach (var view in cook.Skeletons) view.Rig = rig;
        return cook;
    }

    public CountingStation CountingCoffee() => Child(Root, "Coffee").AddComponent<CountingStation>();

    // ---------------- sandwiches ----------------

    public static Sprite LayerSprite(string id) => new("layer " + id, "kitchen/layer", new Vector2(120, 30));

    /// <summary>
    /// Plates stand 250 apart from x = -200, so plate 1 is at x = 50. Without icons the table is
    /// empty, for tests of a builder that has no layer data.
    /// </summary>
    public MachineBuilder Builder(int plates, bool withIcons = true)
    {
        var n = Child(Root, "Builder");
        var builder = n.AddComponent<MachineBuilder>();
        builder.Sandwiches = Enumerable.Range(0, plates).Select(i => Plate("Plate" + i, new Vector3(-200 + 250 * i, -200, 0))).ToArray();
        // The table follows the order of AllIds, so an index means the same layer here, in AllIds
        // and in a plate's slots. Each layer sits 3 units above the one before.
        builder.ImagesSandwich = withIcons
            ? AllIds.Select((id, i) => new SandwichIcons
            {
                IDMap = id,
                Icon = LayerSprite(id),
                Scale = new Vector3(0.9f, 0.9f, 1),
                Position = new Vector3(0, 3 * i, 0),
            }).ToArray()
            : [];
        return builder;
    }

    /// <summary>
    /// Builds a plate with the node names that Slot looks up; change the path in both places
    /// together. The parent is the kitchen root unless a shelf is given.
    /// </summary>
    public Sandwich Plate(string name, Vector3 position, bool storage = false, Node? parent = null)
    {
        var n = Child(parent ?? Root, name, position);
        var plate = n.AddComponent<Sandwich>();
        var player = n.AddComponent<StatePlayer>();
        player.States = StateClips.Of(StateNames.Bounce);
        var art = Child(Child(n, "造型元件"), "汉堡美术元件");
        var layers = Child(art, "存储区域");
        // Nine slots, named "0" to "8", one more than the eight ids. The invariant culture keeps
        // the names plain digits on any machine.
        for (var i = 0; i < 9; i++) Child(layers, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        plate.TopBird = Child(art, "Top");
        // Both bread halves start hidden, so a new plate counts as having no bread until it is
        // laid or Fill switches them on.
        plate.TopBird.SetActive(false);
        plate.DownBird = Child(art, "Bottom");
        plate.DownBird.SetActive(false);
        plate.MinPoint = Child(n, "Min", new Vector3(0, 0, 0));
        plate.MaxPoint = Child(n, "Max", new Vector3(0, 90, 0));
        plate.isBurgerStorage = storage;
        return plate;
    }

    /// <summary>
    /// Valid for layers 0 to 8, the slots that Plate creates.
    /// </summary>
    public static Node Slot(Sandwich plate, int layer) => plate.Node.Find("造型元件/汉堡美术元件/存储区域/" + layer)!;

    public MachineRoot AssemblyTarget(params Machine[] dispensers)
    {
        var target = Child(Root, "Assembly").AddComponent<MachineRoot>();
        target.machinesInventorys = dispensers;
        return target;
    }

    /// <summary>
    /// The default id is the last entry of AllIds, so the sauce belongs to the top layer, index 7.
    /// </summary>
    public SopMachine SauceDispenser(string id = "序列化脚本_酱料")
    {
        var n = Child(Root, "Sauce", new Vector3(100, -350, 0));
        var sauce = n.AddComponent<SopMachine>();
        sauce.IdObject = id;
        sauce.Holder_Anim = n.AddComponent<StatePlayer>();
        sauce.Holder_Anim.States = StateClips.Of(StateNames.Bounce);
        var blob = ItemTemplate("Blob");
        // The blob is switched off before the mover is added and has no parent, so it serves only
        // as a pattern.
        blob.SetActive(false);
        sauce.moverItem1 = blob.AddComponent<MoverItem>();
        return sauce;
    }

    /// <summary>Puts ids straight on a plate's record, as if they had landed.</summary>
    public static void Fill(Sandwich plate, params string[] ids)
    {
        foreach (var id in ids)
        {
            // Bread is the one id that also shows on the plate, through its two halves. For other
            // ids only the record changes and the slots stay empty.
            if (id == "面包")
            {
                plate.TopBird.SetActive(true);
                plate.DownBird.SetActive(true);
            }
            // Keeps each id once, so filling a plate twice with the same id leaves one entry.
            if (!plate.UsedComponents.Contains(id)) plate.UsedComponents.Add(id);
        }
    }

    /// <summary>A plain holder standing somewhere in the kitchen, ready to be put on a plate.</summary>
    public MoverItem Loose(string name, Vector3 position = default)
    {
        var n = Child(Root, name, position);
        n.AddComponent<Image>();
        Child(n, "Decoration");
        n.AddComponent<HitArea>().Size = new Vector2(50, 50);
        // The mover goes on last, so the image, the decoration and the hit area are already there
        // when it is added.
        return n.AddComponent<MoverItem>();
    }

    // ---------------- grill and shelves ----------------

    public static readonly Sprite Raw = new("raw", "kitchen/patty_raw", new Vector2(80, 40));
    /// <summary>
    /// These sprites are shared by all grills built here, so a test can tell the cooking stage by
    /// comparing references.
    /// </summary>
    public static readonly Sprite Cooked = new("cooked", "kitchen/patty_cooked", new Vector2(80, 40));
    public static readonly Sprite Burnt = new("burnt", "kitchen/patty_burnt", new Vector2(80, 40));

    /// <summary>
    /// The places hang beside the grill under the root, not below it, so their positions are not
    /// shifted by the grill's own (300, -300).
    /// </summary>
    public SauceMachine Grill(params Vector3[] places)
    {
        var n = Child(Root, "Grill", new Vector3(300, -300, 0));
        var grill = n.AddComponent<SauceMachine>();
        grill.FruteShape = Raw;
        grill.ReadyFruteShape = Cooked;
        grill.FiredFruteShape = Burnt;
        grill.Trash = Bin.Node;
        grill.BurgerMeatStorage = Child(Root, "PattyShelfSpot", new Vector3(500, -100, 0));
        // One inactive patty stands at each place. Its position marks the place, and the patties
        // that get laid are looked up separately in the grill's list.
        grill.Items = places.Select((p, i) => Patty(grill, "Place" + i, p)).ToArray();
        return grill;
    }

    private SauceItems Patty(SauceMachine grill, string name, Vector3 position)
    {
        var n = Child(Root, name, position);
        // Switched off at once, so the patty neither shows nor starts to cook while its parts are
        // being added.
        n.SetActive(false);
        n.AddComponent<RectArea>().Size = new Vector2(80, 50);
        n.AddComponent<HitArea>();
        n.AddComponent<KeyHandler>();
        var patty = n.AddComponent<SauceItems>();
        patty.Holder_Anim = n.AddComponent<StatePlayer>();
        patty.Holder_Anim.States = StateClips.Of(StateNames.Shake, StateNames.ShakeUpDown, StateNames.Still);
        patty.CockerParent = grill;
        patty.holderCircle = Child(n, "Ring");
        patty.holderCircle.SetActive(false);
        patty.FillingBar = Child(patty.holderCircle, "Bar").AddComponent<Image>();
        patty.Iconitem = Child(n, "Icon").AddComponent<Image>();
        // Matches index 2 of AllIds, which decides the sandwich layer the patty goes to.
        patty.IdSaunce = "号烤盘";
        return patty;
    }

    public BurgerMeatStorage PattyShelf()
    {
        var shelf = Child(Root, "PattyShelf").AddComponent<BurgerMeatStorage>();
        // The stored patty is an inactive pattern outside the shelf, so the shelf starts with no
        // children and its child count equals the patties stored.
        shelf.BurgerMeat = new Node("StoredPatty");
        shelf.BurgerMeat.SetActive(false);
        return shelf;
    }

    /// <summary>
    /// The stored plates are there from the start but hidden, 100 apart in a row. They are marked
    /// as storage, which sets them apart from the builder's plates.
    /// </summary>
    public BurgerStorage SandwichShelf(int places)
    {
        var n = Child(Root, "SandwichShelf");
        var shelf = n.AddComponent<BurgerStorage>();
        for (var i = 0; i < places; i++)
        {
            var stored = Plate("Stored" + i, new Vector3(100 * i, 300, 0), storage: true, parent: n);
            stored.Node.SetActive(false);
            shelf.burgers.Add(stored.Node);
        }
        return shelf;
    }
}

/// <summary>A coffee station stand-in that only counts the cook's restock calls and when they came.</summary>
internal sealed class CountingStation : Machine
{
    public List<double> Calls = [];
    /// <summary>
    /// Notes the game time of the call and does nothing else, so a test can check both how often
    /// and when the cook asked for coffee.
    /// </summary>
    public override void Unpack() => Calls.Add(Runtime.Current.Time);
}
