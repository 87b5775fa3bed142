/*
 * Drives a slider through a headless game: a tap or a held pointer goes in as input, a frame runs
 * so that the slider reads it, and then the value, the fill, the knob and the raised changes are
 * compared. The constructor builds the scene with a track whose world x runs from 0 to 200, so
 * without a margin a press at x stands for x / 2. A test starts at value 50 with an empty change
 * list, and xUnit makes a new instance for each case, so nothing carries over.
 */
using System.Numerics;
using CounterRush.Engine.Testing;

namespace CounterRush.Engine.Tests;

/// <summary>The slider: presses, drags and steps set a whole value in range, shown by its fill and knob.</summary>
public sealed class SliderTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly Slider _slider;
    private readonly Image _fill;
    private readonly Node _knob;
    private readonly List<int> _changes = [];

    public SliderTests()
    {
        Slider slider = null!;
        Image fill = null!;
        Node knob = null!;
        _game.Load(scene =>
        {
            // A 200-unit track centred at x = 100: its left end at 0, its right end at 200.
            var track = scene.CreateRoot("Track");
            track.LocalPosition = new Vector3(100, 0, 0);
            track.AddComponent<RectArea>().Size = new Vector2(200, 40);
            fill = track.AddChild(new Node("Fill")).AddComponent<Image>();
            knob = track.AddChild(new Node("Knob"));
            slider = track.AddComponent<Slider>();
            slider.Fill = fill;
            slider.Knob = knob;
            slider.Value = 50;
        });
        (_slider, _fill, _knob) = (slider, fill, knob);
        // Subscribed only once the scene is built, so _changes holds just what the test itself
        // causes.
        _slider.ValueChanged += _changes.Add;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>Where a press lands on the track, and the value it gives.</summary>
    public static TheoryData<float, int> Presses => new()
    {
        { 1f, 0 },
        { 199f, 100 },
        { 150f, 75 },
        { 130f, 65 },
        { 100f, 50 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_sets_the_value_where_it_lands(float x, int value)
    {
        _game.TapAt(new Vector2(x, 0));
        _game.Frame();
        // The outer presses fall on half values: 1 / 2 = 0.5 is expected to give 0, and 199 / 2 =
        // 99.5 to give 100.
        Assert.Equal(value, _slider.Value);
        Assert.Equal(value / 100f, _fill.FillAmount, 3);
        // One value step moves the knob 2 units (200 units over 100 values), so 75 puts it at x =
        // 150.
        Assert.Equal(value * 2, _knob.Position.X, 0);
        // A press at x = 100 gives 50, the value already held, so no change may be raised for it.
        Assert.Equal(value == 50 ? [] : [value], _changes);
    }

    /// <summary>With a 40-unit knob (margin 20) the knob's centre travels from 20 to 180: where a press
    /// lands, the value it gives, and where the knob then stands.</summary>
    public static TheoryData<float, int, float> MarginPresses => new()
    {
        { 1f, 0, 20f },
        { 20f, 0, 20f },
        { 60f, 25, 60f },
        { 100f, 50, 100f },
        { 180f, 100, 180f },
        { 199f, 100, 180f },
    };

    [Theory]
    [MemberData(nameof(MarginPresses))]
    public void With_a_knob_margin_the_knob_stays_inside_the_track_and_presses_follow_it(float x, int value, float knobX)
    {
        // The margin leaves 200 - 2 * 20 = 160 units of travel, so the value is (x - 20) / 160 *
        // 100: a press at 60 gives 25. Presses at 1 and 199 lie on the track but outside the
        // travel, and are held to 0 and 100.
        _slider.KnobMargin = 20;
        _game.TapAt(new Vector2(x, 0));
        _game.Frame();
        Assert.Equal(value, _slider.Value);
        Assert.Equal(knobX, _knob.Position.X, 2);
        // The fill ends at the knob's centre, so it is not value / 100 here: value 0 still fills
        // 20 / 200 = 0.1.
        Assert.Equal(knobX / 200f, _fill.FillAmount, 3);
        // The knob's left edge may go from 0 to 160, which keeps all 40 units of it on the track.
        Assert.InRange(_knob.Position.X - 20, 0f, 200f - 40f);
    }

    [Fact]
    public void A_knob_margin_wider_than_the_track_leaves_the_knob_in_the_middle()
    {
        // Twice 500 is more than the 200-unit track, so no travel is left and neither a value nor
        // a press may move the knob from x = 100.
        _slider.KnobMargin = 500;
        _slider.Value = 100;
        Assert.Equal(100f, _knob.Position.X, 2);
        _game.TapAt(new Vector2(10, 0));
        _game.Frame();
        Assert.Equal(100f, _knob.Position.X, 2);
    }

    /// <summary>
    /// The track covers x from 0 to 200 and y from -20 to 20: the first two points miss its ends,
    /// the third passes above it.
    /// </summary>
    [Theory]
    [InlineData(-30f, 0f)]
    [InlineData(230f, 0f)]
    [InlineData(100f, 40f)]
    public void A_press_beside_the_track_changes_nothing(float x, float y)
    {
        _game.TapAt(new Vector2(x, y));
        _game.Frame();
        Assert.Equal(50, _slider.Value);
        Assert.Empty(_changes);
    }

    [Fact]
    public void Holding_the_pointer_drags_and_letting_go_ends_the_drag()
    {
        // The tap supplies the press and the held pointer keeps it down, so the drag is still on
        // after the frame.
        _game.Runtime.Input.SetPointer(new Vector2(40, 0), held: true);
        _game.TapAt(new Vector2(40, 0));
        _game.Frame();
        Assert.True(_slider.IsDragging);
        // Far above the track in y: once a drag has begun only x counts, and 180 / 2 = 90.
        _game.Runtime.Input.SetPointer(new Vector2(180, 300), held: true);
        _game.Frame();
        Assert.Equal(90, _slider.Value);
        // Released at x = 10, which would give 5 if the slider still followed the pointer; the
        // value must stay 90.
        _game.Runtime.Input.SetPointer(new Vector2(10, 0), held: false);
        _game.Frame();
        _game.Frame();
        Assert.False(_slider.IsDragging);
        Assert.Equal(90, _slider.Value);
        Assert.Equal([20, 90], _changes);
    }

    [Fact]
    public void Steps_move_by_the_step_size_and_stop_at_the_ends()
    {
        // From 50 the steps give 80, then 110 held to 100; five steps back give 100 - 150 = -50,
        // held to 0. The changes carry the held values.
        _slider.StepSize = 30;
        _slider.Step(1);
        _slider.Step(1);
        Assert.Equal(100, _slider.Value);
        _slider.Step(-5);
        Assert.Equal(0, _slider.Value);
        Assert.Equal([80, 100, 0], _changes);
    }

    [Fact]
    public void Set_in_code_the_value_is_held_in_range_and_raises_nothing()
    {
        _slider.Value = 140;
        Assert.Equal(100, _slider.Value);
        _slider.Value = -3;
        Assert.Equal(0, _slider.Value);
        // The value did change twice; unlike a press or a step, the setter does not raise
        // ValueChanged.
        Assert.Empty(_changes);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_presses_and_steps()
    {
        // The press would give 95 and the step would go up from 50, so a value of 50 shows that
        // both were ignored.
        _slider.Interactable = false;
        _game.TapAt(new Vector2(190, 0));
        _game.Frame();
        _slider.Step(1);
        Assert.Equal(50, _slider.Value);
        Assert.Empty(_changes);
    }
}
