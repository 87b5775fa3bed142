using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Play;

namespace CounterRush.Players;

/// <summary>
/// A scripted player for the level scene that serves coffee as fast as a quick hand could: it fills
/// a cup whenever a waiting customer wants more coffee than is standing or being filled, serves a
/// standing cup whenever someone wants one, and picks up the coins. It presses where a player
/// would (the centre of each hit area), at most one press per target per frame. Call
/// <see cref="Act"/> between frames; the presses are dispatched in the next frame.
/// Used by the benchmark and the tests; it allocates nothing per frame.
/// </summary>
public sealed class LevelAutoPlayer
{
    private readonly Runtime _runtime;
    private readonly ClientConnector _controller;
    private readonly CopeMachine _machine;
    private readonly Node _coins;

    public int Presses { get; private set; }

    public LevelAutoPlayer(Runtime runtime)
    {
        _runtime = runtime;
        var scene = runtime.Scene;
        _controller = ClientConnector.Instance ?? throw new InvalidOperationException("no level controller");
        _machine = scene.FindPath("Level/Kitchen/Coffee/Machine")?.GetComponent<CopeMachine>()
                   ?? throw new InvalidOperationException("no coffee station");
        _coins = scene.FindPath("Level/CoinsTable") ?? throw new InvalidOperationException("no coin table");
    }

    public void Act()
    {
        var wanted = 0;
        var clients = _controller.ClientsActive;
        for (var c = 0; c < clients.Count; c++)
        {
            var client = clients[c];
            if (!client.IsArived) continue;
            var food = client.Food;
            for (var i = 0; i < food.Length; i++)
                if (!food[i].FoodGotIt && string.Equals(food[i].IDFood, "Coffe", StringComparison.Ordinal)) wanted++;
        }

        CopeItem? standing = null;
        var cups = _machine.Copes;
        for (var i = 0; i < cups.Length; i++)
            if (cups[i].Node.ActiveSelf) { standing = cups[i]; break; }

        if (wanted > 0 && standing != null) Press(standing.Node);
        if (wanted > _machine.CurrentCope && _machine.CurrentCope < CopeMachine.MaxCope) Press(_machine.Node);

        var children = _coins.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var coin = children[i].GetComponent<CoinMover>();
            if (coin == null || coin.isBusy || coin.IsDestroyed || coin.Node.IsDestroyed) continue;
            Press(coin.Node);
            break;
        }
    }

    private void Press(Node node)
    {
        var hit = node.GetComponent<HitArea>();
        var point = hit != null ? hit.WorldCenter : new Vector2(node.Position.X, node.Position.Y);
        _runtime.Input.QueuePointerPress(point);
        Presses++;
    }
}
