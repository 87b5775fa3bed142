/*
 * Tests how long shared objects live and when they are made. A plain singleton belongs to the
 * current Runtime, a scene singleton to the component that woke first, and the asset cache keeps
 * the result of the first load of a path. Counter and Unlocker are minimal subclasses for the
 * first two; the cache test counts loader calls instead.
 */
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Tests.Frame;

public sealed class SingletonTests
{
    private sealed class Counter : Singleton<Counter>
    {
        /// <summary>
        /// Counts across runtimes because it is static. The exact 0, 1 and 2 hold only while a
        /// single test reads Counter.Instance.
        /// </summary>
        public static int Made;
        private Counter() => Made++;
    }

    public sealed class Unlocker : SceneSingleton<Unlocker>;

    [Fact]
    public void A_plain_singleton_is_made_once_per_runtime_on_first_read_through_its_private_constructor()
    {
        Counter first;
        using (new Runtime())
        {
            Assert.Equal(0, Counter.Made);
            first = Counter.Instance;
            Assert.Same(first, Counter.Instance);
            Assert.Equal(1, Counter.Made);
        }
        // The next run starts without it; with no run at all there is nothing to hand out.
        using (new Runtime())
        {
            Assert.NotSame(first, Counter.Instance);
            Assert.Equal(2, Counter.Made);
        }
        // Both runtimes are disposed by now, so the read throws and does not return the last
        // instance.
        Assert.Throws<InvalidOperationException>(() => Counter.Instance);
    }

    [Fact]
    public void The_first_scene_singleton_to_wake_stays_registered_until_it_is_destroyed()
    {
        using var game = new HeadlessGame();
        Node first = null!, second = null!;
        game.Load(scene =>
        {
            first = scene.CreateRoot("first");
            first.AddComponent<Unlocker>();
            second = scene.CreateRoot("second");
            second.AddComponent<Unlocker>();
        });
        // The first component took the place as it woke; the second found it taken, and its whole
        // node was destroyed.
        var registered = first.GetComponent<Unlocker>();
        Assert.Same(registered, Unlocker.Instance);
        Assert.True(second.IsDestroyed);

        game.Frame();
        Assert.DoesNotContain(second, game.Scene.RootNodes);
        Assert.Same(registered, Unlocker.Instance); // the second one's destruction did not clear it

        Node.Destroy(first);
        game.Frame();
        Assert.Null(Unlocker.Instance);

        var third = game.Scene.CreateRoot("third").AddComponent<Unlocker>();
        // No frame is needed: adding the component to an active node wakes and registers it, now
        // that the place is free.
        Assert.Same(third, Unlocker.Instance);
        Assert.False(third.Node.IsDestroyed);
    }

    [Fact]
    public void The_asset_cache_loads_each_path_once_and_keeps_a_missing_resource_as_null()
    {
        using var game = new HeadlessGame();
        var assets = AssetsManager.Instance;
        // A new GUID gives a path that no earlier load can have put into a cache.
        var missing = "missing/" + Guid.NewGuid();
        var present = "present/" + Guid.NewGuid();
        int missingLoads = 0, presentLoads = 0;
        game.Runtime.Resources.Register(missing, () => { missingLoads++; return null; });
        game.Runtime.Resources.Register(present, () => { presentLoads++; return new object(); });

        Assert.Null(assets.GetAsset(missing));
        Assert.Null(assets.GetAsset(missing));
        // A null result is remembered like any other, so the second read does not run the loader.
        Assert.Equal(1, missingLoads);

        var loaded = assets.GetAsset(present);
        Assert.NotNull(loaded);
        Assert.Same(loaded, assets.GetAsset(present));
        Assert.Equal(1, presentLoads);

        Assert.Null(assets.GetAsset("never/registered/" + Guid.NewGuid()));
    }
}
