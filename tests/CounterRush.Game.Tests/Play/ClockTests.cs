/*
 * Checks how numbers and times become digit pictures, and how the level clock uses them while it
 * counts down. The mapper tests compare sprite names such as digit_7 with the expected digits. The
 * clock tests build a level with a chosen number of seconds, step the game and read the clock
 * through Shown, then check that running out of time leads to the finish panel. The last test
 * covers the mapper's life across scenes.
 */
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Play;

namespace CounterRush.Game.Tests.Play;

public class ClockTests
{
    /// <summary>
    /// Joins minutes and seconds into one string, taking the last character of each sprite's name.
    /// An image without a sprite appears as an underscore, so an unfilled place makes the
    /// comparison fail visibly.
    /// </summary>
    private static string Shown(UI_CountDownShow clock) =>
        string.Concat(clock.Minuets.Concat(clock.Seconds).Select(i => i.Sprite?.Name[^1..] ?? "_"));

    /// <summary>
    /// A minus sign has no picture, so −31 gives 31. int.MinValue is the edge case: 2147483648 does
    /// not fit in an int, so the sign has to be dropped without negating within that type.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(205, "205")]
    [InlineData(-31, "31")]
    [InlineData(int.MaxValue, "2147483647")]
    [InlineData(int.MinValue, "2147483648")]
    public void Numbers_map_to_their_digit_pictures(int number, string digits)
    {
        using var f = new LevelFixture { Seconds = 5 }.Build();
        var pictures = f.Mapper!.GetNumbers(number);
        Assert.Equal(digits.Select(d => "digit_" + d), pictures.Select(p => p.Name));
    }

    /// <summary>
    /// Minutes are padded to two digits but may grow: 6000 seconds are 100 minutes and give five
    /// pictures. The sign is dropped here too, so −65 reads as 01 and 05.
    /// </summary>
    [Theory]
    [InlineData(0, "0000")]
    [InlineData(59, "0059")]
    [InlineData(60, "0100")]
    [InlineData(65, "0105")]
    [InlineData(600, "1000")]
    [InlineData(6000, "10000")]
    [InlineData(-5, "0005")]
    [InlineData(-65, "0105")]
    public void Times_map_to_minutes_and_seconds_of_at_least_two_digits(int seconds, string digits)
    {
        using var f = new LevelFixture { Seconds = 5 }.Build();
        Assert.Equal(digits.Select(d => "digit_" + d), f.Mapper!.GetTime(seconds).Select(p => p.Name));
    }

    /// <summary>
    /// The same list is filled again and again, so each call must remove what the last one left.
    /// Going from 12345 to 7 shrinks it from five pictures to one, and going from 6000 to 65
    /// seconds from five to four.
    /// </summary>
    [Fact]
    public void A_kept_list_shows_only_the_latest_number_as_values_go_up_and_down()
    {
        using var f = new LevelFixture { Seconds = 5 }.Build();
        var kept = new List<Sprite>();
        foreach (var number in new[] { 12345, 7, 980, 7, 0, 12345 })
        {
            f.Mapper!.FillNumbers(number, kept);
            Assert.Equal(number.ToString(System.Globalization.CultureInfo.InvariantCulture).Select(d => "digit_" + d), kept.Select(p => p.Name));
        }
        foreach (var seconds in new[] { 6000, 65, 6000, 9 })
        {
            f.Mapper!.FillTime(seconds, kept);
            Assert.Equal(f.Mapper.GetTime(seconds), kept);
            Assert.Equal(seconds >= 6000 ? 5 : 4, kept.Count);
        }
    }

    [Fact]
    public void The_clock_counts_down_pulses_from_nine_and_ends_the_level_at_zero()
    {
        using var f = new LevelFixture { Seconds = 11 }.Build();
        f.Game.Frame();
        Assert.Equal("0011", Shown(f.Clock));
        Assert.Equal(11, f.Clock.GetCurrentTime());
        f.Game.Seconds(1f);
        Assert.Equal("0010", Shown(f.Clock));
        Assert.Null(f.Clock._mator.CurrentState);
        f.Game.Seconds(1f);
        Assert.Equal("0009", Shown(f.Clock));
        Assert.Equal("呼吸缩放", f.Clock._mator.CurrentState);
        // Now 10.9 of the 11 seconds have passed and the clock still shows 1, so a started second
        // counts as a whole one. The next 0.2 seconds cross zero.
        f.Game.Seconds(8.9f);
        Assert.Equal("0001", Shown(f.Clock));
        Assert.True(f.Clock.TimerObject.ActiveSelf);
        f.Game.Seconds(0.2f);
        Assert.Equal("0000", Shown(f.Clock));
        Assert.False(f.Clock.TimerObject.ActiveSelf);
        Assert.True(f.Clock.ClosedObject.ActiveSelf);
        Assert.Equal("呼吸缩放_剧烈", f.Clock._mator.CurrentState);
        f.Game.Frames(2);
        Assert.True(f.Controller.FinishPanel.ActiveSelf);
    }

    /// <summary>
    /// With −3 the clock shows 0003, because the digits carry no sign, yet the level ends just as
    /// it does with 0. The clock closes in the first frame and the finish panel follows in the
    /// second.
    /// </summary>
    [Theory]
    [InlineData(0, "0000")]
    [InlineData(-3, "0003")]
    public void No_time_at_all_ends_the_level_in_the_first_frame(int seconds, string shown)
    {
        using var f = new LevelFixture { Seconds = seconds }.Build();
        f.Game.Frame();
        Assert.False(f.Clock.TimerObject.ActiveSelf);
        Assert.True(f.Clock.ClosedObject.ActiveSelf);
        Assert.Equal(shown, Shown(f.Clock));
        f.Game.Frame();
        Assert.True(f.Controller.FinishPanel.ActiveSelf);
        Assert.Contains("失败", f.Game.LogLines);
        Assert.Empty(f.Controller.ClientsActive);
    }

    [Fact]
    public void A_second_mapper_destroys_itself_and_the_first_survives_scene_changes()
    {
        using var f = new LevelFixture { Seconds = 5 }.Build();
        f.Game.Frame();
        var first = f.Mapper!;
        Assert.Same(first, TextMapper.Instance);
        // Having no parent and being listed among the persistent nodes is what lets the mapper
        // outlive the scene it was made in.
        Assert.Null(first.Node.Parent);
        Assert.Contains(first.Node, f.Game.Runtime.PersistentNodes);

        f.Game.Load(scene =>
        {
            var root = scene.CreateRoot("Home");
            var holder = new Node("SecondMapper");
            root.AddChild(holder);
            // The second mapper gets an empty picture list, so if it had taken the first one's
            // place, the closing GetNumbers(3) could not return its single picture.
            holder.AddComponent<TextMapper>().Numbers = [];
        }, SceneIndex.Home, "home");
        f.Game.Frame();
        Assert.Same(first, TextMapper.Instance);
        Assert.Null(f.Game.Find("Home/SecondMapper"));
        Assert.Single(first.GetNumbers(3));
    }
}
