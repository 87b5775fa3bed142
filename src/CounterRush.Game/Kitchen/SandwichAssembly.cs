using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Play;

namespace CounterRush.Game.Kitchen;

/// <summary>The kind of an ingredient as it is put on a plate.</summary>
public enum TypeFood
{
    /// <summary>A topping taken from a tray.</summary>
    Froot = 0,
    /// <summary>A patty from the grill.</summary>
    Beef = 1,
    /// <summary>The sauce.</summary>
    Soap = 2,
    /// <summary>A bun half.</summary>
    Bird = 3,
}

/// <summary>How one ingredient looks once it lies on a plate.</summary>
public class SandwichIcons
{
    /// <summary>The item id.</summary>
    public string IDMap = "";
    /// <summary>The sprite of the layer.</summary>
    public Sprite? Icon;
    /// <summary>Local scale of the layer.</summary>
    public Vector3 Scale = Vector3.One;
    /// <summary>Local position of the layer inside its slot node.</summary>
    public Vector3 Position;
}

/// <summary>
/// The sandwich coordinator, one per level: decides which plate takes an ingredient and where on
/// the plate it lands.
/// </summary>
public class MachineBuilder : Component
{
    /// <summary>Item id of every layer of a sandwich, by layer index.</summary>
    private readonly Dictionary<int, string> SandwichMap =
        SandwichIds.Map.Select((id, layer) => (id, layer)).ToDictionary(p => p.layer, p => p.id);

    /// <summary>The level's coordinator.</summary>
    public static MachineBuilder? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }
    private static readonly RuntimeLocal<MachineBuilder?> s_instance = new();

    /// <summary>The assembly plates, in priority order.</summary>
    public Sandwich[] Sandwiches = [];
    /// <summary>The look of each ingredient once it lies on a plate.</summary>
    public SandwichIcons[] ImagesSandwich = [];

    internal const string Bun = SandwichIds.Bun;
    internal const string Patty = SandwichIds.Patty;
    internal const string Sauce = SandwichIds.Sauce;
    /// <summary>The id a finished sandwich is offered to customers under.</summary>
    internal const string ServedId = "Sandiwch";

    /// <summary>Number of layers of a sandwich: passed as the layer total to every plate operation.</summary>
    internal int LayerCount => SandwichMap.Count;

    protected override void Awake() => instance = this;

    /// <summary>Moves at most one tray item, the newest one a plate still needs, onto a plate.</summary>
    public void SetBirdSandwich(Machine[] machinesInventorys) => TakeFromTrays(machinesInventorys);

    /// <summary><see cref="SetBirdSandwich"/>, telling whether an item moved.</summary>
    internal bool TakeFromTrays(Machine[] machinesInventorys)
    {
        // Looked at on every tap: the trays and their items are read where they are kept, not copied.
        foreach (var dispenser in machinesInventorys)
        {
            if (dispenser is TrayOutlet outlet)
            {
                if (TakeFromTray(outlet.Tray)) return true;
                continue;
            }
            var trays = dispenser?.GetMachines();
            if (trays == null) continue;
            foreach (var tray in trays)
                if (TakeFromTray(tray)) return true;
        }
        return false;
    }

    /// <summary>Moves the newest item of the tray that a plate still needs onto the plate.</summary>
    private bool TakeFromTray(MachineEngine? tray)
    {
        var items = tray?.HeldItems;
        if (items == null) return false;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item == null || item.IsDestroyed) continue;
            if (!ApplyFood(TypeFood.Froot, item, tray!.IdObject ?? "")) continue;
            ChefSounds.instance?.PlaySound(StationSounds.Movechef);
            item.UseItem();
            return true;
        }
        return false;
    }

    /// <summary>Offers a ready patty to the plates; a patty no plate takes is offered to the patty storage.</summary>
    public void UseBeef(SauceItems Item)
    {
        if (ApplyFood(TypeFood.Beef, Item, Item.IdSaunce))
        {
            Log.Info("添加汉堡肉");
            Item.CockerParent.ToTrash(Item, false);
            Item.Status = StatusCocking.Empty;
            Item.HandleRub();
        }
        else
        {
            Log.Info("添加汉堡肉位置满了");
            Singleton<EventCenter1>.Instance.TriggerEventListener<Action>(GameEvents.ShowStoredPatty, Item.DestroyBurger);
        }
    }

    /// <summary>Applies a sauce blob.</summary>
    public void AddSoap(MoverItem Machine) => TryAddSoap(Machine);

    /// <summary>Applies a sauce blob and tells whether a plate took it.</summary>
    internal bool TryAddSoap(MoverItem blob) => ApplyFood(TypeFood.Soap, blob, Sauce);

    /// <summary>Applies the sauce dispenser's own object as the sauce layer and, if taken, squeezes it.</summary>
    public void SetSoap(SopMachine Machine)
    {
        if (ApplyFood(TypeFood.Soap, Machine, Machine.IdObject)) Machine.UseSoap();
    }

    /// <summary>Chooses a plate for the ingredient and puts it on; false when no plate takes it.</summary>
    public bool ApplyFood(TypeFood Mode, HolderParent Holder, string IdObject) =>
        Apply(GetSandwichNeeded(IdObject), Mode, Holder, IdObject);

    /// <summary>The first plate that can still take IdObject, or null.</summary>
    public Sandwich? GetSandwichNeeded(string IdObject)
    {
        foreach (var plate in Sandwiches)
            if (plate != null && !plate.isFulled(IdObject)) return plate;
        return null;
    }

    /// <summary>Like <see cref="ApplyFood"/>, but only plates that already hold at least three ids take it.</summary>
    public bool ApplyFood2(TypeFood Mode, HolderParent Holder, string IdObject) =>
        Apply(GetSandwichNeeded2(IdObject), Mode, Holder, IdObject);

    /// <summary>The first plate that can still take IdObject and already holds at least three ids, or null.</summary>
    public Sandwich? GetSandwichNeeded2(string IdObject)
    {
        foreach (var plate in Sandwiches)
            if (plate != null && !plate.isFulled(IdObject) && plate.UsedComponents.Count > 2) return plate;
        return null;
    }

    private bool Apply(Sandwich? plate, TypeFood mode, HolderParent holder, string id)
    {
        if (plate == null) return false;
        var kind = plate.GetFoodNeede(id, mode);
        var layer = GetIndexFood(id);
        var total = LayerCount;
        switch (kind)
        {
            case TypeFood.Froot: plate.ApplyFroots(holder, layer, id, total); break;
            case TypeFood.Beef: plate.ApplyBeef(holder, layer, id, total); break;
            case TypeFood.Soap: plate.ApplySoap(holder, layer, id, total); break;
            case TypeFood.Bird: plate.ApplyBird(holder, layer, id, total); break;
        }
        return true;
    }

    /// <summary>The look of an ingredient on a plate: sprite, record index, scale and local position.</summary>
    public Sprite? GetIconItem(string IdObject, out int Index, out Vector3 Scale, out Vector3 Position)
    {
        for (var i = 0; i < ImagesSandwich.Length; i++)
        {
            var record = ImagesSandwich[i];
            if (record == null || !string.Equals(record.IDMap, IdObject, StringComparison.Ordinal)) continue;
            Index = i;
            Scale = record.Scale;
            Position = record.Position;
            return record.Icon;
        }
        Index = 0;
        Scale = Vector3.Zero;
        Position = Vector3.Zero;
        return null;
    }

    /// <summary>Layer index of an item id (the bun always gives 0); -1 for an id outside the map.</summary>
    public int GetIndexFood(string IdObject)
    {
        // The lowest layer that holds the id (looked up on every tap: no sorting, nothing allocated).
        var found = -1;
        foreach (var (index, id) in SandwichMap)
            if (string.Equals(id, IdObject, StringComparison.Ordinal) && (found < 0 || index < found)) found = index;
        return found;
    }
}

/// <summary>
/// One assembly plate, or one finished sandwich kept on the sandwich shelf. It records what it
/// holds, flies each ingredient into its layer and, when tapped, serves the sandwich.
/// </summary>
public class Sandwich : Machine
{
    /// <summary>Item ids on the sandwich, each once (the bun once for both halves).</summary>
    public List<string> UsedComponents = [];
    /// <summary>Bun layer shown by the first bun half.</summary>
    public Node TopBird = null!;
    /// <summary>Bun layer shown by the second bun half.</summary>
    public Node DownBird = null!;
    /// <summary>Bottom end of the stacking line.</summary>
    public Node MinPoint = null!;
    /// <summary>Top end of the stacking line.</summary>
    public Node MaxPoint = null!;
    /// <summary>A finished sandwich on the sandwich shelf rather than an assembly plate.</summary>
    public bool isBurgerStorage;
    /// <summary>The animation player on the sandwich itself (with the "isGood" parameter); fetched on every activation.</summary>
    internal StatePlayer? ani;
    /// <summary>Not consulted by the logic.</summary>
    public string IDObject = "Sandwich";

    /// <summary>Where the layer slots "0" to "8" hang, below the sandwich's node.</summary>
    internal const string LayersPath = "造型元件/汉堡美术元件/存储区域";

    private static readonly string[] s_slotPaths = [.. Enumerable.Range(0, 9).Select(LayerPath)];

    private static string LayerPath(int layer) => LayersPath + "/" + layer.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The path of a layer's slot below the sandwich's node (made once for the nine layers).</summary>
    internal static string SlotPath(int layer) => layer >= 0 && layer < s_slotPaths.Length ? s_slotPaths[layer] : LayerPath(layer);

    /// <summary>Ids a sandwich needs before it can be served (the patty among them).</summary>
    internal const int ServableCount = 7;
    /// <summary>Ids of a complete sandwich.</summary>
    internal const int CompleteCount = 8;

    protected override void OnEnable() => ani = Node.GetComponent<StatePlayer>();

    /// <summary>A tap: offers a servable sandwich to the customers, or to the sandwich shelf when nobody waits.</summary>
    public override void Unpack()
    {
        if (UsedComponents.Count < ServableCount || !UsedComponents.Contains(MachineBuilder.Patty))
        {
            RefuseTap();
            return;
        }
        if (ClientConnector.Instance?.NeedItem(MachineBuilder.ServedId) == true)
        {
            if (isBurgerStorage) Node.SetActive(false);
            else ResetSandwich();
            return;
        }
        if (!isBurgerStorage)
            Singleton<EventCenter1>.Instance.TriggerEventListener<Action>(GameEvents.ShowSandwichStorage, ResetSandwich);
    }

    /// <summary>Empties the plate: bun hidden, ids cleared, good flag down, every landed layer destroyed.</summary>
    public void ResetSandwich()
    {
        TopBird?.SetActive(false);
        DownBird?.SetActive(false);
        UsedComponents.Clear();
        ani?.SetBool(StateNames.IsGood, false);
        var layers = Node.Find(LayersPath);
        if (layers == null) return;
        for (var i = 0; i < layers.ChildCount; i++)
        {
            var slot = layers.GetChild(i);
            if (slot.ChildCount > 0) Node.Destroy(slot.GetChild(0));
        }
    }

    public void ApplyFroots(HolderParent Holder, int IndexInMap, string IdObject, int Total)
    {
        Add(IdObject);
        Holder.isMove = true;
        Land(Holder, IndexInMap, IdObject, Total);
        IsGood();
    }

    public void ApplyBeef(HolderParent Holder, int IndexInMap, string IdObject, int Total)
    {
        Add(IdObject);
        Land(Holder, IndexInMap, IdObject, Total);
        IsGood();
    }

    public void ApplySoap(HolderParent Holder, int IndexInMap, string IdObject, int Total)
    {
        Log.Info(Holder.Node.Name);
        Add(IdObject);
        // The good check follows the add, so sauce arriving last still marks a complete sandwich.
        IsGood();
        Land(Holder, IndexInMap, IdObject, Total);
    }

    public void ApplyBird(HolderParent Holder, int IndexInMap, string IdObject, int Total)
    {
        Add(IdObject);
        // The good check follows the add, so a bun half arriving last still marks a complete sandwich.
        IsGood();
        Node? bun;
        if (!TopBird.ActiveSelf) bun = TopBird;
        else if (!DownBird.ActiveSelf) bun = DownBird;
        else return;
        Land(Holder, IndexInMap, "null", Total);
        bun.SetActive(true);
    }

    /// <summary>The plate takes no more of this id.</summary>
    public bool isFulled(string IdObject)
    {
        if (string.Equals(IdObject, MachineBuilder.Bun, StringComparison.Ordinal))
            return DownBird.ActiveSelf && TopBird.ActiveSelf;
        return UsedComponents.Contains(IdObject);
    }

    /// <summary>Landing point of a layer: index / total of the way up the stacking line.</summary>
    public Vector3 GetPositionItem(int indexItem, int TotalItems)
    {
        var min = MinPoint.Position;
        var t = MathHelpers.Clamp01(indexItem / (float)TotalItems);
        return min + t * (MaxPoint.Position - min);
    }

    /// <summary>The kind an offered ingredient is put on as: a bun from a tray is a bun half.</summary>
    public TypeFood GetFoodNeede(string IdObject, TypeFood Mode) =>
        string.Equals(IdObject, MachineBuilder.Bun, StringComparison.Ordinal) && Mode == TypeFood.Froot && !isFulled(IdObject)
            ? TypeFood.Bird
            : Mode;

    /// <summary>Raises the good flag once every ingredient is on.</summary>
    public void IsGood()
    {
        if (UsedComponents.Count >= CompleteCount) ani?.SetBool(StateNames.IsGood, true);
    }

    private void Add(string id)
    {
        if (!UsedComponents.Contains(id)) UsedComponents.Add(id);
    }

    /// <summary>Re-parents the holder's object under its layer slot and starts its landing flight.</summary>
    private void Land(HolderParent holder, int layer, string flightId, int total)
    {
        var slot = Node.Find(SlotPath(layer));
        holder.Object.SetParent(slot, true);
        holder.MoveObject(GetPositionItem(layer, total), layer, flightId);
    }
}

/// <summary>An assembly tap target: each tap moves one tray item onto a plate.</summary>
public class MachineRoot : Machine
{
    /// <summary>The dispensers whose trays this tap target draws from.</summary>
    public Machine[] machinesInventorys = [];

    public override void Unpack()
    {
        // An empty tray, or an ingredient every plate already has.
        if (MachineBuilder.instance?.TakeFromTrays(machinesInventorys) == false) RefuseTap();
    }
}

/// <summary>The sauce dispenser: a tap squeezes a blob of sauce onto the first plate that has none.</summary>
public class SopMachine : Machine
{
    /// <summary>The item id whose demand the dispenser checks ("序列化脚本_酱料").</summary>
    public string IdObject = "";
    /// <summary>The dispenser's own animation; bounces on every squeeze.</summary>
    public StatePlayer Holder_Anim = null!;
    /// <summary>Template of the sauce blob.</summary>
    public MoverItem moverItem1 = null!;

    /// <summary>Where the blob appears, above the dispenser.</summary>
    internal static readonly Vector3 BlobOffset = new(0f, 0.5f, 0f);

    public override void Unpack()
    {
        ChefSounds.instance?.PlaySound(StationSounds.Mayonez);
        if (MachineBuilder.instance?.GetSandwichNeeded(IdObject) != null) Use();
        else RefuseTap();
    }

    public void Use()
    {
        var builder = MachineBuilder.instance;
        if (builder == null) return;
        var clone = Blobs().Take(null);
        clone.Position = Node.Position + BlobOffset;
        // The blob template may stand hidden in the scene; the blob itself must be seen to fly.
        clone.SetActive(true);
        var blob = clone.GetComponent<MoverItem>()!;
        // A blob no plate took would be left lying about the kitchen for good.
        if (!builder.TryAddSoap(blob)) Node.Destroy(clone);
        UseSoap();
    }

    public void UseSoap() => Holder_Anim?.Play(StateNames.Bounce);

    // A blob lies on its plate until the sandwich is served or thrown away (or goes at once when no
    // plate takes it), and nothing keeps it after: it is made over into the next one squeezed.
    private NodePool? _blobs;

    internal NodePool Blobs()
    {
        if (_blobs?.Template != moverItem1.Node) _blobs = new NodePool(moverItem1.Node);
        return _blobs;
    }
}
