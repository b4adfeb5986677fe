/*
 * Checks GameRandom by drawing many values from fixed seeds, so a statistical check gives the same
 * result on each run. The tests cover the limits of float and int ranges, the spread of points in
 * the unit disc, and the repeatability of a seed. Float ranges include both ends, while int ranges
 * leave out the top.
 */
using Skyburst.Engine.Timing;

namespace Skyburst.Engine.Tests.Timing;

public class GameRandomTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(-3.7f, 12.1f)]
    [InlineData(0.1f, 0.1000001f)]
    [InlineData(100f, 100000f)]
    [InlineData(-360f, -180f)]
    [InlineData(2f, 2f)]
    public void A_float_range_stays_within_both_ends(float a, float b)
    {
        var random = new GameRandom(11);
        float min = float.MaxValue, max = float.MinValue;
        for (var i = 0; i < 100_000; i++)
        {
            var v = random.Between(a, b);
            Assert.InRange(v, a, b);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        // Spread over the whole range, not stuck near one end.
        var span = b - a;
        // For 0.1 to 0.1000001 the allowance is smaller than the gap between neighbouring floats,
        // so the exact ends must be drawn. For 2 to 2 it is zero.
        Assert.True(min - a <= span * 0.001f, $"lowest {min}");
        Assert.True(b - max <= span * 0.001f, $"highest {max}");
    }

    [Fact]
    public void A_float_range_can_give_both_of_its_ends()
    {
        var random = new GameRandom(3);
        bool low = false, high = false;
        // The high cap leaves room for an exact end being a rare draw; the loop stops once both
        // have come up.
        for (var i = 0; i < 300_000_000 && !(low && high); i++)
        {
            var v = random.Between(-2f, 5f);
            if (v == -2f) low = true;
            else if (v == 5f) high = true;
        }
        Assert.True(low, "never drew the low end");
        Assert.True(high, "never drew the high end");
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(3, 8)]
    [InlineData(-2, 3)]
    [InlineData(0, 17)]
    public void An_int_range_gives_every_value_but_the_top(int a, int b)
    {
        var random = new GameRandom(5);
        var seen = new int[b - a];
        for (var i = 0; i < 20_000; i++)
        {
            var v = random.Between(a, b);
            Assert.InRange(v, a, b - 1);
            // Subtracting a maps the range to indexes from 0: for -2 to 3, the value -2 counts in
            // slot 0 and 2 in slot 4.
            seen[v - a]++;
        }
        Assert.All(seen, n => Assert.True(n > 0));
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(7, 2)]
    public void An_empty_int_range_gives_its_low_end(int a, int b)
    {
        var random = new GameRandom(5);
        // The low end is the first argument, even when it is the larger one: (7, 2) gives 7.
        Assert.Equal(a, random.Between(a, b));
    }

    [Fact]
    public void Points_in_the_unit_disc_lie_within_radius_one_and_fill_it()
    {
        var random = new GameRandom(9);
        var quadrants = new int[4];
        int near = 0, far = 0;
        for (var i = 0; i < 20_000; i++)
        {
            var p = random.InUnitDisc();
            var r = p.Length();
            Assert.True(r <= 1f, $"{p} lies outside the disc");
            if (r < 0.1f) near++;
            if (r > 0.95f) far++;
            // A negative X adds 1 and a negative Y adds 2, so a point with both negative counts in
            // slot 3.
            quadrants[(p.X >= 0 ? 0 : 1) + (p.Y >= 0 ? 0 : 2)]++;
        }
        // A radius drawn evenly, with no allowance for area, would put only 5% of points beyond
        // 0.95 and fail the next check.
        Assert.True(near > 0 && far > 0);
        // Uniform over the area: about 10% of points beyond radius 0.95, 1% within 0.1.
        Assert.InRange(far / 20_000f, 0.08f, 0.12f);
        Assert.All(quadrants, n => Assert.InRange(n, 4_500, 5_500));
    }

    [Fact]
    public void Value01_stays_below_one()
    {
        var random = new GameRandom(2);
        // InRange includes its ends, and 0.99999994 is the largest float below 1, so a result of
        // exactly 1 fails.
        for (var i = 0; i < 100_000; i++) Assert.InRange(random.Value01(), 0f, 0.99999994f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        var differs = false;
        for (var i = 0; i < 1_000; i++)
        {
            var x = a.Between(0f, 1f);
            Assert.Equal(x, b.Between(0f, 1f));
            Assert.Equal(a.Between(0, 1000), b.Between(0, 1000));
            Assert.Equal(a.InUnitDisc(), b.InUnitDisc());
            if (c.Between(0f, 1f) != x) differs = true;
            // The results are dropped, but the draws keep c in step with a and b, so that only the
            // seed can explain a difference.
            c.Between(0, 1000);
            c.InUnitDisc();
        }
        Assert.True(differs);

        // a is far into its sequence by now, so matching a fresh generator shows that Reseed
        // starts over.
        a.Reseed(42);
        var fresh = new GameRandom(42);
        for (var i = 0; i < 100; i++) Assert.Equal(fresh.Between(-5f, 5f), a.Between(-5f, 5f));
    }

    [Fact]
    public void The_sequence_of_a_seed_is_the_same_on_every_machine()
    {
        // Integer arithmetic only, so these values hold everywhere; if they change, every recorded bot run drifts.
        var random = new GameRandom(1);
        Assert.Equal(427934, random.Between(0, 1_000_000));
        Assert.Equal(467916, random.Between(0, 1_000_000));
        Assert.Equal(704306, random.Between(0, 1_000_000));
    }
}
