using System.Numerics;
using System.Runtime;
using CounterRush.Engine.Testing;

namespace CounterRush.Engine.Tests;

/// <summary>
/// Kinds of component that only these tests clone: the compiled copiers are kept for the whole process,
/// so a kind another test cloned first would have nothing left to compile.
/// </summary>
public sealed class ReadyOnCounter : Component
{
    public int Cups = 2;
    public List<string> Orders = ["tea"];
}

public sealed class ReadyWhenHidden : Component
{
    public Vector2 Aim;
    public Node? Marker;
}

public sealed class ReadyInTemplate : Component
{
    public float Shine = 0.5f;
    public string[] Names = ["coin"];
}

public sealed class ReadyInLinkedTemplate : Component
{
    public int Value = 5;
}

public sealed class ReadyInPool : Component
{
    public int Bounces = 2;
}

public sealed class ReadyNowhere : Component
{
    public int Count = 1;
    public List<int> Marks = [3];
}

/// <summary>Points at templates kept outside the scene's trees, as a spawner does.</summary>
public sealed class Spawner : Component
{
    public Node? Template;
    public ReadyInLinkedTemplate? Linked;
    private NodePool? _pool;

    public void KeepPool(Node template) => _pool = new NodePool(template);
}

public sealed class ClonePrepareTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    public ClonePrepareTests() => _game.Load(_ => { });
    public void Dispose() => _game.Dispose();

    private sealed record Fixture(Node OnCounter, Node Hidden, Node Template, Node Linked, Node Pooled, Node Unreached);

    /// <summary>A counter in the scene, a hidden bubble under it, and three templates kept only in fields.</summary>
    private Fixture Build()
    {
        var counter = _game.Scene.CreateRoot("Counter");
        counter.AddComponent<ReadyOnCounter>();
        var hidden = counter.AddChild(new Node("Bubble"));
        hidden.AddComponent<ReadyWhenHidden>().Marker = counter;
        hidden.SetActive(false);

        var template = new Node("Coin");
        template.AddComponent<ReadyInTemplate>();
        var linked = new Node("Star");
        var spawner = counter.AddComponent<Spawner>();
        spawner.Template = template;
        spawner.Linked = linked.AddComponent<ReadyInLinkedTemplate>();
        var pooled = new Node("Emote");
        pooled.AddComponent<ReadyInPool>();
        spawner.KeepPool(pooled);

        var unreached = new Node("Loose");
        unreached.AddComponent<ReadyNowhere>();
        return new Fixture(counter, hidden, template, linked, pooled, unreached);
    }

    // Plain methods rather than lambdas: a lambda is itself compiled the first time it runs.
    private static long CompiledHere() => JitInfo.GetCompiledMethodCount(currentThread: true);

    private static (Node Copy, long Compiled) Cloning(Node template)
    {
        var before = CompiledHere();
        var copy = Node.Clone(template, null);
        return (copy, CompiledHere() - before);
    }

    private static (Node Copy, long Compiled) Taking(NodePool pool)
    {
        var before = CompiledHere();
        var copy = pool.Take(null);
        return (copy, CompiledHere() - before);
    }

    [Fact]
    public void Kinds_the_scene_holds_clone_without_compiling_on_the_thread_that_clones()
    {
        var f = Build();
        // The cloning code every kind shares is compiled here first, so that what would be left to
        // compile below is each kind's own maker, copier and resetter.
        var warm = new Node("Warm");
        warm.AddComponent<Tally>();
        warm.AddChild(new Node("Inside")).SetActive(false);
        Node.Destroy(Cloning(warm).Copy);
        var warmPool = new NodePool(warm);
        Node.Destroy(Taking(warmPool).Copy);
        _game.Frame();
        Node.Destroy(Taking(warmPool).Copy);
        _game.Frame();
        var coins = new NodePool(f.Template);
        var roots = _game.Scene.RootNodes.Count;
        var orders = f.OnCounter.GetComponent<ReadyOnCounter>()!.Orders;

        // As a level is built: on another thread.
        Exception? failed = null;
        var worker = new Thread(() =>
        {
            try { Node.PrepareCloning(_game.Scene); }
            catch (Exception e) { failed = e; }
        });
        worker.Start();
        worker.Join();
        Assert.Null(failed);
        Assert.Equal(roots, _game.Scene.RootNodes.Count);
        Assert.Same(orders, f.OnCounter.GetComponent<ReadyOnCounter>()!.Orders);
        Assert.Equal(["tea"], orders);

        // In the scene's trees, hidden under them, kept only in a component's fields or in its pool.
        foreach (var template in new[] { f.OnCounter, f.Hidden, f.Template, f.Linked, f.Pooled })
            Assert.Equal(0, Cloning(template).Compiled);
        // A pool's make-over of a prepared kind compiles nothing either.
        Node.Destroy(Taking(coins).Copy);
        _game.Frame();
        var (madeOver, compiled) = Taking(coins);
        Assert.Equal(0, compiled);
        Assert.Equal(0.5f, madeOver.GetComponent<ReadyInTemplate>()!.Shine);

        // A kind the scene does not reach still compiles when first cloned: the counts above mean something.
        Assert.True(Cloning(f.Unreached).Compiled > 0);
    }
}
