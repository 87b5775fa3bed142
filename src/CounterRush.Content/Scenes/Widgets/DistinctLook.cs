using CounterRush.Engine;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>
/// Keeps two customers on screen from sharing a look: a customer who walks in wearing a look that
/// someone on screen already wears changes into the next look nobody wears. Only the figure's
/// look changes; the customer's walk and patience are its template's, as they were drawn.
/// </summary>
public sealed class DistinctLook : Component
{
    public SkeletalFigure Figure = null!;
    public Rig[] Looks = [];

    protected override void OnEnable()
    {
        var taken = Node.Scene?.FindObjectsOfType<DistinctLook>()
            .Where(other => !ReferenceEquals(other, this) && !other.Node.IsDestroyed)
            .Select(other => other.Figure.Rig)
            .ToHashSet() ?? [];
        if (Figure.Rig is null || !taken.Contains(Figure.Rig)) return;
        var start = Array.IndexOf(Looks, Figure.Rig);
        for (var step = 1; step < Looks.Length; step++)
        {
            var look = Looks[(start + step + Looks.Length) % Looks.Length];
            if (taken.Contains(look)) continue;
            Figure.Rig = look;
            if (Figure.Current is { } playing) Figure.SetAnimation(0, playing.Animation.Name, playing.Loop);
            return;
        }
    }
}
