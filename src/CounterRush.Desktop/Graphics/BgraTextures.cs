using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Microsoft.Xna.Framework.Graphics;

namespace CounterRush.Desktop.Graphics;

/// <summary>
/// Keeps picture textures in the window's own byte order (blue, green, red, alpha) by talking to
/// OpenGL directly: the framework makes textures only in red-first order. The software renderer
/// draws an axis-aligned rectangle from a blue-first texture into its blue-first window with quick
/// 8-bit code, row by row, when every draw in a 64-pixel tile is such a rectangle; anything else it
/// draws with its general per-pixel code, several times slower. Pictures are handed over red-first,
/// as everywhere else in the game, and swapped on the way up.
/// When the window's context or an entry point is missing, or the driver reports an error, textures
/// are made and filled as the framework does; <c>COUNTERRUSH_PLAIN_DRAWING=1</c> does the same, for
/// comparing. Only the drawing thread (the one with the context current) may call in.
/// </summary>
internal static unsafe class BgraTextures
{
    // OpenGL's names for a 2D texture and the storage and upload formats (the texture loader's too).
    internal const int GlTexture2D = 0x0DE1;
    internal const int GlRgba = 0x1908;
    internal const int GlBgra = 0x80E1;
    internal const int GlUnsignedByte = 0x1401;
    private const int GlTextureBinding2D = 0x8069;

    private static delegate* unmanaged<nint> s_currentContext;
    private static delegate* unmanaged<int, int, void> s_bindTexture;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> s_texImage2D;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> s_texSubImage2D;
    private static delegate* unmanaged<int, int*, void> s_getIntegerv;
    private static delegate* unmanaged<int> s_getError;
    private static int s_state; // 0 not looked up yet, 1 on, -1 off
    private static nint s_library;

    /// <summary>The window library the framework loads, by platform.</summary>
    private static readonly string[] WindowLibraries = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib"];

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "glTexture")]
    private static extern ref int GlName(Texture texture);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "width")]
    private static extern ref int Width(Texture2D texture);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "height")]
    private static extern ref int Height(Texture2D texture);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<TexelWidth>k__BackingField")]
    private static extern ref float TexelWidth(Texture2D texture);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<TexelHeight>k__BackingField")]
    private static extern ref float TexelHeight(Texture2D texture);

    /// <summary>Whether textures are made blue-first (looked up when the first is made), for the
    /// benchmarks' and screenshots' output.</summary>
    public static string Describe() => s_state switch
    {
        > 0 => "blue-first",
        < 0 => "red-first",
        _ => "none made",
    };

    private static delegate* unmanaged<byte*, nint> s_getProc;

    /// <summary>An OpenGL entry point, from the window library (0 when missing).</summary>
    private static nint Entry(string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return s_getProc(p);
    }

    /// <summary>
    /// Whether the window's back buffer keeps what was drawn into it after it is shown: the software
    /// renderer on this window system shows a frame by copying it out, so a frame that shows the
    /// same picture again (a held frame) need not draw it again. Other drivers may leave the back
    /// buffer undefined after a swap, and are drawn into every frame. Looked up once, on the
    /// drawing thread.
    /// </summary>
    public static bool BackBufferKept()
    {
        if (s_kept == 0)
        {
            s_kept = -1;
            if (s_state == 0) s_state = LookUp() ? 1 : -1;
            if (s_getProc != null && s_currentContext() != 0 && Entry("glGetString") is var get and not 0)
            {
                var name = Marshal.PtrToStringUTF8(((delegate* unmanaged<int, nint>)get)(GlRenderer)) ?? "";
                if (name.Contains("llvmpipe", StringComparison.Ordinal)) s_kept = 1;
            }
        }
        return s_kept > 0;
    }

    private const int GlRenderer = 0x1F01;
    private static int s_kept;

    /// <summary>Whether textures are made blue-first here, with the window library and a look-up of
    /// OpenGL entry points for the texture loader.</summary>
    internal static bool Available(out nint library, out Func<string, nint> entry)
    {
        if (s_state == 0) s_state = LookUp() ? 1 : -1;
        library = s_library;
        entry = Entry;
        return s_state > 0;
    }

    private static bool LookUp()
    {
        if (Renderer.PlainDrawingAsked) return false;
        nint library = 0;
        foreach (var name in WindowLibraries)
            if (NativeLibrary.TryLoad(name, typeof(BgraTextures).Assembly, null, out library)) break;
        if (library == 0 || !NativeLibrary.TryGetExport(library, "SDL_GL_GetProcAddress", out var getProc)
            || !NativeLibrary.TryGetExport(library, "SDL_GL_GetCurrentContext", out var current))
            return false;
        s_library = library;
        s_getProc = (delegate* unmanaged<byte*, nint>)getProc;
        s_currentContext = (delegate* unmanaged<nint>)current;
        var bind = Entry("glBindTexture");
        var image = Entry("glTexImage2D");
        var sub = Entry("glTexSubImage2D");
        var get = Entry("glGetIntegerv");
        var error = Entry("glGetError");
        if (bind == 0 || image == 0 || sub == 0 || get == 0 || error == 0) return false;
        s_bindTexture = (delegate* unmanaged<int, int, void>)bind;
        s_texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)image;
        s_texSubImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)sub;
        s_getIntegerv = (delegate* unmanaged<int, int*, void>)get;
        s_getError = (delegate* unmanaged<int>)error;
        return true;
    }

    /// <summary>A texture of width × height with blue-first storage (its texels undefined until
    /// filled), or null when that cannot be done (the caller then makes one the framework's way).
    /// The framework is asked for a texture of one texel, whose storage is then made at full size
    /// here, and told its size: the driver clears a texture's storage when it makes it (16 ms for a
    /// 2048² page here), so making it at full size twice would cost that twice.</summary>
    public static Texture2D? Make(GraphicsDevice device, int width, int height)
    {
        if (s_state == 0) s_state = LookUp() ? 1 : -1;
        if (s_state < 0 || s_currentContext() == 0) return null;
        var texture = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        try
        {
            var previous = Bind(GlName(texture));
            s_texImage2D(GlTexture2D, 0, GlRgba, width, height, 0, GlBgra, GlUnsignedByte, null);
            if (!Unbind(previous))
            {
                texture.Dispose();
                return null;
            }
            Width(texture) = width;
            Height(texture) = height;
            TexelWidth(texture) = 1f / width;
            TexelHeight(texture) = 1f / height;
            return texture;
        }
        catch (MissingFieldException)
        {
            // Another build of the framework, without these fields: its own way from now on.
            s_state = -1;
            texture.Dispose();
            return null;
        }
    }

    /// <summary>
    /// A texture of width × height with blue-first storage whose storage the texture loader makes on
    /// its own thread (<paramref name="job"/>; the texture may be used once <see cref="Finish"/> says
    /// so), or, when the loader is not running, one made here as <see cref="Make"/> does (job null).
    /// Null when neither can be done.
    /// </summary>
    public static Texture2D? MakeAside(GraphicsDevice device, int width, int height, out TextureJob? job)
    {
        job = null;
        if (s_state == 0) s_state = LookUp() ? 1 : -1;
        if (!TextureLoader.Running || s_state < 0 || s_currentContext() == 0) return Make(device, width, height);
        var texture = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        try
        {
            Width(texture) = width;
            Height(texture) = height;
            TexelWidth(texture) = 1f / width;
            TexelHeight(texture) = 1f / height;
        }
        catch (MissingFieldException)
        {
            s_state = -1;
            texture.Dispose();
            return null;
        }
        job = TextureLoader.Ask(GlName(texture), width, height);
        if (job is not null) return texture;
        texture.Dispose();
        return Make(device, width, height);
    }

    /// <summary>
    /// Whether a texture <see cref="MakeAside"/> gave to the loader may be used now (waiting for the
    /// loader when <paramref name="wait"/>): it is bound again here, so this context sees the storage
    /// the other made. When the loader failed, the storage is made here instead (the loader is given
    /// up); false also when that fails, and the caller makes the texture the framework's way.
    /// </summary>
    public static bool Finish(Texture2D texture, TextureJob job, bool wait, out bool ok)
    {
        ok = false;
        if (!job.Finished && !wait) return false;
        TextureLoader.Send();
        job.Wait();
        job.Release();
        if (job.Ok)
        {
            Unbind(Bind(GlName(texture)));
            ok = true;
            return true;
        }
        TextureLoader.GiveUp("the driver refused a texture's storage on the loader thread");
        var previous = Bind(GlName(texture));
        s_texImage2D(GlTexture2D, 0, GlRgba, job.Width, job.Height, 0, GlBgra, GlUnsignedByte, null);
        ok = Unbind(previous);
        return true;
    }

    /// <summary>Fills a rectangle of a texture Make made from red-first pixels (rows of
    /// width × 4 bytes at the start of the array), swapping red and blue in the array itself.
    /// False when the driver refused: the caller then fills it the framework's way (which converts
    /// from red-first), after swapping the pixels back.</summary>
    public static bool Fill(Texture2D texture, int x, int y, int width, int height, byte[] rgba)
    {
        if (s_currentContext() == 0) return false;
        var pixels = rgba.AsSpan(0, width * height * 4);
        SwapRedBlue(pixels);
        var previous = Bind(GlName(texture));
        fixed (byte* p = pixels)
            s_texSubImage2D(GlTexture2D, 0, x, y, width, height, GlBgra, GlUnsignedByte, p);
        if (Unbind(previous)) return true;
        SwapRedBlue(pixels);
        return false;
    }

    /// <summary>Binds the texture and answers what was bound before. Unbind binds that again (the
    /// framework keeps no record of the binding: it asks the driver, as its own uploads do) and says
    /// whether the driver took the calls in between.</summary>
    private static int Bind(int name)
    {
        while (s_getError() != 0) { }
        int previous;
        s_getIntegerv(GlTextureBinding2D, &previous);
        s_bindTexture(GlTexture2D, name);
        return previous;
    }

    private static bool Unbind(int previous)
    {
        var ok = s_getError() == 0;
        s_bindTexture(GlTexture2D, previous);
        return ok;
    }

    /// <summary>Red and blue swapped in every 4-byte pixel, in place (the same swap turns blue-first
    /// back into red-first).</summary>
    internal static void SwapRedBlue(Span<byte> pixels)
    {
        var i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            var order = Vector128.Create((byte)2, 1, 0, 3, 6, 5, 4, 7, 10, 9, 8, 11, 14, 13, 12, 15);
            for (; i + 16 <= pixels.Length; i += 16)
            {
                var block = Vector128.Create<byte>(pixels[i..]);
                Vector128.Shuffle(block, order).CopyTo(pixels[i..]);
            }
        }
        var words = MemoryMarshal.Cast<byte, uint>(pixels[i..(pixels.Length / 4 * 4)]);
        for (i = 0; i < words.Length; i++)
        {
            var v = words[i];
            // Little-endian words: red is the low byte, blue the third.
            words[i] = (v & 0xFF00FF00u) | ((v & 0xFFu) << 16) | ((v >> 16) & 0xFFu);
        }
    }
}
