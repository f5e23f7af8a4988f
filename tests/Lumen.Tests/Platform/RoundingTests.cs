/*
 * Pins down the game's rounding to whole numbers and to two decimals. Fixed cases state the rule
 * by example: exact halves go to the even neighbour, everything else to the nearest.
 * PlainRoundWhole then restates that rule independently, and a large set of awkward and random
 * values is run through both versions, which must agree to the last bit.
 */
using Lumen.Game.Text;

namespace Lumen.Tests.Platform;

public class RoundingTests
{
    /// <summary>
    /// Round2 decides on the value times 100: 0.125 gives 12.5 and goes down to even 12, while
    /// 0.375 gives 37.5 and goes up to even 38.
    /// </summary>
    [Theory]
    [InlineData(12345678.125, 12345678.12)] // 1234567812.5 is an exact half: goes to even
    [InlineData(0.125, 0.12)]
    [InlineData(0.375, 0.38)]
    [InlineData(-0.125, -0.12)]
    [InlineData(2.8000000000000007, 2.8)]
    [InlineData(1e16, 1e16)]
    [InlineData(-1e16, -1e16)]
    [InlineData(12345678901234567.0, 12345678901234567.0)]
    [InlineData(0.0, 0.0)]
    public void Round2_follows_the_games_rule(double x, double expected) =>
        Assert.Equal(expected, Rounding.Round2(x));

    [Fact]
    public void Round2_leaves_not_a_number_and_infinities()
    {
        Assert.True(double.IsNaN(Rounding.Round2(double.NaN)));
        Assert.Equal(double.PositiveInfinity, Rounding.Round2(double.PositiveInfinity));
        Assert.Equal(double.NegativeInfinity, Rounding.Round2(double.NegativeInfinity));
    }

    [Theory]
    [InlineData(20.5, 20)]
    [InlineData(21.5, 22)]
    [InlineData(-20.5, -20)]
    [InlineData(20.4999, 20)]
    [InlineData(20.6, 21)]
    public void RoundWhole_halves_to_even(double y, double expected) =>
        Assert.Equal(expected, Rounding.RoundWhole(y));

    /// <summary>The rule as written with Math.Truncate, which the game's rounding works out another way.</summary>
    static double PlainRoundWhole(double y)
    {
        if (double.IsNaN(y) || double.IsInfinity(y)) return y;
        double frac = y - Math.Truncate(y);
        if (frac == 0.5 || frac == -0.5) return Math.Round(y);
        // Adding 0.5 can itself round. For 0.49999999999999994 the sum is exactly 1.0, so this
        // rule answers 1, and RoundWhole has to answer the same.
        return y >= 0 ? Math.Floor(y + 0.5) : Math.Ceiling(y - 0.5);
    }

    [Fact]
    public void RoundWhole_answers_the_plain_rule_bit_for_bit_at_every_magnitude()
    {
        // The fixed seed gives the same cases on each run, so a failure can be repeated.
        var random = new Random(17);
        var cases = new List<double> { 0.0, -0.0, 0.5, -0.5, 1.5, -1.5, 2.5, -2.5, 0.49999999999999994, -0.49999999999999994,
            4503599627370495.5, -4503599627370495.5, 4503599627370496.0, -4503599627370497.0, 9007199254740993.0,
            1e18, -1e18, 9.3e18, -9.3e18, 1e300, -1e300, double.MaxValue, double.MinValue, double.Epsilon, -double.Epsilon };
        for (int i = 0; i < 200_000; i++)
        {
            // Halves and near-halves at magnitudes from a millionth to 10^20, both signs.
            double whole = Math.Floor(Math.Pow(10, random.NextDouble() * 20 - 6));
            // Stepping the bit pattern by -2 to 2 lands on the doubles right beside a half, where
            // a wrong comparison would show.
            double y = random.Next(4) switch { 0 => whole + 0.5, 1 => BitConverter.Int64BitsToDouble(BitConverter.DoubleToInt64Bits(whole + 0.5) + random.Next(-2, 3)),
                2 => whole * random.NextDouble(), _ => Math.Pow(10, random.NextDouble() * 40 - 20) };
            cases.Add(random.Next(2) == 0 ? y : -y);
        }
        // Comparing bits tells -0.0 from 0.0, which == does not: the plain rule turns -0.0 into
        // 0.0 but -0.5 into -0.0.
        foreach (double y in cases)
            Assert.True(BitConverter.DoubleToInt64Bits(PlainRoundWhole(y)) == BitConverter.DoubleToInt64Bits(Rounding.RoundWhole(y)),
                $"RoundWhole({y:R}) = {Rounding.RoundWhole(y):R}, the plain rule gives {PlainRoundWhole(y):R}");
        // From 1e16 in magnitude Round2 must hand the value back untouched; below that it is the
        // whole-number rule on x * 100, divided by 100.
        foreach (double x in cases)
            Assert.True(BitConverter.DoubleToInt64Bits(Math.Abs(x) >= 1e16 ? x : PlainRoundWhole(x * 100.0) / 100.0) == BitConverter.DoubleToInt64Bits(Rounding.Round2(x)),
                $"Round2({x:R})");
    }
}
