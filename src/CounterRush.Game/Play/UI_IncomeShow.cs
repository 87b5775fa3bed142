using System.Globalization;
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Play;

/// <summary>
/// The head-up coin counter: the level's coin total in digit pictures, a bar towards the coin
/// target and three stars lit above 50 %, 75 % and 100 % of it.
/// </summary>
public sealed class UI_IncomeShow : Component
{
    public static UI_IncomeShow? Instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }
    private static readonly RuntimeLocal<UI_IncomeShow?> s_instance = new();

    public Image FillingBar = null!;
    /// <summary>Digit slots of the total, most significant first.</summary>
    public Image[] CurrentCash = [];
    public Image[] Stars = [];
    public Sprite? StarInctive;
    public Sprite? StarActive;
    /// <summary>Coins earned in this level.</summary>
    public int Value;
    /// <summary>The level's coin target.</summary>
    public int FillValue;
    /// <summary>Stars reached, 0 to 3.</summary>
    public int startNum;

    /// <summary>Added feedback: played when a new star lights (null: silent).</summary>
    public AudioClip? StarClip;

    private readonly List<Sprite> _digits = new(10);

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        FillValue = SavedProgress.CoinTargetFor(SavedProgress.Get(SavedProgress.SelectedLevel));
        SetCash(0);
        SetStars(0);
        startNum = 0;
    }

    public void SetCash(int Addition)
    {
        Value += Addition;
        CurrentAssistClient(Value, FillValue);
        FillingBar.FillAmount = Math.Min(Value / (float)FillValue, 1f);

        var mapper = TextMapper.Instance;
        if (mapper == null) return;
        foreach (var slot in CurrentCash) slot.Node.SetActive(false);
        var digits = _digits;
        mapper.FillNumbers(Value, digits);
        for (var i = 0; i < digits.Count && i < CurrentCash.Length; i++)
        {
            CurrentCash[i].Sprite = digits[i];
            CurrentCash[i].Node.SetActive(true);
        }
    }

    /// <summary>Lights the stars that current has earned against total; never lowers them.</summary>
    public void CurrentAssistClient(int current, int total)
    {
        Log.Info(current.ToString(CultureInfo.InvariantCulture) + "   " + total.ToString(CultureInfo.InvariantCulture));
        var before = startNum;
        if (current > total * 0.5f)
        {
            SetStars(1);
            startNum = 1;
        }
        if (current > total * 0.75f)
        {
            SetStars(2);
            startNum = 2;
        }
        if (current > total)
        {
            SetStars(3);
            startNum = 3;
        }
        if (startNum > before) EffectSound.Play(StarClip);
    }

    /// <summary>
    /// The fewest coins that earn the given number of stars (1 to 3) at a level: one more than the
    /// share of the target the star asks for, by the same strict single-precision tests as the counter.
    /// </summary>
    public static int CoinsForStars(int level, int stars)
    {
        var total = SavedProgress.CoinTargetFor(level);
        var share = stars switch { 1 => 0.5f, 2 => 0.75f, _ => 1f };
        var coins = (int)(total * share);
        while (coins <= total * share) coins++;
        return coins;
    }

    public void SetStars(int Count)
    {
        foreach (var star in Stars) star.Sprite = StarInctive;
        for (var i = 0; i < Count && i < Stars.Length; i++) Stars[i].Sprite = StarActive;
    }
}
