using CounterRush.Engine;
using CounterRush.Game.Meta.Ads;

namespace CounterRush.Game.Meta;

/// <summary>Asks for a short advert card every showTime seconds while it is active.</summary>
public sealed class Add30AD : Component
{
    public float addAD;
    public bool open;
    public Node? eyeProtection;
    public float showTime = 30f;

    protected override void Update()
    {
        addAD += DeltaTime;
        if (addAD <= showTime) return;
        Advertising.Instance.ShowAd("Show30s", false);
        addAD = 0;
    }
}
