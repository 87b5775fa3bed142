using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Content.Rigs;

/// <summary>
/// The pointer hint spatula. "hold" turns about the tip (the root) so the tip stays on the pointer;
/// "body" sits at the middle of the picture so a flip twirls it about its own centre.
/// </summary>
internal static class Spatulas
{
    private const float Tilt = 14;      // handle leaning to the upper left, like a tool held ready
    // From the tip (the blade's lower left corner, its lowest point once tilted) to the picture's centre.
    private static readonly Vector2 Mid = new(23, 56);

    internal static Rig Build() => new RigBuilder()
        .Joint("root", null, 0, 0)
        .Joint("hold", "root", 0, 0, Tilt)
        .Joint("body", "hold", Mid.X, Mid.Y)
        .Slot("body", "characters/spatula", -Mid.X, -Mid.Y)
        .Animation(Idle())
        .Animation(Press())
        .Animation(Flip())
        .Build("spatula");

    private static SkeletalAnimation Idle() => new AnimationBuilder(FigureAnimations.SpatulaIdle, 1.6f)
        .Rotate("hold", (0f, 0), (0.8f, -7), (1.6f, 0))
        .Scale("body", (0f, 1, 1), (0.4f, 1.02f, 0.98f), (0.8f, 1, 1.03f), (1.2f, 1.02f, 0.98f), (1.6f, 1, 1))
        .Build();

    // Straightens up, pushes down hard (squashing), then springs back.
    private static SkeletalAnimation Press() => new AnimationBuilder(FigureAnimations.SpatulaPress, 0.5f)
        .Rotate("hold", (0f, 0), (0.12f, -Tilt), (0.36f, -Tilt), (0.5f, 0))
        .Move("hold", (0f, 0, 0), (0.08f, 0, 10), (0.16f, 0, -6), (0.3f, 0, -6), (0.4f, 0, 2), (0.5f, 0, 0))
        .Scale("body", (0f, 1, 1), (0.08f, 0.95f, 1.06f), (0.16f, 1.18f, 0.82f), (0.3f, 1.16f, 0.84f),
            (0.4f, 0.95f, 1.06f), (0.5f, 1, 1))
        .Build();

    // Scoops, hops up and twirls a full turn, lands with a little squash.
    private static SkeletalAnimation Flip() => new AnimationBuilder(FigureAnimations.SpatulaFlip, 0.6f)
        .Move("hold", (0f, 0, 0), (0.1f, 6, -4), (0.22f, 0, 34), (0.4f, 0, 40), (0.52f, 0, 0), (0.6f, 0, 0))
        .Rotate("body", (0f, 0), (0.1f, 18), (0.2f, -60), (0.3f, -170), (0.4f, -280), (0.5f, -360), (0.6f, -360))
        .Scale("body", (0f, 1, 1), (0.1f, 1.08f, 0.92f), (0.22f, 0.94f, 1.08f), (0.5f, 1, 1), (0.54f, 1.12f, 0.88f), (0.6f, 1, 1))
        .Build();
}
