using System.Collections;
using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Kitchen;

/// <summary>The common root of every kitchen station and moving item.</summary>
public class ItemBarBy : Component;

/// <summary>
/// Something that can be moved onto a sandwich: it knows which node is re-parented and where it
/// wants to sit among its siblings once it has landed.
/// </summary>
public class HolderParent : ItemBarBy
{
    /// <summary>Wanted place among the siblings after landing on a sandwich (written by the landing flight).</summary>
    public int IndexInMap;
    /// <summary>Claimed: taken onto a sandwich. While set, the tray flight no longer moves, re-parents or rescales it.</summary>
    public bool isMove;

    /// <summary>The node that is re-parented when the holder is moved onto a sandwich.</summary>
    public virtual Node Object => Node;

    /// <summary>Length of the landing flight onto a sandwich, in seconds.</summary>
    internal const float LandingSeconds = 0.3f;

    /// <summary>
    /// The landing flight onto a sandwich: the object eases onto TargetPosition, then either goes
    /// (a bun half: the sandwich shows its own bun) or takes on the look of IDObject's layer.
    /// Returns at once; the flight runs from the end of this frame.
    /// </summary>
    public virtual void MoveObject(Vector3 TargetPosition, int IndexInChild, string IDObject)
    {
        StartRoutine(loadingMap(TargetPosition, IndexInChild, IDObject));
    }

    // Lists of hit areas that landings gave back when they ended (done or stopped), for the next
    // landings to fill. Several landings can be in flight at once, each with its own list.
    [ThreadStatic] private static Stack<List<HitArea>>? t_spareBoxes;

    private IEnumerator loadingMap(Vector3 target, int indexInChild, string id)
    {
        yield return Wait.EndOfFrame;
        var moved = Object;
        var image = moved.GetComponent<Image>();
        var spare = t_spareBoxes ??= new Stack<List<HitArea>>();
        var boxes = spare.Count > 0 ? spare.Pop() : [];
        moved.GetComponentsInChildren(true, boxes);
        try
        {
            yield return Motion.CloseIn(moved, LandingSeconds, position: target);

            // The two bun layers: the sandwich shows its own bun instead.
            if (indexInChild is 0 or 8)
            {
                Node.Destroy(moved);
                yield break;
            }
            if (!moved.ActiveSelf) yield break;

            for (var i = 0; i < moved.ChildCount; i++) moved.GetChild(i).SetActive(false);

            Vector3 scale = Vector3.Zero, position = Vector3.Zero;
            var index = 0;
            var sprite = MachineBuilder.instance?.GetIconItem(id, out index, out scale, out position);
            IndexInMap = index;
            if (image != null)
            {
                image.Color = Color4.White;
                image.Sprite = sprite;
                image.SetNativeSize();
            }
            moved.LocalScale = scale;
            moved.LocalPosition = position;
            moved.Rotation = Quaternion.Identity;
            foreach (var box in boxes) box.Enabled = false;

            while (true)
            {
                var holder = moved.Parent;
                if (holder == null || IndexInMap >= holder.ChildCount - 1 || IndexInMap == moved.SiblingIndex) yield break;
                Log.Info(IndexInMap.ToString(System.Globalization.CultureInfo.InvariantCulture));
                moved.SiblingIndex = IndexInMap;
                yield return null;
            }
        }
        finally
        {
            boxes.Clear();
            spare.Push(boxes);
        }
    }
}

/// <summary>An item that a tray dispensed: it flies into its tray slot and tells the tray when it is taken.</summary>
public class MoverItem : HolderParent
{
    /// <summary>The tray the item was dispensed into; null for items that never came from a tray.</summary>
    internal MachineEngine? parent;

    /// <summary>Duration of the flight's first leg (spawn point to the tray centre).</summary>
    internal const float FirstLegSeconds = 0.15f;
    /// <summary>Pause between the legs.</summary>
    internal const float PauseSeconds = 0.05f;
    /// <summary>Duration of the second leg (into the slot).</summary>
    internal const float SecondLegSeconds = 0.1f;
    /// <summary>Local scale of an item once it sits in its tray.</summary>
    internal const float TrayScale = 0.8409f;

    public void Inisilize(MachineEngine PHolder) => parent = PHolder;

    /// <summary>Sets the picture of the image on the same object.</summary>
    public void SetIcon(Sprite? Icon)
    {
        var image = Node.GetComponent<Image>();
        if (image != null) image.Sprite = Icon;
    }

    /// <summary>Reports to the owning tray that this item has been taken.</summary>
    public void UseItem() => parent?.UseItem(this);

    /// <summary>
    /// Starts the flight of a freshly dispensed item into its tray slot: towards the tray centre,
    /// a short pause, into the tray's container with a bounce, then to its slot and its place
    /// among the tray's items.
    /// </summary>
    public void SetMover(Vector3 Start, Vector3 End, Vector3 Center, Sprite? Icon, StatePlayer _anim,
        int IndexInChild, int Total, TypeAnimation Typemode)
    {
        SetIcon(Icon);
        if (!isMove) Node.Position = Start;
        StartRoutine(LoadingAction(Start, End, Center, _anim, IndexInChild, Total, Typemode));
    }

    private IEnumerator LoadingAction(Vector3 start, Vector3 end, Vector3 center, StatePlayer anim,
        int indexInChild, int total, TypeAnimation mode)
    {
        var extra = mode == TypeAnimation.Horizontal
            ? MathHelpers.Euler(0f, 0f, Runtime.Current.CosmeticRandom.Range(-360f, 360f))
            : MathHelpers.Euler(1f, 1f, 1f);
        var finalRotation = Node.Rotation * extra;

        var direction = MathHelpers.SafeNormalize(center - start);
        Node.Rotation = MathHelpers.FromToRotation(Node.Position, direction);

        // A claimed item is no longer the tray's to move, but the flight keeps its time.
        yield return Motion.Over(FirstLegSeconds, t =>
        {
            if (isMove) return;
            Node.Position = Motion.Lerp(start, center, t);
            Node.Rotation = Motion.Lerp(Node.Rotation, finalRotation, t);
        });

        yield return Wait.Seconds(PauseSeconds);

        if (!isMove)
        {
            Node.SetParent(anim.Node, true);
            Node.LocalScale = new Vector3(TrayScale, TrayScale, TrayScale);
            Node.SiblingIndex = 0;
        }
        anim.Play(StateNames.Bounce);

        yield return Motion.Over(SecondLegSeconds, t =>
        {
            if (!isMove) Node.Position = Motion.Lerp(start, end, t);
        });

        yield return Wait.EndOfFrame;

        var k = SiblingTarget(indexInChild, total);
        var holder = Node.Parent;
        if (holder == null || k < 0 || k >= holder.ChildCount)
        {
            Log.Warning("IndexInChild 超出了有效范围");
            yield break;
        }
        if (Node.SiblingIndex == k) yield break;
        Node.SiblingIndex = k;
        while (Node.SiblingIndex != k) yield return null;
    }

    /// <summary>Final place of an item among the tray's items: odd slots count from the other end.</summary>
    internal static int SiblingTarget(int indexInChild, int total) =>
        indexInChild % 2 != 0 ? total - 1 - indexInChild : indexInChild;
}

/// <summary>
/// A kitchen station (and every flyable item, since stations share the item machinery). The
/// virtual operations are what stations override; the base does nothing.
/// </summary>
public class Machine : MoverItem
{
    public virtual void MoveItem(Vector3 TargetPosition, Vector3 StartPosition) { }

    /// <summary>The station's one tap operation.</summary>
    public virtual void Unpack() { }

    public virtual void UseMachine() { }

    public virtual void UseMachine(Vector3 Target) { }

    public virtual void ChangeAvaialableItem(bool Status) { }

    public virtual void MakeFruts(Vector3 StartPositio, Vector3 Target, Node Effecter) { }

    public virtual MachineEngine[]? GetMachines() => null;

    public virtual Machine[]? GetItems() => null;

    public virtual Vector3 GetPosition() => Node.Position;

    public virtual bool IsFulled => false;

    /// <summary>Set by a tap operation that did nothing (see <see cref="RefuseTap"/>).</summary>
    internal bool TapRefused;

    /// <summary>
    /// Called by a tap operation that does nothing this time (a plate not ready to serve, a cup
    /// nobody wants, a full station, an empty tray, a patty still cooking). The tap handler then
    /// lets the player see and hear it; the rules do not change.
    /// </summary>
    protected void RefuseTap() => TapRefused = true;
}

/// <summary>Something on a station that answers a tap which did nothing: a shake, a sound, a blink.</summary>
public interface ITapRefusalView
{
    void ShowRefusal();
}
