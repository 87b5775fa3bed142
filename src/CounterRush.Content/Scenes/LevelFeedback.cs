using System.Numerics;
using CounterRush.Content.Audio;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Play;
using static CounterRush.Content.Scenes.LevelParts;

namespace CounterRush.Content.Scenes;

/// <summary>
/// Little bits of player feedback that only watch the play: a mood emote over a customer who leaves
/// (a heart when it paid, a storm cloud when it gave up) and, on the first level, a tip card near the
/// top of the kitchen.
///
/// Node names:
/// <code>
/// Level/Moods                     the emote layer, just over the customers (CustomerMoods)
///   Moods/Happy (Sparkles, Heart), Moods/Angry (Storm)   one emote while it plays
/// Level/Tip                       the tip card (LevelTip), Tip/Text its label; hidden once closed
/// </code>
/// </summary>
public static class LevelFeedback
{
    /// <summary>The tip card's centre, high on the kitchen wall by the utensil rail, clear of every station.</summary>
    public static readonly Vector2 TipPosition = new(-365, -169);
    public static readonly Vector2 TipTextOffset = new(25, 2);
    public static readonly Vector2 TipTextSize = new(296, 110);
    public const float TipFontSize = 21;
    public const string TipText = "Click the cook to fill the trays, then click a tray to stack a sandwich!";

    /// <summary>Adds the emote layer (drawn right over the customers) and the first-level tip.</summary>
    public static void Build(Node root, Node customers)
    {
        var moods = Child(root, "Moods", Vector2.Zero);
        moods.SiblingIndex = customers.SiblingIndex + 1;
        var watcher = moods.AddComponent<CustomerMoods>();
        watcher.Heart = Art.Get("level/feedback/emote_heart");
        watcher.Sparkles = Art.Get("level/feedback/emote_sparkles");
        watcher.Storm = Art.Get("level/feedback/emote_storm");

        var card = Picture(root, "Tip", "level/feedback/tip_card", TipPosition);
        card.Node.AddComponent<HitArea>();
        var text = Text(card.Node, "Text", TipText, TipTextOffset, TipTextSize, TipFontSize, Coffee);
        text.Wrap = true;
        var tip = card.Node.AddComponent<LevelTip>();
        tip.Card = card;
        tip.Text = text;
        var button = card.Node.AddComponent<Button>();
        button.AddListener(() => EffectSound.Play(SoundBank.Click));
        button.AddListener(tip.Close);
    }
}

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
        var node = new Node(happy ? "Happy" : "Angry");
        Node.AddChild(node);
        // The sparkle ring sits behind the heart and spreads out from it.
        var burst = happy && Sparkles != null ? Layer(node, "Sparkles", Sparkles, Sparkles.Size.X) : null;
        var image = happy ? Layer(node, "Heart", Heart, HappySize) : Layer(node, "Storm", Storm, AngrySize);

        var emote = node.AddComponent<MoodEmote>();
        emote.Mood = mood;
        emote.Customer = client;
        emote.Picture = image;
        emote.Burst = burst;
        emote.Follow(client.Graphics);
        return emote;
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

/// <summary>
/// One emote: pops in over the customer's head, rises a little, fades and destroys itself. It keeps
/// above the figure's "head" joint, whichever way the customer walks and however it bobs.
/// </summary>
public sealed class MoodEmote : Component
{
    public CustomerMood Mood;
    public Ckients? Customer;
    public Image Picture = null!;
    public Image? Burst;
    public float Duration = 0.8f;
    /// <summary>Height over the head joint (the neck) where the emote starts, and how far it rises.</summary>
    public float Lift = 150;
    public float Rise = 34;

    public const string HeadJoint = "head";

    private SkeletalFigure? _figure;
    private int _bone = -1;
    private Vector2 _head;
    private float _time;

    /// <summary>Starts following a figure's head (the feet of its node when the rig has no head).</summary>
    public void Follow(SkeletalFigure? figure)
    {
        _figure = figure;
        _bone = -1;
        var bones = figure?.Rig?.Bones;
        if (bones != null)
            for (var i = 0; i < bones.Count; i++)
                if (bones[i].Name == HeadJoint) { _bone = i; break; }
        Place();
    }

    protected override void LateUpdate()
    {
        _time += DeltaTime;
        if (_time >= Duration)
        {
            Node.Destroy(Node);
            return;
        }
        Place();
    }

    private void Place()
    {
        if (_figure is { IsDestroyed: false } figure && figure.Node is { IsDestroyed: false } figureNode)
        {
            var local = Vector2.Zero;
            var pose = figure.BonePose;
            if (_bone >= 0 && _bone < pose.Count) local = pose[_bone].Translation;
            var world = Vector3.Transform(new Vector3(local, 0), figureNode.WorldMatrix);
            _head = new Vector2(world.X, world.Y);
        }

        var t = MathHelpers.Clamp01(_time / Duration);
        var rise = Rise * (1f - (1f - t) * (1f - t));
        var shake = Mood == CustomerMood.Angry ? 5f * MathF.Sin(_time * 55f) * (1f - t) : 0f;
        Node.Position = new Vector3(_head.X + shake, _head.Y + Lift + rise, 0);

        // Pop: overshoot in the first 0.16 s, settle, then fade over the last 0.3 s.
        var pop = _time < 0.16f ? 1.2f * (_time / 0.16f)
            : _time < 0.26f ? 1.2f - 0.2f * ((_time - 0.16f) / 0.1f)
            : 1f;
        var squash = Mood == CustomerMood.Angry ? 1f + 0.06f * MathF.Sin(_time * 20f) : 1f;
        Node.LocalScale = new Vector3(pop * squash, pop / squash, 1);
        var alpha = MathHelpers.Clamp01((Duration - _time) / 0.3f);
        Picture.Color = Color4.White.WithAlpha(alpha);
        if (Burst != null)
        {
            var spread = 0.6f + 0.7f * t;
            Burst.Node.LocalScale = new Vector3(spread, spread, 1);
            Burst.Color = Color4.White.WithAlpha(MathHelpers.Clamp01(1.2f * (1f - t)));
        }
    }
}

/// <summary>
/// The first level's tip card: pops in at the start, closes on a click or by itself after a few
/// seconds. Its hit area is the card alone, and it is gone the moment it closes, so it takes at most
/// the one press that closes it.
/// </summary>
public sealed class LevelTip : Component
{
    public Image Card = null!;
    public Label Text = null!;
    /// <summary>The only level that shows the tip.</summary>
    public int Level = 1;
    public float ShowSeconds = 6f;
    public float PopSeconds = 0.25f;
    public float FadeSeconds = 0.35f;

    private float _time;
    private bool _closing;
    private Color4 _textColor;

    public bool IsShown => Node.ActiveSelf && !_closing;

    protected override void Awake()
    {
        _textColor = Text.Color;
        if (SavedProgress.Get(SavedProgress.SelectedLevel) != Level) Node.SetActive(false);
        else Apply();
    }

    /// <summary>Closes the card: it stops taking presses at once and fades away.</summary>
    public void Close()
    {
        if (_closing) return;
        _closing = true;
        if (Node.GetComponent<HitArea>() is { } hit) hit.Enabled = false;
        _time = Math.Max(_time, ShowSeconds);
    }

    protected override void Update()
    {
        _time += DeltaTime;
        if (!_closing && _time >= ShowSeconds) Close();
        if (_closing && _time >= ShowSeconds + FadeSeconds)
        {
            Node.SetActive(false);
            return;
        }
        Apply();
    }

    private void Apply()
    {
        var t = MathHelpers.Clamp01(_time / PopSeconds);
        var pop = t < 0.7f ? 1.08f * (t / 0.7f) : 1.08f - 0.08f * ((t - 0.7f) / 0.3f);
        var alpha = _closing ? MathHelpers.Clamp01((ShowSeconds + FadeSeconds - _time) / FadeSeconds) : 1f;
        var scale = _closing ? 0.9f + 0.1f * alpha : pop;
        Node.LocalScale = new Vector3(scale, scale, 1);
        Card.Color = Color4.White.WithAlpha(alpha);
        Text.Color = _textColor.WithAlpha(_textColor.A * alpha);
    }
}
