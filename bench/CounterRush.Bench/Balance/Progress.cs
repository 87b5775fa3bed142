using System.Diagnostics;
using System.Globalization;

namespace CounterRush.Bench.Balance;

/// <summary>
/// The run's progress on the terminal: one bar redrawn in place, by game seconds played against the
/// seconds of every level of every career (later levels are longer). When the output is not a
/// terminal, a plain line at every tenth instead.
/// </summary>
public sealed class Progress(double totalSeconds, int totalLevels, TextWriter output, bool inPlace)
{
    private const int BarWidth = 30;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Lock _lock = new();
    private double _seconds;
    private int _levels;
    private int _lastTenth;
    private long _lastDrawMs = -1000;

    public TimeSpan Elapsed => _clock.Elapsed;

    /// <summary>Levels of some career are done (or left out, when the career ended early); their game
    /// seconds count towards the bar.</summary>
    public void LevelsDone(double gameSeconds, int levels = 1)
    {
        lock (_lock)
        {
            _seconds += gameSeconds;
            _levels += levels;
            var share = Math.Clamp(_seconds / Math.Max(totalSeconds, 1), 0, 1);
            if (inPlace)
            {
                if (_clock.ElapsedMilliseconds - _lastDrawMs < 200 && _levels < totalLevels) return;
                _lastDrawMs = _clock.ElapsedMilliseconds;
                var filled = (int)(share * BarWidth);
                output.Write("\r" + Line(share, new string('#', filled) + new string('.', BarWidth - filled)) + "   ");
            }
            else
            {
                var tenth = (int)(share * 10);
                if (tenth <= _lastTenth) return;
                _lastTenth = tenth;
                output.WriteLine(Line(share, null));
            }
        }
    }

    /// <summary>Ends the bar's line.</summary>
    public void Finish()
    {
        if (inPlace) output.WriteLine();
    }

    private string Line(double share, string? bar)
    {
        var elapsed = _clock.Elapsed;
        var left = share > 0.01 ? TimeSpan.FromSeconds(elapsed.TotalSeconds * (1 - share) / share) : (TimeSpan?)null;
        var text = string.Create(CultureInfo.InvariantCulture, $"{share * 100,3:0}%  {_levels}/{totalLevels} levels  {elapsed:m\\:ss} elapsed");
        if (left is { } l) text += string.Create(CultureInfo.InvariantCulture, $", about {l:m\\:ss} to go");
        return bar is null ? "balance: " + text : "[" + bar + "] " + text;
    }
}
