using CounterRush.Engine;
using static CounterRush.Game.Frame.FigureAnimations;

namespace CounterRush.Content.Rigs;

/// <summary>
/// The kitchen cook, seen from the front: a round fellow in a tall hat, white jacket and green
/// apron. "l" is the viewer's left. A hanging arm turns outwards with a negative angle on the left
/// and a positive one on the right. The knife, the bottle and the sweat drop are props shown only
/// by the animations that need them. Every clip ends on the pose it starts with, since the cook
/// plays them all looping.
/// </summary>
internal static class Cooks
{
    private const float Show = RigBuilder.Shown;

    internal static Rig Build()
    {
        var b = new RigBuilder()
            .Joint("root", null, 0, 0)
            .Joint("hip", "root", 0, 65)
            .Joint("torso", "hip", 0, 0)
            .Joint("head", "torso", 0, 92)
            .Joint("hat", "head", 0, 76)
            .Joint("eye_l", "head", -16, 44)
            .Joint("eye_r", "head", 16, 44)
            .Joint("arm_l", "torso", -46, 80, -8)
            .Joint("fore_l", "arm_l", 0, -36)
            .Joint("arm_r", "torso", 46, 80, 8)
            .Joint("fore_r", "arm_r", 0, -36)
            .Joint("leg_l", "hip", -20, 0)
            .Joint("leg_r", "hip", 20, 0)
            .Joint("shoe_l", "leg_l", -2, -48)
            .Joint("shoe_r", "leg_r", 2, -48);

        b.Slot("leg_l", "characters/cook_leg", name: "leg_l_art")
         .Slot("leg_r", "characters/cook_leg", name: "leg_r_art")
         .Slot("shoe_l", "characters/cook_shoe", name: "shoe_l_art")
         .Slot("shoe_r", "characters/cook_shoe", name: "shoe_r_art")
         .Slot("torso", "characters/cook_torso")
         .Slot("head", "characters/cook_head")
         .Slot("hat", "characters/cook_hat")
         .Slot("eye_l", "characters/eye", name: "eye_l_art")
         .Slot("eye_r", "characters/eye", name: "eye_r_art")
         .Slot("head", "characters/cook_sweat", 44, 58, hidden: true, name: "sweat")
         .Slot("arm_l", "characters/cook_upper_arm", name: "arm_l_art")
         .Slot("fore_l", "characters/cook_bottle", 0, -44, hidden: true, name: "bottle") // held by the neck
         .Slot("fore_l", "characters/cook_forearm", name: "fore_l_art")
         .Slot("arm_r", "characters/cook_upper_arm", name: "arm_r_art")
         .Slot("fore_r", "characters/cook_knife", 0, -40, hidden: true, name: "knife")
         .Slot("fore_r", "characters/cook_forearm", name: "fore_r_art");

        return b.Animation(Chop())
            .Animation(Breathe()).Animation(LookAround()).Animation(Stretch()).Animation(Hum()).Animation(WipeBrow())
            .Animation(Wave()).Animation(Alarm()).Animation(Restock())
            .Build("cook");
    }

    private static AnimationBuilder Blink(this AnimationBuilder a, float at, float duration)
    {
        (float, float, float)[] keys = [(0f, 1, 1), (at, 1, 1), (at + 0.06f, 1, 0.1f), (at + 0.12f, 1, 1), (duration, 1, 1)];
        return a.Scale("eye_l", keys).Scale("eye_r", keys);
    }

    private static AnimationBuilder Eyes(this AnimationBuilder a, params (float, float, float)[] keys) =>
        a.Scale("eye_l", keys).Scale("eye_r", keys);

    // Chopping on the board: knife hand goes up and down four times, the other hand holds the food.
    private static SkeletalAnimation Chop()
    {
        var a = new AnimationBuilder(CookPrepare, 0.8f)
            .Scale("knife", (0f, Show, Show), (0.8f, Show, Show))
            .Rotate("arm_r", (0f, 2), (0.8f, 2))
            .Rotate("fore_r", (0f, -100), (0.1f, -72), (0.2f, -100), (0.3f, -72), (0.4f, -100), (0.5f, -72), (0.6f, -100), (0.7f, -72), (0.8f, -100))
            .Rotate("arm_l", (0f, 10), (0.8f, 10))
            .Rotate("fore_l", (0f, 82), (0.8f, 82))
            .Move("torso", (0f, 0, 0), (0.1f, 0, -2), (0.2f, 0, 0), (0.3f, 0, -2), (0.4f, 0, 0), (0.5f, 0, -2), (0.6f, 0, 0), (0.7f, 0, -2), (0.8f, 0, 0))
            .Move("head", (0f, 0, -3), (0.8f, 0, -3))
            .Rotate("head", (0f, -3), (0.4f, -5), (0.8f, -3))
            .Eyes((0f, 1, 0.55f), (0.8f, 1, 0.55f));
        return a.Build();
    }

    private static SkeletalAnimation Breathe() => new AnimationBuilder(CookIdle1, 2f)
        .Scale("torso", (0f, 1, 1), (1f, 1.02f, 1.025f), (2f, 1, 1))
        .Move("head", (0f, 0, 0), (1f, 0, 2), (2f, 0, 0))
        .Rotate("hat", (0f, 0), (1.1f, 2), (2f, 0))
        .Rotate("arm_l", (0f, 0), (1f, -2), (2f, 0))
        .Rotate("arm_r", (0f, 0), (1f, 2), (2f, 0))
        .Blink(1.4f, 2f)
        .Build();

    private static SkeletalAnimation LookAround() => new AnimationBuilder(CookIdle2, 2.4f)
        .Rotate("head", (0f, 0), (0.4f, 7), (1f, 7), (1.4f, -7), (2f, -7), (2.4f, 0))
        .Move("eye_l", (0f, 0, 0), (0.4f, -3, 0), (1f, -3, 0), (1.4f, 3, 0), (2f, 3, 0), (2.4f, 0, 0))
        .Move("eye_r", (0f, 0, 0), (0.4f, -3, 0), (1f, -3, 0), (1.4f, 3, 0), (2f, 3, 0), (2.4f, 0, 0))
        .Rotate("hat", (0f, 0), (0.5f, 4), (1.1f, 3), (1.5f, -4), (2.1f, -3), (2.4f, 0))
        .Rotate("torso", (0f, 0), (0.4f, 2), (1f, 2), (1.4f, -2), (2f, -2), (2.4f, 0))
        .Blink(1.15f, 2.4f)
        .Build();

    // Arms up, up on the toes, eyes shut, then back down.
    private static SkeletalAnimation Stretch() => new AnimationBuilder(CookIdle3, 1.8f)
        .Rotate("arm_l", (0f, 0), (0.5f, -160), (1.2f, -164), (1.6f, 0), (1.8f, 0))
        .Rotate("arm_r", (0f, 0), (0.5f, 160), (1.2f, 164), (1.6f, 0), (1.8f, 0))
        .Rotate("fore_l", (0f, 0), (0.5f, 25), (1.2f, 25), (1.6f, 0), (1.8f, 0))
        .Rotate("fore_r", (0f, 0), (0.5f, -25), (1.2f, -25), (1.6f, 0), (1.8f, 0))
        .Scale("torso", (0f, 1, 1), (0.5f, 0.98f, 1.05f), (1.2f, 0.98f, 1.05f), (1.6f, 1, 1), (1.8f, 1, 1))
        .Move("hip", (0f, 0, 0), (0.5f, 0, 5), (1.2f, 0, 5), (1.6f, 0, 0), (1.8f, 0, 0))
        .Rotate("shoe_l", (0f, 0), (0.5f, -10), (1.2f, -10), (1.6f, 0), (1.8f, 0))
        .Rotate("shoe_r", (0f, 0), (0.5f, 10), (1.2f, 10), (1.6f, 0), (1.8f, 0))
        .Eyes((0f, 1, 1), (0.4f, 1, 1), (0.5f, 1.1f, 0.15f), (1.2f, 1.1f, 0.15f), (1.35f, 1, 1), (1.8f, 1, 1))
        .Build();

    // Swaying to a tune in his head, tapping a foot on the beat.
    private static SkeletalAnimation Hum() => new AnimationBuilder(CookIdle4, 1.6f)
        .Rotate("torso", (0f, 0), (0.4f, 4), (0.8f, 0), (1.2f, -4), (1.6f, 0))
        .Rotate("head", (0f, 0), (0.4f, 6), (0.8f, 0), (1.2f, -6), (1.6f, 0))
        .Rotate("hat", (0f, 0), (0.5f, 5), (0.9f, 0), (1.3f, -5), (1.6f, 0))
        .Move("shoe_r", (0f, 0, 0), (0.1f, 0, 5), (0.2f, 0, 0), (0.5f, 0, 0), (0.6f, 0, 5), (0.7f, 0, 0),
            (0.9f, 0, 0), (1f, 0, 5), (1.1f, 0, 0), (1.4f, 0, 0), (1.5f, 0, 5), (1.6f, 0, 0))
        .Rotate("arm_l", (0f, 0), (0.4f, -6), (0.8f, 0), (1.2f, 4), (1.6f, 0))
        .Rotate("arm_r", (0f, 0), (0.4f, -4), (0.8f, 0), (1.2f, 6), (1.6f, 0))
        .Eyes((0f, 1, 1), (0.3f, 1.05f, 0.4f), (1.3f, 1.05f, 0.4f), (1.6f, 1, 1))
        .Build();

    // Right hand up to the forehead, two wipes, a drop of sweat falls.
    private static SkeletalAnimation WipeBrow() => new AnimationBuilder(CookIdle5, 1.6f)
        .Rotate("arm_r", (0f, 0), (0.35f, 150), (1.2f, 150), (1.5f, 0), (1.6f, 0))
        .Rotate("fore_r", (0f, 0), (0.35f, 62), (0.6f, 88), (0.85f, 62), (1.1f, 88), (1.2f, 80), (1.5f, 0), (1.6f, 0))
        .Rotate("head", (0f, 0), (0.35f, -4), (1.2f, -4), (1.6f, 0))
        .Scale("sweat", (0f, 0, 0), (0.3f, 0, 0), (0.32f, Show, Show), (1.2f, Show, Show), (1.25f, 0, 0), (1.6f, 0, 0))
        .Move("sweat", (0f, 0, 0), (0.32f, 0, 0), (1.2f, 6, -30), (1.6f, 0, 0))
        .Eyes((0f, 1, 1), (0.35f, 1.1f, 0.2f), (1.2f, 1.1f, 0.2f), (1.4f, 1, 1), (1.6f, 1, 1))
        .Build();

    // A guest is at the counter: a little hop and a cheerful wave.
    private static SkeletalAnimation Wave() => new AnimationBuilder(CookGuestArrived, 1.2f)
        .Move("hip", (0f, 0, 0), (0.1f, 0, -4), (0.22f, 0, 10), (0.36f, 0, 0), (1.2f, 0, 0))
        .Rotate("arm_l", (0f, 0), (0.25f, -150), (1f, -150), (1.2f, 0))
        .Rotate("fore_l", (0f, 0), (0.25f, -20), (0.4f, 25), (0.55f, -20), (0.7f, 25), (0.85f, -20), (1f, 10), (1.2f, 0))
        .Rotate("head", (0f, 0), (0.3f, 8), (1f, 8), (1.2f, 0))
        .Rotate("hat", (0f, 0), (0.3f, -6), (0.5f, 4), (1.2f, 0))
        .Eyes((0f, 1, 1), (0.2f, 1.1f, 0.35f), (1f, 1.1f, 0.35f), (1.2f, 1, 1))
        .Build();

    // Something on the grill is about to burn: wide eyes, flapping arms, the hat jumps.
    private static SkeletalAnimation Alarm() => new AnimationBuilder(CookBurningWarning, 1.2f)
        .Move("hip", (0f, 0, 0), (0.15f, 0, 12), (0.3f, 0, 0), (0.45f, 0, 12), (0.6f, 0, 0), (1.2f, 0, 0))
        .Move("hat", (0f, 0, 0), (0.2f, 0, 12), (0.35f, 0, 0), (0.5f, 0, 12), (0.65f, 0, 0), (1.2f, 0, 0))
        .Rotate("arm_l", (0f, 0), (0.15f, -140), (0.3f, -105), (0.45f, -140), (0.6f, -105), (0.8f, -135), (1.2f, 0))
        .Rotate("arm_r", (0f, 0), (0.15f, 105), (0.3f, 140), (0.45f, 105), (0.6f, 140), (0.8f, 135), (1.2f, 0))
        .Rotate("fore_l", (0f, 0), (0.15f, 20), (0.3f, -10), (0.45f, 20), (0.6f, -10), (1.2f, 0))
        .Rotate("fore_r", (0f, 0), (0.15f, 10), (0.3f, -20), (0.45f, 10), (0.6f, -20), (1.2f, 0))
        .Rotate("head", (0f, 0), (0.2f, 6), (0.4f, -6), (0.6f, 6), (0.8f, -4), (1.2f, 0))
        .Scale("sweat", (0f, 0, 0), (0.05f, Show, Show), (1f, Show, Show), (1.1f, 0, 0), (1.2f, 0, 0))
        .Eyes((0f, 1, 1), (0.1f, 1.3f, 1.3f), (1f, 1.3f, 1.3f), (1.2f, 1, 1))
        .Build();

    // Bends for a bottle from the crate at his side, stands up and sets it out on the shelf. The
    // forearm stays near upright, so the bottle in his fist does too.
    private static SkeletalAnimation Restock() => new AnimationBuilder(CookRestockDrinks, 1.4f)
        .Move("hip", (0f, 0, 0), (0.3f, 0, -8), (0.45f, 0, -8), (0.75f, 0, 2), (1f, 0, 0), (1.4f, 0, 0))
        .Scale("torso", (0f, 1, 1), (0.3f, 1.03f, 0.94f), (0.45f, 1.03f, 0.94f), (0.75f, 1, 1.02f), (1f, 1, 1), (1.4f, 1, 1))
        .Rotate("torso", (0f, 0), (0.3f, 4), (0.75f, -4), (1f, -6), (1.3f, 0), (1.4f, 0))
        .Rotate("arm_l", (0f, 0), (0.3f, -20), (0.45f, -20), (0.75f, -45), (1f, -62), (1.2f, -20), (1.4f, 0))
        .Rotate("fore_l", (0f, 0), (0.3f, 10), (0.45f, 10), (0.75f, 35), (1f, 57), (1.2f, 15), (1.4f, 0))
        .Scale("bottle", (0f, 0, 0), (0.4f, 0, 0), (0.42f, Show, Show), (1f, Show, Show), (1.02f, 0, 0), (1.4f, 0, 0))
        .Rotate("head", (0f, 0), (0.3f, -5), (0.75f, 6), (1f, 8), (1.4f, 0))
        .Rotate("arm_r", (0f, 0), (0.3f, 15), (1f, 10), (1.4f, 0))
        .Blink(1.2f, 1.4f)
        .Build();
}
