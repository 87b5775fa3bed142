/*
 * Tests two animation components inside a headless game: StatePlayer, which turns keyed clips into
 * offsets for a node, and SkeletalFigure, which poses the bones of a rig. xUnit makes a new
 * instance of the class per test case, so the game is loaded before the case and disposed after
 * it. Time moves through the game's frames of 1/60 s or through a figure's own Advance. Simple
 * cases compare with numbers worked out by hand; the later ones build a second result, by plain
 * matrix products or with a freshly posed figure, and ask for exact equality.
 */
using System.Numerics;
using CounterRush.Engine.Testing;

namespace CounterRush.Engine.Tests;

public sealed class AnimationTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    public AnimationTests() => _game.Load(_ => { });
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Starts and ends on the rest values, so the loop wraps without a jump, and peaks at 0.5 s
    /// with offset, scale, rotation and alpha all away from rest. A sample at the peak therefore
    /// checks the four channels at once.
    /// </summary>
    private static StateClip Bounce => new("bounce", true,
        new StateKey(0, Vector2.Zero, Vector2.One),
        new StateKey(0.5f, new Vector2(0, 20), new Vector2(1.2f), 10, 0.5f),
        new StateKey(1, Vector2.Zero, Vector2.One));

    /// <summary>
    /// Ends away from rest, so holding the last key can be told from falling back to no offset.
    /// </summary>
    private static StateClip Pop => new("pop", false,
        new StateKey(0, Vector2.Zero, Vector2.One),
        new StateKey(0.25f, new Vector2(0, 8), new Vector2(2)));

    /// <summary>
    /// The player has to sit on a node of the loaded scene, or running frames would not move its
    /// time. With no default state the tests start a state themselves.
    /// </summary>
    private StatePlayer MakePlayer(string? defaultState = null)
    {
        var player = new StatePlayer { States = [Bounce, Pop, new StateClip("idle", true)], DefaultState = defaultState };
        _game.Scene.CreateRoot("animated").AddComponent(player);
        return player;
    }

    [Fact]
    public void Playing_the_state_already_playing_does_not_restart_it()
    {
        var player = MakePlayer();
        player.Play("bounce");
        // 15 frames are 0.25 s, well inside the 1 s clip, so the time read next has not wrapped.
        _game.Frames(15);
        var time = player.StateTime;
        Assert.True(time > 0.2f);
        // No frame runs between the two reads, so a time that stayed put must be exactly equal and
        // a restart would show as 0.
        player.Play("bounce");
        Assert.Equal(time, player.StateTime);
        player.Play("pop");
        Assert.Equal(0, player.StateTime);
        Assert.Equal("pop", player.CurrentState);
    }

    [Fact]
    public void A_state_samples_its_keys_and_a_looping_one_wraps()
    {
        var player = MakePlayer();
        player.Play("bounce");
        _game.Frames(30); // 0.5 s
        // The time lands on the middle key, so the key's own values are expected; the last
        // argument is the number of decimals compared, which absorbs the rounding of 30 added
        // frame times.
        Assert.Equal(20, player.OffsetPosition.Y, 2);
        Assert.Equal(1.2f, player.OffsetScale.X, 3);
        Assert.Equal(10, player.OffsetRotation, 2);
        Assert.Equal(0.5f, player.OffsetAlpha, 3);
        _game.Frames(45); // 1.25 s: a quarter into the second loop
        // 1.25 s wraps to 0.25 s, half way between the keys at 0 and 0.5 s, which gives half of
        // 20.
        Assert.Equal(10, player.OffsetPosition.Y, 1);
    }

    [Fact]
    public void A_non_looping_state_holds_its_last_key_or_goes_to_its_next_state()
    {
        var player = MakePlayer();
        player.Play("pop");
        // One second is four times the clip's 0.25 s, so the player has long passed the last key
        // when its offset is read.
        _game.Frames(60);
        Assert.Equal("pop", player.CurrentState);
        Assert.True(player.IsFinished);
        Assert.Equal(new Vector2(0, 8), player.OffsetPosition);

        // A finished one-shot is no longer playing: asking for it again starts it over.
        player.Play("pop");
        Assert.False(player.IsFinished);
        Assert.Equal(0, player.StateTime);

        // The first clip ends at 0.1 s, or 6 frames, so 10 frames are enough to pass its end and
        // move on to the state named by Next.
        var chained = new StatePlayer { States = [new StateClip("hit", false, new StateKey(0, Vector2.Zero, Vector2.One), new StateKey(0.1f, Vector2.One, Vector2.One)) { Next = "idle" }, new StateClip("idle", true)] };
        _game.Scene.CreateRoot("chained").AddComponent(chained);
        chained.Play("hit");
        _game.Frames(10);
        Assert.Equal("idle", chained.CurrentState);
    }

    /// <summary>
    /// The string labels the case in failure messages. The cases differ in what sampling beyond the
    /// last listed key has to return, which is where a player that stops sampling too early would
    /// drift from its clip.
    /// </summary>
    public static TheoryData<string, StateKey[]> OneShotKeys => new()
    {
        { "keys in time order", [new StateKey(0, Vector2.Zero, Vector2.One), new StateKey(0.1f, new Vector2(3, 1), new Vector2(2), 15, 0.4f)] },
        { "one key", [new StateKey(0.05f, new Vector2(0, 6), Vector2.One)] },
        // Past its last key a clip written out of order still meets a later key: it is sampled every frame.
        { "a later key listed before the last", [new StateKey(0, Vector2.Zero, Vector2.One), new StateKey(0.4f, new Vector2(0, 20), Vector2.One), new StateKey(0.1f, new Vector2(0, 5), Vector2.One)] },
    };

    [Theory]
    [MemberData(nameof(OneShotKeys))]
    public void A_one_shot_past_its_end_shows_what_its_keys_give_there_frame_after_frame(string keys, StateKey[] written)
    {
        // The test keeps its own reference to the clip, because the expected values come from
        // sampling it directly.
        var clip = new StateClip("once", false, written);
        var player = new StatePlayer { States = [clip] };
        _game.Scene.CreateRoot("once").AddComponent(player);
        player.Play("once");
        // The speed belongs to the type, not to one player. At 2, each frame moves the clip 2/60
        // s, so a clip ending at 0.1 s is over after 3 of the 40 frames and the rest check the
        // held part.
        StatePlayer.OneShotSpeed = 2;
        for (var frame = 0; frame < 40; frame++)
        {
            _game.Frame();
            // Sampling at the time the player reports leaves clock rounding out of the comparison;
            // the clock is checked by itself after the loop.
            var expected = clip.Sample(player.StateTime);
            // The values are compared with plain equality, without tolerance, so that the held
            // values are the very ones the clip gives. Assert.True is used for the message, which
            // names the case, frame and time.
            Assert.True(expected.Offset == player.OffsetPosition && expected.Scale == player.OffsetScale
                        && expected.Rotation == player.OffsetRotation && expected.Alpha == player.OffsetAlpha,
                $"{keys}, frame {frame} at {player.StateTime}: {player.OffsetPosition} instead of {expected.Offset}");
        }
        // Twice as fast: 40 frames of 1/60 s are 4/3 s of the clip.
        Assert.Equal(40 * 2 / 60f, player.StateTime, 4);
    }

    [Fact]
    public void Stop_resets_the_offsets_and_an_unknown_state_warns_once_and_changes_nothing()
    {
        var player = MakePlayer();
        player.Play("bounce");
        _game.Frames(20);
        // The second request is what tests the single warning: the log must hold one entry
        // although the unknown name was asked for twice.
        player.Play("missing");
        player.Play("missing");
        Assert.Equal("bounce", player.CurrentState);
        Assert.Single(_game.Log.Warnings);

        // After 20 frames bounce lies between two keys, so its offsets are away from rest and the
        // checks below can fail if Stop leaves them alone.
        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.Equal(Vector2.Zero, player.OffsetPosition);
        Assert.Equal(Vector2.One, player.OffsetScale);
        Assert.Equal(1, player.OffsetAlpha);
        // Bounce was the last state played, yet it starts from 0 here, because Stop ended it;
        // without Stop the same call would have kept its time.
        player.Play("bounce");
        Assert.Equal(0, player.StateTime);
    }

    [Fact]
    public void SetBool_stores_the_parameter_and_plays_the_first_matching_rule()
    {
        var player = MakePlayer("idle");
        // A rule is parameter, value and state. Two rules match true, so getting bounce rather
        // than pop proves that list order decides.
        player.BoolRules = [("isGood", true, "bounce"), ("isGood", true, "pop"), ("isGood", false, "idle")];
        Assert.Equal("idle", player.CurrentState);
        player.SetBool("isGood", true);
        Assert.True(player.GetBool("isGood"));
        Assert.Equal("bounce", player.CurrentState);
        player.SetBool("isGood", false);
        Assert.Equal("idle", player.CurrentState);
        // A parameter that was not set reads as false instead of failing.
        Assert.False(player.GetBool("other"));
    }

    [Fact]
    public void The_draw_list_applies_state_offsets_to_the_node_and_its_children()
    {
        var root = _game.Scene.CreateRoot("root");
        root.LocalPosition = new Vector3(100, 0, 0);
        // The single key at time 0 puts the whole offset in force at once, so the test needs no
        // frame between Play and building the list.
        var player = new StatePlayer { States = [new StateClip("lift", false, new StateKey(0, new Vector2(0, 50), new Vector2(2), 0, 0.5f))] };
        root.AddComponent(player);
        var child = root.AddChild(new Node("child") { LocalPosition = new Vector3(10, 0, 0) });
        child.AddComponent<RectArea>().Size = new Vector2(4, 4);
        // The alpha of 0.8 is multiplied by the state's 0.5, which gives the 0.4 expected below; a
        // state alpha that replaced the colour's would give 0.5.
        child.AddComponent<Image>().Color = new Color4(1, 1, 1, 0.8f);
        player.Play("lift");

        var list = new DrawList();
        _game.Runtime.BuildDrawList(list);
        // The root has no picture of its own, so the one command belongs to the child and shows
        // what it inherits.
        var cmd = Assert.Single(list.Commands);
        // A command's transform carries the unit square to its place, so the point (0.5, 0.5)
        // lands on the picture's centre.
        var centre = Vector2.Transform(new Vector2(0.5f, 0.5f), cmd.Transform);
        Assert.Equal(new Vector2(120, 50), centre); // (100, 50) + 2 × (10, 0)
        Assert.Equal(0.4f, cmd.Color.A, 4);
        Assert.Equal(new Vector3(110, 0, 0), child.Position); // the nodes' own transforms are not changed
    }

    private static Rig TwoBoneRig()
    {
        // A bone names its parent by index in the list, with -1 for none. Wave turns the root, so
        // the arm moves on a circle of radius 20; walk moves the arm itself. Together they check
        // inherited and direct motion.
        var sprite = new Sprite("arm", "test/arm", new Vector2(10, 4));
        return new Rig("figure",
            [
                new Bone("root", -1, Vector2.Zero),
                new Bone("arm", 0, new Vector2(20, 0)) { Attachment = sprite },
            ],
            [
                new SkeletalAnimation("wave", 1f, [new BoneTimeline("root") { Rotate = [(0f, 0f), (1f, 90f)] }]),
                new SkeletalAnimation("walk", 0.5f, [new BoneTimeline("arm") { Translate = [(0f, Vector2.Zero), (0.5f, new Vector2(0, 10))] }]),
            ]);
    }

    [Fact]
    public void A_skeletal_figure_poses_its_bones_from_the_setup_pose_and_the_animation()
    {
        var figure = new SkeletalFigure { Rig = TwoBoneRig() };
        _game.Scene.CreateRoot("figure").AddComponent(figure);
        // Read before any frame has run: a figure has its setup pose as soon as it is on a node.
        Assert.Equal(new Vector2(20, 0), figure.BonePose[1].Translation);

        figure.SetAnimation(0, "wave", loop: false);
        _game.Frames(30); // half way: root turned 45°
        var arm = figure.BonePose[1].Translation;
        // The arm lies 20 from the root, so a turn of 45° puts it at about (14.14, 14.14).
        Assert.Equal(20 * MathF.Cos(MathF.PI / 4), arm.X, 2);
        Assert.Equal(20 * MathF.Sin(MathF.PI / 4), arm.Y, 2);

        _game.Frames(60); // a non-looping animation holds its end
        // 90 frames are 1.5 s, past the 1 s end. Held at 90°, the arm points straight up at Y =
        // 20; a loop would be back at 45°.
        Assert.Equal(20, figure.BonePose[1].Translation.Y, 2);
        Assert.True(figure.Current!.IsComplete);

        // Both calls are needed: clearing the tracks removes the current animation but leaves the
        // bones where they were, and the second call puts them back.
        figure.ClearTracks();
        figure.SetToSetupPose();
        Assert.Null(figure.Current);
        Assert.Equal(new Vector2(20, 0), figure.BonePose[1].Translation);
    }

    [Fact]
    public void Skeletal_durations_loops_and_unknown_names()
    {
        var figure = new SkeletalFigure { Rig = TwoBoneRig(), StartAnimation = "walk" };
        _game.Scene.CreateRoot("figure").AddComponent(figure);
        Assert.Equal(1f, figure.GetAnimationDuration("wave"));
        // An unknown name has a duration of 0 rather than raising an error, so a caller that must
        // tell it from an empty animation has to check separately.
        Assert.Equal(0f, figure.GetAnimationDuration("nope"));
        Assert.Equal("walk", figure.Current!.Animation.Name);
        Assert.True(figure.Current.Loop);
        _game.Frames(45); // 0.75 s = half into the second loop
        // 0.75 s wraps to 0.25 s in a 0.5 s animation, half way through a move of 10.
        Assert.Equal(5, figure.BonePose[1].Translation.Y, 1);

        // A failed request returns null and leaves the running animation in place. The warning
        // count covers both uses of the unknown name in this test.
        Assert.Null(figure.SetAnimation(0, "nope", true));
        Assert.Equal("walk", figure.Current!.Animation.Name);
        Assert.Single(_game.Log.Warnings);
    }

    /// <summary>
    /// The keys all sit at time 0 and hold from there, so the results do not depend on
    /// interpolation. The arm starts at (20, 0): with the parent's move of 5 it ends at (25, 8),
    /// and two moves of 8 and 2 end at Y = 10. Scaling the arm does not shift its own origin.
    /// </summary>
    public static TheoryData<string, BoneTimeline[], Vector2> TimelineSets => new()
    {
        // name, the animation's timelines, where the arm's bone ends up at t = 1
        { "its own bone only", [new BoneTimeline("arm") { Translate = [(0f, new Vector2(0, 8))] }], new Vector2(20, 8) },
        { "listed before the parent's", [new BoneTimeline("arm") { Translate = [(0f, new Vector2(0, 8))] }, new BoneTimeline("root") { Translate = [(0f, new Vector2(5, 0))] }], new Vector2(25, 8) },
        { "two timelines on one bone add up", [new BoneTimeline("arm") { Translate = [(0f, new Vector2(0, 8))] }, new BoneTimeline("arm") { Translate = [(0f, new Vector2(0, 2))], Scale = [(0f, new Vector2(2))] }], new Vector2(20, 10) },
        { "a bone the rig lacks moves nothing", [new BoneTimeline("leg") { Translate = [(0f, new Vector2(0, 50))] }], new Vector2(20, 0) },
    };

    [Theory]
    [MemberData(nameof(TimelineSets))]
    public void Each_timeline_moves_the_bone_it_names(string name, BoneTimeline[] timelines, Vector2 arm)
    {
        // The name is there to label the case in the test results; the discard marks it as used.
        _ = name;
        var rig = new Rig("figure", [new Bone("root", -1, Vector2.Zero), new Bone("arm", 0, new Vector2(20, 0))],
            [new SkeletalAnimation("pose", 1f, [.. timelines])]);
        var figure = new SkeletalFigure { Rig = rig };
        _game.Scene.CreateRoot("figure").AddComponent(figure);
        figure.SetAnimation(0, "pose", loop: false);
        // Advancing the figure directly reaches t = 1 in one step, without the rounding of 60
        // added frames, so the positions can be compared exactly.
        figure.Advance(1f);
        Assert.Equal(arm, figure.BonePose[1].Translation);
    }

    [Fact]
    public void A_figure_given_another_rig_poses_that_rigs_bones()
    {
        var figure = new SkeletalFigure { Rig = TwoBoneRig() };
        _game.Scene.CreateRoot("figure").AddComponent(figure);
        // Without looping, 0.5 s stays on the end of walk; looped, it would wrap to the start and
        // the arm would be back at (20, 0).
        figure.SetAnimation(0, "walk", loop: false);
        figure.Advance(0.5f);
        Assert.Equal(new Vector2(20, 10), figure.BonePose[1].Translation);

        // The same animation on a rig whose arm is its first bone, without the root.
        figure.Rig = new Rig("arm only", [new Bone("arm", -1, new Vector2(3, 0))], []);
        // A step of 0 poses the new rig without moving the time. The track survives the change of
        // rig although that rig has no animations. The arm is now bone 0 instead of 1, so the
        // timeline must find it again by name: (3, 0) + (0, 10) = (3, 10).
        figure.Advance(0f);
        Assert.Equal(new Vector2(3, 10), Assert.Single(figure.BonePose).Translation);
    }

    [Fact]
    public void A_skeletal_figure_draws_one_sprite_per_attachment_mirrored_by_its_node()
    {
        var figure = new SkeletalFigure { Rig = TwoBoneRig() };
        var node = _game.Scene.CreateRoot("figure");
        // The negative X scale mirrors the figure about its node, so the arm's picture, centred on
        // its bone at X = 20, must appear at -20.
        node.LocalScale = new Vector3(-1, 1, 1);
        node.AddComponent(figure);
        var list = new DrawList();
        _game.Runtime.BuildDrawList(list);
        var cmd = Assert.Single(list.Commands);
        Assert.Equal(DrawKind.Sprite, cmd.Kind);
        Assert.Equal(new Vector2(-20, 0), Vector2.Transform(new Vector2(0.5f, 0.5f), cmd.Transform));
    }
    /// <summary>Three bones in a chain, two of them with pictures, and animations that move some of them.</summary>
    private static Rig ChainRig(string name = "chain")
    {
        var sprite = new Sprite("part", "test/part", new Vector2(8, 3));
        // Arm and hat hang from the hip and the hand from the arm; the hip has no picture. Stir
        // turns the arm, so the hand must follow while hip and hat stay. Nod moves the hip, and
        // with it the others, but leaves the arm's own turn alone, which shows up a turn left over
        // from stir.
        return new Rig(name,
            [
                new Bone("hip", -1, new Vector2(0, 5)),
                new Bone("arm", 0, new Vector2(12, 0), 20, new Vector2(1.2f, 1)) { Attachment = sprite, AttachmentRotation = 15 },
                new Bone("hand", 1, new Vector2(6, 1)) { Attachment = sprite, AttachmentOffset = new Vector2(1, 0) },
                new Bone("hat", 0, new Vector2(0, 9)) { Attachment = sprite },
            ],
            [
                new SkeletalAnimation("stir", 0.8f, [new BoneTimeline("arm") { Rotate = [(0f, 0f), (0.4f, 60f), (0.8f, 0f)] }]),
                new SkeletalAnimation("nod", 0.6f, [new BoneTimeline("hip") { Translate = [(0f, Vector2.Zero), (0.3f, new Vector2(0, -2)), (0.6f, Vector2.Zero)] },
                    new BoneTimeline("hand") { Scale = [(0f, Vector2.One), (0.6f, new Vector2(1, 2))] }]),
                new SkeletalAnimation("rest", 1f, []),
            ]);
    }

    /// <summary>A rig whose turns pass through exact quarter turns, with a mirrored bone and a bone
    /// naming a parent listed after it (which posing does not follow).</summary>
    private static Rig TurningRig()
    {
        var sprite = new Sprite("part", "test/part", new Vector2(8, 3));
        // The hip's setup turn of 10° is added to its keys: -10 gives 0°, 80 gives 90° at 0.25 s,
        // 170 gives 180° and 350 gives 360°. The hat's -90° and its keys likewise run from 0° to
        // 360°. The hand, bone 2, names bone 3 as parent, so it is posed as if it had none.
        return new Rig("turning",
            [
                new Bone("hip", -1, new Vector2(3, 5), 10),
                new Bone("arm", 0, new Vector2(12, -4), 20, new Vector2(1.2f, -0.7f)) { Attachment = sprite, AttachmentRotation = 15, AttachmentOffset = new Vector2(2, 1) },
                new Bone("hand", 3, new Vector2(6, 1)) { Attachment = sprite },
                new Bone("hat", 1, new Vector2(0, 9), -90) { Attachment = sprite, AttachmentScale = new Vector2(2, 0.5f) },
            ],
            [
                new SkeletalAnimation("spin", 1f, [
                    new BoneTimeline("hip") { Rotate = [(0f, -10f), (0.25f, 80f), (0.5f, 170f), (1f, 350f)], Translate = [(0f, Vector2.Zero), (1f, new Vector2(-4, 8))] },
                    new BoneTimeline("arm") { Rotate = [(0f, 0f), (1f, -380f)], Scale = [(0f, Vector2.One), (0.5f, new Vector2(-1, 2)), (1f, Vector2.One)] },
                    new BoneTimeline("hat") { Rotate = [(0f, 90f), (1f, 450f)] }]),
            ]);
    }

    [Fact]
    public void Posing_gives_the_products_of_scale_turn_and_move_down_the_chain()
    {
        // Compares bit patterns, so a posing shortcut that differs in the last binary digit fails
        // too.
        static bool SameBits(Matrix3x2 a, Matrix3x2 b)
        {
            // A zero may come out with the other sign: adding zero makes both plain zeros.
            static int B(float f) => BitConverter.SingleToInt32Bits(f + 0f);
            return B(a.M11) == B(b.M11) && B(a.M12) == B(b.M12) && B(a.M21) == B(b.M21)
                   && B(a.M22) == B(b.M22) && B(a.M31) == B(b.M31) && B(a.M32) == B(b.M32);
        }

        var rig = TurningRig();
        var figure = new SkeletalFigure { Rig = rig };
        var node = _game.Scene.CreateRoot("figure");
        node.AddComponent(figure);
        figure.SetAnimation(0, "spin", loop: true);
        var spin = rig.FindAnimation("spin")!;
        var list = new DrawList();
        // Every 1/60 s through the loop, so the turns pass through 90°, 180°, 270° and 360° exactly.
        for (var frame = 0; frame <= 64; frame++)
        {
            // The pose is checked before the figure advances, so the first round covers time 0.
            // The loop lasts 60 frames, and the remaining rounds cover the wrap.
            var time = figure.Current!.Time;
            var expected = new Matrix3x2[rig.Bones.Count];
            for (var i = 0; i < rig.Bones.Count; i++)
            {
                var bone = rig.Bones[i];
                var position = bone.Position;
                var rotation = bone.Rotation;
                var scale = bone.Scale ?? Vector2.One;
                foreach (var t in spin.Timelines.Where(t => t.Bone == bone.Name))
                {
                    // Timelines build on the setup pose: turns and moves are added, while scales
                    // are multiplied, which is why a missing scale has to sample as one and a
                    // missing move as zero.
                    rotation += SkeletalFigure.SampleFloat(t.Rotate, time);
                    position += SkeletalFigure.SampleVector(t.Translate, time, Vector2.Zero);
                    scale *= SkeletalFigure.SampleVector(t.Scale, time, Vector2.One);
                }
                // With System.Numerics the left factor applies first: scale, then turn, then move.
                // Another order would let the scale or the turn act on the bone's position.
                var local = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(position);
                // The parent's entry is filled in already only if it is listed earlier; a parent
                // listed later is ignored and the bone's local matrix stands alone.
                expected[i] = bone.Parent >= 0 && bone.Parent < i ? local * expected[bone.Parent] : local;
                Assert.True(SameBits(expected[i], figure.BonePose[i]), $"bone {bone.Name} at {time}: {figure.BonePose[i]} instead of {expected[i]}");
            }

            // Each picture's box is carried through its bone's pose.
            _game.Runtime.BuildDrawList(list);
            var parts = list.Commands.Where(c => c.Node == node).Select(c => c.Transform).ToArray();
            // Bones without a picture add no command, so the k-th command belongs to the k-th bone
            // that has one, not to bone k.
            var pictured = Enumerable.Range(0, rig.Bones.Count).Where(i => rig.Bones[i].Attachment != null).ToArray();
            Assert.Equal(pictured.Length, parts.Length);
            for (var k = 0; k < pictured.Length; k++)
            {
                var bone = rig.Bones[pictured[k]];
                var s = bone.Attachment!.Size * bone.AttachmentScale;
                // Carries the unit square to a box of the picture's size centred on the origin,
                // ready to be turned and moved on its bone. For the hat, 8 × 3 scaled by (2, 0.5)
                // gives 16 × 1.5.
                var box = new Matrix3x2(s.X, 0, 0, s.Y, -0.5f * s.X, -0.5f * s.Y)
                          * Matrix3x2.CreateRotation(bone.AttachmentRotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(bone.AttachmentOffset);
                Assert.True(SameBits(box * expected[pictured[k]] * Matrix3x2.Identity, parts[k]), $"picture of {bone.Name} at {time}");
            }
            figure.Advance(1f / 60f);
        }
    }

    /// <summary>
    /// Each run starts with stir already playing and brings the figure to a point where a bone kept
    /// from an earlier frame could be out of date. The names are more than labels: the test below
    /// looks for "stopped" and for names beginning with "set back", so renaming those changes what
    /// is checked.
    /// </summary>
    public static TheoryData<string, Action<SkeletalFigure>> PosingRuns => new()
    {
        { "playing on", f => { for (var i = 0; i < 70; i++) f.Advance(1f / 60f); } },
        { "switched to another animation", f => { for (var i = 0; i < 10; i++) f.Advance(1f / 60f); f.SetAnimation(0, "nod", true); for (var i = 0; i < 25; i++) f.Advance(1f / 60f); } },
        { "an animation that moves nothing", f => { f.Advance(0.3f); f.SetAnimation(0, "rest", true); f.Advance(0.1f); } },
        { "set back to its setup pose mid-way", f => { f.Advance(0.2f); f.SetToSetupPose(); } },
        { "back at the setup pose, then playing on", f => { f.Advance(0.2f); f.SetToSetupPose(); f.Advance(0.05f); } },
        { "slowed, then held", f => { f.TimeScale = 0.5f; f.Advance(0.3f); f.TimeScale = 0; f.Advance(0.3f); f.Advance(0.3f); } },
        { "played once to its end and held there", f => { f.SetAnimation(0, "stir", false); f.Advance(0.5f); f.Advance(0.5f); f.Advance(0.5f); } },
        { "stopped", f => { f.Advance(0.25f); f.ClearTracks(); f.Advance(0.25f); } },
        { "given another rig", f => { f.Advance(0.25f); f.Rig = ChainRig("other"); f.SetAnimation(0, "nod", true); f.Advance(0.1f); } },
    };

    [Theory]
    [MemberData(nameof(PosingRuns))]
    public void A_figure_that_keeps_bones_between_frames_poses_as_one_posed_afresh(string run, Action<SkeletalFigure> play)
    {
        // This figure goes through the whole run and may reuse bones from frame to frame; the
        // second one is put at the end point directly.
        var kept = new SkeletalFigure { Rig = ChainRig(), StartAnimation = "stir" };
        var node = _game.Scene.CreateRoot("kept");
        node.AddComponent(kept);
        play(kept);

        // A new figure put at the same point of the same animation, every bone posed anew (or at its setup pose).
        var fresh = new SkeletalFigure { Rig = kept.Rig };
        _game.Scene.CreateRoot("fresh").AddComponent(fresh);
        // Copying the time, rather than replaying the steps, gives the second figure no earlier
        // frames to carry bones over from.
        if (kept.Current is { } track) fresh.SetAnimation(0, track.Animation.Name, track.Loop)!.Time = track.Time;
        else fresh.ClearTracks();
        // A stopped figure has no track to copy, but its bones stay where they were at 0.25 s, so
        // that moment of stir is set up by hand.
        if (run == "stopped") fresh.SetAnimation(0, "stir", true)!.Time = 0.25f;
        fresh.PoseAfresh();
        // Has to follow PoseAfresh, which would otherwise put the animated pose back. The run that
        // plays on afterwards begins with "back", so it does not match here.
        if (run.StartsWith("set back", StringComparison.Ordinal)) fresh.SetToSetupPose();
        Assert.Equal(fresh.BonePose, kept.BonePose);

        // The pictures the draw list shows follow the same pose.
        var list = new DrawList();
        _game.Runtime.BuildDrawList(list);
        var keptParts = list.Commands.Where(c => c.Node == node).Select(c => c.Transform);
        var freshParts = list.Commands.Where(c => c.Node.Name == "fresh").Select(c => c.Transform);
        Assert.Equal(freshParts, keptParts);
    }

    [Fact]
    public void Bones_handed_to_a_later_layer_are_drawn_there_once_over_what_lies_between_or_with_the_figure_when_it_is_off()
    {
        // The arm and hat (bones 1 and 3) go over a face drawn between; a plain figure beside it
        // shows where and how every bone is drawn.
        Node Layered(string name)
        {
            var node = _game.Scene.CreateRoot(name);
            // The tint and half alpha are there to show that bones drawn by the other layer keep
            // the figure's colour.
            var figure = new SkeletalFigure { Rig = ChainRig(), StartAnimation = "stir", Color = new Color4(1, 0.8f, 0.6f, 0.5f) };
            node.AddComponent(figure);
            node.AddChild(new Node("face")).AddComponent<Image>().Sprite = new Sprite("face", "test/face", new Vector2(5, 5));
            node.AddChild(new Node("later")).AddComponent(new FigureBones { Figure = figure, Bones = _ => [1, 3] });
            return node;
        }
        var layered = Layered("layered");
        var plain = _game.Scene.CreateRoot("plain");
        // Shares the rig, start animation and colour and stands at the same place, so after equal
        // frames its commands can be compared value for value.
        plain.AddComponent(new SkeletalFigure { Rig = layered.GetComponent<SkeletalFigure>()!.Rig, StartAnimation = "stir", Color = new Color4(1, 0.8f, 0.6f, 0.5f) });
        _game.Frames(7);

        var list = new DrawList();
        (Node Node, Matrix3x2 Transform, Color4 Color)[] Drawn(Node root)
        {
            // The list is shared and rebuilt on each call; returning an array keeps earlier
            // results intact.
            _game.Runtime.BuildDrawList(list);
            return [.. list.Commands.Where(c => c.Node == root || c.Node.Parent == root).Select(c => (c.Node, c.Transform, c.Color))];
        }
        // The hip has no picture, so entries 0, 1 and 2 are the arm, hand and hat, that is, bones
        // 1, 2 and 3.
        var bones = Drawn(plain);
        Assert.Equal(3, bones.Length);
        var later = layered.Find("later")!;
        var face = Drawn(layered).Single(c => c.Node.Name == "face");
        // The figure keeps the hand, the face follows, and the later layer draws arm and hat under
        // its own node. Comparing the whole list also rules out a bone drawn twice.
        Assert.Equal([(layered, bones[1].Transform, bones[1].Color), face, (later, bones[0].Transform, bones[0].Color), (later, bones[2].Transform, bones[2].Color)],
            Drawn(layered));

        // A copy hands its bones to its own layer.
        var copy = Node.Clone(layered, null);
        _game.Frame();
        // The copied layer must point at the copied figure. If it still pointed at the first one,
        // the copy would draw its three bones itself.
        Assert.Equal([copy, copy.Find("face")!, copy.Find("later")!, copy.Find("later")!], Drawn(copy).Select(c => c.Node));

        // With the layer switched off or gone, the figure draws them all again, in bone order.
        foreach (var takeAway in new Action[] { () => later.SetActive(false), () => later.GetComponent<FigureBones>()!.Enabled = false, () => Node.Destroy(later) })
        {
            // Undoes the previous round. Destroying the node cannot be undone, so that action has
            // to stay last in the array.
            later.SetActive(true);
            later.GetComponent<FigureBones>()!.Enabled = true;
            // Makes sure the layer has its two bones back before it is taken away; otherwise the
            // round would prove nothing.
            Assert.Equal(2, Drawn(layered).Count(c => c.Node == later));
            takeAway();
            _game.Frame();
            // The frame has moved both figures on, so the plain one is drawn again to give the
            // pose for the same moment.
            var after = Drawn(plain);
            Assert.Equal([.. after.Select(c => (layered, c.Transform, c.Color)), face], Drawn(layered));
        }
    }
}
