/*
 * Checks the math helpers and the seeded random source against values that can be worked out by
 * hand. The vector tests transform known points and compare the results within a small tolerance,
 * because rotations built from floats are not exact. The random tests cover the bounds of integer
 * and float draws, and use FixedSource to force draws at the ends of the range that chance would
 * hardly reach.
 */
using System.Numerics;

namespace CounterRush.Engine.Tests;

public sealed class MathAndRandomTests
{
    /// <summary>
    /// Compares by distance rather than component by component, so an error of up to 0.0001 in any
    /// direction passes.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    // Euler x, y, z; vector; expected
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    // Z first, then X: (1,0,0) -z-> (0,1,0) -x-> (0,0,1). X first would leave (1,0,0) and then give (0,1,0).
    [InlineData(90f, 0f, 90f, 1f, 0f, 0f, 0f, 0f, 1f)]
    // X first, then Y: (0,1,0) -x-> (0,0,1) -y-> (1,0,0).
    [InlineData(90f, 90f, 0f, 0f, 1f, 0f, 1f, 0f, 0f)]
    // Z, X, Y: (1,0,0) -z-> (0,1,0) -x-> (0,0,1) -y-> (1,0,0)
    [InlineData(90f, 90f, 90f, 1f, 0f, 0f, 1f, 0f, 0f)]
    public void Euler_applies_z_then_x_then_y(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var q = MathHelpers.Euler(x, y, z);
        Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), q));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 3f, 0f, 0f, 0f, -2f)]
    [InlineData(1f, 1f, 0f, -1f, 2f, 0.5f)]
    public void FromToRotation_carries_one_direction_onto_the_other(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        // The cases include two equal directions and two opposite ones; for the opposite pair no
        // single axis is given, since any perpendicular one will do.
        var q = MathHelpers.FromToRotation(from, to);
        // A rotation keeps the length, so (0, 3, 0) stays 3 long while its target is 2 long.
        // Normalizing both leaves just the direction to compare.
        Near(Vector3.Normalize(to), Vector3.Normalize(Vector3.Transform(from, q)));
    }

    [Fact]
    public void Nlerp_ends_at_its_inputs_takes_the_short_way_and_clamps_t()
    {
        var a = MathHelpers.Euler(0, 0, 10);
        // 350° is the same rotation as -10°, so the short way from 10° passes through 0° at the
        // halfway point; the long way would pass through 180°.
        var b = MathHelpers.Euler(0, 0, 350);
        Assert.Equal(10f, MathHelpers.ZDegrees(MathHelpers.Nlerp(a, b, 0)), 3);
        Assert.Equal(-10f, MathHelpers.ZDegrees(MathHelpers.Nlerp(a, b, 1)), 3);
        Assert.Equal(0f, MathHelpers.ZDegrees(MathHelpers.Nlerp(a, b, 0.5f)), 3);
        // A t of 7 is clamped to 1 and gives the end value.
        Assert.Equal(-10f, MathHelpers.ZDegrees(MathHelpers.Nlerp(a, b, 7)), 3);
        // A plain linear blend of two unit quaternions comes out shorter than 1, so the result has
        // to be normalized again.
        Assert.Equal(1f, MathHelpers.Nlerp(a, b, 0.3f).Length(), 5);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(0.00001f, 0f, 0f, false)]
    [InlineData(0.000011f, 0f, 0f, true)]
    [InlineData(3f, 4f, 0f, true)]
    public void SafeNormalize_gives_zero_at_or_below_the_threshold(float x, float y, float z, bool unit)
    {
        // A length of 0.00001 still gives the zero vector, while 0.000011 is scaled up to a unit
        // vector.
        var n = MathHelpers.SafeNormalize(new Vector3(x, y, z));
        if (unit) Assert.Equal(1f, n.Length(), 4);
        else Assert.Equal(Vector3.Zero, n);
    }

    /// <summary>
    /// Squared, the two small distances are about 8.1e-11 and 1e-10. The first counts as equal and
    /// the second no longer does.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0.000009f, true)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0.00001f, false)]
    [InlineData(5f, 5f, 5f, 5f, 5f, 5f, true)]
    public void Position_equality_uses_the_squared_distance_threshold(float ax, float ay, float az, float bx, float by, float bz, bool equal) =>
        Assert.Equal(equal, MathHelpers.ApproximatelyEqual(new Vector3(ax, ay, az), new Vector3(bx, by, bz)));

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(0f, 0f, 30f, 2f, 0.5f, 1f)]
    [InlineData(0f, 180f, 0f, 1f, 1f, 1f)]      // a figure turned round to face the other way
    [InlineData(20f, -35f, 110f, -1f, 3f, 0.25f)]
    public void A_composed_transform_is_scale_then_rotation_then_translation(float x, float y, float z, float sx, float sy, float sz)
    {
        var position = new Vector3(12, -7, 3);
        var rotation = MathHelpers.Euler(x, y, z);
        var scale = new Vector3(sx, sy, sz);
        // System.Numerics treats vectors as rows, so the leftmost matrix applies first: scale,
        // then rotation, then translation.
        var expected = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var m = MathHelpers.Compose(position, rotation, scale);
        // The zero point shows the translation alone, and the other two bring in rotation and
        // scale, including the negative one.
        foreach (var p in new[] { Vector3.Zero, new Vector3(1, 2, 0), new Vector3(-5, 0.5f, 4) })
        {
            var want = Vector3.Transform(p, expected);
            var got = Vector3.Transform(p, m);
            Assert.True(Vector3.Distance(want, got) < 1e-4f, $"{p}: {got} instead of {want}");
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(5, 9)]
    public void Integer_draws_stay_in_the_range_and_never_hit_the_upper_bound(int min, int max)
    {
        // The seed is fixed, so the outcome repeats from run to run, and 2000 draws are plenty for
        // ranges of at most six values.
        var random = new GameRandom(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Every value must turn up: -3 to 3 allows -3 up to 2, which is 6 values.
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_integer_range_gives_its_minimum(int min, int max) => Assert.Equal(min, new GameRandom(1).Range(min, max));

    [Theory]
    // forced draw (steps of 1/2^24), min, max, expected
    [InlineData(0, -2f, 3f, -2f)]
    [InlineData(1 << 24, -2f, 3f, 3f)]
    [InlineData(1 << 23, -2f, 3f, 0.5f)]
    [InlineData(1 << 24, 0f, 1f, 1f)]
    public void Float_draws_include_both_ends(int draw, float min, float max, float expected)
    {
        // The draw counts steps of 1/2^24 across the range: 1 << 23 is half of them, so -2 + 0.5 ×
        // 5 = 0.5, and 1 << 24 is the full range and gives the maximum itself.
        var random = new GameRandom(new FixedSource(draw), 0);
        Assert.Equal(expected, random.Range(min, max));
    }

    [Fact]
    public void Float_draws_stay_inside_the_range_and_the_same_seed_repeats_the_sequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (var i = 0; i < 1000; i++)
        {
            var v = a.Range(-1f, 1f);
            Assert.InRange(v, -1f, 1f);
            // Both generators draw once per pass, which keeps their sequences in step.
            Assert.Equal(v, b.Range(-1f, 1f));
        }
    }

    /// <summary>A source that always draws the same step.</summary>
    private sealed class FixedSource(int value) : Random
    {
        /// <summary>
        /// Keeps to the contract of Random, whose upper bound is exclusive. The forced draw 1
        /// &lt;&lt; 24 therefore gets through only if the caller asks for a bound above it; with a
        /// bound of 1 &lt;&lt; 24 it would be cut to one step less.
        /// </summary>
        public override int Next(int minValue, int maxValue) => Math.Clamp(value, minValue, maxValue - 1);
    }
}
