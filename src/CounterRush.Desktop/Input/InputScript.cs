using System.Globalization;
using System.Numerics;
using CounterRush.Engine;

namespace CounterRush.Desktop.Input;

public enum ScriptAction { Click, Press, Key, Wheel, Resize }

/// <summary>One scripted input: at the start of frame Frame (counted from 1), a click at a canvas
/// point (units, origin at the centre, y up), a press at a window pixel (origin top-left, y down;
/// it goes the way a mouse press goes, letterbox bars included), a key going down, wheel notches,
/// or a new window size (Point holds width and height).</summary>
public readonly record struct ScriptEvent(int Frame, ScriptAction Action, Vector2 Point = default, Key Key = Key.None, float Notches = 0);

/// <summary>
/// An input script for tests and demos, one event a line:
/// <c>frame 30 click 0 -200</c>, <c>frame 35 press 512 700</c>, <c>frame 40 key Space</c>,
/// <c>frame 50 wheel -1</c>, <c>frame 60 resize 800 800</c>.
/// Blank lines and lines starting with # are skipped.
/// </summary>
public static class InputScript
{
    /// <summary>The most wheel notches one line may turn.</summary>
    public const float MaxNotches = 100;

    /// <summary>A finite number (NaN and infinities, spelt out or overflowing, are not).</summary>
    private static bool Finite(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public static (List<ScriptEvent>? Events, string? Error) Parse(string text)
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Bad(string why) => $"input script line {n + 1}: {why}: '{line}'";
            if (w.Length < 3 || w[0] != "frame" || !int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                return (null, Bad("expected 'frame N ...' with N ≥ 1"));
            switch (w[2])
            {
                case "click" when w.Length == 5
                    && Finite(w[3], out var x) && Finite(w[4], out var y):
                    events.Add(new ScriptEvent(frame, ScriptAction.Click, new Vector2(x, y)));
                    break;
                case "press" when w.Length == 5
                    && Finite(w[3], out var px) && Finite(w[4], out var py):
                    events.Add(new ScriptEvent(frame, ScriptAction.Press, new Vector2(px, py)));
                    break;
                case "resize" when w.Length == 5
                    && int.TryParse(w[3], NumberStyles.None, CultureInfo.InvariantCulture, out var rw) && CommandLine.InRange(rw)
                    && int.TryParse(w[4], NumberStyles.None, CultureInfo.InvariantCulture, out var rh) && CommandLine.InRange(rh):
                    events.Add(new ScriptEvent(frame, ScriptAction.Resize, new Vector2(rw, rh)));
                    break;
                case "key" when w.Length == 4 && Enum.TryParse<Key>(w[3], true, out var key) && key != Key.None:
                    events.Add(new ScriptEvent(frame, ScriptAction.Key, Key: key));
                    break;
                case "wheel" when w.Length == 4 && Finite(w[3], out var notches) && MathF.Abs(notches) <= MaxNotches:
                    events.Add(new ScriptEvent(frame, ScriptAction.Wheel, Notches: notches));
                    break;
                default:
                    return (null, Bad($"expected 'click X Y', 'press X Y' (finite numbers), 'key NAME', 'wheel N' (-{MaxNotches} to {MaxNotches}) "
                                      + $"or 'resize W H' ({CommandLine.MinSide} to {CommandLine.MaxSide})"));
            }
        }
        return (events.OrderBy(e => e.Frame).ToList(), null);
    }
}
