using System.Runtime.CompilerServices;
using System.Globalization;
using System.Numerics;

namespace Lumen.Game.Text;

/// <summary>
/// Rounds the exact binary value of a number to a count of significant digits, halves away from zero.
/// </summary>
/// <remarks>
/// .NET's "E"/"G" formatting rounds the exact binary value correctly but sends an exact half to the even
/// digit (1234.5625f with "G7" gives 1234.562; the game wants 1234.563). So we ask .NET for one digit
/// more than needed and only look closer when that extra digit came out as 5: then the value is either an
/// exact half (decided exactly below) or .NET's own rounding to the wanted digits is already right.
/// A rounded extra digit other than 5 decides the rounding by itself. Nothing here allocates.
/// </remarks>
internal static class SignificantDigits
{
    internal static readonly ulong[] Pow10 = BuildPow10();

    /// <summary>
    /// For a finite <paramref name="value"/> &gt; 0: <paramref name="q"/> has exactly <paramref name="digits"/>
    /// digits (10^(digits-1) &lt;= q &lt; 10^digits) and the rounded value is q × 10^(e - digits + 1), so
    /// <paramref name="e"/> is the power of ten of its first digit. digits is 1 to 17.
    /// </summary>
    internal static void Round(double value, int digits, out ulong q, out int e)
    {
        if (TryRoundExactly(value, digits, out q, out e)) return;
        RoundByFormatting(value, digits, out q, out e);
    }

    /// <summary>The rounding through .NET's correctly rounded digits (also the check of the integer route in tests).</summary>
    internal static void RoundByFormatting(double value, int digits, out ulong q, out int e)
    {
        ReadDigits(value, digits + 1, out ulong q1, out int e1);
        ulong last = q1 % 10;
        if (last != 5)
        {
            q = q1 / 10 + (last > 5 ? 1UL : 0UL);
            e = e1;
        }
        else if (IsExactly(value, q1, e1 - digits))
        {
            q = q1 / 10 + 1; // an exact half: away from zero
            e = e1;
        }
        else
        {
            // Not a half, so .NET's correct rounding to the wanted digits is the game's.
            ReadDigits(value, digits, out q, out e);
            return;
        }
        if (q == Pow10[digits])
        {
            q /= 10;
            e++;
        }
    }

    static readonly ulong[] Pow5Table = BuildPow5();

    /// <summary>
    /// The same rounding in integer arithmetic, without .NET's formatting: value × 10^s = m × 2^k × 10^s is a
    /// fraction num / den of 128-bit integers for the powers a number's text needs, so its floor and the
    /// remainder that decides the rounding are exact. False when the numbers would not fit (then the
    /// formatting route above answers).
    /// </summary>
    internal static bool TryRoundExactly(double value, int digits, out ulong q, out int e)
    {
        q = 0;
        e = 0;
        ulong bits = BitConverter.DoubleToUInt64Bits(value);
        int biased = (int)(bits >> 52) & 0x7FF;
        if (biased == 0 || biased == 0x7FF || digits > 17) return false;
        ulong m = (bits & ((1UL << 52) - 1)) | (1UL << 52);
        int k = biased - 1075;
        // value lies in [2^b, 2^(b+1)), so its decimal exponent is floor(b × log10 2) or one more.
        int b = biased - 1023;
        e = (int)Math.Floor(b * 0.30102999566398120);
        ulong low = Pow10[digits - 1], high = Pow10[digits];
        for (int attempt = 0; attempt < 3; attempt++)
        {
            int s = digits - 1 - e;
            if (s > 27 || s < -19) return false;
            UInt128 num = m, den = 1;
            if (s >= 0) num *= Pow5Table[s];
            else den = Pow5Table[-s];
            int p2 = k + s;
            if (p2 >= 0)
            {
                if (BitLength(num) + p2 > 126) { e++; continue; } // far above 10^digits
                num <<= p2;
            }
            else
            {
                if (BitLength(den) - p2 > 126) { e--; continue; } // far below 10^(digits-1)
                den <<= -p2;
            }
            UInt128 floor = num / den;
            if (floor >= high) { e++; continue; }
            if (floor < low) { e--; continue; }
            UInt128 rest = num - floor * den;
            q = (ulong)floor + (rest * 2 >= den ? 1UL : 0UL); // a half or more rounds away from zero
            if (q == high)
            {
                q /= 10;
                e++;
            }
            return true;
        }
        return false;
    }

    static int BitLength(UInt128 x) => 128 - (int)UInt128.LeadingZeroCount(x);

    static ulong[] BuildPow5()
    {
        var t = new ulong[28];
        t[0] = 1;
        for (int i = 1; i < t.Length; i++) t[i] = t[i - 1] * 5;
        return t;
    }

    /// <summary>The value correctly rounded to <paramref name="count"/> significant digits by .NET (ties to even).</summary>
    static void ReadDigits(double value, int count, out ulong q, out int e)
    {
        Span<char> buf = stackalloc char[40];
        Span<char> format = stackalloc char[3];
        format[0] = 'E';
        int precision = count - 1;
        int flen;
        if (precision < 10) { format[1] = (char)('0' + precision); flen = 2; }
        else { format[1] = (char)('0' + precision / 10); format[2] = (char)('0' + precision % 10); flen = 3; }
        value.TryFormat(buf, out int n, format[..flen], CultureInfo.InvariantCulture);
        // d.ddddE+ddd
        q = 0;
        int i = 0;
        for (; i < n && buf[i] != 'E'; i++)
            if (buf[i] != '.') q = q * 10 + (ulong)(buf[i] - '0');
        bool negativeExponent = buf[i + 1] == '-';
        int exp = 0;
        for (i += 2; i < n; i++) exp = exp * 10 + (buf[i] - '0');
        e = negativeExponent ? -exp : exp;
    }

    /// <summary>Whether value (finite, &gt; 0) is exactly q × 10^p, for an odd q below 10^18.</summary>
    static bool IsExactly(double value, ulong q, int p)
    {
        // value = m × 2^k with m odd; q × 10^p = q × 5^p × 2^p with q odd: the powers of two must agree and
        // the odd parts must be equal.
        ulong bits = BitConverter.DoubleToUInt64Bits(value);
        int biased = (int)(bits >> 52) & 0x7FF;
        ulong m = bits & ((1UL << 52) - 1);
        int k;
        if (biased == 0) k = -1074;
        else { m |= 1UL << 52; k = biased - 1075; }
        int tz = BitOperations.TrailingZeroCount(m);
        m >>= tz;
        k += tz;
        if (k != p) return false;
        int a = Math.Abs(p);
        if (a > 27) return false; // 5^28 exceeds what either side can hold
        UInt128 five = Pow5(a);
        return p >= 0 ? (UInt128)m == (UInt128)q * five : (UInt128)m * five == q;
    }

    static UInt128 Pow5(int n)
    {
        UInt128 r = 1;
        for (int i = 0; i < n; i++) r *= 5;
        return r;
    }

    static ulong[] BuildPow10()
    {
        var t = new ulong[20];
        t[0] = 1;
        for (int i = 1; i < t.Length; i++) t[i] = t[i - 1] * 10;
        return t;
    }
}
