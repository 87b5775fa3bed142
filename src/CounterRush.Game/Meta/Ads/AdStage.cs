using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Languages;

namespace CounterRush.Game.Meta.Ads;

/// <summary>What one short card shows: a picture and a line of text (a text key).</summary>
public sealed class AdCardContent
{
    public Sprite? Picture;
    public string Text = "";
}

/// <summary>
/// Lives on the "ADManager" object and puts the advertising package's cards and video panel on
/// screen. Its artwork, texts and sounds are scene data of the manager template; the nodes of each
/// card are made here when a card is asked for and removed when it closes.
/// </summary>
public sealed class AdStage : Component
{
    /// <summary>Cards of the home-page request, shown by turns.</summary>
    public List<AdCardContent> HomeCards = [];
    /// <summary>Cards of the timed request, shown by turns.</summary>
    public List<AdCardContent> TimedCards = [];
    public Sprite? CardFrame;
    public Vector2 CardSize = new(460, 230);
    /// <summary>Where a card rests (canvas units, centre); it slides in from the right edge.</summary>
    public Vector2 CardPosition = new(690, -380);
    public float CardSeconds = 2.5f;

    public Sprite? VideoFrame;
    public Vector2 VideoSize = new(980, 640);
    /// <summary>The pictures the "video" cycles through.</summary>
    public List<Sprite> VideoPictures = [];
    /// <summary>Text key of the line under the video, and the values of its placeholders.</summary>
    public string VideoCaption = "";
    public object?[] VideoCaptionArgs = [];
    public float VideoSeconds = 5f;
    /// <summary>Digit pictures 0..9 for the countdown.</summary>
    public Sprite[] Digits = [];
    public Sprite? CountdownBadge;
    public Sprite? CloseButton;
    public Sprite? CloseIcon;
    public Sprite? BarFrame;
    public Sprite? BarFill;
    public Sprite? RewardIcon;

    public AudioClip? CardSound;
    public AudioClip? VideoSound;
    public AudioClip? RewardSound;
    public AudioClip? ClickSound;

    internal AdCard? CurrentCard;
    internal RewardedVideo? CurrentVideo;
    internal readonly Queue<(string Action, Action Reward)> PendingVideos = new();

    private int _homeTurn;
    private int _timedTurn;
    private AudioPlayer? _sound;

    /// <summary>A short card; it replaces a card already showing and waits out a running video.</summary>
    public void ShowCard(string action)
    {
        if (CurrentVideo is { IsDestroyed: false }) return;
        var content = NextCard(action);
        if (content is null) return;
        if (CurrentCard is { IsDestroyed: false } old) old.Close();
        CurrentCard = AdCard.Build(this, content);
        Play(CardSound);
    }

    /// <summary>A rewarded video; a second request while one runs is shown after it.</summary>
    public void ShowVideo(string action, Action reward)
    {
        if (CurrentVideo is { IsDestroyed: false })
        {
            PendingVideos.Enqueue((action, reward));
            return;
        }
        if (CurrentCard is { IsDestroyed: false } card) card.Close();
        CurrentVideo = RewardedVideo.Build(this, reward);
        Play(VideoSound);
    }

    internal void VideoEnded(RewardedVideo video, bool completed)
    {
        if (completed) Play(RewardSound);
        if (!ReferenceEquals(CurrentVideo, video)) return;
        CurrentVideo = null;
        if (PendingVideos.Count > 0)
        {
            var (_, reward) = PendingVideos.Dequeue();
            CurrentVideo = RewardedVideo.Build(this, reward);
            Play(VideoSound);
        }
    }

    internal void Click() => Play(ClickSound);

    private AdCardContent? NextCard(string action)
    {
        var list = action == "Show30s" ? TimedCards : HomeCards;
        if (list.Count == 0) list = HomeCards.Count > 0 ? HomeCards : TimedCards;
        if (list.Count == 0) return null;
        if (ReferenceEquals(list, TimedCards)) return list[_timedTurn++ % list.Count];
        return list[_homeTurn++ % list.Count];
    }

    private void Play(AudioClip? clip)
    {
        if (clip is null) return;
        if (_sound is null || _sound.IsDestroyed) _sound = Node.AddComponent<AudioPlayer>();
        _sound.Stop();
        _sound.Clip = clip;
        _sound.Play();
    }

    // --- small node helpers for the cards ---

    internal static Node Box(Node parent, string name, Vector2 position, Vector2 size)
    {
        var node = new Node(name) { LocalPosition = new Vector3(position, 0) };
        node.AddComponent<RectArea>().Size = size;
        parent.AddChild(node);
        return node;
    }

    internal static Image Picture(Node parent, string name, Sprite? sprite, Vector2 position, Vector2 size)
    {
        var image = Box(parent, name, position, size).AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>A wrapped label showing the text under key in the current language.</summary>
    internal static Label Text(Node parent, string name, string key, Vector2 position, Vector2 size, float fontSize, Color4 color,
        params object?[] args)
    {
        var label = Box(parent, name, position, size).AddComponent<Label>();
        label.Show(key, args);
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = true;
        label.Wrap = true;
        return label;
    }
}
