using Lumen.Game.Text;

namespace Lumen.Tests.Performance;

/// <summary>
/// The integer route of the significant-digit rounding (the fast one) must give exactly what the route through
/// .NET's correctly rounded digits gives, halves away from zero included.
/// </summary>
public sealed class RoundingRouteTests
{
    static void SameAsFormatting(double v, int digits)
    {
        if (!SignificantDigits.TryRoundExactly(v, digits, out ulong q, out int e)) return;
        SignificantDigits.RoundByFormatting(v, digits, out ulong q2, out int e2);
        Assert.True(q == q2 && e == e2, $"{v:R} to {digits} digits: {q}E{e} against {q2}E{e2}");
    }

    [Fact]
    public void Random_values_of_every_magnitude_round_alike()
    {
        var random = new Random(20260101);
        for (int i = 0; i < 50_000; i++)
        {
            // Random bit patterns of positive finite doubles, and singles widened as the single forms do.
            double d = BitConverter.UInt64BitsToDouble((ulong)random.NextInt64(1, 0x7FF0_0000_0000_0000));
            SameAsFormatting(d, 15);
            SameAsFormatting(d, 7);
            float f = BitConverter.Int32BitsToSingle(random.Next(1, 0x7F80_0000));
            SameAsFormatting(f, 7);
        }
    }

    [Fact]
    public void Amounts_in_cents_and_exact_halves_round_alike()
    {
        // Money and prices are kept to cents; exact halves at the last kept digit are the cases .NET sends to even.
        for (long cents = 1; cents < 2_000_000; cents += 37)
        {
            SameAsFormatting(cents / 100.0, 15);
            SameAsFormatting((float)(cents / 100.0), 7);
        }
        double[] halves = [0.5, 2.5, 1234.5625, 1234567.5, 0.125, 1e15 + 0.5, 9007199254740993.0, 12345678.5, 0.0000152587890625];
        foreach (double h in halves)
            for (int digits = 1; digits <= 17; digits++) SameAsFormatting(h, digits);
        Assert.True(SignificantDigits.TryRoundExactly(1234.56, 15, out _, out _), "the integer route takes ordinary amounts");
    }
}
