using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Content.Rigs;
using CounterRush.Content.Scenes.Widgets;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Play;
using static CounterRush.Content.Scenes.SceneParts;

namespace CounterRush.Content.Scenes.Level;

/// <summary>What the street leaves for the rest of the level: the customers' layer and templates.</summary>
public sealed record StreetParts(Node Customers, Ckients[] CustomerTemplates);

/// <summary>
/// The street above the counter: sky with drifting clouds, the shop front and its awning, the
/// customers' layer with one customer template per look of the first level, and the mood emotes
/// just over them. The sky, street and clouds are those of the level's time of day or season, and
/// the customers wear the looks open at the level (<see cref="LevelVariety"/>).
///
/// Node names (under Level):
/// <code>
/// Sky (Cloud0..2), Street, Awning
/// Customers                     customer templates Customer0..5 (inactive), one per look; customers walk here
///   Customer0/Figure            the skeletal figure
///   Customer0/Bubble/Bar/Fill   the patience bar the logic fills (Bar's parent is the bubble); hidden
///   Customer0/Bubble/Bar/Shown, Stage   the bar as drawn, in the player's palette, and its stage face
///   Customer0/Bubble/Icons      the order icons
/// Moods                         the emote layer (CustomerMoods): Happy (Sparkles, Heart), Angry (Storm)
/// Templates/FoodIcon (Done, Icon)  one order icon in a bubble
/// </code>
/// </summary>
public static class StreetArea
{
    // ================= layout (canvas 1920 × 1080, origin at the centre, y up) =================

    public static readonly Vector2 StreetPosition = new(0, 285);      // sky and street, 1920 × 510: y 540 .. 30
    public static readonly Vector2 AwningPosition = new(0, 480);      // 1920 × 120: y 540 .. 420
    /// <summary>Clouds over the street: where each one starts, its size, and how far and how slowly it drifts.</summary>
    public static readonly Vector2[] CloudPositions = [new(-700, 380), new(-90, 400), new(330, 360)];
    public static readonly float[] CloudWidths = [210, 170, 140];
    public static readonly float[] CloudDriftSeconds = [26, 20, 32];
    public const float CloudDrift = 60;

    /// <summary>Walk time factor (a walk lasts MoveSpeed × 1.5 s) and base patience, by look (repeating for later looks).</summary>
    public static readonly float[] CustomerMoveSpeed = [1.8f, 2.0f, 1.6f, 2.2f];
    public static readonly float[] CustomerPatience = [20f, 22f, 18f, 21f];
    /// <summary>Where the order bubble's tail tip sits, from the customer's feet.</summary>
    public static readonly Vector2 BubbleOffset = new(14, 248);
    public static readonly Vector2 PatienceBarOffset = new(0, 36);
    /// <summary>How much higher a one-row bubble's icons and patience bar stand than a two-row bubble's
    /// lower row: its tail is that much longer (level/order_bubble_1), so one- and two-item orders stay
    /// clear of every look's hat. A two-row bubble cannot rise: it already sits just under the top bar.</summary>
    public const float OneRowLift = 40;
    /// <summary>Where a one-row bubble's body begins above its tail tip (the body's outline included).</summary>
    public const float OneRowBodyBottom = 17.5f + OneRowLift;
    /// <summary>The stage face at the patience bar's left end (calm, hurry, last seconds).</summary>
    public static readonly Vector2 PatienceFaceOffset = new(-66, 0);
    public static readonly Vector2 PatienceFaceSize = new(34, 34);
    public static readonly Vector2 OrderIconSize = new(56, 56);
    public static readonly Vector2 DoneMarkSize = new(80, 80);

    // ============================================================================================

    public static StreetParts Build(Node root, VarietyAt variety)
    {
        var pictures = StreetTimes.Of(variety.Street);
        var sky = Picture(root, "Sky", pictures.Sky, StreetPosition).Node;
        BuildClouds(sky, pictures.Cloud);
        Picture(root, "Street", pictures.Street, StreetPosition);
        Picture(root, "Awning", "level/awning", AwningPosition);
        var customers = Child(root, "Customers", Vector2.Zero);
        var templates = BuildCustomerTemplates(customers, variety);
        BuildMoods(root);
        return new StreetParts(customers, templates);
    }

    /// <summary>The order icon template the controller fills a customer's bubble with.</summary>
    public static Node BuildFoodIconTemplate(Node templates)
    {
        var icon = Child(templates, "FoodIcon", Vector2.Zero);
        icon.AddComponent<RectArea>().Size = OrderIconSize;
        var done = Picture(icon, "Done", "level/order_done", Vector2.Zero, DoneMarkSize).Node;
        done.SetActive(false);
        Picture(icon, "Icon", "level/icon_coffee", Vector2.Zero, OrderIconSize);
        return icon;
    }

    private static void BuildClouds(Node sky, string picture)
    {
        for (var i = 0; i < CloudPositions.Length; i++)
        {
            var cloud = PictureWidth(sky, "Cloud" + i, picture, CloudPositions[i] - StreetPosition, CloudWidths[i]).Node;
            var drift = cloud.AddComponent<StatePlayer>();
            var half = CloudDriftSeconds[i] / 2;
            drift.States = [new StateClip("drift", true,
                new StateKey(0, Vector2.Zero, Vector2.One),
                new StateKey(half, new Vector2(CloudDrift, 0), Vector2.One),
                new StateKey(CloudDriftSeconds[i], Vector2.Zero, Vector2.One))];
            drift.DefaultState = "drift";
        }
    }

    private static Ckients[] BuildCustomerTemplates(Node layer, VarietyAt variety)
    {
        // One template per look of the first level (the draw of a template sets walk and patience);
        // the looks that joined later are worn by the templates' customers in their turn.
        var looks = LevelVariety.Figures(LevelVariety.At(1));
        var open = LevelVariety.Figures(variety);
        var joining = new DistinctLook.Newcomer { Look = variety.NewLook is { } id ? Characters.CustomerLook(id) : null };
        var result = new Ckients[looks.Length];
        for (var i = 0; i < looks.Length; i++)
        {
            var node = Child(layer, "Customer" + i, new Vector2(CounterArea.SideX, CounterArea.FeetY));
            node.SetActive(false);
            var figureNode = Child(node, "Figure", Vector2.Zero);
            var figure = figureNode.AddComponent<SkeletalFigure>();
            figure.Rig = looks[i];
            figure.StartAnimation = FigureAnimations.CustomerWait;

            var bubble = Picture(node, "Bubble", "level/order_bubble_1", BubbleOffset, pivot: Bottom);
            var bar = Picture(bubble.Node, "Bar", "level/patience_frame", PatienceBarOffset);
            var fill = Picture(bar.Node, "Fill", "level/patience_fill", Vector2.Zero);
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0;
            fill.Color = new Color4(0, 1, 0, 1);
            var stage = BuildPatienceStage(bar.Node, fill);
            BuildFace(figureNode, figure, stage);
            var icons = Child(bubble.Node, "Icons", Vector2.Zero);
            ShowWith(bubble.Node, StateClips.PopIn);

            var distinct = node.AddComponent<DistinctLook>();
            distinct.Figure = figure;
            distinct.Looks = open;
            distinct.Templates = looks.Length;
            distinct.Joining = joining;

            var layout = node.AddComponent<OrderBubbleLayout>();
            layout.Bubble = bubble;
            layout.Container = icons;
            layout.OneRow = Art.Get("level/order_bubble_1");
            layout.TwoRows = Art.Get("level/order_bubble_2");
            layout.Bar = bar.Node;
            layout.BarY = PatienceBarOffset.Y;
            layout.OneRowLift = OneRowLift;

            var client = node.AddComponent<Ckients>();
            client.FillingBar = fill;
            client.Container = icons;
            client.Graphics = figure;
            client.WalkAnimation = FigureAnimations.CustomerWalk;
            client.StandbyAnimation = FigureAnimations.CustomerWait;
            client.MoveSpeed = CustomerMoveSpeed[i % CustomerMoveSpeed.Length];
            client.WaitTime = CustomerPatience[i % CustomerPatience.Length];
            result[i] = client;
        }
        return result;
    }

    /// <summary>
    /// What the player sees of the patience bar: the logic's fill stays hidden; a copy in the
    /// player's palette is drawn, with a face at its left end for the stage, pulsing in the last one.
    /// </summary>
    private static PatienceStage BuildPatienceStage(Node bar, Image fill)
    {
        ShownInPalette(fill, "level/patience_fill");
        var face = Picture(bar, "Stage", "level/feedback/stage_calm", PatienceFaceOffset, PatienceFaceSize);
        var pulse = bar.AddComponent<StatePlayer>();
        pulse.States = StateClips.Of(StateNames.Pulse);
        var stage = bar.AddComponent<PatienceStage>();
        stage.Source = fill;
        stage.Face = face;
        stage.Calm = Art.Get("level/feedback/stage_calm");
        stage.Hurry = Art.Get("level/feedback/stage_hurry");
        stage.Last = Art.Get("level/feedback/stage_last");
        stage.Pulse = pulse;
        return stage;
    }

    /// <summary>The face layer over the customer's head: the same pictures for every look, hung from
    /// the rig's face joint (the head picture's top left corner) and shown by the patience stage;
    /// while it shows a stage face, the look's head pieces are drawn after it (not with the rest of
    /// the figure), so they stay over it.</summary>
    private static void BuildFace(Node figureNode, SkeletalFigure figure, PatienceStage stage)
    {
        var layer = Child(figureNode, "Face", Vector2.Zero);
        var face = layer.AddComponent<PatienceFace>();
        face.Figure = figure;
        face.Joint = Characters.CustomerFaceJoint;
        face.Stage = stage;
        face.Faces = [.. Characters.CustomerStageFaces.Select(key =>
        {
            var picture = Picture(layer, key[(key.LastIndexOf('/') + 1)..], key, Vector2.Zero, pivot: TopLeft).Node;
            picture.SetActive(false);
            return picture;
        })];
        var pieces = Child(figureNode, "HeadPieces", Vector2.Zero).AddComponent<FigureBones>();
        pieces.Figure = figure;
        pieces.Bones = Characters.CustomerHeadPieces;
        face.Pieces = pieces.Node;
    }

    /// <summary>The emote layer, drawn right over the customers: a heart or a storm over a customer who leaves.</summary>
    private static void BuildMoods(Node root)
    {
        var moods = Child(root, "Moods", Vector2.Zero);
        var watcher = moods.AddComponent<CustomerMoods>();
        watcher.Heart = Art.Get("level/feedback/emote_heart");
        watcher.Sparkles = Art.Get("level/feedback/emote_sparkles");
        watcher.Storm = Art.Get("level/feedback/emote_storm");
    }
}
