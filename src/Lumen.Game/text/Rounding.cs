using System.Runtime.CompilerServices;

namespace Lumen.Game.Text;

/// <summary>The game's rounding rules for stored and shown amounts.</summary>
public static class Rounding
{
    /// <summary>
    /// Rounded to 2 decimal places: magnitudes of 1e16 or more and not-a-number are left unchanged;
    /// otherwise y = x × 100, an exact half goes to the even neighbour, anything else to floor(y + 0.5)
    /// (or ceil(y − 0.5) below 0), and the result is y ÷ 100.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Round2(double x)
    {
        if (double.IsNaN(x) || Math.Abs(x) >= 1e16) return x;
        return RoundWhole(x * 100.0) / 100.0;
    }

    const double WholeFrom = 4503599627370496.0; // 2^52

    /// <summary>The nearest whole number, halves to the even neighbour (the same rule without the scaling).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double RoundWhole(double y)
    {
        // Not a number or infinite (written so that precompiled code needs no call).
        if (!(Math.Abs(y) < double.PositiveInfinity)) return y;
        // The fraction through a whole-number conversion, one instruction in precompiled code (Math.Truncate is a
        // call into the C library there); from 2^52 up every double is whole. Only the sign of a zero fraction can
        // differ from y − Truncate(y), and a zero is no half either way.
        double frac = Math.Abs(y) < WholeFrom ? y - (long)y : 0.0;
        if (frac == 0.5 || frac == -0.5) return Math.Round(y); // to the even neighbour
        return y >= 0 ? Math.Floor(y + 0.5) : Math.Ceiling(y - 0.5);
    }
}

/// <summary>
/// <see cref="Rounding.Round2"/> of one quantity that is rounded several times a frame, remembered: the last
/// value rounded, and the result itself, which rounds to itself. The frame tick rounds the money, the
/// charge and the capacity every frame while they mostly stay the same; the answer is always Round2's.
/// </summary>
public struct Round2Memo
{
    // The default (all bits zero) is +0, which Round2 keeps as +0: a true entry for both slots.
    ulong _in, _out, _fixed;

    /// <summary>Results with a magnitude below this (and not zero) are their own rounding.</summary>
    /// <remarks>
    /// y = R / 100 for a whole R of at most 10^15 in magnitude: y × 100 lies within 0.23 of R, so it rounds
    /// back to R, and R / 100 is y again. Zero is left out because Round2 turns -0 into +0.
    /// </remarks>
    internal const double FixedBelow = 1e13;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Of(double x)
    {
        // The two remembered answers inline into the frame step; a new value goes through the rounding.
        ulong b = BitConverter.DoubleToUInt64Bits(x);
        if (b == _fixed) return x;
        if (b == _in) return BitConverter.UInt64BitsToDouble(_out);
        return Remember(x, b);
    }

    double Remember(double x, ulong b)
    {
        double y = Rounding.Round2(x);
        _in = b;
        _out = BitConverter.DoubleToUInt64Bits(y);
        if (y != 0 && Math.Abs(y) < FixedBelow) _fixed = _out;
        return y;
    }
}
