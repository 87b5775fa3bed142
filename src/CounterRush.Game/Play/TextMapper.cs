using System.Globalization;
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
    public List<Sprite> GetNumbers(int number) => Map(number.ToString(CultureInfo.InvariantCulture));

    /// <summary>Minutes then seconds, each at least two digits: 65 gives 0, 1, 0, 5.</summary>
    public List<Sprite> GetTime(int TotalSeconds)
    {
        var minutes = TotalSeconds / 60;
        var seconds = TotalSeconds % 60;
        return Map(minutes.ToString("00", CultureInfo.InvariantCulture) + seconds.ToString("00", CultureInfo.InvariantCulture));
    }

    private List<Sprite> Map(string text)
    {
        var pictures = new List<Sprite>(text.Length);
        foreach (var ch in text)
        {
            if (ch < '0' || ch > '9') continue;
            var d = ch - '0';
            if (d < Numbers.Length && Numbers[d] != null) pictures.Add(Numbers[d]);
        }
        return pictures;
    }
}
