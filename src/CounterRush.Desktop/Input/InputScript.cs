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
                    && float.TryParse(w[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                    && float.TryParse(w[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var y):
                    events.Add(new ScriptEvent(frame, ScriptAction.Click, new Vector2(x, y)));
                    break;
                case "press" when w.Length == 5
                    && float.TryParse(w[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var px)
                    && float.TryParse(w[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var py):
                    events.Add(new ScriptEvent(frame, ScriptAction.Press, new Vector2(px, py)));
                    break;
                case "resize" when w.Length == 5
                    && int.TryParse(w[3], NumberStyles.None, CultureInfo.InvariantCulture, out var rw) && rw >= 64 && rw <= 16384
                    && int.TryParse(w[4], NumberStyles.None, CultureInfo.InvariantCulture, out var rh) && rh >= 64 && rh <= 16384:
                    events.Add(new ScriptEvent(frame, ScriptAction.Resize, new Vector2(rw, rh)));
                    break;
                case "key" when w.Length == 4 && Enum.TryParse<Key>(w[3], true, out var key) && key != Key.None:
                    events.Add(new ScriptEvent(frame, ScriptAction.Key, Key: key));
                    break;
                case "wheel" when w.Length == 4 && float.TryParse(w[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var notches):
                    events.Add(new ScriptEvent(frame, ScriptAction.Wheel, Notches: notches));
                    break;
                default:
                    return (null, Bad("expected 'click X Y', 'press X Y', 'key NAME', 'wheel N' or 'resize W H'"));
            }
        }
        return (events.OrderBy(e => e.Frame).ToList(), null);
    }
}
