using System.Runtime.InteropServices;

namespace CounterRush.Desktop.Input;

/// <summary>
/// Catches pointer presses and key-downs as the window system delivers them. MonoGame only tells
/// whether a button or key is down when the frame polls it, and a short click (a touchpad tap, a
/// quick press) can go down and up between two polls; watching SDL's event queue sees every one,
/// and a press at the place where it happened. Touches come as finger events (the mouse events
/// SDL makes from them are skipped, so a tap counts once). Positions are in window coordinates.
/// </summary>
internal sealed class SdlInputEvents : IDisposable
{
    private const uint KeyDownEvent = 0x300;
    private const uint MouseButtonDown = 0x401;
    private const uint FingerDown = 0x700;
    private const uint TouchMouseId = uint.MaxValue;
    private const byte LeftButton = 1;
    /// <summary>Left and right Alt in SDL's key modifiers.</summary>
    private const ushort AltMask = 0x0100 | 0x0200;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchFn(EventFilter filter, IntPtr userData);

    private readonly List<(float X, float Y, bool Normalised)> _presses = [];
    private readonly List<Engine.Key> _keys = [];

    /// <summary>The keys the game reads, by SDL key code (the key's label, whatever the layout).</summary>
    private static readonly Dictionary<int, Engine.Key> KeyCodes = new()
    {
        [32] = Engine.Key.Space, ['x'] = Engine.Key.X, [27] = Engine.Key.Escape, [13] = Engine.Key.Enter,
        [0x40000058] = Engine.Key.Enter, [0x40000044] = Engine.Key.F11, [0x4000004F] = Engine.Key.Right,
        [0x40000050] = Engine.Key.Left, [0x40000051] = Engine.Key.Down, [0x40000052] = Engine.Key.Up, ['m'] = Engine.Key.M,
        ['p'] = Engine.Key.P, [9] = Engine.Key.Tab,
    };
    private readonly EventFilter _filter;
    private readonly WatchFn? _delete;

    private SdlInputEvents(WatchFn add, WatchFn delete)
    {
        _filter = OnEvent;
        _delete = delete;
        add(_filter, IntPtr.Zero);
    }

    /// <summary>Starts watching, or returns null where SDL cannot be reached (the host then polls).</summary>
    public static SdlInputEvents? TryStart()
    {
        var library = LoadSdl();
        if (library == IntPtr.Zero) return null;
        if (!NativeLibrary.TryGetExport(library, "SDL_AddEventWatch", out var add)) return null;
        if (!NativeLibrary.TryGetExport(library, "SDL_DelEventWatch", out var del)) return null;
        return new SdlInputEvents(Marshal.GetDelegateForFunctionPointer<WatchFn>(add), Marshal.GetDelegateForFunctionPointer<WatchFn>(del));
    }

    /// <summary>The SDL library MonoGame ships beside the program, or zero where there is none.</summary>
    internal static IntPtr LoadSdl()
    {
        string[] names = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib"];
        var rid = RuntimeInformation.RuntimeIdentifier;
        foreach (var name in names)
        {
            foreach (var path in new[]
                     {
                         Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name),
                         Path.Combine(AppContext.BaseDirectory, name),
                         name,
                     })
            {
                if ((Path.IsPathRooted(path) && !File.Exists(path))) continue;
                if (NativeLibrary.TryLoad(path, out var handle)) return handle;
            }
        }
        return IntPtr.Zero;
    }

    private int OnEvent(IntPtr userData, IntPtr e)
    {
        var type = (uint)Marshal.ReadInt32(e, 0);
        if (type == KeyDownEvent)
        {
            // SDL_KeyboardEvent: type, timestamp, windowID, state, repeat, 2 pad bytes, keysym (scancode, sym, mod).
            var repeat = Marshal.ReadByte(e, 13);
            var sym = Marshal.ReadInt32(e, 20);
            var mod = (ushort)Marshal.ReadInt16(e, 24);
            if (repeat == 0 && KeyCodes.TryGetValue(sym, out var key))
            {
                // Alt+Enter toggles full screen as F11 does, and presses no button.
                if (key == Engine.Key.Enter && (mod & AltMask) != 0) key = Engine.Key.F11;
                lock (_keys) _keys.Add(key);
            }
        }
        else if (type == MouseButtonDown)
        {
            // SDL_MouseButtonEvent: type, timestamp, windowID, which (u32), button, state, clicks, pad, x, y (s32).
            var which = (uint)Marshal.ReadInt32(e, 12);
            var button = Marshal.ReadByte(e, 16);
            if (which != TouchMouseId && button == LeftButton)
                lock (_presses) _presses.Add((Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24), false));
        }
        else if (type == FingerDown)
        {
            // SDL_TouchFingerEvent: type, timestamp, touchId (s64), fingerId (s64), x, y (0..1 of the window).
            var x = BitConverter.Int32BitsToSingle(Marshal.ReadInt32(e, 24));
            var y = BitConverter.Int32BitsToSingle(Marshal.ReadInt32(e, 28));
            lock (_presses) _presses.Add((x, y, true));
        }
        return 1;
    }

    /// <summary>The presses since the last call, in window coordinates.</summary>
    public List<System.Numerics.Vector2> Take(int windowWidth, int windowHeight)
    {
        lock (_presses)
        {
            var list = _presses.Select(p => p.Normalised
                ? new System.Numerics.Vector2(p.X * windowWidth, p.Y * windowHeight)
                : new System.Numerics.Vector2(p.X, p.Y)).ToList();
            _presses.Clear();
            return list;
        }
    }

    /// <summary>The key-downs since the last call, in the order they came.</summary>
    public List<Engine.Key> TakeKeys()
    {
        lock (_keys)
        {
            var list = _keys.ToList();
            _keys.Clear();
            return list;
        }
    }

    public void Dispose() => _delete?.Invoke(_filter, IntPtr.Zero);
}
