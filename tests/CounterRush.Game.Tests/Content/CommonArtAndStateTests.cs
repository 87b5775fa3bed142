/*
 * Guards the shared pictures and the named state clips that other content asks for by key. The art
 * tests look up each key in Art and compare sizes or scan the SVG source. The state tests fetch
 * clips from StateClips and check their keys: in time order, starting at zero, and ending so that
 * a loop can repeat or a one-shot comes to rest.
 */
using CounterRush.Content;
using CounterRush.Content.Animation;
using CounterRush.Engine;

namespace CounterRush.Game.Tests.Content;

public class CommonArtAndStateTests
{
    /// <summary>
    /// Sizes are compared exactly, so redrawing a picture at another size fails here. Some belong
    /// together: bar_fill at 352 by 32 leaves 4 units on every side when centred in bar_frame at
    /// 360 by 40.
    /// </summary>
    [Theory]
    [InlineData("common/digit_colon", 20, 60)]
    [InlineData("common/star_on", 72, 70)]
    [InlineData("common/star_off", 72, 70)]
    [InlineData("common/coin_icon", 56, 56)]
    [InlineData("common/button_green", 280, 100)]
    [InlineData("common/button_blue", 280, 100)]
    [InlineData("common/button_orange", 280, 100)]
    [InlineData("common/button_red", 280, 100)]
    [InlineData("common/button_round", 110, 110)]
    [InlineData("common/icon_home", 64, 64)]
    [InlineData("common/icon_replay", 64, 64)]
    [InlineData("common/icon_next", 64, 64)]
    [InlineData("common/icon_settings", 64, 64)]
    [InlineData("common/icon_close", 64, 64)]
    [InlineData("common/icon_shop", 64, 64)]
    [InlineData("common/icon_lock", 64, 64)]
    [InlineData("common/icon_play", 64, 64)]
    [InlineData("common/icon_video", 64, 64)]
    [InlineData("common/icon_arrow_left", 64, 64)]
    [InlineData("common/icon_arrow_right", 64, 64)]
    [InlineData("common/icon_check", 64, 64)]
    [InlineData("common/panel", 900, 640)]
    [InlineData("common/panel_small", 600, 300)]
    [InlineData("common/ribbon", 700, 150)]
    [InlineData("common/bar_frame", 360, 40)]
    [InlineData("common/bar_fill", 352, 32)]
    [InlineData("common/bubble", 200, 120)]
    public void Common_art_exists_at_its_size(string key, float width, float height)
    {
        // Asked first so that a missing picture is reported by its key.
        Assert.True(Art.Exists(key), key);
        Assert.Equal(new System.Numerics.Vector2(width, height), Art.Get(key).Size);
    }

    [Fact]
    public void All_ten_digits_exist_and_share_one_size_so_rows_line_up()
    {
        var sizes = Enumerable.Range(0, 10).Select(d => Art.Get($"common/digit_{d}").Size).Distinct().ToList();
        // Ten equal sizes collapse to one entry; a single digit of another size would leave two.
        Assert.Equal([new System.Numerics.Vector2(44, 60)], sizes);
    }

    [Fact]
    public void Art_is_plain_svg_without_text_or_outside_references()
    {
        // Goes through the keys in Art, so new pictures under these two prefixes are covered
        // without a change here.
        foreach (var key in Art.Keys.Where(k => k.StartsWith("common/", StringComparison.Ordinal) || k.StartsWith("characters/", StringComparison.Ordinal)))
        {
            var svg = Art.GetSvg(key);
            // These are plain substring searches over the source. "href" therefore also rules out
            // xlink:href and references to elements within the same picture.
            Assert.DoesNotContain("<text", svg);
            Assert.DoesNotContain("href", svg);
            Assert.DoesNotContain("class=", svg);
            Assert.DoesNotContain("<style", svg);
            Assert.True(Art.Get(key).Size is { X: > 0, Y: > 0 }, key);
        }
    }

    [Fact]
    public void Every_named_state_exists_and_each_get_is_a_fresh_copy()
    {
        string[] names = ["通用_弹跳", "摇晃", "上下摇晃", "停滞", "呼吸缩放", "呼吸缩放_剧烈", "待机", "默认动画", "呼吸动画", "pop_in", "float"];
        foreach (var name in names)
        {
            var clip = StateClips.Get(name);
            Assert.Equal(name, clip.Name);
            Assert.NotEmpty(clip.Keys);
            Assert.Equal(0f, clip.Keys[0].Time);
            // Pairs each key with the next and requires strictly rising times: 0, 0.1, 0.1 fails
            // on its second pair. A clip with one key has no pairs and passes.
            Assert.True(clip.Keys.Zip(clip.Keys.Skip(1)).All(p => p.First.Time < p.Second.Time), name);
        }
        var list = StateClips.Of("摇晃", "停滞");
        Assert.Equal(["摇晃", "停滞"], list.Select(c => c.Name));
        // Two requests must give two objects, so that changing one clip does not alter the one
        // another user holds.
        Assert.NotSame(StateClips.Get("摇晃"), StateClips.Get("摇晃"));
        Assert.Throws<KeyNotFoundException>(() => StateClips.Get("no such state"));
    }

    [Fact]
    public void Looping_states_are_seamless_and_one_shots_settle_at_rest()
    {
        foreach (var name in StateClips.Names)
        {
            var clip = StateClips.Get(name);
            // A loop's last key must equal its first in everything but time, so the time is set to
            // 0 in a copy before comparing. A one-shot must end exactly at its duration with
            // default values and a scale of one, leaving nothing displaced or stretched.
            if (clip.Loop)
                Assert.Equal(clip.Keys[0], clip.Keys[^1] with { Time = 0 });
            else
                Assert.Equal(new StateKey(clip.Duration, default, System.Numerics.Vector2.One), clip.Keys[^1]);
        }
        Assert.False(StateClips.Get("通用_弹跳").Loop);
        Assert.InRange(StateClips.Get("通用_弹跳").Duration, 0.2f, 0.4f);
        // The peaks are compared to three decimals: the calm pulse grows by 12 percent and the
        // strong one by 30, and the strong one must also take less time per cycle.
        Assert.Equal(1.12f, StateClips.Get("呼吸缩放").Keys.Max(k => k.Scale.X), 3);
        Assert.Equal(1.3f, StateClips.Get("呼吸缩放_剧烈").Keys.Max(k => k.Scale.X), 3);
        Assert.True(StateClips.Get("呼吸缩放_剧烈").Duration < StateClips.Get("呼吸缩放").Duration);
    }
}
