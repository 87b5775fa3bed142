/*
 * Checks the character rigs as data and in motion. The data tests walk bones, pictures and
 * timelines directly; the motion tests put a rig on a SkeletalFigure, pose or advance it, and read
 * BonePose, whose matrices run parallel to the rig's bones. Bounds turns such a pose into a box
 * around the drawn pictures, and AssertSeamless checks that an animation's last keys repeat its
 * first. Heights are measured upwards from the root, which is where a character's feet stand.
 */
using System.Numerics;
using CounterRush.Content;
using CounterRush.Content.Rigs;
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Tests.Content;

public class CharacterArtTests
{
    /// <summary>
    /// Passes indices into CustomerLooks, so a look added there is tested without a change here.
    /// </summary>
    public static TheoryData<int> LookIndices() => [.. Enumerable.Range(0, Characters.CustomerLooks.Count)];

    private static Rig[] AllRigs() => [.. Characters.CustomerLooks, Characters.Spatula, Characters.Cook];

    [Fact]
    public void There_are_at_least_four_looks_and_no_two_share_a_head_or_torso()
    {
        var looks = Characters.CustomerLooks;
        Assert.True(looks.Count >= 4);
        // Single requires exactly one bone per rig with this ending, and that bone must carry a
        // picture. Looks are told apart by picture key, so two keys with the same drawing would
        // count as different.
        string Part(Rig r, string slot) => r.Bones.Single(b => b.Name.EndsWith(slot, StringComparison.Ordinal)).Attachment!.Key;
        Assert.Equal(looks.Count, looks.Select(r => Part(r, "_head")).Distinct().Count());
        Assert.Equal(looks.Count, looks.Select(r => Part(r, "_torso")).Distinct().Count());
    }

    [Fact]
    public void Every_rig_has_well_formed_bones_and_timelines()
    {
        foreach (var rig in AllRigs())
        {
            var names = rig.Bones.Select(b => b.Name).ToList();
            // Timelines refer to bones by name, so a repeated name would make their target
            // ambiguous.
            Assert.Equal(names.Count, names.Distinct().Count());
            Assert.Equal(-1, rig.Bones[0].Parent);
            // With each parent at a lower index than its child, one forward pass over the list can
            // compose the transforms, and a cycle is impossible.
            for (var i = 1; i < rig.Bones.Count; i++)
                Assert.InRange(rig.Bones[i].Parent, 0, i - 1); // parents come first, one root
            foreach (var bone in rig.Bones.Where(b => b.Attachment is not null))
                Assert.True(Art.Exists(bone.Attachment!.Key), $"{rig.Name}: {bone.Attachment.Key} missing");
            foreach (var anim in rig.Animations)
            {
                Assert.True(anim.Duration > 0, $"{rig.Name}/{anim.Name}");
                foreach (var line in anim.Timelines)
                {
                    Assert.Contains(line.Bone, names);
                    foreach (var times in new[] { line.Rotate.Select(k => k.Time), line.Translate.Select(k => k.Time), line.Scale.Select(k => k.Time) })
                    {
                        var t = times.ToList();
                        Assert.All(t, x => Assert.InRange(x, 0f, anim.Duration));
                        // Compares the times with a sorted copy, so two keys at the same time are
                        // accepted.
                        Assert.Equal(t.Order(), t); // keys in time order
                    }
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(LookIndices))]
    public void A_customer_stands_on_its_root_is_the_right_size_and_keeps_its_feet_while_walking(int index)
    {
        var rig = Characters.CustomerLooks[index];
        string[] names = [FigureAnimations.CustomerWalk, FigureAnimations.CustomerWait, FigureAnimations.CustomerHappy, FigureAnimations.CustomerAngry];
        foreach (var name in names)
            Assert.NotNull(rig.FindAnimation(name));

        var figure = new Node("customer").AddComponent<SkeletalFigure>();
        figure.Rig = rig;
        // The rig has to be assigned first, since the setup pose is made from its bones.
        figure.SetToSetupPose();
        var (min, max) = Bounds(rig, figure.BonePose);
        Assert.InRange(min.Y, -4f, 2f);            // feet on the ground at the root
        Assert.InRange(max.Y, 250f, 290f);
        Assert.InRange(max.X - min.X, 100f, 200f);

        figure.SetAnimation(0, FigureAnimations.CustomerWalk, true);
        // Twelve steps of 0.05 follow the walk for 0.6 seconds. The band for the lowest point is
        // wider than in the standing pose because the feet lift and swing.
        for (var step = 0; step < 12; step++)
        {
            figure.Advance(0.05f);
            var (lo, _) = Bounds(rig, figure.BonePose);
            Assert.InRange(lo.Y, -8f, 8f);          // no sinking into the street, no floating
        }
    }

    [Fact]
    public void Customers_face_left_at_positive_scale()
    {
        // The nose is drawn on the left of each head picture, so the head's attachment sits on its
        // joint and the far eye (the one nearer the nose) lies left of the near eye.
        foreach (var rig in Characters.CustomerLooks)
        {
            // Left is negative x. Both eyes must lie left of the origin their positions are
            // measured from, the far one further out, so a mirrored head fails.
            var far = rig.Bones.Single(b => b.Name == "eye_far").Position;
            var near = rig.Bones.Single(b => b.Name == "eye_near").Position;
            Assert.True(far.X < near.X && near.X < 0, rig.Name);
        }
    }

    [Fact]
    public void The_spatula_has_its_three_hint_animations_and_its_tip_at_the_root()
    {
        var rig = Characters.Spatula;
        Assert.Equal(Vector2.Zero, rig.Bones[0].Position);
        // These names are lookup keys and must match the rig's character for character; a name
        // that is not found fails on the null result.
        Assert.InRange(rig.FindAnimation("按压肉饼")!.Duration, 0.4f, 0.6f);
        Assert.InRange(rig.FindAnimation("翻菜区")!.Duration, 0.5f, 0.7f);
        Assert.True(rig.FindAnimation("待机")!.Duration > 0);

        var figure = new Node("spatula").AddComponent<SkeletalFigure>();
        figure.Rig = rig;
        figure.SetToSetupPose();
        var (min, max) = Bounds(rig, figure.BonePose);
        Assert.InRange(max.Y - min.Y, 100f, 140f); // the tilted picture's box

        // The tip marked in the picture lands exactly on the root in the setup pose.
        var slot = rig.Bones.Single(b => b.Attachment is not null);
        var index = rig.Bones.ToList().IndexOf(slot);
        var size = slot.Attachment!.Size;
        var pivot = new Vector2(13, 117); // as marked in characters/spatula.svg
        // The marked point counts from the picture's top left with y downwards, while pictures are
        // placed by their centre with y upwards. In a picture 100 by 120, (13, 117) would become
        // (-37, -57).
        var inPicture = new Vector2(pivot.X - size.X / 2, size.Y / 2 - pivot.Y);
        // The left matrix applies first: the picture's offset within its bone, then the bone's
        // pose. The attachment's own rotation and scale do not enter, so this holds for a picture
        // attached without them.
        var tip = Vector2.Transform(inPicture, Matrix3x2.CreateTranslation(slot.AttachmentOffset) * figure.BonePose[index]);
        Assert.True(tip.Length() < 0.01f, $"tip at {tip}");
    }

    [Theory]
    [InlineData("walk")]
    [InlineData("wait")]
    public void Customer_loops_end_where_they_start(string name)
    {
        foreach (var rig in Characters.CustomerLooks)
            AssertSeamless(rig.FindAnimation(name)!);
    }

    [Fact]
    public void The_spatula_idle_loop_ends_where_it_starts() => AssertSeamless(Characters.Spatula.FindAnimation("待机")!);

    [Fact]
    public void The_cook_has_every_named_animation_each_ending_where_it_starts()
    {
        string[] names = ["备菜", "待机1", "待机2", "待机3", "待机4", "待机5", "待机_客人来了", "帮厨有东西要焦了", "补货饮料"];
        // The comparison covers order as well as content, so adding or moving a cook animation
        // means changing this list too.
        Assert.Equal(names, Characters.CookAnimations);
        foreach (var name in names)
            AssertSeamless(Characters.Cook.FindAnimation(name) ?? throw new Xunit.Sdk.XunitException("no " + name));

        var figure = new Node("cook").AddComponent<SkeletalFigure>();
        figure.Rig = Characters.Cook;
        figure.SetToSetupPose();
        var (min, max) = Bounds(Characters.Cook, figure.BonePose);
        Assert.InRange(min.Y, -4f, 2f);
        Assert.InRange(max.Y, 280f, 320f);
    }

    [Theory]
    [InlineData("待机1", "knife", false)]
    [InlineData("备菜", "knife", true)]
    [InlineData("备菜", "bottle", false)]
    [InlineData("补货饮料", "bottle", true)]
    [InlineData("帮厨有东西要焦了", "sweat", true)]
    public void Cook_props_show_only_in_their_animation(string animation, string prop, bool shown)
    {
        var figure = new Node("cook").AddComponent<SkeletalFigure>();
        figure.Rig = Characters.Cook;
        figure.SetAnimation(0, animation, true);
        // Looks a little past the middle of the animation, so a prop that should show must be at
        // about full size by 55 percent of the duration.
        figure.Advance(figure.GetAnimationDuration(animation) * 0.55f);
        var index = Characters.Cook.Bones.ToList().FindIndex(b => b.Name == prop);
        var m = figure.BonePose[index];
        // The matrix's first row is where the bone's x axis ends up, so its length is the
        // horizontal scale whatever the rotation: 0.9 turned by 30 degrees gives (0.78, 0.45),
        // still 0.9 long.
        var size = new Vector2(m.M11, m.M12).Length();
        // A hidden prop stays in the rig and is shrunk to almost nothing, so visibility is judged
        // by scale and not by a missing bone.
        if (shown) Assert.InRange(size, 0.8f, 1.3f);
        else Assert.True(size < 0.01f, $"{prop} drawn at scale {size} in {animation}");
    }

    private static void AssertSeamless(SkeletalAnimation anim)
    {
        foreach (var line in anim.Timelines)
        {
            // A channel without keys has no ends to compare, so it is skipped.
            if (line.Rotate.Count > 0)
            {
                Assert.Equal(0f, line.Rotate[0].Time);
                Assert.Equal(anim.Duration, line.Rotate[^1].Time);
                // The angles must be equal as numbers: a full turn from 0 to 360 fails although it
                // looks the same.
                Assert.Equal(line.Rotate[0].Degrees, line.Rotate[^1].Degrees);
            }
            foreach (var keys in new[] { line.Translate, line.Scale })
            {
                if (keys.Count == 0) continue;
                Assert.Equal(0f, keys[0].Time);
                Assert.Equal(anim.Duration, keys[^1].Time);
                // Item2 is the key's value, an offset in one list and a scale in the other. The
                // comparison is exact.
                Assert.Equal(keys[0].Item2, keys[^1].Item2);
            }
        }
    }

    /// <summary>Box around every drawn picture in a pose (node-local units).</summary>
    private static (Vector2 Min, Vector2 Max) Bounds(Rig rig, IReadOnlyList<Matrix3x2> pose)
    {
        // Starts inside out so that the first corner replaces both limits. A rig without any
        // picture would return it unchanged, with min above max.
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (var i = 0; i < rig.Bones.Count; i++)
        {
            var bone = rig.Bones[i];
            if (bone.Attachment is not { } sprite) continue;
            var half = sprite.Size * bone.AttachmentScale / 2;
            // Order matters: the picture turns about its own centre, then moves to its offset,
            // then follows the bone. Its scale is already in half, and the angle is converted from
            // degrees.
            var toPose = Matrix3x2.CreateRotation(bone.AttachmentRotation * MathF.PI / 180)
                         * Matrix3x2.CreateTranslation(bone.AttachmentOffset) * pose[i];
            // After a rotation any of the four corners can be the outermost, so two opposite ones
            // would not be enough.
            foreach (var c in new[] { new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), half, new Vector2(-half.X, half.Y) })
            {
                var p = Vector2.Transform(c, toPose);
                min = Vector2.Min(min, p); max = Vector2.Max(max, p);
            }
        }
        return (min, max);
    }
}
