using Lumen.Game.Text;

namespace Lumen.Tests.Performance;

/// <summary>The remembered rounding of the frame tick answers exactly what Round2 answers, bit for bit.</summary>
public sealed class Round2MemoTests
{
    static ulong Bits(double x) => BitConverter.DoubleToUInt64Bits(x);

    [Fact]
    public void Results_below_the_bound_round_to_themselves()
    {
        var random = new Random(7);
        for (int i = 0; i < 100_000; i++)
        {
            // Amounts of every size up to the bound, and values off the cent grid.
            double x = (random.NextDouble() - 0.5) * Math.Pow(10, random.Next(-4, 14));
            double y = Rounding.Round2(x);
            if (y == 0 || Math.Abs(y) >= Round2Memo.FixedBelow) continue;
            Assert.True(Bits(Rounding.Round2(y)) == Bits(y), $"{x:R} rounds to {y:R}, which rounds to {Rounding.Round2(y):R}");
        }
    }

    [Fact]
    public void A_sequence_of_values_gets_round2s_answers()
    {
        var random = new Random(11);
        var memo = new Round2Memo();
        double v = 0;
        double[] specials = [-0.0, 0.0, 0.005, -0.005, 0.125, 2.675, 1e16, -1e16, 9.999999999995e12, 1e13, double.NaN,
            double.PositiveInfinity, double.NegativeInfinity, double.Epsilon, -0.004];
        for (int i = 0; i < 50_000; i++)
        {
            // Mostly the same value again (as in the tick), sometimes a small step, sometimes anything.
            int pick = random.Next(10);
            if (pick == 0) v += random.NextDouble() * 3 - 1;
            else if (pick == 1) v = specials[random.Next(specials.Length)];
            else if (pick == 2) v = Rounding.Round2(v);
            double expected = Rounding.Round2(v);
            double got = memo.Of(v);
            Assert.True(Bits(expected) == Bits(got), $"Round2({v:R}) is {expected:R}, the memo said {got:R}");
        }
    }
}
