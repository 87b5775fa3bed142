using CounterRush.Engine;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>
/// Chooses what a customer wears as it walks in. A template's customers wear its own look, or,
/// once more looks have joined than there are templates, one of the looks that share its place
/// (look t, t + <see cref="Templates"/>, t + 2 × <see cref="Templates"/>, ... of the open ones,
/// drawn on the cosmetic stream). In a level where a look joins, the first customer wears the
/// newcomer. Two customers on screen never share a look: one who would wear a look that someone on
/// screen already wears changes into the next look nobody wears. Only the figure's look changes;
/// the customer's walk and patience are its template's, as they were drawn.
/// </summary>
public sealed class DistinctLook : Component
{
    /// <summary>The look that joins the counter at this level; shared by every template and customer of the scene.</summary>
    [SceneAsset]
    public sealed class Newcomer
    {
        public Rig? Look;
        public bool Shown;
    }

    public SkeletalFigure Figure = null!;
    /// <summary>Every look open at this level, in the order they joined (the templates' own looks first).</summary>
    public Rig[] Looks = [];
    /// <summary>How many templates share the looks out (0: each wears only its own).</summary>
    public int Templates;
    public Newcomer? Joining;

    // Worked out every time a customer walks in, in lists kept per thread (the choice is made at once).
    [ThreadStatic] private static List<Rig?>? t_taken;
    [ThreadStatic] private static List<Rig>? t_wardrobe;

    protected override void OnEnable()
    {
        var taken = t_taken ??= [];
        taken.Clear();
        var others = Node.Scene?.FindObjectsOfType<DistinctLook>();
        if (others != null)
            foreach (var other in others)
                if (!ReferenceEquals(other, this) && !other.Node.IsDestroyed) taken.Add(other.Figure.Rig);
        var look = Choose(taken);
        if (look is null || ReferenceEquals(look, Figure.Rig)) return;
        Figure.Rig = look;
        if (Figure.Current is { } playing) Figure.SetAnimation(0, playing.Animation.Name, playing.Loop);
    }

    private Rig? Choose(List<Rig?> taken)
    {
        if (Joining is { Shown: false, Look: { } newcomer } && !taken.Contains(newcomer))
        {
            Joining.Shown = true;
            return newcomer;
        }
        var look = Figure.Rig;
        var own = Array.IndexOf(Looks, look);
        if (own >= 0 && Templates > 0 && own < Templates && Looks.Length > Templates)
        {
            var wardrobe = t_wardrobe ??= [];
            wardrobe.Clear();
            for (var i = own; i < Looks.Length; i += Templates)
                if (!taken.Contains(Looks[i])) wardrobe.Add(Looks[i]);
            if (wardrobe.Count > 0) look = wardrobe[Runtime.Current.CosmeticRandom.Range(0, wardrobe.Count)];
        }
        if (look is null || !taken.Contains(look)) return look;
        var start = Array.IndexOf(Looks, look);
        for (var step = 1; step < Looks.Length; step++)
        {
            var next = Looks[(start + step + Looks.Length) % Looks.Length];
            if (!taken.Contains(next)) return next;
        }
        return look;
    }
}
