using System.Collections;
using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Kitchen;

/// <summary>The bin: thrown-away objects are re-parented under its Mainparent for their last flight.</summary>
public class HolderTrash : Component
{
    /// <summary>The level's bin (the last one created).</summary>
    public static HolderTrash? Instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }
    private static readonly RuntimeLocal<HolderTrash?> s_instance = new();

    public Node Mainparent = null!;

    protected override void Awake() => Instance = this;
}

/// <summary>Added to an object when it is thrown away: it flies into the bin, shrinking to nothing, and is destroyed.</summary>
public class TrashMover : Component
{
    internal const float FlightSeconds = 0.5f;

    /// <summary>Starts the bin flight towards TargetPosition (StartPosition is not used).</summary>
    public void SetMover(Vector3 StartPosition, Vector3 TargetPosition)
    {
        ChefSounds.instance?.PlaySound(StationSounds.Trash);
        Node.SetActive(true);
        var bin = HolderTrash.Instance?.Mainparent;
        // A bin left behind with an earlier scene is no place to fly to.
        if (bin is { IsLive: true, IsDestroyed: false }) Node.SetParent(bin, true);
        var anim = Node.GetComponent<StatePlayer>();
        if (anim != null) Node.RemoveComponent(anim);

        if (!Node.ActiveInHierarchy || !Node.IsLive)
        {
            // The bin is hidden: nothing can fly there, but the object is thrown away all the same.
            Node.Destroy(Node);
            return;
        }
        StartRoutine(ActionMover(TargetPosition));
    }

    private IEnumerator ActionMover(Vector3 target)
    {
        yield return Wait.EndOfFrame;
        yield return Motion.CloseIn(Node, FlightSeconds, position: target, scale: Vector3.Zero);
        Node.Destroy(Node);
    }
}
