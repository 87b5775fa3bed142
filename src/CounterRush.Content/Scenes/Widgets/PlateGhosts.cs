using CounterRush.Engine;
using CounterRush.Game.Kitchen;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>
/// Faint outlines of the layers a plate still lacks, each in the place its layer takes on a whole
/// sandwich, so the plate always shows the full stack and what is still missing. A tap on a plate
/// that cannot be served yet makes the missing layers blink.
/// </summary>
public sealed class PlateGhosts : Component, ITapRefusalView
{
    public Sandwich Plate = null!;
    /// <summary>One outline per layer index "0" to "8" (the bun halves at both ends).</summary>
    public Image[] Ghosts = [];
    public Color4 Faint = new(1, 1, 1, 0.3f);
    public Color4 Bright = new(1, 1, 1, 0.95f);
    public float BlinkSeconds = 0.9f;
    public int Blinks = 3;

    private Routine? _blink;

    // The layers last read off the plate (the same strings in the same list), and which of the
    // layers between the bun's halves they lacked: read again only when the list changes.
    private List<string>? _readFrom;
    private string[] _read = [];
    private int _readCount = -1;
    private ulong _lacking;

    protected override void LateUpdate()
    {
        var used = Plate.UsedComponents;
        if (!Unchanged(used))
        {
            _lacking = 0;
            for (var i = 1; i < SandwichIds.Map.Length - 1 && i < 64; i++)
                if (!used.Contains(SandwichIds.Map[i])) _lacking |= 1UL << i;
        }
        for (var i = 0; i < Ghosts.Length; i++)
        {
            var missing = i == 0 || i >= SandwichIds.Map.Length - 1 || i >= 64 ? Missing(i) : (_lacking & (1UL << i)) != 0;
            if (Ghosts[i].Node.ActiveSelf != missing) Ghosts[i].Node.SetActive(missing);
        }
    }

    /// <summary>Whether the plate's list holds the very strings it held when last read (and remembers them if not).</summary>
    private bool Unchanged(List<string> used)
    {
        var same = ReferenceEquals(used, _readFrom) && used.Count == _readCount;
        for (var i = 0; same && i < used.Count; i++) same = ReferenceEquals(used[i], _read[i]);
        if (same) return true;
        _readFrom = used;
        _readCount = used.Count;
        if (_read.Length < used.Count) _read = new string[Math.Max(used.Count, 2 * _read.Length)];
        used.CopyTo(_read);
        return false;
    }

    /// <summary>Whether layer i is not on the plate (the first bun half shows the heel, the second the crown).</summary>
    internal bool Missing(int layer)
    {
        if (layer == 0) return !Plate.TopBird.ActiveSelf;
        if (layer == SandwichIds.Map.Length - 1) return !Plate.DownBird.ActiveSelf;
        return !Plate.UsedComponents.Contains(SandwichIds.Map[layer]);
    }

    public void ShowRefusal()
    {
        if (_blink != null) StopRoutine(_blink);
        _blink = StartRoutine(Blink());
    }

    private System.Collections.IEnumerator Blink()
    {
        yield return Motion.Over(BlinkSeconds, t =>
        {
            // Up and down Blinks times, ending faint.
            var wave = 0.5f - 0.5f * MathF.Cos(MathF.Tau * Blinks * t);
            var color = new Color4(
                Faint.R + (Bright.R - Faint.R) * wave,
                Faint.G + (Bright.G - Faint.G) * wave,
                Faint.B + (Bright.B - Faint.B) * wave,
                Faint.A + (Bright.A - Faint.A) * wave);
            foreach (var ghost in Ghosts) ghost.Color = color;
        });
        _blink = null;
    }

    protected override void OnDisable()
    {
        _blink = null;
        foreach (var ghost in Ghosts) ghost.Color = Faint;
    }
}
