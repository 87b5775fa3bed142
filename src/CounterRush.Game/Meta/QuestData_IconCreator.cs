using System.Globalization;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Languages;
using CounterRush.Game.Play;

namespace CounterRush.Game.Meta;

/// <summary>
/// The home scene's level select: builds the list of level buttons over the background strips,
/// opens a level's panel (number, time limit, best stars) and starts the chosen level.
/// </summary>
public sealed class QuestData_IconCreator : Component
{
    public static QuestData_IconCreator? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }
    private static readonly RuntimeLocal<QuestData_IconCreator?> s_instance = new();

    /// <summary>Button click sound.</summary>
    public AudioPlayer? ClipSource;
    /// <summary>One background strip; cloned once per four levels.</summary>
    public Node? BackgroundObject;
    /// <summary>One level button carrying a QuestData_Icon.</summary>
    public Node? ButtonObject;
    public Node? PanelPlay;
    public Node? ContainerBackgrounds;
    public Node? ContainerButtons;
    /// <summary>Digit places of the level number on the panel, left to right.</summary>
    public Image[] ListNumbers = [];
    public Image[] Minuets = [];
    public Image[] Seconds = [];
    public Image[] Stars = [];
    /// <summary>Under each star of the panel: the coins that earn it at the chosen level.</summary>
    public Label[] StarGoals = [];
    public Label? Coins;
    public Sprite? NormalBg;
    public Sprite? MainBg;

    internal int TotalLevels = 200;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        SetupButons();
        var current = SavedProgress.Get(SavedProgress.CurrentLevel);
        // The road has TotalLevels levels, and "Next" goes on past the last of them: past it the
        // road goes on as far as the newest open level, so every level that can be played is listed.
        var listed = (int)Math.Clamp(current + 1L, TotalLevels, Math.Max(TotalLevels, SavedProgress.HighestLevel));

        if (listed >= 4 && BackgroundObject is not null)
        {
            // One strip per four levels; a part-filled last strip still carries its levels.
            for (var i = 0; i < (listed + 3) / 4; i++)
            {
                var strip = Node.Clone(BackgroundObject, ContainerBackgrounds);
                var image = strip.GetComponentInChildren<Image>(true);
                if (image is not null) image.Sprite = i == 0 ? MainBg : NormalBg;
            }
        }

        if (ButtonObject is not null)
        {
            for (var n = 1; n <= listed; n++)
            {
                var button = Node.Clone(ButtonObject, ContainerButtons);
                button.GetComponentInChildren<QuestData_Icon>(true)?.Inisilize(n <= current + 1, n);
            }
        }

        BackgroundObject?.SetActive(false);
        ButtonObject?.SetActive(false);
        ShowCoins();
    }

    /// <summary>Every button of the scene that exists now plays the click sound when pressed.</summary>
    public void SetupButons()
    {
        var runtime = Runtime.Current;
        foreach (var button in runtime.Scene.FindObjectsOfType<Button>(true))
        {
            // Objects that outlive the scene keep their own sounds: a click bound here would
            // outlive the player it plays.
            if (IsPersistent(runtime, button.Node)) continue;
            button.AddListener(PlayClick);
        }
    }

    private void PlayClick()
    {
        if (ClipSource is null || ClipSource.IsDestroyed) return;
        ClipSource.Stop();
        ClipSource.Play();
    }

    private static bool IsPersistent(Runtime runtime, Node node)
    {
        var root = node;
        while (root.Parent is not null) root = root.Parent;
        return runtime.PersistentNodes.Contains(root);
    }

    /// <summary>Chooses a level and opens its panel.</summary>
    public void ClickOnItem(int LevelID, int StarsCount, int TotalSeconds)
    {
        SavedProgress.ChooseLevel(LevelID, TotalSeconds);
        PanelPlay?.SetActive(true);

        foreach (var digit in ListNumbers) digit.Node.SetActive(false);
        var mapper = TextMapper.Instance;
        if (mapper is not null)
        {
            var digits = mapper.GetNumbers(LevelID);
            for (var k = 0; k < digits.Count && k < ListNumbers.Length; k++)
            {
                ListNumbers[k].Sprite = digits[k];
                ListNumbers[k].Node.SetActive(true);
            }
        }

        foreach (var star in Stars) star.Enabled = false;
        for (var i = 0; i < StarsCount && i < Stars.Length; i++) Stars[i].Enabled = true;
        for (var i = 0; i < StarGoals.Length; i++)
            StarGoals[i].Show(nameof(Strings.StarGoal), UI_IncomeShow.CoinsForStars(LevelID, i + 1));

        if (mapper is not null)
        {
            var time = mapper.GetTime(TotalSeconds);
            if (time.Count >= 4 && Minuets.Length >= 2 && Seconds.Length >= 2)
            {
                Minuets[0].Sprite = time[0];
                Minuets[1].Sprite = time[1];
                Seconds[0].Sprite = time[2];
                Seconds[1].Sprite = time[3];
            }
        }
    }

    /// <summary>The panel's start button.</summary>
    public void Cmd_ButtonDown_ChangeScene()
    {
        if (!SceneChange.TryLoad(SceneIndex.Level)) return;
        PanelPlay?.SetActive(false);
    }

    /// <summary>The panel's backdrop: closes the panel.</summary>
    public void Cmd_Black_ChangeScene() => PanelPlay?.SetActive(false);

    internal void ShowCoins()
    {
        if (Coins is not null)
            Coins.Text = SavedProgress.Get(SavedProgress.Coins).ToString(CultureInfo.InvariantCulture);
    }
}
