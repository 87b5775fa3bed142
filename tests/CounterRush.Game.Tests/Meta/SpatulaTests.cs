/*
 * Checks the pointer's spatula icon, its hint animations and the component that makes one
 * rectangle follow another. The first four tests build a whole level, run a frame so the
 * components are set up, then move the pointer or ask for a hint and step time on. The last two
 * build a bare scene in a HeadlessGame, so the component under test stands without the rest of the
 * level.
 */
using System.Numerics;
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Meta;
using CounterRush.Game.Tests.Play;

namespace CounterRush.Game.Tests.Meta;

public class SpatulaTests
{
    /// <summary>
    /// The target is the pointer raised by 60: (200, −100) becomes (200, −40). From the origin that
    /// is about 204 away, so the distances run 102, 51, 25.5 and so on. Each frame is compared with
    /// the one before it, not with the start.
    /// </summary>
    [Fact]
    public void The_icon_halves_its_distance_to_sixty_units_above_the_pointer_each_frame()
    {
        using var f = new LevelFixture { Seconds = 5 }.Build();
        f.Game.Frame();
        var icon = f.Spatula.Node.GetChild(0);
        icon.LocalPosition = Vector3.Zero;
        f.Game.Runtime.Input.SetPointer(new Vector2(200, -100), false);
        var target = new Vector3(200, -40, 0);
        var gap = Vector3.Distance(icon.LocalPosition, target);
        for (var i = 0; i < 5; i++)
        {
            f.Game.Frame();
            var now = Vector3.Distance(icon.LocalPosition, target);
            Assert.Equal(gap / 2, now, 0.01f);
            gap = now;
        }
    }

    /// <summary>
    /// The parent stands exactly where the pointer is, so in the parent's space the pointer is at
    /// zero and the icon must settle at (0, 60). Thirty halvings leave far less than the 0.01
    /// allowed.
    /// </summary>
    [Fact]
    public void The_icon_moves_in_its_parents_local_space()
    {
        using var f = new LevelFixture { Seconds = 5 }.Build();
        f.Spatula.Node.LocalPosition = new Vector3(100, 50, 0);
        f.Game.Frame();
        f.Game.Runtime.Input.SetPointer(new Vector2(100, 50), false);
        f.Game.Frames(30);
        Assert.True(Vector3.Distance(new Vector3(0, 60, 0), f.Spatula.Node.GetChild(0).LocalPosition) < 0.01f);
    }

    /// <summary>
    /// The idle animation 待机 is itself one of the three a hint may pick, so the name cannot tell a
    /// hint from the idle state; the Loop flag does. Each round waits 0.05 seconds past the
    /// animation's end, and over thirty rounds every one of the three must turn up at least once.
    /// </summary>
    [Fact]
    public void A_hint_plays_one_action_then_falls_back_to_the_idle_loop()
    {
        using var f = new LevelFixture(21) { Seconds = 200 }.Build();
        f.Game.Frame();
        var picked = new HashSet<string>();
        for (var i = 0; i < 30; i++)
        {
            f.Spatula.HintObject();
            var current = f.SpatulaFigure.Current!;
            Assert.False(current.Loop);
            picked.Add(current.Animation.Name);
            f.Game.Seconds(current.Animation.Duration + 0.05f);
            Assert.Equal("待机", f.SpatulaFigure.Current!.Animation.Name);
            Assert.True(f.SpatulaFigure.Current.Loop);
        }
        Assert.Equal(["待机", "按压肉饼", "翻菜区"], picked.Order());
    }

    /// <summary>
    /// The entries are compared as objects, because both hints may pick the same animation. If the
    /// first hint still acted at its own end, a second idle loop would be set and the count would
    /// be 2.
    /// </summary>
    [Fact]
    public void A_newer_tap_cuts_the_running_hint_short()
    {
        using var f = new LevelFixture(4) { Seconds = 5 }.Build();
        f.Game.Frame();
        f.Spatula.HintObject();
        var first = f.SpatulaFigure.Current!;
        f.Game.Frames(3);
        f.Spatula.HintObject();
        var second = f.SpatulaFigure.Current!;
        Assert.NotSame(first, second);
        Assert.False(second.Loop);
        // Only one idle loop is set, by the newer hint at the end of its own animation.
        var setIdle = 0;
        // Starts at the second hint's entry, so only a change to a new looping entry is counted,
        // not the frames in which a loop keeps playing.
        TrackEntry? last = second;
        for (var i = 0; i < 120; i++)
        {
            f.Game.Frame();
            if (f.SpatulaFigure.Current != last && f.SpatulaFigure.Current!.Loop) setIdle++;
            last = f.SpatulaFigure.Current;
        }
        Assert.Equal(1, setIdle);
    }

    /// <summary>
    /// The scene holds the pointer component and no figure. The hint and the frames after it must
    /// pass without an exception, and the component must still be registered as the instance.
    /// </summary>
    [Fact]
    public void Without_a_figure_a_hint_does_nothing()
    {
        using var game = new HeadlessGame();
        UI_MouseSpatula spatula = null!;
        game.Load(scene => spatula = scene.CreateRoot("Pointer").AddComponent<UI_MouseSpatula>());
        game.Frame();
        spatula.HintObject();
        game.Frames(3);
        Assert.Same(spatula, UI_MouseSpatula.Instance);
    }

    [Fact]
    public void Follow_copies_only_the_horizontal_position_after_the_updates()
    {
        using var game = new HeadlessGame();
        RectArea followed = null!, mine = null!;
        game.Load(scene =>
        {
            var root = scene.CreateRoot("Ui");
            followed = new Node("Bar").AddComponent<RectArea>();
            mine = new Node("Marker").AddComponent<RectArea>();
            root.AddChild(followed.Node);
            root.AddChild(mine.Node);
            mine.Node.LocalPosition = new Vector3(5, 70, 0);
            var follow = root.AddComponent<UI_Follow>();
            follow.FollowedRect = followed;
            follow.MineTransform = mine;
        });
        // The followed bar is moved after the scene has loaded, so the marker can get −320 only
        // from the frame that follows. Its own height of 70 must stay, although the bar stands at
        // 12.
        followed.AnchoredPosition = new Vector2(-320, 12);
        game.Frame();
        Assert.Equal(new Vector2(-320, 70), mine.AnchoredPosition);
    }
}
