/*
 * Checks the headless game that engine tests use to drive a Runtime by hand: fixed-step frames,
 * captured log lines, seeded random draws, path lookup and teardown. Each test builds a game of
 * its own, and those that need a scene call Load before stepping frames or looking up nodes.
 * Disposing the game is part of what is tested, since it ends the log capture and takes down the
 * scene together with the nodes that would outlive it.
 */
using CounterRush.Engine.Testing;

namespace CounterRush.Engine.Tests;

public sealed class HeadlessGameTests
{
    [Fact]
    public void Seconds_and_RunUntil_step_whole_frames_of_the_fixed_step()
    {
        using var game = new HeadlessGame();
        game.Load(_ => { });
        game.Seconds(0.5f);
        // Half a second giving 30 frames means a default step of 1/60 s.
        Assert.Equal(30, game.Runtime.FrameCount);
        Assert.True(game.RunUntil(() => game.Runtime.FrameCount == 40));
        // A condition that stays false uses up maxFrames, here 5, which takes the count from 40 to
        // 45.
        Assert.False(game.RunUntil(() => false, maxFrames: 5));
        Assert.Equal(45, game.Runtime.FrameCount);
        game.Step = 0.5f; // clamped to the longest frame
        game.Frame();
        Assert.Equal(Runtime.MaxDeltaTime, game.Runtime.DeltaTime);
    }

    [Fact]
    public void Log_lines_are_captured_while_the_game_lives_and_the_same_seed_draws_the_same_numbers()
    {
        int[] draws;
        using (var game = new HeadlessGame(seed: 9))
        {
            Log.Info("hello");
            Log.Warning("careful");
            Assert.Equal(["hello"], game.Log.Infos);
            Assert.Equal(["careful"], game.Log.Warnings);
            Assert.Same(game.Runtime, Runtime.Current);
            draws = Enumerable.Range(0, 5).Select(_ => game.Runtime.Random.Range(0, 1000)).ToArray();
            // Disposed by hand so the log can be checked afterwards; the using block then disposes
            // a second time, which has to be harmless.
            game.Dispose();
            Log.Info("after");
            Assert.DoesNotContain("after", game.Log.Infos);
        }
        using var again = new HeadlessGame(seed: 9);
        Assert.Equal(draws, Enumerable.Range(0, 5).Select(_ => again.Runtime.Random.Range(0, 1000)));
    }

    [Fact]
    public void Disposing_the_game_destroys_the_scene_and_the_surviving_nodes()
    {
        var journal = new List<string>();
        var game = new HeadlessGame();
        game.Load(scene =>
        {
            scene.CreateRoot("a").AddComponent(new Probe { Tag = "a", Journal = journal });
            scene.CreateRoot("b").AddComponent(new Probe { Tag = "b", Journal = journal });
        });
        // With b kept across loads and a left in the scene, one Dispose has to tear down both
        // kinds of node.
        game.Runtime.DontDestroyOnLoad(game.Find("b")!);
        game.Frame();
        journal.Clear();
        game.Dispose();
        Assert.Equal(4, journal.Count);
        // Filtering by tag leaves the order between a and b open and fixes just the order within
        // each node.
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], journal.Where(j => j.StartsWith('a')));
        Assert.Equal(["b.OnDisable", "b.OnDestroy"], journal.Where(j => j.StartsWith('b')));
        Assert.Empty(game.Runtime.PersistentNodes);
        Assert.Empty(game.Scene.RootNodes);
    }

    [Fact]
    public void Find_takes_a_path_from_the_scene_roots_and_the_store_is_in_memory()
    {
        using var game = new HeadlessGame();
        // AddChild returns the child, so the chain nests b inside a.
        game.Load(scene => scene.CreateRoot("Root").AddChild(new Node("a")).AddChild(new Node("b")));
        Assert.Equal("b", game.Find("Root/a/b")?.Name);
        Assert.Equal("Root", game.Find("Root")?.Name);
        Assert.Null(game.Find("Other/a"));
        game.Store.SetInt("coins", 3);
        Assert.Equal(3, game.MemoryStore!.Values["coins"]);
    }
}
