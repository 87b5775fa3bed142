using CounterRush.Engine;

namespace CounterRush.Game.Frame;

/// <summary>The groups of the kitchen's sound table.</summary>
public enum TypeSoundMachine
{
    Frute = 0,
    Chef = 1,
    Beef = 2,
    Sandwich = 3,
    System = 4,
}

/// <summary>One group of the sound table.</summary>
public sealed class ChefSoundID
{
    public TypeSoundMachine IDMachine;
    public List<SoundData> Sounds = [];

    /// <summary>One entry: a named clip, one-shot or looping.</summary>
    public sealed class SoundData
    {
        public string nameSound = "";
        public AudioClip? clip;
        public bool SupportLoop;
        /// <summary>The node playing this entry's loop; set when the loop starts.</summary>
        public Node? LoopSound;
    }
}

/// <summary>
/// The kitchen's sound player. Sounds are named by (group, name). A one-shot sound plays on a root
/// node "effect" that removes itself when done; a looping entry plays on a root node "loop" until
/// someone stops it. The loop belongs to the table entry: however many callers play it, one loop
/// runs, and the first stop ends it for all of them.
/// </summary>
public sealed class ChefSounds : Component
{
    /// <summary>The player every caller uses; set when the level scene's player wakes.</summary>
    public static ChefSounds? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }
    private static readonly RuntimeLocal<ChefSounds?> s_instance = new();

    public ChefSoundID[] Sounds = [];

    /// <summary>Entries whose loop is playing, in the order they were started.</summary>
    internal List<ChefSoundID.SoundData> EffectLoop = [];

    protected override void Awake() => instance = this;

    public void PlaySound(TypeSoundMachine IDMachine, string IDFrute)
    {
        var entry = GetSoundData(IDMachine, IDFrute);
        if (entry is null) return;
        if (entry.SupportLoop) SpawnLoopSoundEffect(entry);
        else SpawnNormalSoundEffect(entry.clip);
    }

    /// <summary>Plays an entry of the table named by its (group, name) pair.</summary>
    public void PlaySound(StationSound sound) => PlaySound(sound.Group, sound.Name);

    /// <summary>Stops the loop of an entry of the table named by its (group, name) pair.</summary>
    public void StopSound(StationSound sound) => StopSound(sound.Group, sound.Name);

    public void StopSound(TypeSoundMachine IDMachine, string IDFrute)
    {
        var entry = GetSoundData(IDMachine, IDFrute);
        if (entry is null || !entry.SupportLoop) return;
        for (var i = 0; i < EffectLoop.Count; i++)
        {
            if (!ReferenceEquals(EffectLoop[i], entry)) continue;
            Node.Destroy(entry.LoopSound);
            EffectLoop.RemoveAt(i);
            break;
        }
    }

    /// <summary>The first entry named Name in any group of kind Moder, searched in table order.</summary>
    private ChefSoundID.SoundData? GetSoundData(TypeSoundMachine Moder, string Name)
    {
        foreach (var group in Sounds)
        {
            if (group.IDMachine != Moder) continue;
            foreach (var data in group.Sounds)
                if (string.Equals(data.nameSound, Name, StringComparison.Ordinal)) return data;
        }
        return null;
    }

    private void SpawnLoopSoundEffect(ChefSoundID.SoundData data)
    {
        if (EffectLoop.Contains(data)) return;
        var node = Runtime.Current.Scene.CreateRoot("loop");
        var player = node.AddComponent<AudioPlayer>();
        player.Clip = data.clip;
        player.Loop = true;
        player.Play();
        data.LoopSound = node;
        EffectLoop.Add(data);
    }

    private static void SpawnNormalSoundEffect(AudioClip? Clip) => OneShotSound.Play(Clip);
}

/// <summary>
/// A one-shot sound plays on an "effect" root node of its own, which removes itself once the sound
/// has ended. Nothing keeps such a node, so the nodes of sounds that ended are made over into the next
/// ones (one pool for each runtime) instead of being built for every sound.
/// </summary>
public static class OneShotSound
{
    private static readonly RuntimeLocal<NodePool?> s_nodes = new();

    /// <summary>Plays the clip once (a missing clip plays nothing; its node goes the next frame).</summary>
    public static void Play(AudioClip? clip)
    {
        var pool = s_nodes.Value ??= new NodePool(Template());
        var node = pool.Take(null);
        node.Name = "effect";
        var player = node.GetComponent<AudioPlayer>()!;
        player.Clip = clip;
        player.Loop = false;
        player.Play();
    }

    private static Node Template()
    {
        var node = new Node("effect");
        var player = node.AddComponent<AudioPlayer>();
        node.AddComponent<CheckerSound>().Source = player;
        return node;
    }
}

/// <summary>Removes a one-shot sound's node once its player has stopped.</summary>
public sealed class CheckerSound : Component
{
    public AudioPlayer? Source;

    protected override void Update()
    {
        if (Source is null || !Source.IsPlaying) Node.Destroy(Node);
    }
}
