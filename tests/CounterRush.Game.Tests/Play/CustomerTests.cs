/*
 * Checks how customers walk, wait, take items, pay and leave, one behaviour per test. Each test
 * builds a LevelFixture with a level too short for the schedule, runs a frame, places customers
 * with Spawn and then steps game time by hand. Items are handed over through NeedItem on the
 * controller, and the effects are read from the customer, its icons and the coins on the counter.
 * Timing carries the tests: at move speed 1 a walk takes 1.5 seconds, so 1.6 seconds means
 * arrived, and no time passes between calls unless a test runs frames or seconds.
 */
using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Tests.Play;

/// <summary>Customers placed by hand (the level is too short for the schedule to create any).</summary>
public class CustomerTests
{
    private static LevelFixture Fixture(int seconds = 5, float moveSpeed = 1f)
    {
        // Five seconds is below the six the schedule needs, so the list of active customers is
        // empty after the first frame and each test owns what it spawns.
        var f = new LevelFixture { Seconds = seconds, MoveSpeed = moveSpeed }.Build();
        f.Game.Frame();
        Assert.Empty(f.Controller.ClientsActive);
        return f;
    }

    [Fact]
    public void Patience_adds_the_order_and_the_upgrade()
    {
        // Base 10 plus 5 for the coffee and 5 for the sandwich gives 20. With the stored upgrade
        // at 2 the expected patience is 24, so both the order and the upgrade must count.
        using var f = new LevelFixture { Seconds = 5, BasePatience = 10f, Catalogue = [("Sandiwch", 5f, 4), ("Coffe", 5f, 2), ("Frutes", 5f, 3)] };
        f.Store.SetInt(SavedProgress.ShopItem(5), 2);
        f.Build();
        f.Game.Frame();
        var client = f.Spawn(0, f.Left, "Coffe", "Sandiwch");
        Assert.Equal(24f, client.WaitTime, 0.0001f);
    }

    [Theory]
    [InlineData(0.0f, "green")]
    [InlineData(0.5f, "green")]
    [InlineData(0.6f, "yellow")]
    [InlineData(0.8f, "green")]
    [InlineData(0.81f, "red")]
    [InlineData(1.0f, "red")]
    public void Patience_bar_colours(float amount, string colour)
    {
        // The cases sit on the edges of the ranges: 0.5 is still green, 0.6 is yellow, exactly 0.8
        // is green and 0.81 is red.
        using var f = Fixture();
        var client = f.Spawn(0, f.Left, "Coffe");
        client.SetFillingBar(amount);
        // Red is the default arm, so a misspelled colour name in the cases would be checked as
        // red.
        var expected = colour switch
        {
            "green" => new Color4(0, 1, 0, 1),
            "yellow" => new Color4(1, 0.92156863f, 0.015686275f, 1),
            _ => new Color4(1, 0, 0, 1),
        };
        Assert.Equal(expected, client.FillingBar.Color);
        Assert.Equal(amount, client.FillingBar.FillAmount);
    }

    [Fact]
    public void A_walk_lasts_one_and_a_half_move_speeds_whatever_the_distance()
    {
        // A walk takes 1.5 × 2 = 3 seconds here. The near customer covers 800 units and the far
        // one 1400 in that same time, so the checks at 2.95 and 3.05 seconds hold for both.
        using var f = Fixture(moveSpeed: 2f);
        var near = f.Spawn(0, f.Left, "Coffe");   // point 0 is at x = -300, the left side at -1100
        var far = f.Spawn(2, f.Left, "Coffe");    // point 2 at x = +300
        f.Game.Seconds(2.95f);
        Assert.False(near.IsArived);
        Assert.False(far.IsArived);
        f.Game.Seconds(0.1f);
        Assert.True(near.IsArived);
        Assert.True(far.IsArived);
        // The comparison is exact: a walk has to end on the serving point itself, not just close
        // to it.
        Assert.Equal(f.Point(0).Position, near.Node.Position);
        Assert.Equal(f.Point(2).Position, far.Node.Position);
        // The bar sits in a frame inside the bubble, so two parents up is the bubble with the
        // icons, which shows once the customer has arrived.
        Assert.True(near.FillingBar.Node.Parent!.Parent!.ActiveSelf);
        Assert.All(near.FoodsIcon, i => Assert.True(i.ActiveSelf));
    }

    [Fact]
    public void The_figure_faces_where_it_walks_and_plays_its_trimmed_animations()
    {
        // The fixture names the walk animation with a space on either side, while the rig only
        // knows it without them. Finding "walk" as the current animation proves the name was
        // trimmed.
        using var f = Fixture();
        f.Store.SetInt(SavedProgress.ShopItem(5), 0);
        var client = f.Spawn(2, f.Left, "Coffe");
        // SortPoint is where the customer heads when it leaves. Setting it to the left makes the
        // way out the reverse of the way in, so the figure has to turn.
        client.SortPoint = f.Left;
        Assert.True(client.Graphics.Node.LocalScale.X < 0, "walking right, the figure is mirrored");
        Assert.Equal("walk", client.Graphics.Current!.Animation.Name);
        f.Game.Seconds(1.6f);
        Assert.True(client.IsArived);
        Assert.Equal("wait", client.Graphics.Current!.Animation.Name);
        // This completes the order. The customer only turns to leave when the next frame runs.
        f.Controller.NeedItem("Coffe");
        f.Game.Frame();
        Assert.False(client.IsArived);
        Assert.True(client.Graphics.Node.LocalScale.X > 0, "walking left, the figure faces left again");
        Assert.Equal("walk", client.Graphics.Current!.Animation.Name);
    }

    [Fact]
    public void Only_the_earliest_arrived_customer_gets_an_item_and_walking_ones_never_do()
    {
        using var f = Fixture();
        // Both walks last equally long, so the one spawned first is first in line.
        var first = f.Spawn(0, f.Left, "Coffe");
        var second = f.Spawn(1, f.Right, "Coffe", "Coffe");
        Assert.False(f.Controller.NeedItem("Coffe"), "nobody has arrived yet");
        Assert.All(first.Food.Concat(second.Food), x => Assert.False(x.FoodGotIt));

        f.Game.Seconds(1.6f);
        // No time passes after this spawn, so this customer is still walking during all the
        // deliveries below.
        var late = f.Spawn(2, f.Left, "Coffe");
        Assert.True(f.Controller.NeedItem("Coffe"));
        Assert.True(first.Food[0].FoodGotIt);
        // Child 0 of a food icon is its "Done" mark, which the fixture's template adds first and
        // hides.
        Assert.True(first.FoodsIcon[0].GetChild(0).ActiveSelf, "the delivered mark shows");
        Assert.All(second.Food, x => Assert.False(x.FoodGotIt));

        Assert.True(f.Controller.NeedItem("Coffe"));
        // One delivery fills one item, even when the order holds the same id twice.
        Assert.Equal([true, false], second.Food.Select(x => x.FoodGotIt));
        Assert.True(second.FoodsIcon[0].GetChild(0).ActiveSelf);
        Assert.False(second.FoodsIcon[1].GetChild(0).ActiveSelf);

        Assert.False(f.Controller.NeedItem("coffe"), "ids are compared exactly");
        Assert.False(f.Controller.NeedItem("Frutes"));
        // This fills the second customer's last coffee. The next call finds only filled orders and
        // a walking customer, so it returns false.
        Assert.True(f.Controller.NeedItem("Coffe"));
        Assert.False(f.Controller.NeedItem("Coffe"), "the walking customer takes nothing");
        Assert.False(late.Food[0].FoodGotIt);
    }

    [Fact]
    public void A_completed_order_pays_at_the_next_step_and_the_customer_leaves_and_is_removed()
    {
        using var f = Fixture();
        var client = f.Spawn(1, f.Left, "Coffe", "Sandiwch");
        client.SortPoint = f.Right;
        f.Game.Seconds(1.6f);
        Assert.True(f.Controller.NeedItem("Sandiwch"));
        Assert.True(f.Controller.NeedItem("Coffe"));
        // The delivery itself pays nothing. Coins appear when the customer's own routine runs in
        // the next frame, one coin per item: 2 for the coffee and 4 for the sandwich.
        Assert.Empty(f.CoinsOnCounter());
        f.Game.Frame();
        Assert.Equal([2, 4], f.CoinsOnCounter().Select(c => c.CountCash).Order());
        Assert.False(client.IsArived);
        Assert.False(client.FillingBar.Node.Parent!.Parent!.ActiveSelf);
        // The way out takes 1.5 seconds as well, so 1.55 seconds is just past its end.
        f.Game.Seconds(1.55f);
        Assert.Empty(f.Controller.ClientsActive);
        Assert.True(client.Node.IsDestroyed);
        // A destroyed node still reports its last position, which shows that the customer walked
        // all the way to its SortPoint before removal.
        Assert.Equal(f.Right.Position, client.Node.Position);
    }

    [Fact]
    public void A_customer_who_runs_out_of_patience_leaves_without_paying()
    {
        // Patience 1 + 0.5 + 0.5 = 2 s.
        using var f = new LevelFixture { Seconds = 5, BasePatience = 1f, Catalogue = [("Sandiwch", 0.5f, 4), ("Coffe", 0.5f, 2), ("Frutes", 0.5f, 3)] };
        f.Build();
        f.Game.Frame();
        var client = f.Spawn(0, f.Left, "Coffe", "Sandiwch");
        f.Game.Seconds(1.6f);
        Assert.True(f.Controller.NeedItem("Coffe"));
        // Patience runs from arrival at 1.5 seconds. At 3.2 seconds the customer has waited about
        // 1.7 of 2, a bar of about 0.85 and so red; 0.4 seconds later the 2 are used up.
        f.Game.Seconds(1.6f);
        Assert.True(client.IsArived);
        Assert.True(client.FillingBar.FillAmount > 0.8f);
        Assert.Equal(new Color4(1, 0, 0, 1), client.FillingBar.Color);
        f.Game.Seconds(0.4f);
        Assert.False(client.IsArived);
        Assert.False(f.Controller.NeedItem("Sandiwch"), "a leaving customer takes nothing");
        f.Game.Frame();
        // One of the two items was delivered, yet a partly filled order leaves no coin.
        Assert.Empty(f.CoinsOnCounter());
    }

    [Fact]
    public void Large_orders_earn_the_bonus_coin_with_the_upgrade()
    {
        using var f = new LevelFixture { Seconds = 5 };
        f.Store.SetInt(SavedProgress.ShopItem(5), 2);
        f.Build();
        f.Game.Frame();
        var three = f.Spawn(0, f.Left, "Coffe", "Coffe", "Frutes");
        var two = f.Spawn(2, f.Right, "Coffe", "Frutes");
        f.Game.Seconds(1.6f);
        // The first customer takes the first three items and the second the last two, because an
        // item goes to the earliest arrival that still needs it.
        foreach (var id in new[] { "Coffe", "Coffe", "Frutes", "Coffe", "Frutes" }) Assert.True(f.Controller.NeedItem(id));
        f.Game.Frame();
        Assert.Contains("额外获取6金币", f.Game.LogLines);
        // Exactly one bonus line shows that the order of two items earned none, although the
        // upgrade applies to both customers.
        Assert.Single(f.Game.LogLines, l => l.StartsWith("额外获取", StringComparison.Ordinal));
        var coins = f.CoinsOnCounter();
        Assert.Equal(6, coins.Count);
        // Three items: 2, 2, 3 and the bonus 6; two items: 2 and 3, no bonus.
        Assert.Equal([2, 2, 2, 3, 3, 6], coins.Select(c => c.CountCash).Order());
    }

    [Fact]
    public void Payments_make_coins_by_value_at_the_nearest_drop_point()
    {
        using var f = Fixture();
        var client = f.Spawn(2, f.Left, "Coffe");
        // The values 3 and 6 cover the small and the large coin, while 0 and -2 must leave no coin
        // at all.
        f.Controller.AddPrice([3, 3, 6, 0, -2], client);
        var coins = f.CoinsOnCounter();
        Assert.Equal(["CoinSmall (Clone)", "CoinSmall (Clone)", "CoinLarge (Clone)"], coins.Select(c => c.Node.Name));
        Assert.Equal([3, 3, 6], coins.Select(c => c.CountCash));
        // The customer is still on its way from the left, yet the coins belong at the drop under
        // serving point 2, the point it was spawned for.
        var drop = f.Controller.CoinsPosition[2].Position;
        foreach (var coin in coins)
        {
            Assert.Same(f.Controller.CoinsTable, coin.Node.Parent);
            Assert.True(coin.Node.ActiveInHierarchy);
            Assert.Same(f.Controller.UIRectCoin, coin.TargetCoinsPosition);
            var dx = coin.Node.Position.X - drop.X;
            // The sideways scatter is a whole number from -15 to 14, both included. Only x varies;
            // y stays that of the drop point.
            Assert.InRange(dx, -15f, 14f);
            Assert.Equal(MathF.Round(dx), dx);
            Assert.Equal(drop.Y, coin.Node.Position.Y, 0.001f);
        }
    }

    [Fact]
    public void The_nearest_drop_point_prefers_the_earlier_one_on_a_tie()
    {
        // At x = 0 the first two drops are both 100 away and the earlier wins. At x = 1 the
        // distances are 101 and 99, so the second wins. At y = 250 the third is only 50 away.
        using var f = new LevelFixture { Seconds = 5, DropPoints = [new(-100, 100, 0), new(100, 100, 0), new(0, 300, 0)] };
        f.Build();
        var probe = new Node("probe") { LocalPosition = new Vector3(0, 100, 0) };
        f.Controller.Node.AddChild(probe);
        Assert.Same(f.Controller.CoinsPosition[0], f.Controller.GetClosePoint(probe));
        probe.LocalPosition = new Vector3(1, 100, 0);
        Assert.Same(f.Controller.CoinsPosition[1], f.Controller.GetClosePoint(probe));
        probe.LocalPosition = new Vector3(0, 250, 0);
        Assert.Same(f.Controller.CoinsPosition[2], f.Controller.GetClosePoint(probe));
    }
}
