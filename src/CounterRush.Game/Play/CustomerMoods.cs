using System.Numerics;
using CounterRush.Engine;

namespace CounterRush.Game.Play;

public enum CustomerMood { Happy, Angry }

/// <summary>
/// Watches the level's customers from outside: when one stops standing at its point it has either
/// paid (patience left: the logic only pays while there is some) or given up (patience ran out), and
/// an emote pops up over its head. The customer itself is left exactly as the logic drives it.
/// </summary>
public sealed class CustomerMoods : Component
{
    public Sprite? Heart;
    public Sprite? Sparkles;
    public Sprite? Storm;
    public float HappySize = 84;
    public float AngrySize = 112;

    /// <summary>Customers seen standing at their point and not yet seen leaving it.</summary>
    private readonly List<Ckients> _standing = new(8);

    // The emotes' templates are made with the level, on the thread that builds it, so that what
    // cloning them needs is made ready there too.
    protected override void Start()
    {
        PoolFor(true);
        PoolFor(false);
    }

    protected override void LateUpdate()
    {
        var controller = ClientConnector.Instance;
        if (controller == null) return;
        foreach (var client in controller.ClientsActive)
            if (client.IsArived && !client.IsDestroyed && !_standing.Contains(client)) _standing.Add(client);

        for (var i = _standing.Count - 1; i >= 0; i--)
        {
            var client = _standing[i];
            // A customer frozen at the end of the level loses its component: no mood for it.
            if (client.IsDestroyed || client.Node == null || client.Node.IsDestroyed)
            {
                _standing.RemoveAt(i);
                continue;
            }
            if (client.IsArived) continue;
            _standing.RemoveAt(i);
            Spawn(client, client.WaitTime > 0f && client.GotWhatNeed() ? CustomerMood.Happy : CustomerMood.Angry);
        }
    }

    /// <summary>Pops an emote over a customer's head; it follows the head and removes itself.</summary>
    public MoodEmote Spawn(Ckients client, CustomerMood mood)
    {
        var happy = mood == CustomerMood.Happy;
        // An emote that has faded is made over into the next one of its mood: nothing keeps one once gone.
        var node = PoolFor(happy).Take(Node);
        node.Name = happy ? "Happy" : "Angry";
        var emote = node.GetComponent<MoodEmote>()!;
        emote.Mood = mood;
        emote.Customer = client;
        emote.Follow(client.Graphics);
        return emote;
    }

    private NodePool? _happy, _angry;
    private (Sprite?, Sprite?, Sprite?, float, float) _madeWith;

    /// <summary>The pool of one mood's emotes; both are made again when the pictures or sizes have changed.</summary>
    private NodePool PoolFor(bool happy)
    {
        var looks = (Heart, Sparkles, Storm, HappySize, AngrySize);
        if (looks != _madeWith) (_happy, _angry, _madeWith) = (null, null, looks);
        return happy ? _happy ??= new NodePool(Build(true)) : _angry ??= new NodePool(Build(false));
    }

    /// <summary>An emote as it pops up, kept out of the scene as the pool's template.</summary>
    private Node Build(bool happy)
    {
        var node = new Node(happy ? "Happy" : "Angry");
        // The sparkle ring sits behind the heart and spreads out from it.
        var burst = happy && Sparkles != null ? Layer(node, "Sparkles", Sparkles, Sparkles.Size.X) : null;
        var image = happy ? Layer(node, "Heart", Heart, HappySize) : Layer(node, "Storm", Storm, AngrySize);
        var emote = node.AddComponent<MoodEmote>();
        emote.Mood = happy ? CustomerMood.Happy : CustomerMood.Angry;
        emote.Picture = image;
        emote.Burst = burst;
        return node;
    }

    private static Image Layer(Node parent, string name, Sprite? sprite, float width)
    {
        var node = new Node(name);
        parent.AddChild(node);
        node.AddComponent<RectArea>().Size = sprite != null ? sprite.Size * (width / sprite.Size.X) : new Vector2(width, width);
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        return image;
    }
}
