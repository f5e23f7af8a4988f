using System.Numerics;

namespace Lumen.Tests.Text;

/// <summary>
/// A slow, obviously exact reference of the game's number forms in the invariant culture: the binary value
/// as a BigInteger fraction, rounded with plain integer arithmetic, laid out with string operations.
/// </summary>
static class ReferenceFormatter
{
    /// <summary>|value| rounded to n significant digits, halves away from zero: q (n digits) × 10^(e-n+1).</summary>
    public static (BigInteger q, int e) RoundSignificant(double value, int n)
    {
        long bits = BitConverter.DoubleToInt64Bits(Math.Abs(value));
        int biased = (int)(bits >> 52);
        long frac = bits & ((1L << 52) - 1);
        BigInteger num = biased == 0 ? frac : frac | (1L << 52);
        int k = biased == 0 ? -1074 : biased - 1075;
        BigInteger den = BigInteger.One;
        if (k >= 0) num <<= k; else den <<= -k;

        int e = (int)Math.Floor(Math.Log10(Math.Abs(value)));
        while (Compare(num, den, e) < 0) e--;
        while (Compare(num, den, e + 1) >= 0) e++;

        int s = e - n + 1;
        BigInteger nn = num, dd = den;
        if (s >= 0) dd *= BigInteger.Pow(10, s); else nn *= BigInteger.Pow(10, -s);
        var q = BigInteger.DivRem(nn, dd, out var r);
        if (2 * r >= dd) q++;
        if (q == BigInteger.Pow(10, n)) { q /= 10; e++; }
        return (q, e);
    }

    // Sign of num/den − 10^p.
    static int Compare(BigInteger num, BigInteger den, int p) =>
        p >= 0 ? num.CompareTo(den * BigInteger.Pow(10, p)) : (num * BigInteger.Pow(10, -p)).CompareTo(den);

    public static string General(double value, int n)
    {
        if (value == 0) return "0";
        var (q, e) = RoundSignificant(value, n);
        string ds = q.ToString().TrimEnd('0');
        string sign = value < 0 ? "-" : "";
        if (e > -5 && e < n)
        {
            if (e < 0) return sign + "0." + new string('0', -e - 1) + ds;
            string padded = ds.PadRight(e + 1, '0');
            string intPart = padded[..(e + 1)];
            string fracPart = padded[(e + 1)..];
            return sign + intPart + (fracPart.Length > 0 ? "." + fracPart : "");
        }
        return sign + ds[0] + (ds.Length > 1 ? "." + ds[1..] : "") + "E" + (e < 0 ? "-" : "+") + Math.Abs(e).ToString("00");
    }

    public static string Fixed1(double value, int n)
    {
        BigInteger tenths = BigInteger.Zero;
        if (value != 0)
        {
            var (q, e) = RoundSignificant(value, n);
            int s = e - n + 2; // tenths = q × 10^s
            if (s >= 0) tenths = q * BigInteger.Pow(10, s);
            else
            {
                var d = BigInteger.Pow(10, -s);
                tenths = BigInteger.DivRem(q, d, out var r);
                if (2 * r >= d) tenths++;
            }
        }
        string t = tenths.ToString().PadLeft(2, '0');
        return (value < 0 && !tenths.IsZero ? "-" : "") + t[..^1] + "." + t[^1];
    }
}
