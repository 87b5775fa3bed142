/*
 * Builds the scene that the fries tests run against and offers shortcuts to drive it. The
 * constructor stores the upgrade levels, then loads a scene in which Build creates the nodes and
 * links button, fryer, tray and packing station. Tests call Unpack on those parts, or use the
 * helpers that also step game time, and read the outcome through Picture, InTray, Packages and
 * Plays. Much of the work happens only when the game is stepped, so a test has to run frames
 * between an action and its check.
 */
using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Content.Audio;
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;

namespace CounterRush.Game.Tests.Kitchen;

/// <summary>
/// A bare fries station headless at 1/60 s: start button, fryer with basket and ring, the tray with
/// its ready fries, the packing station with package places, the bin, and the station sounds.
/// </summary>
internal sealed class FriesFixture : IDisposable
{
    public readonly HeadlessGame Game = new(5);

    public static readonly Sprite Empty = Shape("empty");
    public static readonly Sprite Raw = Shape("raw");
    public static readonly Sprite Golden = Shape("golden");
    public static readonly Sprite Burnt = Shape("burnt");
    public static readonly Sprite PackageEmpty = Shape("package_empty");
    public static readonly Sprite PackageFull = Shape("package_full");

    public static readonly Vector3 PackingAt = new(400, -400, 0);
    public static readonly Vector3 BinAt = new(500, -500, 0);
    public static readonly Vector2 TrayAt = new(300, -380);
    public static readonly Vector2 TraySize = new(60, 40);
    public static readonly Vector2 PortionStart = new(200, -360);

    /// <summary>
    /// Build assigns these during Load, so they are set once the constructor is done.
    /// </summary>
    public FruteMachine Button = null!;
    public FruteShapeCocking Fryer = null!;
    public FrustesReady Ready = null!;
    public FrutPackage Packing = null!;
    public Node Station = null!;
    public Node Flying = null!;

    private static Sprite Shape(string name) => new(name, "test/" + name, new Vector2(64, 64));

    /// <param name="batchUpgrade">"ShopItem13"</param>
    /// <param name="speedUpgrade">"ShopItem14"</param>
    /// <param name="places">names of the package places, in order</param>
    public FriesFixture(int batchUpgrade = 0, int speedUpgrade = 0, params string[] places)
    {
        // The names matter: a place counts as taken when its name is contained in that of a
        // package already set out. The default names do not contain one another, so all three
        // places can be filled.
        if (places.Length == 0) places = ["PlaceA", "PlaceB", "PlaceC"];
        // The levels go into the store before the scene loads, because the fryer's startTime
        // already reflects the speed level when the constructor returns.
        Game.Store.SetInt(SavedProgress.ShopItem(13), batchUpgrade);
        Game.Store.SetInt(SavedProgress.ShopItem(14), speedUpgrade);
        Game.Load(scene => Build(scene, places));
    }

    /// <summary>
    /// The position is local to the parent. Root and Station stand at the origin, so for their
    /// children it is also the world position that tests compare with, whereas the ring's 120 on y
    /// is an offset from the fryer.
    /// </summary>
    private static Node Child(Node parent, string name, Vector3 position = default)
    {
        var node = new Node(name) { LocalPosition = position };
        parent.AddChild(node);
        return node;
    }

    private static RectArea Rect(Node parent, string name, Vector2 position, Vector2 size)
    {
        var rect = Child(parent, name, new Vector3(position, 0)).AddComponent<RectArea>();
        rect.Size = size;
        return rect;
    }

    private void Build(Scene scene, string[] places)
    {
        var root = scene.CreateRoot("Kitchen");
        root.AddChild(new Node("Sounds")).AddComponent<ChefSounds>().Sounds = SoundBank.StationTable();
        Flying = Child(root, "Flying");
        var bin = Child(root, "Bin", BinAt);
        // Discarded things fly under this separate node, so its children are just the things on
        // their way into the bin.
        bin.AddComponent<HolderTrash>().Mainparent = Flying;

        Station = Child(root, "Fries");
        var buttonNode = Child(Station, "Button", new Vector3(150, -400, 0));
        Button = buttonNode.AddComponent<FruteMachine>();
        var fryerNode = Child(Station, "Fryer", new Vector3(200, -380, 0));
        var basket = Child(fryerNode, "Basket");
        var anim = basket.AddComponent<StatePlayer>();
        anim.States = StateClips.Of(StateNames.Shake, StateNames.ShakeUpDown, StateNames.Still);
        var icon = Child(basket, "Shape").AddComponent<Image>();
        icon.Sprite = Empty;
        var ring = Child(fryerNode, "Ring", new Vector3(0, 120, 0));
        ring.SetActive(false);
        var fill = Child(ring, "Fill").AddComponent<Image>();
        fill.FillMethod = FillMethod.Radial;
        var burnt = Child(fryerNode, "Burnt");
        burnt.AddComponent<Image>().Sprite = Burnt;
        burnt.SetActive(false);

        var readyNode = Child(Station, "ReadyFries");
        // The active flag of this node marks the tray as in use, so it starts switched off.
        // Portions become children of BaseTarget below it, which is what InTray counts.
        readyNode.SetActive(false);
        var baseFirst = Rect(readyNode, "BaseFirst", PortionStart, new Vector2(30, 30));
        var baseTarget = Rect(readyNode, "BaseTarget", TrayAt, TraySize);
        Ready = readyNode.AddComponent<FrustesReady>();

        // Hidden template for the portions; a clone has to be switched on to show. It hangs under
        // the root and not under Station, so a count of loose portions among Station's children
        // misses it.
        var chips = Child(root, "Chips");
        chips.SetActive(false);
        chips.AddComponent<RectArea>().Size = new Vector2(30, 30);

        var packingNode = Child(Station, "Packing", PackingAt);
        Packing = packingNode.AddComponent<FrutPackage>();
        var items = new Machine[places.Length];
        for (var i = 0; i < places.Length; i++)
        {
            // Each place is a hidden template that the packing station clones. The clone flies to
            // the place's own position, at 300, 380, 460 and so on along x.
            var place = Child(Station, places[i], new Vector3(300 + 80 * i, -250, 0));
            place.SetActive(false);
            var image = place.AddComponent<Image>();
            image.Sprite = PackageEmpty;
            var item = place.AddComponent<FruteItem>();
            item.Packager = Packing;
            item.FulledIcon = PackageFull;
            item.IconHolder = image;
            items[i] = item;
        }
        Packing.Fruts = items;

        Fryer = fryerNode.AddComponent<FruteShapeCocking>();
        Fryer.Holder_Anim = anim;
        Fryer.holderCircle = ring;
        Fryer.ReadyFrute = readyNode;
        Fryer.FillingBar = fill;
        Fryer.PackagerFrutes = Packing;
        Fryer.Trash = bin;
        Fryer.FireFrute = burnt;
        Fryer.BaseFirst = baseFirst;
        Fryer.BaseTarget = baseTarget;
        Fryer.chips = chips;
        // Emptying a batch of three raises this count to 6, and it is back at 3 once packing has
        // switched the tray off.
        Fryer.restFruts = 3;
        Ready.Machine = Fryer;

        Button.EmptyShape = Empty;
        Button.FruteShape = Raw;
        Button.ReadyFruteShape = Golden;
        Button.FiredFruteShape = Burnt;
        Button.IconFruteShape = icon;
        Button.CockingHelper = Fryer;
        Fryer.CockerParent = Button;
    }

    public Sprite? Picture => Button.IconFruteShape.Sprite;
    public int InTray => Fryer.BaseTarget.Node.ChildCount;
    /// <summary>
    /// A new list on each read, in the order the packages were set out. A test that keeps one goes
    /// on holding the same packages when the station's own list changes.
    /// </summary>
    public List<FruteItem> Packages => [.. Packing.FurstInList.Cast<FruteItem>()];

    public int Plays(string sound) => Game.Audio.Plays.Count(p => p.Clip == sound);

    /// <summary>Starts a batch and runs it until it is ready.</summary>
    public void CookUntilReady()
    {
        // The tap takes effect only when the frame runs, so the status is still Empty after this
        // call. The assert stops a test here if its batch never gets ready.
        Button.Unpack();
        Assert.True(Game.RunUntil(() => Fryer.Status == StatusCocking.Ready, 2000));
    }

    /// <summary>Cooks a batch and empties it into the tray, waiting for the portions to land.</summary>
    public void CookAndEmpty()
    {
        CookUntilReady();
        Fryer.Unpack();
        // Three portions land within about half a second; the rest is margin.
        Game.Seconds(0.8f);
    }

    /// <summary>Sets out packages on every free place and waits until they stand there.</summary>
    public void SetOut()
    {
        Packing.Unpack();
        // A package leaves every 0.1 s and flies for 0.2 s, with 0.1 s to spare: three places give
        // 0.2 + 0.3 + 0.1 = 0.6 s.
        Game.Seconds(0.2f + 0.1f * Packing.Fruts.Length + 0.1f);
    }

    public void Dispose() => Game.Dispose();
}
