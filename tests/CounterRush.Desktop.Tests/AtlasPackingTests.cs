/*
 * Checks ShelfPacker, which lays pictures left to right on shelves and stacks the shelves down a
 * page. Two theories feed tables of sizes through it and look at when pages open and how tall they
 * are, while the last test follows exact positions. Each test builds its own packer, so a row's
 * outcome depends only on its own sizes and their order.
 */
using CounterRush.Desktop.Graphics;

namespace CounterRush.Desktop.Tests;

/// <summary>Where pictures go on the atlas pages, and when one would make a new texture.</summary>
public sealed class AtlasPackingTests
{
    private const int Page = 64, Gap = 1;

    /// <summary>
    /// The positions are dropped because only the state left behind matters: two calls with the
    /// same sizes give two packers that can be compared.
    /// </summary>
    private static ShelfPacker With(params (int W, int H)[] placed)
    {
        var packer = new ShelfPacker(Page, Gap);
        foreach (var (w, h) in placed) packer.Place(w, h);
        return packer;
    }

    /// <summary>
    /// With a gap of 1, a picture 60 wide puts the next at x 61, so a width of 3 ends exactly at
    /// 64. Two shelves 31 high start at y 0 and 32 and a third would start at 64, so even a height
    /// of 2 needs a new page.
    /// </summary>
    public static TheoryData<string, (int, int)[], (int, int)[], bool> Opening => new()
    {
        // name, pictures already placed, the parts of the next picture, whether it makes a texture
        { "the first picture opens the first page", [], [(10, 10)], true },
        { "room left on the shelf", [(10, 10)], [(10, 10)], false },
        { "wider than a page: a texture of its own", [(10, 10)], [(64, 10)], true },
        { "taller than half a page: a texture of its own", [(10, 10)], [(10, 32)], true },
        { "just under half a page fits the shelf", [(10, 10)], [(10, 31)], false },
        { "the last pixels of a shelf", [(60, 31)], [(3, 3)], false },
        { "a new shelf under the tallest", [(60, 31)], [(60, 31)], false },
        { "no shelf left: a new page", [(60, 31), (60, 31)], [(60, 2)], true },
        { "a later part of the picture needs the new page", [(10, 10)], [(10, 10), (60, 31), (60, 31), (60, 31)], true },
    };

    [Theory]
    [MemberData(nameof(Opening))]
    public void A_picture_makes_a_texture_only_when_it_needs_one(string name, (int, int)[] placed, (int, int)[] next, bool opens)
    {
        var packer = With(placed);
        Assert.True(opens == packer.WouldOpen(next), name);
        // Asking changes nothing.
        Assert.Equal(With(placed).Pages, packer.Pages);
        // The page count would not show a position moved along the open shelf, so the next placing
        // is also compared with that of a packer that was never asked.
        Assert.Equal(With(placed).Place(1, 1), packer.Place(1, 1));
    }

    /// <summary>
    /// Pictures 10 high on shelves of their own sit at y 0, 11 and 22: the third would end at 32
    /// and cross a planned 30, while two end exactly at 21.
    /// </summary>
    public static TheoryData<string, int[], (int, int)[], int[]> Planned => new()
    {
        // name, planned page heights, pictures placed in order, the height of each page opened
        { "no plan: square pages", [], [(60, 20), (60, 20), (60, 20), (60, 20)], [Page, Page] },
        { "the planned height, then full pages past the plan", [20], [(60, 20), (60, 20)], [20, Page] },
        { "a shelf that would cross the planned bottom opens a page", [30], [(60, 10), (60, 10), (60, 10)], [30, Page] },
        { "the pictures fill the planned page to its last row", [21], [(60, 10), (60, 10)], [21] },
        { "a picture taller than its planned page gets a page its height", [8, 8], [(10, 20), (60, 20)], [20, 20] },
        { "never taller than a page", [4 * Page], [(10, 10)], [Page] },
    };

    [Theory]
    [MemberData(nameof(Planned))]
    public void Planned_pages_are_as_tall_as_planned_and_hold_what_fits(string name, int[] plan, (int, int)[] sizes, int[] heights)
    {
        var packer = new ShelfPacker(Page, Gap, plan);
        var opened = new List<int>();
        foreach (var (w, h) in sizes)
        {
            var (_, y, newPage) = packer.Place(w, h);
            // The height is read straight after the placing, while the page just opened is still
            // the open one.
            if (newPage) opened.Add(packer.OpenHeight);
            Assert.True(y + h <= packer.OpenHeight, $"{name}: a picture runs off the bottom of its page");
        }
        Assert.Equal(heights, opened);
    }

    [Fact]
    public void Pictures_fill_shelves_then_pages()
    {
        // The second picture starts at x 31, after 30 and the gap. The third does not fit beside
        // it and goes under the taller neighbour, at y 21. A fourth would start at y 52 and end at
        // 82, past 64, so it opens the second page.
        var packer = new ShelfPacker(Page, Gap);
        (int, int, bool)[] expected = [(0, 0, true), (31, 0, false), (0, 21, false), (0, 0, true)];
        (int W, int H)[] sizes = [(30, 20), (30, 10), (50, 30), (50, 30)];
        Assert.Equal(expected, sizes.Select(s => packer.Place(s.W, s.H)).ToArray());
        Assert.Equal(2, packer.Pages);

        // Started again on the page still open: the next picture goes at its corner, no page made.
        packer.Restart(1, Page);
        Assert.False(packer.WouldOpen([(50, 30)]));
        Assert.Equal((0, 0, false), packer.Place(50, 30));
    }
}
