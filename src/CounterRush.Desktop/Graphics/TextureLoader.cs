using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using CounterRush.Engine;

namespace CounterRush.Desktop.Graphics;

/// <summary>A texture's storage being made on the loader thread: done (or failed) once the driver
/// has finished with it.</summary>
internal sealed class TextureJob(int name, int width, int height)
{
    public int Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    private readonly ManualResetEventSlim _finished = new();
    private volatile bool _ok;
    /// <summary>Milliseconds the loader thread spent on it.</summary>
    public double Ms { get; private set; }

    public bool Finished => _finished.IsSet;
    /// <summary>Whether the storage was made (valid once finished).</summary>
    public bool Ok => _ok;

    public void Wait() => _finished.Wait();

    internal void Finish(bool ok, double ms)
    {
        _ok = ok;
        Ms = ms;
        _finished.Set();
    }

    internal void Release() => _finished.Dispose();
}

/// <summary>
/// A second OpenGL context that shares its objects with the window's, current on one long-lived
/// thread of its own, which makes texture storage at full size. The software renderer clears the
/// storage of every texture it makes (15-38 ms for a 2048² page here); done on the drawing thread,
/// that is a frame over 33 ms each time a scene opens a page. The drawing thread gets the texture's
/// name from the framework (one texel, which costs nothing), hands the name over, and uses the
/// texture only once the loader reports it finished (the loader waits for the driver to complete
/// its commands) and the drawing thread has bound it again, as OpenGL asks for an object changed
/// in another context.
/// The context is made with the window library's share switch, on a hidden window of one pixel. The
/// window library talks to the display only while windows and contexts are made and made current,
/// which happens with the drawing thread waiting (at start and at the end), never while both
/// threads run. When the
/// library, an entry point or the shared context is missing, or the driver reports an error, textures
/// are made on the drawing thread as before (one log line says so).
/// </summary>
internal static unsafe class TextureLoader
{
    private const int GlTexture2D = BgraTextures.GlTexture2D, GlRgba = BgraTextures.GlRgba, GlBgra = BgraTextures.GlBgra,
        GlUnsignedByte = BgraTextures.GlUnsignedByte;
    private const int SdlGlContextMajorVersion = 17;
    private const int SdlGlShareWithCurrentContext = 22;
    private const uint SdlWindowOpenGl = 0x2, SdlWindowHidden = 0x8;

    private static delegate* unmanaged<int, int, void> s_bindTexture;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> s_texImage2D;
    private static delegate* unmanaged<int> s_getError;
    private static delegate* unmanaged<void> s_finish;
    private static delegate* unmanaged<void> s_flush;
    private static delegate* unmanaged<nint, int> s_deleteContext;
    private static delegate* unmanaged<nint, nint, int> s_makeCurrent;
    private static delegate* unmanaged<nint, void> s_destroyWindow;

    private static BlockingCollection<TextureJob>? s_jobs;
    private static Thread? s_thread;
    private static nint s_window, s_context;
    private static volatile bool s_running;

    /// <summary>Set (to anything) to ask the driver for a context it cannot make, so the loader is
    /// refused and textures are made on the drawing thread (tests of that way).</summary>
    public const string RefuseVariable = "COUNTERRUSH_REFUSE_TEXTURE_LOADER";

    /// <summary>Whether textures are being made on the loader thread.</summary>
    public static bool Running => s_running;

    private static int s_inFlight;

    /// <summary>Whether the loader is at work on a texture sent to it: the driver's lock is taken, and
    /// an upload to any texture would wait for it.</summary>
    public static bool Busy => Volatile.Read(ref s_inFlight) > 0;

    /// <summary>Textures the loader made, and the milliseconds it spent on them (its own thread's).</summary>
    public static (int Count, double Ms) Made { get; private set; }

    /// <summary>For the benchmarks' and screenshots' output.</summary>
    public static string Describe() => Made.Count > 0
        ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Made.Count} made on the loader thread")
        : "made on the drawing thread";

    /// <summary>
    /// Starts the loader, from the drawing thread with the window's context current; false (and one
    /// log line) when it cannot, and textures are then made on the drawing thread. Only textures
    /// kept blue-first go through it.
    /// </summary>
    public static bool Start()
    {
        if (s_running) return true;
        if (!BgraTextures.Available(out var library, out var entry)) return false;
        var why = TryStart(library, entry);
        if (why is null) return true;
        Log.Info($"textures are made on the drawing thread: {why}");
        return false;
    }

    private static string? TryStart(nint library, Func<string, nint> entry)
    {
        string[] sdl = ["SDL_GL_SetAttribute", "SDL_GL_GetAttribute", "SDL_GL_CreateContext", "SDL_GL_MakeCurrent",
            "SDL_GL_DeleteContext", "SDL_GL_GetCurrentWindow", "SDL_GL_GetCurrentContext", "SDL_GetError", "SDL_CreateWindow",
            "SDL_DestroyWindow"];
        var found = new nint[sdl.Length];
        for (var i = 0; i < sdl.Length; i++)
            if (!NativeLibrary.TryGetExport(library, sdl[i], out found[i])) return $"the window library has no {sdl[i]}";
        var setAttribute = (delegate* unmanaged<int, int, int>)found[0];
        var getAttribute = (delegate* unmanaged<int, int*, int>)found[1];
        var createContext = (delegate* unmanaged<nint, nint>)found[2];
        s_makeCurrent = (delegate* unmanaged<nint, nint, int>)found[3];
        s_deleteContext = (delegate* unmanaged<nint, int>)found[4];
        var currentWindow = (delegate* unmanaged<nint>)found[5];
        var currentContext = (delegate* unmanaged<nint>)found[6];
        var error = (delegate* unmanaged<byte*>)found[7];
        var createWindow = (delegate* unmanaged<byte*, int, int, int, int, uint, nint>)found[8];
        s_destroyWindow = (delegate* unmanaged<nint, void>)found[9];
        string SdlError() => Marshal.PtrToStringUTF8((nint)error()) ?? "";

        var bind = entry("glBindTexture");
        var image = entry("glTexImage2D");
        var getError = entry("glGetError");
        var finish = entry("glFinish");
        var flush = entry("glFlush");
        if (bind == 0 || image == 0 || getError == 0 || finish == 0 || flush == 0) return "an OpenGL entry point is missing";
        s_bindTexture = (delegate* unmanaged<int, int, void>)bind;
        s_texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)image;
        s_getError = (delegate* unmanaged<int>)getError;
        s_finish = (delegate* unmanaged<void>)finish;
        s_flush = (delegate* unmanaged<void>)flush;

        var shown = currentWindow();
        var main = currentContext();
        if (shown == 0 || main == 0) return "no context is current";
        // The loader's context is current on a hidden window of one pixel: on the game's window the
        // driver would give it a second back buffer of the window's size.
        var title = (byte)0;
        var window = createWindow(&title, 0, 0, 1, 1, SdlWindowOpenGl | SdlWindowHidden);
        if (window == 0) return "no hidden window for it (" + SdlError() + ")";
        // The new context is made like the window's (the attributes the framework set stay), sharing
        // its objects; making it makes it current here, so the window's is made current again after.
        var refuse = Environment.GetEnvironmentVariable(RefuseVariable) is { Length: > 0 };
        int major;
        getAttribute(SdlGlContextMajorVersion, &major);
        setAttribute(SdlGlShareWithCurrentContext, 1);
        if (refuse) setAttribute(SdlGlContextMajorVersion, 99);
        var context = createContext(window);
        var refused = context == 0 ? SdlError() : null;
        setAttribute(SdlGlShareWithCurrentContext, 0);
        if (refuse) setAttribute(SdlGlContextMajorVersion, major);
        if (s_makeCurrent(shown, main) != 0)
        {
            // Nothing can be drawn without the window's context: this is not something to go on from.
            throw new InvalidOperationException("the window's drawing context cannot be made current again: " + SdlError());
        }
        if (context == 0)
        {
            s_destroyWindow(window);
            return "the driver refused a shared context (" + refused + ")";
        }

        s_window = window;
        s_context = context;
        s_jobs = new BlockingCollection<TextureJob>();
        string? started = null;
        using var ready = new ManualResetEventSlim();
        s_thread = new Thread(() =>
        {
            if (s_makeCurrent(window, context) != 0)
            {
                started = "the shared context cannot be made current on the loader thread (" + SdlError() + ")";
                ready.Set();
                return;
            }
            ready.Set();
            Loop(s_jobs);
        })
        {
            IsBackground = true,
            Name = "texture loader",
        };
        s_thread.Start();
        // The window library talks to the display while the context is made current: the drawing
        // thread waits meanwhile.
        ready.Wait();
        if (started is not null)
        {
            s_thread.Join();
            s_deleteContext(context);
            s_destroyWindow(window);
            s_jobs.Dispose();
            s_jobs = null;
            return started;
        }
        s_running = true;
        return null;
    }

    /// <summary>Makes the storage of each texture asked for, waits for the driver to finish, and
    /// reports it.</summary>
    private static void Loop(BlockingCollection<TextureJob> jobs)
    {
        foreach (var job in jobs.GetConsumingEnumerable())
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            while (s_getError() != 0) { }
            s_bindTexture(GlTexture2D, job.Name);
            s_texImage2D(GlTexture2D, 0, GlRgba, job.Width, job.Height, 0, GlBgra, GlUnsignedByte, null);
            var ok = s_getError() == 0;
            s_bindTexture(GlTexture2D, 0);
            s_finish();
            var ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var (count, total) = Made;
            Made = (count + 1, total + ms);
            Interlocked.Decrement(ref s_inFlight);
            job.Finish(ok, ms);
        }
        // The end: the context is let go on this thread, with the drawing thread waiting.
        s_makeCurrent(s_window, 0);
    }

    /// <summary>Jobs asked for this frame, sent when its drawing is done.</summary>
    private static readonly List<TextureJob> s_asked = [];

    /// <summary>
    /// Asks for the storage of a texture the drawing thread has made (its name, from the framework)
    /// at width × height, blue-first; null when the loader is not running. The job goes to the
    /// loader when the frame's drawing is done (<see cref="Send"/>): while the driver makes a
    /// texture's storage it holds the lock every context's drawing takes, so a frame that drew
    /// after the loader started would wait for it.
    /// </summary>
    public static TextureJob? Ask(int name, int width, int height)
    {
        if (!s_running || s_jobs is null) return null;
        var job = new TextureJob(name, width, height);
        s_asked.Add(job);
        return job;
    }

    /// <summary>Textures let go while the loader was making them, freed once it is done.</summary>
    private static readonly List<(Microsoft.Xna.Framework.Graphics.Texture2D Texture, TextureJob Job)> s_dropped = [];

    /// <summary>A texture let go (on the drawing thread) while the loader makes it: its name goes
    /// when the loader is done with it (checked as frames end, waited for when the loader stops).</summary>
    public static void DisposeWhenDone(Microsoft.Xna.Framework.Graphics.Texture2D texture, TextureJob job) => s_dropped.Add((texture, job));

    private static void FreeDropped(bool wait)
    {
        for (var i = s_dropped.Count - 1; i >= 0; i--)
        {
            var (texture, job) = s_dropped[i];
            if (!job.Finished && !wait) continue;
            job.Wait();
            job.Release();
            texture.Dispose();
            s_dropped.RemoveAt(i);
        }
    }

    /// <summary>The frame's drawing is done (or a texture is needed at once): what was asked for goes
    /// to the loader. The drawing thread's commands are flushed first, so the other context sees
    /// the names.</summary>
    public static void Send()
    {
        if (s_dropped.Count > 0) FreeDropped(wait: false);
        if (s_asked.Count == 0 || s_jobs is null) return;
        s_flush();
        Interlocked.Add(ref s_inFlight, s_asked.Count);
        foreach (var job in s_asked) s_jobs.Add(job);
        s_asked.Clear();
    }

    /// <summary>Something the loader made failed: from now on textures are made on the drawing thread.</summary>
    public static void GiveUp(string why)
    {
        if (!s_running) return;
        Log.Info($"textures are made on the drawing thread from now on: {why}");
        Stop();
    }

    /// <summary>Stops the loader (when the game closes), from the drawing thread: what was asked
    /// for is finished first.</summary>
    public static void Stop()
    {
        if (!s_running) return;
        Send();
        s_running = false;
        s_jobs!.CompleteAdding();
        s_thread!.Join();
        FreeDropped(wait: true);
        s_deleteContext(s_context);
        s_destroyWindow(s_window);
        s_jobs.Dispose();
        s_jobs = null;
        s_thread = null;
    }
}
