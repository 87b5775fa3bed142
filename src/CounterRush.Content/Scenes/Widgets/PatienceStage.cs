using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>
/// The stage marker of a customer's patience bar: a face that is calm, then hurried, then cross in
/// the last seconds, following the bar's stage; in the last stage the bar and its face pulse.
/// </summary>
public sealed class PatienceStage : Component
{
    /// <summary>The bar the logic colours by stage.</summary>
    public Image Source = null!;
    public Image Face = null!;
    public Sprite? Calm;
    public Sprite? Hurry;
    public Sprite? Last;
    /// <summary>Pulses the bar with its face in the last stage.</summary>
    public StatePlayer Pulse = null!;

    /// <summary>0 calm, 1 hurry, 2 last seconds.</summary>
    internal int Stage { get; private set; }

    /// <summary>The stage the bar is in now (<see cref="Stage"/> is the one last shown).</summary>
    internal int StageNow => StatePalette.StageOf(Source.Color);

    internal Sprite? FaceOf(int stage) => stage switch
    {
        0 => Calm,
        1 => Hurry,
        _ => Last,
    };

    protected override void LateUpdate()
    {
        Stage = StageNow;
        Face.Sprite = FaceOf(Stage);
        if (Stage == 2) Pulse.Play(StateNames.Pulse);
        else if (Pulse.IsPlaying) Pulse.Stop();
    }
}
