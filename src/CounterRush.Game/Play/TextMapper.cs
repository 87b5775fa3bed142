using CounterRush.Engine;

namespace CounterRush.Game.Play;

/// <summary>
/// Turns numbers and times into digit pictures. The first mapper registers itself and survives
/// scene changes; a later one destroys itself.
/// </summary>
public sealed class TextMapper : Component
{
    /// <summary>The registered mapper.</summary>
    public static TextMapper? Instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }
    private static readonly RuntimeLocal<TextMapper?> s_instance = new();

    /// <summary>Entry d shows the digit d.</summary>
    public Sprite[] Numbers = [];

    protected override void Awake()
    {
        if (Instance != null && Instance != this && IsAlive(Instance))
        {
            Node.Destroy(Node);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        // Survive scene changes. Done here rather than while the scene is still waking, so that the
        // tree is not rearranged in the middle of being woken. Only a root survives on its own: the
        // mapper leaves its parent rather than carrying the whole tree along.
        if (Instance != this) return;
        if (Node.Parent != null) Node.SetParent(null, true);
        Runtime.Current.DontDestroyOnLoad(Node);
    }

    /// <summary>Alive: not destroyed and still part of the running game (the loaded scene or the surviving nodes).</summary>
    private static bool IsAlive(TextMapper mapper)
    {
        if (mapper.IsDestroyed || mapper.Node.IsDestroyed) return false;
        var runtime = Runtime.Current;
        var root = mapper.Node.Root;
        foreach (var node in runtime.PersistentNodes)
            if (node == root) return true;
        return mapper.Node.Scene == runtime.Scene;
    }

    /// <summary>The digits of number, most significant first (a minus sign is skipped).</summary>
    public List<Sprite> GetNumbers(int number)
    {
        var pictures = new List<Sprite>(10);
        FillNumbers(number, pictures);
        return pictures;
    }

    /// <summary>Minutes then seconds, each at least two digits: 65 gives 0, 1, 0, 5.</summary>
    public List<Sprite> GetTime(int TotalSeconds)
    {
        var pictures = new List<Sprite>(4);
        FillTime(TotalSeconds, pictures);
        return pictures;
    }

    /// <summary>As GetNumbers, written into pictures (emptied first), so a counter can keep one list.</summary>
    public void FillNumbers(int number, List<Sprite> pictures)
    {
        pictures.Clear();
        AddDigits(number, 1, pictures);
    }

    /// <summary>As GetTime, written into pictures (emptied first), so a clock can keep one list.</summary>
    public void FillTime(int TotalSeconds, List<Sprite> pictures)
    {
        pictures.Clear();
        AddDigits(TotalSeconds / 60, 2, pictures);
        AddDigits(TotalSeconds % 60, 2, pictures);
    }

    // The decimal digits of value's size (its sign left out), at least minDigits of them with
    // leading zeros; a digit without a picture is left out.
    private void AddDigits(int value, int minDigits, List<Sprite> pictures)
    {
        Span<int> digits = stackalloc int[10];
        var magnitude = value < 0 ? (uint)-(long)value : (uint)value;
        var count = 0;
        do
        {
            digits[count++] = (int)(magnitude % 10);
            magnitude /= 10;
        } while (magnitude != 0);
        while (count < minDigits) digits[count++] = 0;
        for (var i = count - 1; i >= 0; i--)
        {
            var d = digits[i];
            if (d < Numbers.Length && Numbers[d] != null) pictures.Add(Numbers[d]);
        }
    }
}
