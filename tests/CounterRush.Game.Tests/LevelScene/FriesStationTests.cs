/*
 * Plays the fries station of the level scene by tapping its nodes and reading the state of its
 * fryer and packing parts. The batch moves from Empty through Waiting to Ready, and to Fired if it
 * is left too long. A golden batch is emptied onto the station, moved into the set-out packages
 * and served to a customer, while a burnt one flies to the bin. Time advances only through the
 * fixture's Frame, Frames, Seconds and RunUntil calls, so each wait must outlast the animation
 * before it.
 */
using System.Reflection;
using CounterRush.Content;
using CounterRush.Engine;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Play;

namespace CounterRush.Game.Tests.LevelScene;

public sealed class FriesStationTests
{
    private const string Station = "Level/Kitchen/Fries";

    private static FruteShapeCocking Fryer(LevelSceneFixture f) => f.Node(Station + "/Fryer").GetComponent<FruteShapeCocking>()!;
    private static FrutPackage Packing(LevelSceneFixture f) => f.Node(Station + "/Packing").GetComponent<FrutPackage>()!;

    /// <summary>
    /// A delivered item stays in Food with FoodGotIt set, so only lines still open count as wanting
    /// fries.
    /// </summary>
    private static bool WantsFries(Ckients c) => c.Food.Any(i => i.IDFood == "Frutes" && !i.FoodGotIt);

    [Fact]
    public void Every_part_of_the_station_takes_presses()
    {
        using var f = new LevelSceneFixture();
        // Each of these nodes needs all three components, the packages included.
        foreach (var tappable in new[] { "/Button", "/Fryer", "/Ready", "/Packing", "/Package0", "/Package1", "/Package2" })
        {
            var node = f.Node(Station + tappable);
            Assert.NotNull(node.GetComponent<HitArea>());
            Assert.NotNull(node.GetComponent<KeyHandler>());
            Assert.NotNull(node.GetComponent<Machine>());
        }
        Assert.Equal(StatusCocking.Empty, Fryer(f).Status);
        Assert.False(Fryer(f).ReadyFrute.ActiveSelf);
        Assert.False(Fryer(f).holderCircle.ActiveSelf);
    }

    /// <summary>
    /// In these rows the tray holds twice the batch, and each speed level takes one second off the
    /// 10: level 5 gives 5 s. The middle row shows that the big fryer can appear while the batch is
    /// still 3.
    /// </summary>
    [Theory]
    // batch upgrade, speed upgrade, big fryer shown, batch, tray, raw seconds
    [InlineData(0, 0, false, 3, 6, 10f)]
    [InlineData(1, 1, true, 3, 6, 9f)]
    [InlineData(3, 5, true, 5, 10, 5f)]
    public void The_upgrades_reach_the_fryer(int batch, int speed, bool big, int capacity, int tray, float raw)
    {
        // Each pair is an upgrade number and its level; 13 sets the batch and 14 the speed.
        using var f = new LevelSceneFixture(1, 1, (13, batch), (14, speed));
        var fryer = Fryer(f);
        Assert.Equal(batch, fryer.addNum);
        Assert.Equal(capacity, fryer.capacity);
        Assert.Equal(tray, fryer.currentCapacity);
        Assert.Equal(raw, fryer.startTime, 0.0001f);
        // The two looks exclude each other, so both are checked against the same flag.
        Assert.Equal(!big, f.Node(Station + "/Looks/Plain").ActiveSelf);
        Assert.Equal(big, f.Node(Station + "/Looks/Big").ActiveSelf);

        // The raw phase lasts as long as the upgrade says.
        f.Game.Tap(f.Node(Station + "/Button"));
        // The two waits bracket the change by a tenth of a second: for a raw time of 10 s the
        // fryer is still Waiting at 9.9 s and Ready by 10.1 s.
        f.Game.Seconds(raw - 0.1f);
        Assert.Equal(StatusCocking.Waiting, fryer.Status);
        f.Game.Seconds(0.2f);
        Assert.Equal(StatusCocking.Ready, fryer.Status);
    }

    [Fact]
    public void Fries_are_fried_emptied_packed_and_served_to_a_waiting_customer()
    {
        // Find a seed whose first minute brings a customer who wants fries.
        for (var seed = 1; seed <= 40; seed++)
        {
            // The fixture is disposed at the end of each pass, also on continue, so every seed
            // starts with a fresh level.
            using var f = new LevelSceneFixture(1, seed);
            var fryer = Fryer(f);
            var packing = Packing(f);

            f.Game.Tap(f.Node(Station + "/Button"));
            // Packages are set out while the batch fries, so they are waiting when it turns
            // golden.
            f.Game.Tap(f.Node(Station + "/Packing"));
            f.Game.Frames(2);
            Assert.Equal(StatusCocking.Waiting, fryer.Status);
            Assert.Equal("basket_raw", fryer.CockerParent.IconFruteShape.Sprite!.Name);
            Assert.Contains(f.Game.Audio.Plays, p => p.Clip == "StrartFrute");
            Assert.Contains(f.Game.Audio.Plays, p => p.Clip == "FruteCocking" && p.Loop);
            f.Game.Seconds(0.5f);
            Assert.Equal(3, packing.FurstInList.Count);

            // 11 s leaves a margin over the 10 s an unupgraded fryer needs.
            Assert.True(f.Game.RunUntil(() => fryer.Status == StatusCocking.Ready, 11 * 60));
            Assert.Equal("basket_golden", fryer.CockerParent.IconFruteShape.Sprite!.Name);
            f.Game.Tap(f.Node(Station + "/Fryer"));
            f.Game.Seconds(0.6f);
            Assert.Equal(StatusCocking.Empty, fryer.Status);
            // A batch of 3 leaves three portions lying here until Ready is tapped.
            Assert.Equal(3, fryer.BaseTarget.Node.ChildCount);
            Assert.True(f.Node(Station + "/Ready").ActiveSelf);

            f.Game.Tap(f.Node(Station + "/Ready"));
            f.Game.Seconds(1.2f);
            // ToList takes a copy, so packages[0] can still be checked after serving has removed
            // it from FurstInList.
            var packages = packing.FurstInList.Cast<FruteItem>().ToList();
            Assert.All(packages, p => Assert.True(p.Prepared));
            Assert.All(packages, p => Assert.Equal("package_full", p.IconHolder.Sprite!.Name));
            Assert.False(f.Node(Station + "/Ready").ActiveSelf);
            Assert.Equal(0, fryer.BaseTarget.Node.ChildCount);
            // No portion may be left over on the station after packing; nodes already marked
            // destroyed do not count.
            Assert.DoesNotContain(f.Node(Station).Children, n => n.Name.StartsWith("Chips (Clone)", StringComparison.Ordinal) && !n.IsDestroyed);

            Ckients? customer = null;
            // The condition stores the customer it finds as it runs. If none wants fries within 40
            // s, the next seed is tried.
            if (!f.Game.RunUntil(() => (customer = f.Waiting.FirstOrDefault(WantsFries)) != null, 40 * 60)) continue;

            // One customer may order fries more than once, so open lines are counted and a single
            // tap must close exactly one.
            var lines = customer!.Food.Count(i => i.IDFood == "Frutes" && !i.FoodGotIt);
            f.Game.Tap(packages[0].Node);
            f.Game.Frame();
            Assert.Equal(lines - 1, customer.Food.Count(i => i.IDFood == "Frutes" && !i.FoodGotIt));
            // FoodsIcon runs parallel to Food, so the index of the delivered line also finds its
            // icon.
            var line = Array.FindIndex(customer.Food, i => i.IDFood == "Frutes" && i.FoodGotIt);
            Assert.True(customer.FoodsIcon[line].GetChild(0).ActiveSelf, "delivered mark");
            Assert.True(packages[0].Node.IsDestroyed);
            Assert.Equal(2, packing.FurstInList.Count);

            // The freed place gets a new package at the next set-out.
            f.Game.Tap(f.Node(Station + "/Packing"));
            f.Game.Seconds(0.4f);
            Assert.Equal(3, packing.FurstInList.Count);
            // The replacement is added at the end of the list but named after the place it fills,
            // the one packages[0] left, and it starts out empty.
            Assert.Contains("Package0", packing.FurstInList[^1].Node.Name);
            Assert.False(packing.FurstInList[^1].IsFulled);
            return;
        }
        // Reached only when all 40 seeds pass without a fries order, so the test cannot succeed
        // without having served anyone.
        Assert.Fail("no seed brought a customer who wants fries");
    }

    [Fact]
    public void A_burnt_batch_flies_into_the_bin()
    {
        // With speed at level 10, both the raw and the golden phase have to run out within the 11
        // s allowed below.
        using var f = new LevelSceneFixture(1, 1, (14, 10));
        var fryer = Fryer(f);
        f.Game.Tap(f.Node(Station + "/Button"));
        Assert.True(f.Game.RunUntil(() => fryer.Status == StatusCocking.Fired, 11 * 60));
        Assert.Equal("basket_burnt", fryer.CockerParent.IconFruteShape.Sprite!.Name);
        f.Game.Tap(f.Node(Station + "/Fryer"));
        f.Game.Frame();
        var flying = f.Node("Level/Kitchen/Flying");
        // Exactly one node flies, so the burnt batch travels as one piece and not as separate
        // portions.
        var burnt = Assert.Single(flying.Children);
        Assert.Contains("Burnt", burnt.Name);
        Assert.Equal("basket_empty", fryer.CockerParent.IconFruteShape.Sprite!.Name);
        // The flight must be over within 0.6 s and leave nothing behind in Flying.
        f.Game.Seconds(0.6f);
        Assert.Empty(flying.Children);
        var bin = f.Node("Level/Kitchen/Bin").GetComponent<RectArea>()!;
        Assert.True(bin.Contains(new System.Numerics.Vector2(fryer.Trash.Position.X, fryer.Trash.Position.Y)), "the burnt batch aims at the bin");
    }

    [Fact]
    public void Every_fries_picture_is_shown_by_the_station()
    {
        using var f = new LevelSceneFixture();
        var station = f.Node(Station);
        // Images on inactive nodes are included. Pictures that are swapped in only while cooking
        // sit in public Sprite fields of the components, so those are read by reflection as well.
        var shown = station.GetComponentsInChildren<Image>(true).Select(i => i.Sprite)
            .Concat(station.GetComponentsInChildren<Component>(true).SelectMany(c => c.GetType()
                .GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(field => field.FieldType == typeof(Sprite))
                .Select(field => (Sprite?)field.GetValue(c))))
            .OfType<Sprite>().Select(s => s.Key).ToHashSet();
        var art = Art.Keys.Where(k => k.StartsWith("level/fries/", StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so a changed key prefix would go unnoticed without
        // this check.
        Assert.NotEmpty(art);
        Assert.All(art, key => Assert.Contains(key, shown));
    }
}
