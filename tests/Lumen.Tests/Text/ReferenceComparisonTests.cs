using System.Globalization;
using System.Numerics;
using Lumen.Game.Text;

using Lumen.Tests.Support;

namespace Lumen.Tests.Text;

// The fast formatter leans on .NET's correctly rounded digits and decides exact halves itself; these
// compare it with the BigInteger reference over random values and over constructed exact halves.
public class ReferenceComparisonTests
{
    static IEnumerable<float> RandomSingles(int seed)
    {
        var rng = new Random(seed);
        for (int i = 0; i < 60_000; i++)
        {
            float f = BitConverter.Int32BitsToSingle(rng.Next() ^ (rng.Next(2) << 31));
            if (float.IsFinite(f)) yield return f;
        }
    }

    static IEnumerable<double> RandomDoubles(int seed)
    {
        var rng = new Random(seed);
        for (int i = 0; i < 25_000; i++)
        {
            double d = BitConverter.Int64BitsToDouble(rng.NextInt64() ^ ((long)rng.Next(2) << 63));
            if (double.IsFinite(d)) yield return d;
        }
    }

    /// <summary>Values that are exactly a half at n significant digits and fit in a mantissa of the given bits.</summary>
    static IEnumerable<double> ExactHalves(int n, int mantissaBits, int seed)
    {
        var rng = new Random(seed);
        var low = BigInteger.Pow(10, n);
        var high = BigInteger.Pow(10, n + 1);
        long mantissaLimit = 1L << mantissaBits;
        // r / 2^j = r × 5^j / 10^j: with r odd the digits r × 5^j end in 5; keep those with n + 1 digits.
        for (int j = 0; j <= 24; j++)
        {
            var five = BigInteger.Pow(5, j);
            var rMin = BigInteger.Max(BigInteger.One, (low + five - 1) / five);
            var rMax = BigInteger.Min(new BigInteger(mantissaLimit - 1), (high - 1) / five);
            if (rMin > rMax) continue;
            for (int i = 0; i < 300; i++)
            {
                long r = (long)rMin + (long)(rng.NextDouble() * (double)(rMax - rMin));
                if (j == 0) r = r / 10 * 10 + 5; // a whole number ending in 5
                else r |= 1;
                if (r < (long)rMin || r > (long)rMax) continue;
                double v = Math.ScaleB(r, -j);
                yield return v;
                yield return -v;
                if (n == 15 && j == 0 && r * 5 < mantissaLimit) yield return r * 10.0; // t × 10 with t × 5 in the mantissa
            }
        }
    }

    [Fact]
    public void Singles_match_the_reference()
    {
        using var _ = new CultureScope("en-US");
        foreach (float f in RandomSingles(1).Concat(ExactHalves(7, 24, 2).Select(d => (float)d)))
        {
            Assert.Equal(ReferenceFormatter.General(f, 7), NumberText.Plain(f));
            Assert.Equal(ReferenceFormatter.Fixed1(f, 7), NumberText.Fixed1(f));
        }
    }

    [Fact]
    public void Doubles_match_the_reference()
    {
        using var _ = new CultureScope("en-US");
        foreach (double d in RandomDoubles(3).Concat(ExactHalves(15, 53, 4)))
        {
            Assert.Equal(ReferenceFormatter.General(d, 15), NumberText.General(d));
            Assert.Equal(ReferenceFormatter.Fixed1(d, 15), NumberText.Fixed1(d));
        }
    }

    [Fact]
    public void The_constructed_halves_really_are_halves_that_dotnet_sends_to_even()
    {
        // Guards the test data: some of it must be where .NET's "G7"/"G15" differ from the game's rule.
        int singles = ExactHalves(7, 24, 2).Select(d => (float)d)
            .Count(f => f.ToString("G7", CultureInfo.InvariantCulture) != ReferenceFormatter.General(f, 7));
        int doubles = ExactHalves(15, 53, 4)
            .Count(d => d.ToString("G15", CultureInfo.InvariantCulture) != ReferenceFormatter.General(d, 15));
        Assert.True(singles > 100, $"{singles} single halves");
        Assert.True(doubles > 100, $"{doubles} double halves");
    }

    [Fact]
    public void Hundredths_ending_in_5_round_away_from_zero_in_the_one_decimal_text()
    {
        using var _ = new CultureScope("en-US");
        var rng = new Random(5);
        for (int i = 0; i < 20_000; i++)
        {
            long c = rng.NextInt64(0, 100_000_000);
            double d = double.Parse($"{c / 10}.{c % 10}5", CultureInfo.InvariantCulture);
            Assert.Equal(ReferenceFormatter.Fixed1(d, 15), NumberText.Fixed1(d));
            Assert.Equal(ReferenceFormatter.Fixed1(-d, 15), NumberText.Fixed1(-d));
            float f = (float)(d / 1000);
            Assert.Equal(ReferenceFormatter.Fixed1(f, 7), NumberText.Fixed1(f));
        }
    }
}
