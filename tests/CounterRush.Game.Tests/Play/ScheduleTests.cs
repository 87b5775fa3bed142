/*
 * Checks when customers come, where they stand and what they order, on the small LevelFixture with
 * its own length and patience. Each test sets the fixture's values and the store first, then calls
 * Build, and then advances frames. Most read the controller's list of active customers, using
 * Arrivals to find the newcomers, while others call the controller directly for orders. Very long
 * or negative patience steers the customers into the cases that matter.
 */
using System.Collections;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Tests.Play;

public class ScheduleTests
{
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 11)]
    [InlineData(50, 5)]
    public void Customers_never_share_a_point_and_none_come_in_the_last_six_seconds(int level, int seed)
    {
        // Patience is short against the 40 seconds of the level, so customers leave and their
        // points are taken again.
        using var f = new LevelFixture(seed) { Level = level, Seconds = 40, BasePatience = 4f };
        f.Build();
        var arrivals = new Arrivals();
        var created = 0;
        while (!f.Controller.FinishPanel.ActiveSelf)
        {
            f.Game.Frame();
            var active = f.Controller.ClientsActive;
            Assert.True(active.Count <= f.Controller.TargetPoints.Length);
            Assert.Equal(active.Count, active.Select(c => c.MovePoint).Distinct().Count());
            foreach (var client in arrivals.Since(active))
            {
                created++;
                // Only newcomers are held to this limit; those who came earlier may still be there
                // in the last seconds.
                Assert.True(f.Clock.CurrentTime >= 6, $"customer created with {f.Clock.CurrentTime} s left");
                Assert.Contains(client.MovePoint, f.Controller.TargetPoints);
                Assert.InRange(client.Food.Length, 1, 4);
            }
            Assert.True(f.Game.Runtime.Time < 60, "the level did not end");
        }
        // With no upgrade there are three points, so a fourth customer proves that a point was
        // used again after someone left it.
        Assert.True(created > 3, $"only {created} customers came");
    }

    [Fact]
    public void Every_point_taken_means_no_new_customer_until_one_walks_off()
    {
        // Patient customers who are never served keep all three points for a long time.
        using var f = new LevelFixture(5) { Seconds = 65, BasePatience = 30f };
        f.Build();
        f.Game.Seconds(12);
        Assert.Equal(3, f.Controller.ClientsActive.Count);
        // A copy is needed because the controller's list changes as customers come and go;
        // comparing the list with itself would prove nothing.
        var first = f.Controller.ClientsActive.ToList();
        f.Game.Seconds(10);
        Assert.Equal(first, f.Controller.ClientsActive);
    }

    /// <summary>
    /// Upgrades 1 to 3 add one point each to the basic three. A value of 4 lies beyond that range
    /// and leaves the basic three.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 4)]
    [InlineData(2, 5)]
    [InlineData(3, 6)]
    [InlineData(4, 3)]
    public void Extra_serving_points_follow_the_upgrade(int upgrade, int points)
    {
        using var f = new LevelFixture { Seconds = 5 };
        f.Store.SetInt(SavedProgress.ShopItem(4), upgrade);
        f.Build();
        f.Game.Frame();
        Assert.Equal(points, f.Controller.TargetPoints.Length);
        // The first three points are the fixed ones. Point 3 must be the very object at index 0 of
        // TargetPoints2, point 4 the one at index 1, and so on; with three points the loop does
        // not run.
        for (var i = 3; i < points; i++) Assert.Same(f.Controller.TargetPoints2[i - 3], f.Controller.TargetPoints[i]);
    }

    /// <summary>
    /// Each row adds up to 1. As the level rises, the share of single orders moves to orders of
    /// three, until it reaches zero at level 71 and stays there.
    /// </summary>
    [Theory]
    [InlineData(1, 0.35, 0.35, 0.20, 0.10)]
    [InlineData(11, 0.30, 0.35, 0.25, 0.10)]
    [InlineData(51, 0.10, 0.35, 0.45, 0.10)]
    [InlineData(71, 0.00, 0.35, 0.55, 0.10)]
    [InlineData(200, 0.00, 0.35, 0.55, 0.10)]
    public void Order_sizes_follow_the_level(int level, double one, double two, double three, double four)
    {
        using var f = new LevelFixture { Level = level, Seconds = 5 };
        f.Build();
        f.Game.Frame();
        // With this many draws the standard error of a share is at most 0.0025, so the tolerance
        // of 0.012 leaves more than four of them and still tells the rows apart.
        const int draws = 40_000;
        // Sizes index the array directly. Slot 0 exists to show that an empty order never came up,
        // and a size above 4 would throw.
        var counts = new int[5];
        for (var i = 0; i < draws; i++) counts[f.Controller.Probability()]++;
        Assert.Equal(0, counts[0]);
        Assert.Equal(one, counts[1] / (double)draws, 0.012);
        Assert.Equal(two, counts[2] / (double)draws, 0.012);
        Assert.Equal(three, counts[3] / (double)draws, 0.012);
        Assert.Equal(four, counts[4] / (double)draws, 0.012);
    }

    [Fact]
    public void Orders_are_independent_copies_carrying_the_raised_prices()
    {
        using var f = new LevelFixture { Seconds = 5 };
        f.Store.SetInt(SavedProgress.ShopItem(1), 2);
        f.Store.SetInt(SavedProgress.ShopItem(2), 3);
        f.Build();
        f.Game.Frame();
        var foods = f.Controller.FoodManager.Foods;
        // Entries 0 and 2 are raised by the first price upgrade, entry 1 by the second.
        Assert.Equal([6, 5, 5], foods.Select(x => x.PriceFood));

        // Each call gives a whole order of one to four items, so fifty calls yield enough coffees
        // to compare two.
        var orders = Enumerable.Range(0, 50).SelectMany(_ => f.Controller.GenerateFoods()).ToList();
        Assert.All(orders, o => Assert.DoesNotContain(o, foods));
        var coffees = orders.Where(o => o.IDFood == "Coffe").ToList();
        Assert.True(coffees.Count >= 2);
        // Marks one coffee as served. If orders shared an object, the mark would show up on the
        // second coffee or on the menu entry.
        coffees[0].FoodGotIt = true;
        Assert.False(coffees[1].FoodGotIt);
        Assert.False(foods[1].FoodGotIt);
        Assert.All(coffees, c => Assert.Equal(5, c.PriceFood));
    }

    [Fact]
    public void Customers_come_from_both_sides_and_are_drawn_behind_earlier_ones()
    {
        using var f = new LevelFixture(9) { Seconds = 65, BasePatience = 3f };
        f.Build();
        var sides = new HashSet<float>();
        var arrivals = new Arrivals();
        // 2400 frames are 40 of the level's 65 seconds, so customers can still arrive throughout
        // the loop.
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            f.Game.Frame();
            foreach (var c in arrivals.Since(f.Controller.ClientsActive))
            {
                // Read in the frame the customer is first seen, when it is still near the side it
                // came from.
                sides.Add(c.Node.Position.X < 0 ? -1 : 1);
                foreach (var other in f.Controller.ClientsActive)
                    if (other != c) Assert.True(c.Node.SiblingIndex < other.Node.SiblingIndex);
            }
        }
        Assert.Equal(2, sides.Count);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void Customers_who_give_up_as_they_arrive_do_not_stop_the_schedule(int seed)
    {
        // No patience at all: each customer walks in, gives up in its arrival frame and walks off.
        using var f = new LevelFixture(seed) { Seconds = 40, BasePatience = -100f };
        f.Build();
        var arrivals = new Arrivals();
        var came = 0;
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            f.Game.Frame();
            came += arrivals.Since(f.Controller.ClientsActive).Count;
        }
        // A walk in and out takes 3 s; with three points and a new customer after each arrival
        // at worst, thirty seconds bring well over ten.
        Assert.True(came > 10, $"only {came} customers came");
    }

    [Fact]
    public void Waiting_for_arrival_ends_for_a_customer_who_gave_up_in_its_arrival_frame()
    {
        using var f = new LevelFixture { Seconds = 5, BasePatience = -100f }.Build();
        f.Game.Frame();
        var client = f.Spawn(0, f.Left, "Coffe");
        var arrived = false;
        IEnumerator Waiter()
        {
            // The customer arrives and turns away in the same frame, so a wait that only looked at
            // IsArived from frame to frame could miss it.
            yield return client.WaitingArrived();
            arrived = true;
        }
        f.Controller.StartRoutine(Waiter());
        // Gives the wait 600 frames, ten seconds, and fails instead of hanging if it does not end.
        Assert.True(f.Game.RunUntil(() => arrived, 600), "the wait never ended");
        Assert.False(client.IsArived); // it has left again
    }
}
