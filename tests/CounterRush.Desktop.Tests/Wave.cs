namespace CounterRush.Desktop.Tests;

/// <summary>Reads what OpenAL Soft's wave writer recorded: 16-bit or 32-bit float PCM, any channel count, mixed to mono.</summary>
public sealed class Wave
{
    public int SampleRate { get; }
    public float[] Samples { get; }
    public double Seconds => Samples.Length / (double)SampleRate;

    public Wave(string path)
    {
        Assert.True(File.Exists(path), $"no recording at {path}");
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length >= 44 && System.Text.Encoding.ASCII.GetString(bytes, 0, 4) == "RIFF", "not a WAV file");
        int format = 0, channels = 0, bits = 0, rate = 0;
        var pos = 12;
        var data = ReadOnlySpan<byte>.Empty;
        while (pos + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            var size = BitConverter.ToInt32(bytes, pos + 4);
            var body = pos + 8;
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(bytes, body);
                channels = BitConverter.ToUInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToUInt16(bytes, body + 14);
                if (format == 0xFFFE) format = BitConverter.ToUInt16(bytes, body + 24);
            }
            else if (id == "data")
            {
                // The writer may not have patched the size when the program ended: read to the end then.
                var length = size <= 0 || body + size > bytes.Length ? bytes.Length - body : size;
                data = bytes.AsSpan(body, length);
                break;
            }
            pos = body + size + (size & 1);
        }
        Assert.True(channels > 0 && rate > 0, "WAV has no format chunk");
        SampleRate = rate;
        var frameBytes = channels * bits / 8;
        var frames = data.Length / frameBytes;
        Samples = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            float sum = 0;
            for (var c = 0; c < channels; c++)
            {
                var at = f * frameBytes + c * bits / 8;
                sum += (format, bits) switch
                {
                    (3, 32) => BitConverter.ToSingle(data.Slice(at, 4)),
                    (1, 16) => BitConverter.ToInt16(data.Slice(at, 2)) / 32768f,
                    (1, 8) => (data[at] - 128) / 128f,
                    (1, 32) => BitConverter.ToInt32(data.Slice(at, 4)) / 2147483648f,
                    _ => throw new InvalidDataException($"WAV format {format} with {bits} bits"),
                };
            }
            Samples[f] = sum / channels;
        }
    }

    public float Peak => Samples.Length == 0 ? 0 : Samples.Max(MathF.Abs);

    /// <summary>Index of the first sample louder than the threshold, or −1.</summary>
    public int FirstLoud(float threshold) => Array.FindIndex(Samples, s => MathF.Abs(s) > threshold);

    /// <summary>
    /// The first quiet stretch from a sample on: where 10 ms blocks in a row are all no louder than the
    /// threshold (a note's fade is far shorter than that). Its start and length in samples, and whether
    /// sound follows it (false when the recording ends quiet); null when nothing is quiet.
    /// </summary>
    public (int Start, int Length, bool SoundAfter)? FirstQuiet(int from, float threshold)
    {
        var block = Math.Max(1, SampleRate / 100);
        int? start = null;
        for (var at = Math.Max(0, from); at < Samples.Length; at += block)
        {
            var quiet = true;
            for (var i = at; i < at + block && i < Samples.Length; i++)
                if (MathF.Abs(Samples[i]) > threshold)
                {
                    quiet = false;
                    break;
                }
            if (quiet) start ??= at;
            else if (start is { } s) return (s, at - s, true);
        }
        return start is { } end ? (end, Samples.Length - end, false) : null;
    }

    /// <summary>The frequency of a stretch from its zero crossings.</summary>
    public double Frequency(int start, int count)
    {
        var crossings = 0;
        for (var i = start + 1; i < start + count && i < Samples.Length; i++)
            if ((Samples[i - 1] < 0) != (Samples[i] < 0)) crossings++;
        return crossings / 2.0 / (count / (double)SampleRate);
    }
}
