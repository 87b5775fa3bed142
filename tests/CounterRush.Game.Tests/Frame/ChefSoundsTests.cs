/*
 * Drives `ChefSounds` in a headless game and watches it from outside, through the nodes it puts at
 * the scene's root and the plays the audio records. A sound is asked for by a group and a name. A
 * looping entry gets one shared "loop" node that lasts until it is stopped, and any other entry
 * gets an "effect" node of its own that goes when its sound ends. The constructor loads a fresh
 * scene and sound table for each test, and `Dispose` ends the game.
 */
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Tests.Frame;

public sealed class ChefSoundsTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly ChefSounds _player;

    /// <summary>
    /// The samples hold one constant value, as only the length matters here: it decides when a
    /// one-shot ends.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) =>
        new(name, Enumerable.Repeat(0.2f, (int)(seconds * AudioClip.DefaultSampleRate)).ToArray());

    private static ChefSoundID.SoundData Entry(string name, string clip, bool loop = false, float seconds = 0.1f) =>
        new() { nameSound = name, clip = Clip(clip, seconds), SupportLoop = loop };

    public ChefSoundsTests()
    {
        // A local carries the player out of the lambda, because a readonly field cannot be
        // assigned inside one. It relies on `Load` running the callback before it returns.
        ChefSounds player = null!;
        _game.Load(scene =>
        {
            player = scene.CreateRoot("Sounds").AddComponent<ChefSounds>();
            // The table is shaped for the lookup cases: "same" stands in two groups with different
            // clips, and Beef has a second group, so a search that stopped at the first Beef group
            // would miss "late".
            player.Sounds =
            [
                new ChefSoundID { IDMachine = TypeSoundMachine.Beef, Sounds = [Entry("Cocking", "sizzle", loop: true, seconds: 1), Entry("same", "beef-same")] },
                new ChefSoundID { IDMachine = TypeSoundMachine.Chef, Sounds = [Entry("same", "chef-same"), Entry("pop", "pop")] },
                new ChefSoundID { IDMachine = TypeSoundMachine.Beef, Sounds = [Entry("late", "late")] },
            ];
        });
        _player = player;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A destroyed node can stay among the root nodes until the next frame, so it is filtered out
    /// here.
    /// </summary>
    private List<Node> Live(string name) =>
        _game.Scene.RootNodes.Where(n => n.Name == name && !n.IsDestroyed).ToList();

    private int PlaysOf(string clip) => _game.Audio.Plays.Count(p => p.Clip == clip);

    [Fact]
    public void The_player_is_the_instance_once_it_wakes() => Assert.Same(_player, ChefSounds.instance);

    [Fact]
    public void Callers_of_a_looping_entry_share_one_loop_which_the_first_stop_ends()
    {
        _player.PlaySound(TypeSoundMachine.Beef, "Cocking");
        _player.PlaySound(TypeSoundMachine.Beef, "Cocking"); // a second patty starts cooking
        var loop = Assert.Single(Live("loop"));
        Assert.Null(loop.Parent);
        Assert.Equal(1, PlaysOf("sizzle"));
        Assert.True(_game.Audio.Plays.Single(p => p.Clip == "sizzle").Loop);
        Assert.Single(_player.EffectLoop);

        // The clip lasts one second, so two seconds would have ended a sound that did not loop.
        _game.Seconds(2); // the loop keeps going past its clip's length
        Assert.Same(loop, Assert.Single(Live("loop")));

        // Callers are not counted: two plays were asked for, yet one stop ends the loop for both.
        _player.StopSound(TypeSoundMachine.Beef, "Cocking"); // the first patty is done
        Assert.True(loop.IsDestroyed);
        Assert.Empty(_player.EffectLoop);
        _game.Frame();
        Assert.DoesNotContain(loop, _game.Scene.RootNodes);

        // Playing after a stop must build a new node and start the clip again, which shows that no
        // trace of the old loop blocks it.
        _player.PlaySound(TypeSoundMachine.Beef, "Cocking");
        Assert.NotSame(loop, Assert.Single(Live("loop")));
        Assert.Equal(2, PlaysOf("sizzle"));
    }

    [Fact]
    public void Stopping_a_loop_that_is_not_running_a_one_shot_or_an_unknown_pair_changes_nothing()
    {
        _player.PlaySound(TypeSoundMachine.Chef, "pop");
        var effect = Assert.Single(Live("effect"));

        _player.StopSound(TypeSoundMachine.Chef, "pop");
        _player.StopSound(TypeSoundMachine.Beef, "Cocking");
        // This pair is not in the table at all, and the call must return without throwing.
        _player.StopSound(TypeSoundMachine.System, "trash");

        Assert.False(effect.IsDestroyed);
        Assert.Empty(_player.EffectLoop);
        Assert.Empty(Live("loop"));
    }

    [Theory]
    [InlineData(TypeSoundMachine.Beef, "same", "beef-same")]
    [InlineData(TypeSoundMachine.Chef, "same", "chef-same")]
    [InlineData(TypeSoundMachine.Beef, "late", "late")]       // found in a later group of the same kind
    [InlineData(TypeSoundMachine.Chef, "Cocking", null)]      // the name belongs to another group
    [InlineData(TypeSoundMachine.Beef, "cocking", null)]      // names are case-sensitive
    [InlineData(TypeSoundMachine.Frute, "pop", null)]         // no group of that kind
    public void A_pair_names_one_entry_of_its_group(TypeSoundMachine group, string name, string? expectedClip)
    {
        _player.PlaySound(group, name);
        if (expectedClip is null)
        {
            Assert.Empty(_game.Audio.Plays);
            Assert.DoesNotContain(_game.Scene.RootNodes, n => n.Name is "effect" or "loop");
        }
        else
        {
            Assert.Equal(expectedClip, Assert.Single(_game.Audio.Plays).Clip);
            Assert.False(Assert.Single(_game.Audio.Plays).Loop);
        }
    }

    [Fact]
    public void One_shots_overlap_and_each_removes_itself_when_its_own_sound_ends()
    {
        _player.PlaySound(TypeSoundMachine.Chef, "pop"); // 0.1 s
        var first = Assert.Single(Live("effect"));
        _game.Frames(3);
        _player.PlaySound(TypeSoundMachine.Chef, "pop");
        // The second play comes while the first still sounds, so both nodes are live and the new
        // one is found by excluding the first.
        var second = Live("effect").Single(n => n != first);
        Assert.Equal(2, PlaysOf("pop"));

        var frames = 0;
        // The frame limit keeps a node that is never removed from hanging the test; the range
        // check then fails instead.
        while (_game.Scene.RootNodes.Contains(first) && frames < 60) { _game.Frame(); frames++; }
        Assert.InRange(frames, 3, 8); // 0.1 s less the 3 frames already stepped, plus the removal
        Assert.False(second.IsDestroyed);

        // The second sound began three frames after the first, so it needs only a few more frames
        // to end by itself.
        Assert.True(_game.RunUntil(() => !_game.Scene.RootNodes.Contains(second), maxFrames: 10));
    }
}
