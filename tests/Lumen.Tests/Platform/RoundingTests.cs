using Lumen.Game.Text;

namespace Lumen.Tests.Platform;

public class RoundingTests
{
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
}
