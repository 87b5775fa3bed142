using System.Collections;
using System.Globalization;
using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;

namespace CounterRush.Game.Play;

/// <summary>
/// The controller of one level: the customer schedule, order generation, matching finished items
/// to waiting customers, payments, and the end of the level with its scoring.
/// </summary>
public sealed class ClientConnector : Component
{
    /// <summary>The controller of the running level.</summary>
    public static ClientConnector? Instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }
    private static readonly RuntimeLocal<ClientConnector?> s_instance = new();

    /// <summary>Customer templates (inactive); the first also gives every clone its rotation and parent.</summary>
    public Ckients[] CleintsBuilt = [];
    /// <summary>Serving points.</summary>
    public Node[] TargetPoints = [];
    /// <summary>Extra serving points, unlocked in order by "ShopItem4".</summary>
    public Node[] TargetPoints2 = [];
    /// <summary>Coin templates: 1 for a payment of 5 or more, 2 for 1 to 4 (0 is never used).</summary>
    public Node[] Coins = [];
    /// <summary>Parent of the coins lying on the counter.</summary>
    public Node CoinsTable = null!;
    /// <summary>Coin drop points on the counter.</summary>
    public Node[] CoinsPosition = [];
    /// <summary>Star slots of the finish panel.</summary>
    public Node[] StarsFinish = [];
    /// <summary>Finish buttons: 0 always, 1 after a win, 2 after a loss.</summary>
    public Node[] ButtonsFinish = [];
    /// <summary>The head-up coin counter: where every coin flies.</summary>
    public Node UIRectCoin = null!;
    /// <summary>Template of one order icon: a child "Icon" and, first, the hidden delivered mark.</summary>
    public Node TemplateFoodIcon = null!;
    public Node LeftTarget = null!;
    public Node RightTarget = null!;
    public ClientsFoodExtensions FoodManager = new();
    public UI_CountDownShow Timer = null!;
    public Node FinishPanel = null!;
    /// <summary>The level's coin total on the finish panel; the stars fly to it.</summary>
    public Label EarningCoins = null!;
    /// <summary>The customers in the scene, in the order they were created.</summary>
    internal List<Ckients> ClientsActive = [];
    /// <summary>The serving point chosen for the next customer.</summary>
    internal Node? selectPoint;
    public Node Win = null!;
    public Node Lose = null!;
    /// <summary>The first level's tutorial: it decides the first orders and when they come (null: none).</summary>
    public Tutorial? Guide;
    /// <summary>Customers the schedule has sent so far.</summary>
    private int _sent;
    /// <summary>The finish card's words: title, the coins as a sum, a note or hint (null: none).</summary>
    public FinishSummary? Summary;
    /// <summary>The level being played.</summary>
    internal int selectLevel;

    // Added feedback sounds (null: silent).
    /// <summary>A customer reaches its point and shows its order.</summary>
    public AudioClip? ArriveClip;
    /// <summary>A customer's order is complete and it pays.</summary>
    public AudioClip? HappyClip;
    /// <summary>A customer runs out of patience.</summary>
    public AudioClip? AngryClip;
    /// <summary>Coins drop on the counter.</summary>
    public AudioClip? CoinDropClip;
    /// <summary>A star lands on the finish panel's coin total.</summary>
    public AudioClip? StarClip;
    public AudioClip? WinClip;
    public AudioClip? LoseClip;

    /// <summary>Fewer seconds left than this: no more customers come.</summary>
    internal const int ClosingSeconds = 6;
    internal const float StarFlightSeconds = 0.5f;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        ManagerClients();
        AddFirstTargetPoint();
        AddFoodPrice();
        selectLevel = SavedProgress.Get(SavedProgress.SelectedLevel);
    }

    // ---------------- schedule ----------------

    public void ManagerClients() => StartRoutine(LoadingClients());

    private IEnumerator LoadingClients()
    {
        yield return Wait.EndOfFrame;
        var random = Runtime.Current.Random;
        while (true)
        {
            yield return GetSelectedPoint();
            if (Timer.CurrentTime < ClosingSeconds) yield break;
            // The tutorial's customers come one at a time, each when its lesson begins.
            while (Guide != null && !Guide.MaySend(_sent)) yield return null;

            var foods = Guide?.OrderFor(_sent, FoodManager) ?? GenerateFoods();
            _sent++;
            var client = GetClient(GetSpawnPoint(), selectPoint!, foods);
            var waitForArrival = random.Range(0, 2) == 1;
            client.StartRoutine(client.MovingItem(this));

            if (waitForArrival) yield return client.WaitingArrived();
            else if (ClientsActive.Count == 2) yield return Wait.Seconds(random.Range(1f, 3f));

            if (ClientsActive.Count >= 5) yield return null;
        }
    }

    /// <summary>Leaves a serving point that no customer in the scene holds in selectPoint.</summary>
    private IEnumerator GetSelectedPoint()
    {
        selectPoint = RandomPoint();
        while (true)
        {
            var clash = false;
            foreach (var client in ClientsActive)
            {
                if (selectPoint != client.MovePoint) continue;
                selectPoint = RandomPoint();
                clash = true;
            }
            if (!clash) yield break;
            yield return null;
        }
    }

    private Node RandomPoint() => TargetPoints[Runtime.Current.Random.Range(0, TargetPoints.Length)];

    /// <summary>Order size 1 to 4; larger orders grow likelier with the level.</summary>
    public int Probability()
    {
        var v = Runtime.Current.Random.Value;
        var a = 0.005f * Math.Max(selectLevel - 1, 0);
        var p1 = Math.Max(0.35f - a, 0f);
        if (v < p1) return 1;
        var w3 = Math.Min(a + 0.2f, 0.55f);
        var total = w3 + (p1 + 0.35f) + 0.1f;
        if (v < p1 + 0.35f / total) return 2;
        if (v < p1 + 0.35f / total + w3 / total) return 3;
        return 4;
    }

    /// <summary>A fresh order: independent copies of random catalogue entries.</summary>
    public ClientsFoodExtensions.TypeFood[] GenerateFoods()
    {
        var count = Probability();
        var foods = FoodManager.Foods;
        var order = new ClientsFoodExtensions.TypeFood[count];
        for (var i = 0; i < count; i++)
            order[i] = ClientsFoodExtensions.TypeFood.GetClone(foods[Runtime.Current.Random.Range(0, foods.Count)]);
        return order;
    }

    public Ckients GetClient(Node SpawnPoint, Node TargetPoint, ClientsFoodExtensions.TypeFood[] Food)
    {
        var template = CleintsBuilt[Runtime.Current.Random.Range(0, CleintsBuilt.Length)];
        var first = CleintsBuilt[0].Node;
        var node = PoolOf(template.Node).Take(SpawnPoint.Position, first.Rotation, first.Parent);
        var client = node.GetComponent<Ckients>()!;
        client.MovePoint = TargetPoint;
        client.SortPoint = GetSortPoint(SpawnPoint);
        client.Food = Food;
        node.SetAsFirstSibling();
        client.IconPool = PoolOf(TemplateFoodIcon);
        client.InislizeFoods(TemplateFoodIcon);
        client.RunClient();
        ClientsActive.Add(client);
        return client;
    }

    public Node GetSpawnPoint() => Runtime.Current.Random.Range(0, 2) == 1 ? LeftTarget : RightTarget;

    /// <summary>The exit side: random, whatever the entry side was.</summary>
    public Node GetSortPoint(Node GetEnterPoint) => GetSpawnPoint();

    // ---------------- serving and paying ----------------

    /// <summary>
    /// Offers a finished item: the earliest-created customer standing at its point that still
    /// needs it gets it (its delivered mark shows). False when nobody waiting wants it.
    /// </summary>
    public bool NeedItem(string IDItem)
    {
        foreach (var client in ClientsActive)
        {
            if (!client.IsArived) continue;
            var food = client.Food;
            for (var i = 0; i < food.Length; i++)
            {
                if (food[i].FoodGotIt || !string.Equals(food[i].IDFood, IDItem, StringComparison.Ordinal)) continue;
                food[i].FoodGotIt = true;
                if (i < client.FoodsIcon.Count)
                {
                    var icon = client.FoodsIcon[i];
                    if (icon.ChildCount > 0) icon.GetChild(0).SetActive(true);
                }
                return true;
            }
        }
        return false;
    }

    /// <summary>One coin per payment entry, dropped near the customer's serving point.</summary>
    public void AddPrice(List<int> Cash, Ckients Client)
    {
        var point = GetClosePoint(Client.MovePoint);
        var dropped = false;
        foreach (var value in Cash)
        {
            Node template;
            if (value >= 5) template = Coins[1];
            else if (value >= 1) template = Coins[2];
            else continue;

            var offset = Runtime.Current.CosmeticRandom.Range(-15, 15); // where a coin lies changes nothing but looks
            var position = point.Position + new Vector3(offset, 0f, 0f);
            var coin = PoolOf(template).Take(position, point.Rotation, Node);
            coin.SetParent(CoinsTable, true);
            // Templates are kept hidden; a coin on the counter is always shown.
            coin.SetActive(true);
            coin.GetComponent<CoinMover>()?.Inisilize(UIRectCoin, value);
            dropped = true;
        }
        if (dropped) EffectSound.Play(CoinDropClip);
    }

    // Coins, customers and their order icons come and go all level long, and nothing keeps one once
    // it is gone: a coin is found on the counter until it is cashed or faded, a customer is in
    // ClientsActive until it has walked off (a mood over its head lasts less than the walk). So one
    // that has gone is made over into the next of its kind instead of building that anew.
    private readonly TemplatePools _pools = new();

    internal NodePool PoolOf(Node template) => _pools.For(template);

    /// <summary>The drop point nearest to a serving point (the earlier one on a tie).</summary>
    public Node GetClosePoint(Node Point)
    {
        var target = Point.Position;
        var best = CoinsPosition[0];
        var bestDistance = Vector3.Distance(best.Position, target);
        for (var i = 1; i < CoinsPosition.Length; i++)
        {
            var distance = Vector3.Distance(CoinsPosition[i].Position, target);
            if (distance < bestDistance)
            {
                best = CoinsPosition[i];
                bestDistance = distance;
            }
        }
        return best;
    }

    public void RemoveClient(Ckients client)
    {
        ClientsActive.Remove(client);
        // The icons go on their own first (hidden since the customer turned to leave), so that each
        // is kept for the next order rather than going with the customer.
        client.ReleaseIcons();
        client.FinishRole();
    }

    // ---------------- end of the level ----------------

    /// <summary>Time is up: freeze the scene, show the finish panel and, on a win, store the results.</summary>
    public void TimeFinished()
    {
        var income = UI_IncomeShow.Instance!;
        var starsCount = income.startNum;
        var coinsLevel = income.Value;
        EarningCoins.Text = coinsLevel.ToString(CultureInfo.InvariantCulture);
        foreach (var star in StarsFinish) star.SetActive(false);
        Summary?.Fill(selectLevel, coinsLevel, starsCount, CoinsLeftOnCounter());
        StartRoutine(LoadingAction(starsCount, coinsLevel));
    }

    private IEnumerator LoadingAction(int StarsCount, int CoinsLevel)
    {
        CleanScene();
        yield return Wait.EndOfFrame;
        FinishPanel.SetActive(true);

        if (StarsCount == 0)
        {
            Log.Info("失败");
            Win.SetActive(false);
            Lose.SetActive(true);
            ButtonsFinish[2].SetActive(true);
            ButtonsFinish[0].SetActive(true);
            EffectSound.Play(LoseClip);
            yield break;
        }

        Win.SetActive(true);
        Lose.SetActive(false);
        EffectSound.Play(WinClip);
        for (var i = 0; i < StarsCount && i < StarsFinish.Length; i++)
        {
            var star = StarsFinish[i];
            star.SetActive(false);
            var flying = Node.Clone(star, star.Position, star.Rotation, star.Parent);
            flying.SetActive(true);
            yield return Motion.Follow(flying, EarningCoins.Node, StarFlightSeconds);
            EarningCoins.Text = CoinsLevel.ToString(CultureInfo.InvariantCulture);
            EffectSound.Play(StarClip);
            yield return Wait.Seconds(0.1f);
            Node.Destroy(flying);
            star.SetActive(true);
        }

        CoinsLevel *= StarsCount;
        EarningCoins.Text = CoinsLevel.ToString(CultureInfo.InvariantCulture);
        SavedProgress.AddCoins(CoinsLevel);
        SavedProgress.AdvanceCurrentLevel();
        SetStarsLevel(StarsCount);
        ButtonsFinish[1].SetActive(true);
        ButtonsFinish[0].SetActive(true);
    }

    /// <summary>What the coins still on the counter or in flight are worth: they do not count any more.</summary>
    private int CoinsLeftOnCounter()
    {
        var left = 0;
        foreach (var coin in Runtime.Current.Scene.FindObjectsOfType<CoinMover>(true))
            if (!IsTemplate(coin.Node) && !coin.IsCashed) left += coin.CountCash;
        return left;
    }

    /// <summary>Keeps the best star count of the level being played.</summary>
    public void SetStarsLevel(int Count)
    {
        var level = SavedProgress.Get(SavedProgress.SelectedLevel);
        var key = SavedProgress.LevelStars(level);
        if (Count >= SavedProgress.Get(key)) SavedProgress.Set(key, Count);
        Log.Info("已解锁关卡：Level" + level.ToString(CultureInfo.InvariantCulture) + " 设置星星数量: " + Count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Freezes everything that acts: customers, tap targets, coins (cashed in at once) and
    /// skeletal figures. Templates are left alone: they are not part of the play.
    /// </summary>
    public void CleanScene()
    {
        var scene = Runtime.Current.Scene;
        var clients = scene.FindObjectsOfType<Ckients>(true);
        var handlers = scene.FindObjectsOfType<KeyHandler>(true);
        var coins = scene.FindObjectsOfType<CoinMover>(true);
        var figures = scene.FindObjectsOfType<SkeletalFigure>(true);

        foreach (var client in clients)
            if (!IsTemplate(client.Node)) client.Clean();
        foreach (var handler in handlers)
            if (!IsTemplate(handler.Node)) handler.Clean();
        foreach (var coin in coins)
            if (!IsTemplate(coin.Node)) coin.Clean();
        foreach (var figure in figures) SkeletalFigureExtensions.Clean(figure);
    }

    /// <summary>Whether a node is (or lies inside) one of the customer or coin templates.</summary>
    private bool IsTemplate(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            foreach (var c in CleintsBuilt)
                if (c != null && c.Node == n) return true;
            foreach (var coin in Coins)
                if (coin == n) return true;
        }
        return false;
    }

    // ---------------- finish buttons ----------------

    /// <summary>The next level; a second press before the load takes effect would skip a level, so it does nothing.</summary>
    public void NextLevel()
    {
        if (!SceneChange.TryLoad(SceneIndex.Level)) return;
        SavedProgress.AdvanceLevel();
    }

    public void BackHome() => SceneChange.TryLoad(SceneIndex.Home);

    // ---------------- level start ----------------

    /// <summary>Appends the first "ShopItem4" extra serving points; an upgrade level beyond them adds none.</summary>
    private void AddFirstTargetPoint()
    {
        if (TargetPoints2.Length == 0) return;
        var level = SavedProgress.Upgrade(4);
        if (level < 1 || level > TargetPoints2.Length) return;
        var points = new Node[TargetPoints.Length + level];
        TargetPoints.CopyTo(points, 0);
        Array.Copy(TargetPoints2, 0, points, TargetPoints.Length, level);
        TargetPoints = points;
    }

    /// <summary>Raises this level's catalogue prices by the price upgrades.</summary>
    private void AddFoodPrice()
    {
        var foods = FoodManager.Foods;
        var first = SavedProgress.Upgrade(1);
        var second = SavedProgress.Upgrade(2);
        if (foods.Count > 0) foods[0].PriceFood += first;
        if (foods.Count > 1) foods[1].PriceFood += second;
        if (foods.Count > 2) foods[2].PriceFood += first;
    }
}
