using System.Numerics;
using CounterRush.Engine;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>
/// The customer's own face follows the patience bar's stage: over the look's head it draws a hurried
/// face (brows up, a clenched grimace, a drop of sweat) and then a cross one (brows down, an open
/// frown, puffs of steam). The pictures are the same for every look; this node follows the figure's
/// face joint, so it turns and breathes with the head. While the bar is not shown (walking in,
/// leaving served) the look's own calm face shows.
/// While a stage face shows, what the look wears on its head (hats, glasses, a moustache,
/// headphones) is drawn after this layer, by the figure's <see cref="FigureBones"/> on its sibling
/// "HeadPieces", so brows and mouth go under a brim or a moustache as they would on the figure
/// itself; with the calm face the figure draws them in their own place.
/// </summary>
public sealed class PatienceFace : Component
{
    public SkeletalFigure Figure = null!;
    public string Joint = "face";
    /// <summary>The bar's stage marker the face follows.</summary>
    public PatienceStage Stage = null!;
    /// <summary>The face of each stage after the calm one: hurry, last seconds.</summary>
    public Node[] Faces = [];
    /// <summary>Drawn after this node: the figure's head pieces (on while a stage face shows).</summary>
    public Node Pieces = null!;

    private Rig? _indexedRig;
    private int _joint = -1;

    /// <summary>The stage the face shows: 0 calm (the look's own face), 1 hurry, 2 last seconds.</summary>
    internal int Shown { get; private set; }

    protected override void LateUpdate()
    {
        Shown = Stage.Node.ActiveInHierarchy ? Stage.StageNow : 0;
        for (var i = 0; i < Faces.Length; i++) Faces[i].SetActive(Shown == i + 1);
        Pieces.SetActive(Shown > 0);
        Follow();
    }

    private void Follow()
    {
        if (Figure.Rig is not { } rig) return;
        if (!ReferenceEquals(rig, _indexedRig)) Index(rig);
        if (_joint < 0) return;
        var pose = Figure.BonePose;
        Place(Node, pose[_joint]);
    }

    private void Index(Rig rig)
    {
        _indexedRig = rig;
        _joint = -1;
        for (var i = 0; i < rig.Bones.Count; i++)
            if (rig.Bones[i].Name == Joint) { _joint = i; break; }
    }

    /// <summary>Puts a node where a bone's pose matrix (in the figure's space) says.</summary>
    private static void Place(Node node, Matrix3x2 m)
    {
        node.LocalPosition = new Vector3(m.M31, m.M32, node.LocalPosition.Z);
        node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(m.M12, m.M11));
        node.LocalScale = new Vector3(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22), 1);
    }
}
