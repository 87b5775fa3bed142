using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Content.Rigs;

/// <summary>
/// Where one customer look's joints sit, in canvas units (y up). Every look shares the same joint
/// names and therefore the same animations; the pictures under Art/characters/&lt;Id&gt;_*.svg give
/// the look. Heights are measured from the ground: the root is where the feet stand.
/// </summary>
internal sealed record CustomerLook(
    string Id,
    float LegLength,
    float HipX,
    float ShoulderY,
    float NeckY,
    float ShoulderBackX,
    float ShoulderFrontX,
    float LegBackX,
    float LegFrontX)
{
    /// <summary>Ankle height above the ground (the shoe's sole reaches just below zero).</summary>
    public const float AnkleY = 19;

    /// <summary>A picture hung on the back of the torso (drawn behind it): key and place.</summary>
    public (string Key, Vector2 At)? OnBack { get; init; }
    /// <summary>Something carried in the front hand: key. Drawn behind the hand (a handle in the
    /// fist) unless <see cref="InHandInFront"/> (a cup held from behind).</summary>
    public string? InHand { get; init; }
    public bool InHandInFront { get; init; }
    public float ArmLength { get; init; } = 60;
    /// <summary>How far the legs swing either way while walking, in degrees.</summary>
    public float Stride { get; init; } = 24;

    /// <summary>The look whose pictures this one re-colours (null: pictures of its own).</summary>
    public string? DrawnAs { get; init; }
    /// <summary>The new main colour of each family of shades of <see cref="DrawnAs"/> (clothes, skin, hair).</summary>
    public IReadOnlyDictionary<string, string> Colours { get; init; } = new Dictionary<string, string>();
    /// <summary>Pictures worn on the head (hats, glasses), drawn over the face in the head's coordinates.</summary>
    public IReadOnlyList<string> Wears { get; init; } = [];

    /// <summary>The parts every look has a picture for: Art/characters/&lt;Id&gt;_&lt;part&gt;.svg.</summary>
    public static readonly string[] Parts = ["head", "torso", "arm_back", "arm_front", "leg_back", "leg_front", "shoe_back", "shoe_front"];
}

internal static class Customers
{
    /// <summary>The joint at the top left corner of the head picture: the face layer's pictures, drawn
    /// in the heads' shared frame (eyes, brows and mouth in the same places), hang from it.</summary>
    internal const string FaceJoint = "face";

    // The eyes' centres in the head picture (SVG pixels), shared by every head.
    private static readonly Vector2[] EyeSpots = [new(36, 66), new(60, 66)];

    /// <summary>The looks of the first level, each with pictures of its own.</summary>
    internal static readonly CustomerLook[] FirstLooks =
    [
        new("student", LegLength: 72, HipX: 0, ShoulderY: 74, NeckY: 86,
            ShoulderBackX: 10, ShoulderFrontX: -2, LegBackX: 9, LegFrontX: -8)
        { OnBack = ("characters/student_backpack", new Vector2(36, 46)), ArmLength = 60 },
        new("granny", LegLength: 46, HipX: 0, ShoulderY: 76, NeckY: 90,
            ShoulderBackX: 12, ShoulderFrontX: -4, LegBackX: 10, LegFrontX: -10)
        { ArmLength = 58, Stride = 16 },
        new("sporty", LegLength: 74, HipX: 0, ShoulderY: 72, NeckY: 84,
            ShoulderBackX: 12, ShoulderFrontX: -4, LegBackX: 10, LegFrontX: -9)
        { ArmLength = 66 },
        new("business", LegLength: 74, HipX: 0, ShoulderY: 72, NeckY: 84,
            ShoulderBackX: 9, ShoulderFrontX: -3, LegBackX: 7, LegFrontX: -7)
        { InHand = "characters/business_bag", ArmLength = 64 },
        new("office", LegLength: 76, HipX: 0, ShoulderY: 72, NeckY: 84,
            ShoulderBackX: 10, ShoulderFrontX: -3, LegBackX: 9, LegFrontX: -8)
        { InHand = "characters/office_coffee", InHandInFront = true, ArmLength = 66 },
        new("artist", LegLength: 70, HipX: 0, ShoulderY: 74, NeckY: 86,
            ShoulderBackX: 10, ShoulderFrontX: -2, LegBackX: 9, LegFrontX: -9)
        { ArmLength = 60 },
    ];

    /// <summary>Every look: the first level's, then the re-dressed ones in the order they join.</summary>
    internal static CustomerLook[] Looks => AllLooks.Value;

    private static readonly Lazy<CustomerLook[]> AllLooks = new(() => [.. FirstLooks, .. Redressed.Looks]);

    /// <summary>The pictures drawn from other pictures for the re-dressed looks.</summary>
    internal static IEnumerable<KeyValuePair<string, ArtVariant>> Variants() => Redressed.Variants();

    internal static Rig Build(CustomerLook look)
    {
        string P(string part) => $"characters/{look.Id}_{part}";
        var hipY = CustomerLook.AnkleY + look.LegLength;
        var headPivot = RigBuilder.Pivot(P("head")) ?? Vector2.Zero;
        Vector2 Eye(int i) => new(EyeSpots[i].X - headPivot.X, headPivot.Y - EyeSpots[i].Y);

        var b = new RigBuilder()
            .Joint("root", null, 0, 0)
            .Joint("hip", "root", look.HipX, hipY)
            .Joint("torso", "hip", 0, 0)
            .Joint("head", "torso", 0, look.NeckY)
            .Joint("eye_far", "head", Eye(0).X, Eye(0).Y)
            .Joint("eye_near", "head", Eye(1).X, Eye(1).Y)
            .Joint("mark", "head", 30, 96)
            .Joint(FaceJoint, "head", -headPivot.X, headPivot.Y)
            .Joint("arm_back", "torso", look.ShoulderBackX, look.ShoulderY)
            .Joint("arm_front", "torso", look.ShoulderFrontX, look.ShoulderY)
            .Joint("leg_back", "hip", look.LegBackX, 0)
            .Joint("leg_front", "hip", look.LegFrontX, 0)
            .Joint("shoe_back", "leg_back", 0, -look.LegLength)
            .Joint("shoe_front", "leg_front", 0, -look.LegLength);

        // Drawing order: far side first, then the body, then the near arm on top.
        b.Slot("arm_back", P("arm_back"));
        if (look.OnBack is { } pack)
            b.Slot("torso", pack.Key, pack.At.X, pack.At.Y);
        b.Slot("leg_back", P("leg_back"))
         .Slot("shoe_back", P("shoe_back"))
         .Slot("leg_front", P("leg_front"))
         .Slot("shoe_front", P("shoe_front"))
         .Slot("torso", P("torso"))
         .Slot("head", P("head"))
         .Slot("eye_far", "characters/eye", name: "eye_far_art")
         .Slot("eye_near", "characters/eye", name: "eye_near_art");
        foreach (var worn in look.Wears)
            b.Slot("head", worn);
        b
         .Slot("mark", "characters/mark_angry", hidden: true)
         .Slot("mark", "characters/mark_happy", hidden: true);
        if (look.InHand is { } held && !look.InHandInFront)
            b.Slot("arm_front", held, 0, -look.ArmLength - 2);
        b.Slot("arm_front", P("arm_front"));
        if (look.InHand is { } cup && look.InHandInFront)
            b.Slot("arm_front", cup, -4, -look.ArmLength - 2);

        return b.Animation(Walk(look)).Animation(Wait()).Animation(Happy()).Animation(Angry())
            .Build("customer_" + look.Id);
    }

    // Facing left, a leg or arm swings forward with a negative (clockwise) angle. The hips dip
    // when the legs are spread, by a little less than the swing lifts the ankles, so the soles stay
    // on the street.
    private static SkeletalAnimation Walk(CustomerLook look)
    {
        var s = look.Stride;
        var arm = s * 0.85f;
        var dip = -0.8f * look.LegLength * (1 - MathF.Cos(s * MathF.PI / 180));
        return new AnimationBuilder(FigureAnimations.CustomerWalk, 0.6f)
            .Rotate("leg_front", (0f, -s), (0.15f, 0), (0.3f, s), (0.45f, 0), (0.6f, -s))
            .Rotate("leg_back", (0f, s), (0.15f, 0), (0.3f, -s), (0.45f, 0), (0.6f, s))
            // The leg swinging through is a little shorter, as if the knee bent.
            .Scale("leg_front", (0f, 1, 1), (0.3f, 1, 1), (0.45f, 1, 0.9f), (0.6f, 1, 1))
            .Scale("leg_back", (0f, 1, 1), (0.15f, 1, 0.9f), (0.3f, 1, 1), (0.6f, 1, 1))
            .Rotate("shoe_front", (0f, s / 3), (0.15f, 0), (0.3f, -s / 2), (0.45f, 0), (0.6f, s / 3))
            .Rotate("shoe_back", (0f, -s / 2), (0.15f, 0), (0.3f, s / 3), (0.45f, 0), (0.6f, -s / 2))
            .Rotate("arm_front", (0f, arm), (0.15f, 0), (0.3f, -arm), (0.45f, 0), (0.6f, arm))
            .Rotate("arm_back", (0f, -arm), (0.15f, 0), (0.3f, arm), (0.45f, 0), (0.6f, -arm))
            .Move("hip", (0f, 0, dip), (0.15f, 0, 2), (0.3f, 0, dip), (0.45f, 0, 2), (0.6f, 0, dip))
            .Rotate("torso", (0f, 3), (0.15f, 4.5f), (0.3f, 3), (0.45f, 4.5f), (0.6f, 3))
            .Rotate("head", (0f, -2), (0.15f, 0), (0.3f, -2), (0.45f, 0), (0.6f, -2))
            .Build();
    }

    private static SkeletalAnimation Wait() => new AnimationBuilder(FigureAnimations.CustomerWait, 2f)
        .Scale("torso", (0f, 1, 1), (1f, 1.015f, 1.03f), (2f, 1, 1))
        .Move("hip", (0f, 0, 0), (1f, 0, -1.5f), (2f, 0, 0))
        .Rotate("head", (0f, 0), (0.5f, 2), (1f, 3), (1.5f, -1.5f), (2f, 0))
        .Rotate("arm_front", (0f, 0), (1f, -3), (2f, 0))
        .Rotate("arm_back", (0f, 0), (1f, 2), (2f, 0))
        .Scale("eye_far", (0f, 1, 1), (1.2f, 1, 1), (1.26f, 1, 0.1f), (1.32f, 1, 1), (2f, 1, 1))
        .Scale("eye_near", (0f, 1, 1), (1.2f, 1, 1), (1.26f, 1, 0.1f), (1.32f, 1, 1), (2f, 1, 1))
        .Build();

    private static SkeletalAnimation Happy() => new AnimationBuilder(FigureAnimations.CustomerHappy, 0.6f)
        .Move("hip", (0f, 0, 0), (0.1f, 0, -6), (0.28f, 0, 20), (0.46f, 0, 0), (0.52f, 0, -3), (0.6f, 0, 0))
        .Rotate("leg_front", (0f, 0), (0.28f, -14), (0.46f, 0), (0.6f, 0))
        .Rotate("leg_back", (0f, 0), (0.28f, 16), (0.46f, 0), (0.6f, 0))
        .Rotate("shoe_back", (0f, 0), (0.28f, -10), (0.46f, 0), (0.6f, 0))
        // The near arm pumps forward (staying clear of the face), the far one goes up behind the head.
        .Rotate("arm_front", (0f, 0), (0.15f, -80), (0.25f, -96), (0.35f, -78), (0.45f, -94), (0.6f, 0))
        .Rotate("arm_back", (0f, 0), (0.15f, 140), (0.45f, 140), (0.6f, 0))
        .Scale("mark_happy", (0f, 0, 0), (0.12f, RigBuilder.Shown * 1.2f, RigBuilder.Shown * 1.2f),
            (0.2f, RigBuilder.Shown, RigBuilder.Shown), (0.5f, RigBuilder.Shown, RigBuilder.Shown), (0.6f, 0, 0))
        .Rotate("mark", (0f, 0), (0.6f, -40))
        .Rotate("head", (0f, 0), (0.28f, 7), (0.6f, 0))
        .Scale("eye_far", (0f, 1, 1), (0.12f, 1.1f, 0.35f), (0.46f, 1.1f, 0.35f), (0.6f, 1, 1))
        .Scale("eye_near", (0f, 1, 1), (0.12f, 1.1f, 0.35f), (0.46f, 1.1f, 0.35f), (0.6f, 1, 1))
        .Build();

    private static SkeletalAnimation Angry() => new AnimationBuilder(FigureAnimations.CustomerAngry, 0.6f)
        .Rotate("torso", (0f, 0), (0.1f, -5), (0.2f, 5), (0.3f, -5), (0.4f, 5), (0.5f, -2), (0.6f, 0))
        .Rotate("head", (0f, 0), (0.1f, 7), (0.2f, -7), (0.3f, 7), (0.4f, -7), (0.5f, 3), (0.6f, 0))
        .Rotate("leg_front", (0f, 0), (0.14f, -22), (0.24f, 2), (0.34f, 0), (0.6f, 0))
        .Rotate("shoe_front", (0f, 0), (0.14f, 14), (0.24f, 0), (0.6f, 0))
        .Move("hip", (0f, 0, 0), (0.14f, 0, 3), (0.24f, 0, -5), (0.34f, 0, 0), (0.6f, 0, 0))
        .Rotate("arm_front", (0f, 0), (0.15f, -40), (0.3f, -12), (0.45f, -40), (0.6f, 0))
        .Rotate("arm_back", (0f, 0), (0.15f, 34), (0.3f, 12), (0.45f, 34), (0.6f, 0))
        .Scale("mark_angry", (0f, 0, 0), (0.08f, RigBuilder.Shown * 1.25f, RigBuilder.Shown * 1.25f), (0.16f, RigBuilder.Shown, RigBuilder.Shown),
            (0.3f, RigBuilder.Shown * 1.15f, RigBuilder.Shown * 1.15f), (0.44f, RigBuilder.Shown, RigBuilder.Shown), (0.6f, 0, 0))
        .Scale("eye_far", (0f, 1, 1), (0.1f, 1.15f, 0.6f), (0.5f, 1.15f, 0.6f), (0.6f, 1, 1))
        .Scale("eye_near", (0f, 1, 1), (0.1f, 1.15f, 0.6f), (0.5f, 1.15f, 0.6f), (0.6f, 1, 1))
        .Build();
}
