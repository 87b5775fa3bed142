using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework.Graphics;

namespace CounterRush.Desktop.Graphics;

/// <summary>
/// The benchmarks' figure for the renderer's shortcuts: one frame's list drawn again and again,
/// plainly and with the shortcuts in turn, each draw waited for to the last pixel (one pixel read
/// back), so the time is the renderer's and the software renderer's for that frame. The shortest
/// of many tries and the median are printed: the shortest is what a busy machine disturbs least.
/// </summary>
public static class DrawingShortcutBench
{
    public const int Tries = 60;

    public static string Run(GraphicsDevice device, Renderer renderer, Engine.DrawList list, CanvasView view, ArtCache art, TextCache text)
    {
        var plain = new List<double>(Tries);
        var quick = new List<double>(Tries);
        var pixel = new Microsoft.Xna.Framework.Color[1];
        var was = Renderer.PlainDrawing;
        try
        {
            for (var i = 0; i < 2 * Tries; i++)
            {
                var usePlain = i % 2 == 0;
                Renderer.PlainDrawing = usePlain;
                var start = Stopwatch.GetTimestamp();
                renderer.Draw(list, view, art, text);
                device.GetBackBufferData(new Microsoft.Xna.Framework.Rectangle(0, 0, 1, 1), pixel, 0, 1);
                (usePlain ? plain : quick).Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
        finally
        {
            Renderer.PlainDrawing = was;
        }
        plain.Sort();
        quick.Sort();
        return string.Create(CultureInfo.InvariantCulture,
            $"one frame drawn and finished, {Tries} tries each in turn: plain {plain[0]:0.00} ms shortest, {plain[Tries / 2]:0.00} ms median; with the shortcuts {quick[0]:0.00} ms shortest, {quick[Tries / 2]:0.00} ms median");
    }
}
