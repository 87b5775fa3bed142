using System.Runtime.InteropServices;

namespace CounterRush.Desktop.Graphics;

/// <summary>
/// The pixels of a cut picture on their way to the graphics card, kept outside the collector's heap.
/// A scene change passes tens of megabytes of such pixels through (read from the disk cache or drawn,
/// uploaded, dropped); as arrays they filled the large-object heap with holes that only a blocking,
/// compacting collection closed. Here each buffer is a block of its own from the C heap (whose large
/// blocks go back to the system as soon as they are freed) and is freed once the last of its users
/// lets it go: whoever made it holds it, and each further user (the disk writer) takes a hold of
/// its own. A buffer nobody let go (a picture dropped on its way, with the cache that asked for it) is
/// freed when it is collected.
/// </summary>
public sealed unsafe class PixelBuffer
{
    private byte* _data;
    private int _holds = 1;

    public PixelBuffer(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        _data = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, length));
    }

    /// <summary>A buffer holding a copy of the bytes.</summary>
    public static PixelBuffer Of(ReadOnlySpan<byte> bytes)
    {
        var buffer = new PixelBuffer(bytes.Length);
        bytes.CopyTo(buffer.Span);
        return buffer;
    }

    public int Length { get; }

    /// <summary>Whether the pixels are still there (some user holds them).</summary>
    public bool Held => Volatile.Read(ref _holds) > 0;

    /// <summary>The pixels; only while held (reading them after the last hold went is an error, never
    /// freed memory).</summary>
    public Span<byte> Span
    {
        get
        {
            ObjectDisposedException.ThrowIf(!Held, this);
            return new Span<byte>(_data, Length);
        }
    }

    public byte this[int index] => Span[index];

    public static implicit operator ReadOnlySpan<byte>(PixelBuffer buffer) => buffer.Span;

    /// <summary>Another user holds the pixels until it lets them go; false when they are gone already.</summary>
    public bool Hold()
    {
        while (true)
        {
            var holds = Volatile.Read(ref _holds);
            if (holds <= 0) return false;
            if (Interlocked.CompareExchange(ref _holds, holds + 1, holds) == holds) return true;
        }
    }

    /// <summary>A user lets the pixels go; the last one frees them.</summary>
    public void Release()
    {
        var left = Interlocked.Decrement(ref _holds);
        if (left == 0) Free();
        else if (left < 0) throw new InvalidOperationException("pixels let go more often than held");
    }

    private void Free()
    {
        var data = _data;
        _data = null;
        NativeMemory.Free(data);
        GC.SuppressFinalize(this);
    }

    ~PixelBuffer()
    {
        if (_data != null) NativeMemory.Free(_data);
    }
}
