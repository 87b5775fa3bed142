using System.Numerics;
using CounterRush.Desktop.Input;
using CounterRush.Engine;

namespace CounterRush.Desktop.Tests;

/// <summary>What the window delivers, turned into the game's input without a window.</summary>
public sealed class InputTranslatorTests
{
    // A 1280 × 720 back buffer shows the canvas whole; a 1024 × 768 one has 96-pixel bars above and below.
    private static readonly CanvasView Wide = new(1280, 720);
    private static readonly CanvasView Tall = new(1024, 768);

    private static WindowInput Idle(CanvasView view, Key[]? held = null, Vector2 mouse = default, bool mouseHeld = false, int wheel = 0,
        Key[]? keyEvents = null, Vector2[]? presses = null, int? windowWidth = null, int? windowHeight = null) =>
        new(held ?? [], keyEvents, mouse, mouseHeld, wheel, presses, windowWidth ?? view.ScreenWidth, windowHeight ?? view.ScreenHeight);

    private static InputTranslator Translator(CanvasView view, string script = "", WindowInput? start = null)
    {
        var (events, error) = InputScript.Parse(script);
        Assert.True(events is not null, error);
        return new InputTranslator(events!, start ?? Idle(view));
    }

    [Fact]
    public void Polled_keys_count_when_they_go_down_not_while_held()
    {
        // Space is already down when the game starts: holding it on is no key-down.
        var t = Translator(Wide, start: Idle(Wide, held: [Key.Space]));
        Assert.Empty(t.Translate(1, Idle(Wide, held: [Key.Space]), Wide).Keys);
        Assert.Empty(t.Translate(2, Idle(Wide), Wide).Keys);
        Assert.Equal([Key.Space, Key.X], t.Translate(3, Idle(Wide, held: [Key.Space, Key.X]), Wide).Keys);
        Assert.Equal([Key.Enter], t.Translate(4, Idle(Wide, held: [Key.Space, Key.X, Key.Enter]), Wide).Keys);
    }

    [Fact]
    public void Watched_key_events_are_taken_in_order_and_a_tap_between_polls_counts()
    {
        var t = Translator(Wide);
        // X went down and up between two polls; Space is down at the poll but its event is the one that counts.
        var frame = t.Translate(1, Idle(Wide, held: [Key.Space], keyEvents: [Key.X, Key.Space, Key.X]), Wide);
        Assert.Equal([Key.X, Key.Space, Key.X], frame.Keys);
        Assert.Empty(t.Translate(2, Idle(Wide, held: [Key.Space], keyEvents: []), Wide).Keys);
    }

    public static TheoryData<Key, HostRequestKind> WindowKeys => new()
    {
        { Key.F11, HostRequestKind.ToggleFullscreen },
        { Key.M, HostRequestKind.ToggleMute },
    };

    [Theory]
    [MemberData(nameof(WindowKeys))]
    public void F11_and_M_reach_the_game_and_work_the_host(Key key, HostRequestKind kind)
    {
        foreach (var live in new[] { true, false })
        {
            var t = Translator(Wide, live ? "" : $"frame 1 key {key}");
            var frame = t.Translate(1, live ? Idle(Wide, held: [key]) : Idle(Wide), Wide);
            Assert.Equal([key], frame.Keys);
            Assert.Equal([new HostRequest(kind)], frame.Requests);
        }
    }

    [Fact]
    public void Polled_mouse_presses_once_when_the_button_goes_down()
    {
        var t = Translator(Wide);
        var centre = new Vector2(640, 360);
        var down = t.Translate(1, Idle(Wide, mouse: centre, mouseHeld: true), Wide);
        Assert.Equal([Vector2.Zero], down.Presses);
        Assert.True(down.PointerHeld);
        var still = t.Translate(2, Idle(Wide, mouse: centre + new Vector2(64, 0), mouseHeld: true), Wide);
        Assert.Empty(still.Presses);
        Assert.Equal(new Vector2(96, 0), still.Pointer);
        Assert.False(t.Translate(3, Idle(Wide, mouse: centre), Wide).PointerHeld);
    }

    public static TheoryData<string, Vector2, bool> MousePresses => new()
    {
        // On the canvas of the 1024 × 768 window: its top-left corner and its centre.
        { "top-left corner", new Vector2(0, 96), true },
        { "centre", new Vector2(512, 384), true },
        // On the bars above and below it: the pointer moves there, but nothing is pressed.
        { "top bar", new Vector2(512, 40), false },
        { "bottom bar", new Vector2(512, 700), false },
    };

    [Theory]
    [MemberData(nameof(MousePresses))]
    public void A_press_on_a_letterbox_bar_reaches_nothing(string where, Vector2 window, bool pressed)
    {
        foreach (var watched in new[] { false, true })
        {
            var t = Translator(Tall);
            var frame = t.Translate(1, watched
                ? Idle(Tall, mouse: window, presses: [window])
                : Idle(Tall, mouse: window, mouseHeld: true), Tall);
            Assert.True(pressed == (frame.Presses.Count == 1), $"{where} (watched: {watched})");
            Assert.Equal(Tall.ScreenToCanvas(window), frame.Pointer);
        }
    }

    [Fact]
    public void Watched_presses_are_each_taken_where_they_happened()
    {
        var t = Translator(Wide);
        // Two quick clicks between polls; the button is up again at the poll.
        var frame = t.Translate(1, Idle(Wide, mouse: new Vector2(10, 10), presses: [new Vector2(640, 360), new Vector2(1280 - 64, 360)]), Wide);
        Assert.Equal([Vector2.Zero, new Vector2(864, 0)], frame.Presses);
        // With the queue watched, the button merely held down is no second press.
        Assert.Empty(t.Translate(2, Idle(Wide, mouse: new Vector2(640, 360), mouseHeld: true, presses: []), Wide).Presses);
    }

    [Fact]
    public void Window_coordinates_are_scaled_to_the_back_buffer()
    {
        // A high-density display: the window reports 640 × 360 for a 1280 × 720 back buffer.
        var t = Translator(Wide);
        var frame = t.Translate(1, Idle(Wide, mouse: new Vector2(160, 90), mouseHeld: true, windowWidth: 640, windowHeight: 360), Wide);
        Assert.Equal([new Vector2(-480, 270)], frame.Presses);
    }

    [Fact]
    public void Wheel_counts_notches_from_where_it_stood_at_the_start()
    {
        var t = Translator(Wide, "frame 2 wheel 0.5", start: Idle(Wide, wheel: 1200));
        Assert.Equal(0f, t.Translate(1, Idle(Wide, wheel: 1200), Wide).Wheel);
        Assert.Equal(-1.5f, t.Translate(2, Idle(Wide, wheel: 960), Wide).Wheel);
        Assert.Equal(1f, t.Translate(3, Idle(Wide, wheel: 1080), Wide).Wheel);
    }

    [Fact]
    public void Script_events_come_at_their_frame_once_and_after_the_live_input()
    {
        var t = Translator(Tall, """
            frame 2 click 100 -50
            frame 2 press 512 384
            frame 2 press 512 20
            frame 4 resize 800 600
            frame 5 key Space
            """);
        Assert.Empty(t.Translate(1, Idle(Tall), Tall).Presses);

        var two = t.Translate(2, Idle(Tall, mouse: new Vector2(512, 384), mouseHeld: true), Tall);
        // The live press first, then the click in canvas units, then the window press through the view;
        // the press on the top bar moves the pointer but presses nothing.
        var centre = Tall.ScreenToCanvas(new Vector2(512, 384));
        Assert.Equal([centre, new Vector2(100, -50), centre], two.Presses);
        Assert.Equal(Tall.ScreenToCanvas(new Vector2(512, 20)), two.Pointer);
        Assert.True(two.PointerHeld);

        Assert.Empty(t.Translate(3, Idle(Tall), Tall).Presses);
        // Frames 4 and 5 came late (the program skipped ahead): both are taken at once, in order.
        var late = t.Translate(6, Idle(Tall), Tall);
        Assert.Equal([new HostRequest(HostRequestKind.Resize, 800, 600)], late.Requests);
        Assert.Equal([Key.Space], late.Keys);
        var after = t.Translate(7, Idle(Tall), Tall);
        Assert.Empty(after.Keys);
        Assert.Empty(after.Requests);
    }
}
