/*
 * Checks the adverts around the start and home scenes: the cards that slide in, the rewarded video
 * that pays coins, and the one manager object that shows them. Tests move between scenes through
 * HomeFixture, then look at three traces: persistent nodes, log lines counted by exact text, and
 * the coins in the store. The manager lives outside the scenes, so it must be found again, and not
 * made twice, after every load. Time is simulated in frames of 1/60 second, which lets some tests
 * pin an ending to an exact frame.
 */
using CounterRush.Content.Scenes;
using CounterRush.Content.Scenes.Home;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Meta;
using CounterRush.Game.Meta.Ads;

namespace CounterRush.Game.Tests.Meta;

public sealed class AdvertTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so store, log and persistent nodes
    /// start fresh, and Dispose releases them afterwards.
    /// </summary>
    private readonly HomeFixture _home = new();

    public void Dispose() => _home.Dispose();

    private List<Node> Managers() =>
        [.. _home.Game.Runtime.PersistentNodes.Where(n => n.Name == AddADManager.ManagerName)];

    /// <summary>
    /// Counts from the start of the test, so a test that needs only later requests has to take a
    /// starting count first.
    /// </summary>
    private int Requests(string line) => _home.Game.Log.Infos.Count(l => l == line);

    /// <summary>
    /// Looked up anew at each use, so every access also asserts that exactly one manager exists.
    /// </summary>
    private AdStage Stage => Assert.Single(Managers()).GetComponent<AdStage>()!;

    /// <summary>Start scene, then the home scene through the enter button.</summary>
    private void StartThenHome()
    {
        _home.Game.Load(GameScenes.Start);
        _home.Game.Frame();
        _home.Press(_home.Node("Start/EnterButton"));
        // The press only asks for the change of scene; a frame has to run before the home scene is
        // checked and its nodes are used.
        _home.Game.Frame();
        Assert.Equal(GameScenes.Home, _home.Game.Scene.BuildIndex);
    }

    [Fact]
    public void The_manager_object_is_made_once_per_run_and_the_home_page_card_is_asked_for_each_visit()
    {
        StartThenHome();
        var first = Assert.Single(Managers());
        Assert.Equal(1, Requests("Advert request: HomePage"));

        _home.Press(_home.Node("Home/Hud/BackButton"));
        _home.Game.Frame();
        Assert.Equal(GameScenes.Start, _home.Game.Scene.BuildIndex);
        _home.Game.Load(GameScenes.Start);
        _home.Game.Frame();

        Assert.Same(first, Assert.Single(Managers()));
        // One request for each start of the start scene: the first load, the return by the back
        // button and the explicit load.
        Assert.Equal(3, Requests("Advert request: HomePage"));
        Assert.Same(first, _home.Single<AddADManager>().aDManager);
    }

    [Fact]
    public void A_card_slides_in_and_closes_by_itself_or_when_clicked()
    {
        _home.Game.Load(GameScenes.Start);
        _home.Game.Frame();
        var card = Assert.Single(Stage.Node.GetComponentsInChildren<AdCard>());
        _home.Game.Seconds(0.5f);
        Assert.Equal(HomeAdverts.CardPosition.X, card.Node.Position.X, 0.5f);
        // Half a second has already passed, so a full CardSeconds more is sure to go beyond the
        // card's end.
        _home.Game.Seconds(HomeAdverts.CardSeconds);
        Assert.Empty(Stage.Node.GetComponentsInChildren<AdCard>());

        Advertising.Instance.ShowAd("Show30s", false);
        _home.Game.Seconds(0.5f);
        var second = Assert.Single(Stage.Node.GetComponentsInChildren<AdCard>());
        // The press comes after half a second, long before the card would leave by itself, so only
        // the click can have closed it.
        _home.Press(second.Node);
        _home.Game.Frame();
        Assert.Empty(Stage.Node.GetComponentsInChildren<AdCard>());
    }

    public static TheoryData<int, string> Gears => new()
    {
        { GameScenes.Start, "Start/OptionsButton" },
        { GameScenes.Home, "Home/Hud/SettingsButton" },
    };

    [Theory]
    [MemberData(nameof(Gears))]
    public void A_card_at_rest_leaves_the_scene_s_gear_clear(int scene, string gear)
    {
        _home.Game.Load(scene);
        _home.Game.Frame();
        Advertising.Instance.ShowAd("Show30s", false);
        _home.Game.Seconds(0.5f);
        // On the start scene the load has already brought a card of its own; Single shows that the
        // second request still leaves just one.
        var card = Assert.Single(Stage.Node.GetComponentsInChildren<AdCard>());
        // Confirms that the card has arrived first, since one still on its way in could miss the
        // gear by luck.
        Assert.Equal(HomeAdverts.CardPosition.X, card.Node.Position.X, 0.5f);
        Assert.False(CanvasBoxes.Overlap(CanvasBoxes.Bounds(card.Node), CanvasBoxes.Bounds(_home.Node(gear))),
            $"the card {CanvasBoxes.Bounds(card.Node)} covers {gear} {CanvasBoxes.Bounds(_home.Node(gear))}");
    }

    [Fact]
    public void A_card_is_gone_in_the_frame_its_time_runs_out_after_sliding_out_of_sight()
    {
        _home.Game.Load(GameScenes.Start);
        // Fetched before any frame has run, so the count below covers the card's whole life.
        var card = Assert.Single(Stage.Node.GetComponentsInChildren<AdCard>());
        var frames = 0;
        var lastX = 0f;
        while (!card.IsDestroyed && frames < 1000)
        {
            // Read before each frame, so after the loop it holds the last place the card had while
            // it still existed.
            lastX = card.Node.Position.X;
            _home.Game.Frame();
            frames++;
        }
        // 2.5 s of 1/60 s frames summed in a float clock reach the card's time in the 151st frame.
        Assert.Equal(151, frames);
        // Position is the card's centre, so half the width is taken off to get its left edge: a
        // card 400 wide would need its centre beyond 1160.
        Assert.True(lastX - HomeAdverts.CardSize.X / 2 > 960, $"the card still showed at x = {lastX}");
    }

    [Fact]
    public void The_enter_button_works_while_the_home_page_card_shows()
    {
        _home.Game.Load(GameScenes.Start);
        _home.Game.Frame();
        Assert.Single(Stage.Node.GetComponentsInChildren<AdCard>());
        _home.Press(_home.Node("Start/EnterButton"));
        _home.Game.Frame();
        Assert.Equal(GameScenes.Home, _home.Game.Scene.BuildIndex);
    }

    [Fact]
    public void A_watched_video_pays_500_once_and_a_closed_one_pays_nothing()
    {
        StartThenHome();
        var coins = _home.Creator.Coins!;
        _home.Press(_home.Node("Home/Hud/RewardButton"));
        Assert.Equal(1, Requests("Rewarded video request: WatchVideoADVideo"));
        Assert.Equal(0, _home.Store.GetInt(SavedProgress.Coins));
        var video = Assert.Single(Stage.Node.GetComponentsInChildren<RewardedVideo>());

        // Stops half a second short of the end, and the next 0.6 seconds cross it by 0.1, so the
        // payment is tied to the end of the video.
        _home.Game.Seconds(HomeAdverts.VideoSeconds - 0.5f);
        Assert.Equal(0, _home.Store.GetInt(SavedProgress.Coins));
        _home.Game.Seconds(0.6f);
        Assert.Equal(500, _home.Store.GetInt(SavedProgress.Coins));
        Assert.Equal("500", coins.Text);
        Assert.True(video.Ended);
        // Ten more seconds would reveal a second payment by the same video.
        _home.Game.Seconds(10);
        Assert.Equal(500, _home.Store.GetInt(SavedProgress.Coins));
        Assert.Empty(Stage.Node.GetComponentsInChildren<RewardedVideo>());
        Assert.Contains(_home.Game.Audio.Plays, p => p.Clip == "reward");

        _home.Press(_home.Node("Home/Hud/RewardButton"));
        _home.Game.Seconds(2);
        var closing = Assert.Single(Stage.Node.GetComponentsInChildren<RewardedVideo>());
        _home.Press(closing.Node.Find("Frame/Close")!);
        // Runs well past the time the closed video would have ended, so a payment that was merely
        // delayed would show up.
        _home.Game.Seconds(10);
        Assert.Equal(500, _home.Store.GetInt(SavedProgress.Coins));
        Assert.Equal("500", coins.Text);
        Assert.Empty(Stage.Node.GetComponentsInChildren<RewardedVideo>());
    }

    [Fact]
    public void A_watched_video_pays_in_the_frame_its_time_runs_out()
    {
        StartThenHome();
        _home.Press(_home.Node("Home/Hud/RewardButton"));
        var frames = 0;
        // Leaves on the first frame with coins in the store; without a payment it stops at 1000
        // frames, and the count below fails.
        while (_home.Store.GetInt(SavedProgress.Coins) == 0 && frames < 1000)
        {
            _home.Game.Frame();
            frames++;
        }
        // The video's first frame is the press's own; 1/60 s frames summed in a float clock reach 5 s in its 300th.
        Assert.Equal(299, frames);
    }

    [Fact]
    public void The_video_counts_down_and_blocks_the_scene_behind_it()
    {
        StartThenHome();
        _home.Press(_home.Node("Home/Hud/RewardButton"));
        var video = Assert.Single(Stage.Node.GetComponentsInChildren<RewardedVideo>());
        Assert.Equal("digit_5", video.CountdownDigit!.Sprite!.Name);
        _home.Game.Seconds(1.5f);
        // After 1.5 of 5 seconds 3.5 remain, shown rounded up as 4, while the bar stands at 1.5 /
        // 5 = 0.3.
        Assert.Equal("digit_4", video.CountdownDigit.Sprite!.Name);
        Assert.InRange(video.ProgressBar!.FillAmount, 0.25f, 0.35f);

        _home.Press(_home.Node("Home/Hud/ShopButton"));
        Assert.False(_home.Shop.Node.ActiveSelf);
    }

    [Fact]
    public void Two_requests_make_two_videos_each_paying_once()
    {
        StartThenHome();
        // Calls the component directly, because the first video covers the button and would
        // swallow a second press.
        var addCoin = _home.Single<AddCoin>();
        addCoin.addCoin();
        addCoin.addCoin();
        Assert.Equal(2, Requests("Rewarded video request: WatchVideoADVideo"));
        // Only 500 after the first 5.2 seconds shows that the videos play one after the other;
        // side by side, both would have paid by now.
        _home.Game.Seconds(HomeAdverts.VideoSeconds + 0.2f);
        Assert.Equal(500, _home.Store.GetInt(SavedProgress.Coins));
        _home.Game.Seconds(HomeAdverts.VideoSeconds + 0.2f);
        Assert.Equal(1000, _home.Store.GetInt(SavedProgress.Coins));
        _home.Game.Seconds(HomeAdverts.VideoSeconds * 2);
        Assert.Equal(1000, _home.Store.GetInt(SavedProgress.Coins));
    }

    [Fact]
    public void The_timed_card_is_asked_for_after_each_30_seconds_of_the_home_scene()
    {
        StartThenHome();
        var timer = _home.Single<Add30AD>();
        Assert.Equal(30f, timer.showTime);
        var start = Requests("Advert request: Show30s (banner off)");
        // The request must fall between 29.9 and 30.1 seconds, and the next one within another
        // 30.1, which shows that the timer starts over.
        _home.Game.Seconds(29.9f);
        Assert.Equal(start, Requests("Advert request: Show30s (banner off)"));
        _home.Game.Seconds(0.2f);
        Assert.Equal(start + 1, Requests("Advert request: Show30s (banner off)"));
        _home.Game.Seconds(30.1f);
        Assert.Equal(start + 2, Requests("Advert request: Show30s (banner off)"));
        Assert.NotEmpty(Stage.Node.GetComponentsInChildren<AdCard>());
    }

    [Fact]
    public void Straight_into_the_home_scene_the_manager_is_there_once()
    {
        _home.OpenHome(); // no start scene before it
        var first = Assert.Single(Managers());
        _home.Game.Load(GameScenes.Home);
        _home.Game.Frame();
        Assert.Same(first, Assert.Single(Managers()));
        // The HomePage card is asked for by the start scene, which this test never opens.
        Assert.Equal(0, Requests("Advert request: HomePage"));
    }

    [Fact]
    public void Without_a_manager_a_request_is_logged_and_shows_nothing()
    {
        _home.OpenHome();
        // Managers returns a new list, so destroying nodes does not disturb the loop. The frame
        // after it runs before the request is made.
        foreach (var manager in Managers()) Node.Destroy(manager);
        _home.Game.Frame();
        _home.Single<AddCoin>().addCoin();
        // Waits longer than a whole video, so a payment without a manager would have had time to
        // arrive.
        _home.Game.Seconds(HomeAdverts.VideoSeconds + 1);
        Assert.Equal(1, Requests("Rewarded video request: WatchVideoADVideo"));
        Assert.Equal(0, _home.Store.GetInt(SavedProgress.Coins));
        Assert.Empty(Managers());
    }
}
