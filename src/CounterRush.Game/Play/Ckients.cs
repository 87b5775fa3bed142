using System.Collections;
using System.Globalization;
using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Play;

public enum AnimationTypeClient
{
    Walking = 0,
    Waiting = 1,
}

public static class SkeletalFigureExtensions
{
    /// <summary>Stops a figure: clears its tracks and puts it back in its setup pose.</summary>
    public static void Clean(SkeletalFigure? graphic)
    {
        if (graphic == null || graphic.IsDestroyed || graphic.Rig == null) return;
        graphic.ClearTracks();
        graphic.SetToSetupPose();
    }
}

/// <summary>
/// One customer: walks to its serving point, shows its order and patience, waits, pays when the
/// order is complete (or gives up when patience runs out) and walks off.
/// </summary>
public sealed class Ckients : Component
{
    /// <summary>The patience bar; its parent's parent is the order bubble.</summary>
    public Image FillingBar = null!;
    /// <summary>Parent of the order icons.</summary>
    public Node Container = null!;
    public SkeletalFigure Graphics = null!;
    /// <summary>The serving point.</summary>
    internal Node MovePoint = null!;
    /// <summary>The side the customer leaves to.</summary>
    internal Node SortPoint = null!;
    /// <summary>The order: the customer's own copies of catalogue entries.</summary>
    public ClientsFoodExtensions.TypeFood[] Food = [];
    public string WalkAnimation = "";
    public string StandbyAnimation = "";
    /// <summary>Every walk lasts MoveSpeed × 1.5 seconds, whatever its length.</summary>
    public float MoveSpeed;
    /// <summary>Order icons, at the same index as the items of Food.</summary>
    public List<Node> FoodsIcon = [];
    /// <summary>Standing at the point with the order shown: only then can it receive items.</summary>
    internal bool IsArived;
    /// <summary>Patience in seconds (the template's value is the base patience).</summary>
    public float WaitTime;
    /// <summary>Has reached its point at least once (it may have left again since).</summary>
    private bool _hasArrived;

    internal static readonly Color4 BarGreen = new(0f, 1f, 0f, 1f);
    internal static readonly Color4 BarYellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    internal static readonly Color4 BarRed = new(1f, 0f, 0f, 1f);

    /// <summary>The customer's whole life: in, wait, pay or give up, out, removed.</summary>
    public IEnumerator MovingItem(ClientConnector Manager)
    {
        ShowIconFood(false);

        foreach (var item in Food) WaitTime += item.WaitTime;
        WaitTime *= 1f + 0.1f * SavedProgress.Upgrade(5);

        var duration = MoveSpeed * 1.5f;
        FlipTowards(MovePoint.Position);
        SetAnimation(AnimationTypeClient.Walking);
        yield return Walk(MovePoint, duration);

        SetAnimation(AnimationTypeClient.Waiting);
        ShowIconFood(true);
        _hasArrived = true;
        EffectSound.Play(Manager.ArriveClip);
        var full = WaitTime;

        while (true)
        {
            if (WaitTime <= 0f)
            {
                EffectSound.Play(Manager.AngryClip);
                break;
            }
            if (GotWhatNeed())
            {
                EffectSound.Play(Manager.HappyClip);
                GivePriceFoods(GetPriceFoods(), Manager);
                break;
            }
            if (!LevelHold.IsHeld) WaitTime -= DeltaTime;
            SetFillingBar(1f - WaitTime / full);
            yield return null;
        }

        FlipTowards(SortPoint.Position);
        SetAnimation(AnimationTypeClient.Walking);
        ShowIconFood(false);
        yield return Walk(SortPoint, duration);

        yield return Wait.EndOfFrame;
        Manager.RemoveClient(this);
    }

    /// <summary>Walks from the current position to the target's current position in exactly duration seconds.</summary>
    private IEnumerator Walk(Node target, float duration) => Motion.Follow(Node, target, duration);

    /// <summary>
    /// Waits frame by frame until the customer has reached its point. A customer who gives up in its
    /// arrival frame has left again before the next check, so the wait ends on having arrived, not on
    /// standing there; it also ends when the customer is gone or frozen.
    /// </summary>
    public IEnumerator WaitingArrived()
    {
        while (!IsArived && !_hasArrived && !IsDestroyed) yield return null;
    }

    /// <summary>Where the order icons come from when they are copies of its template (null: built anew).</summary>
    internal NodePool? IconPool;

    /// <summary>Builds one order icon per item under Container from the icon template.</summary>
    public void InislizeFoods(Node Object)
    {
        var pool = IconPool?.Template == Object ? IconPool : null;
        foreach (var item in Food)
        {
            var icon = pool != null ? pool.Take(Container) : Node.Clone(Object, Container);
            var image = icon.Find("Icon")?.GetComponent<Image>();
            if (image != null) image.Sprite = item.IconFood;
            FoodsIcon.Add(icon);
        }
    }

    public void RunClient() => Node.SetActive(true);

    /// <summary>Shows or hides the order bubble with its icons; a shown order means the customer has arrived.</summary>
    public void ShowIconFood(bool Status)
    {
        IsArived = Status;
        FillingBar.Node.Parent?.Parent?.SetActive(Status);
        foreach (var icon in FoodsIcon) icon.SetActive(Status);
    }

    /// <summary>Draws the patience bar: Amount is the fraction of patience used.</summary>
    public void SetFillingBar(float Amount)
    {
        FillingBar.FillAmount = Amount;
        FillingBar.Color = BarColor(Amount);
    }

    internal static Color4 BarColor(float amount) =>
        amount > 0.5f && amount < 0.8f ? BarYellow
        : amount > 0.8f ? BarRed
        : BarGreen;

    public void SetAnimation(AnimationTypeClient Type)
    {
        var name = Type switch
        {
            AnimationTypeClient.Waiting => StandbyAnimation,
            AnimationTypeClient.Walking => WalkAnimation,
            _ => null,
        };
        if (name == null) return;
        Graphics.SetAnimation(0, name.Trim(), true);
    }

    /// <summary>The artwork faces left at positive scale: mirror it to face a point on the right.</summary>
    private void FlipTowards(Vector3 targetPosition)
    {
        var figure = Graphics.Node;
        var scale = figure.LocalScale;
        var x = Math.Abs(scale.X);
        figure.LocalScale = scale with { X = targetPosition.X > Node.Position.X ? -x : x };
    }

    public bool GotWhatNeed()
    {
        foreach (var item in Food)
            if (!item.FoodGotIt) return false;
        return true;
    }

    public List<int> GetPriceFoods()
    {
        var prices = new List<int>(Food.Length + 1);
        foreach (var item in Food) prices.Add(item.PriceFood);
        return prices;
    }

    /// <summary>Pays for the order; large orders earn a bonus coin with the patience upgrade.</summary>
    public void GivePriceFoods(List<int> PriceFood, ClientConnector Manager)
    {
        var upgrade = SavedProgress.Upgrade(5);
        if (PriceFood.Count >= 3 && upgrade >= 1)
        {
            var bonus = 3 * upgrade;
            Log.Info("额外获取" + bonus.ToString(CultureInfo.InvariantCulture) + "金币");
            PriceFood.Add(bonus);
        }
        Manager.AddPrice(PriceFood, this);
    }

    public void FinishRole() => Node.Destroy(Node);

    /// <summary>A customer gone for good is no longer among the level's customers, however it went (one
    /// made over from it later is another customer). One frozen at the end of the level stays.</summary>
    protected override void OnDestroy()
    {
        if (Node.IsDestroyed) ClientConnector.Instance?.ClientsActive.Remove(this);
    }

    /// <summary>Destroys the order icons by themselves (a pool keeps only copies destroyed on their own) and forgets them.</summary>
    internal void ReleaseIcons()
    {
        foreach (var icon in FoodsIcon) Node.Destroy(icon);
        FoodsIcon.Clear();
    }

    /// <summary>Freezes the customer where it stands: no more moving, waiting, paying or leaving.</summary>
    public void Clean()
    {
        StopAllRoutines();
        ShowIconFood(false);
        Node.RemoveComponent(this);
    }
}
