using System.Runtime.CompilerServices;
using System.Globalization;

namespace Lumen.Game.Text;

/// <summary>
/// Writers of the game's number text forms into a caller's buffer: the culture's decimal separator and
/// signs, digits 0-9, never a group separator. Each form has a bound on its length for sizing the buffer.
/// </summary>
internal static class NumberForms
{
    /// <summary>Significant digits of a single-precision value in every text form.</summary>
    internal const int SingleDigits = 7;

    /// <summary>Significant digits of a double-precision value in every text form.</summary>
    internal const int DoubleDigits = 15;

    static int SymbolLength(NumberFormatInfo nfi) =>
        Math.Max(nfi.NaNSymbol.Length, Math.Max(nfi.PositiveInfinitySymbol.Length, nfi.NegativeInfinitySymbol.Length));

    /// <summary>A bound on the length of <see cref="WriteGeneral"/>'s text.</summary>
    internal static int GeneralMaxLength(NumberFormatInfo nfi) =>
        Math.Max(SymbolLength(nfi), nfi.NegativeSign.Length * 2 + nfi.PositiveSign.Length + nfi.NumberDecimalSeparator.Length + 32);

    /// <summary>A bound on the length of <see cref="WriteFixed"/>'s text for <paramref name="value"/>.</summary>
    internal static int FixedMaxLength(double value, int decimals, int minIntegerDigits, NumberFormatInfo nfi)
    {
        // The integer part has at most as many digits as the magnitude, plus one for a carry.
        double a = Math.Abs(value);
        int intDigits = a < 1e15 ? 16 : (int)Math.Log10(a) + 3;
        if (!double.IsFinite(value)) intDigits = 0;
        return Math.Max(SymbolLength(nfi),
            nfi.NegativeSign.Length + Math.Max(intDigits, minIntegerDigits) + nfi.NumberDecimalSeparator.Length + decimals + 1);
    }

    /// <summary>
    /// The general form with <paramref name="digits"/> significant digits (halves away from zero): no trailing
    /// zeros, fixed notation while the rounded value's decimal exponent e satisfies -5 &lt; e &lt; digits,
    /// otherwise d.dddE+dd (the culture's signs, at least two exponent digits).
    /// </summary>
    internal static int WriteGeneral(Span<char> dst, double value, int digits, NumberFormatInfo nfi)
    {
        if (!double.IsFinite(value)) return WriteSymbol(dst, value, nfi);
        if (value == 0) { dst[0] = '0'; return 1; } // zero of either sign shows without a sign

        SignificantDigits.Round(Math.Abs(value), digits, out ulong q, out int e);
        Span<char> d = stackalloc char[20];
        int len = WriteDigits(d, q);
        while (len > 1 && d[len - 1] == '0') len--;

        int n = 0;
        if (value < 0) n += Put(dst[n..], nfi.NegativeSign);
        if (e > -5 && e < digits)
        {
            if (e >= 0)
            {
                int intLen = e + 1;
                for (int i = 0; i < intLen; i++) dst[n++] = i < len ? d[i] : '0';
                if (len > intLen)
                {
                    n += Put(dst[n..], nfi.NumberDecimalSeparator);
                    d[intLen..len].CopyTo(dst[n..]);
                    n += len - intLen;
                }
            }
            else
            {
                dst[n++] = '0';
                n += Put(dst[n..], nfi.NumberDecimalSeparator);
                for (int i = 0; i < -e - 1; i++) dst[n++] = '0';
                d[..len].CopyTo(dst[n..]);
                n += len;
            }
        }
        else
        {
            dst[n++] = d[0];
            if (len > 1)
            {
                n += Put(dst[n..], nfi.NumberDecimalSeparator);
                d[1..len].CopyTo(dst[n..]);
                n += len - 1;
            }
            dst[n++] = 'E';
            n += Put(dst[n..], e < 0 ? nfi.NegativeSign : nfi.PositiveSign);
            int ae = Math.Abs(e);
            if (ae < 10) dst[n++] = '0';
            n += WriteDigits(dst[n..], (ulong)ae);
        }
        return n;
    }

    /// <summary>
    /// Fixed notation with exactly <paramref name="decimals"/> digits after the separator and at least
    /// <paramref name="minIntegerDigits"/> integer digits: the value is first rounded to
    /// <paramref name="digits"/> significant digits, then to the decimals, both halves away from zero.
    /// A result that rounds to zero shows without a sign.
    /// </summary>
    internal static int WriteFixed(Span<char> dst, double value, int digits, int decimals, int minIntegerDigits, NumberFormatInfo nfi)
    {
        if (!double.IsFinite(value)) return WriteSymbol(dst, value, nfi);

        // t = the value in units of the last decimal, rounded: either the digits of q followed by zeros,
        // or q with its lower digits rounded away.
        Span<char> t = stackalloc char[20];
        int tLen;
        int zeros = 0;
        if (value == 0) { t[0] = '0'; tLen = 1; }
        else
        {
            SignificantDigits.Round(Math.Abs(value), digits, out ulong q, out int e);
            int s = e - digits + 1 + decimals; // q × 10^s units of the last decimal
            if (s >= 0)
            {
                tLen = WriteDigits(t, q);
                zeros = s;
            }
            else if (-s > digits) tLen = WriteDigits(t, 0); // below a half of the last decimal
            else
            {
                ulong div = SignificantDigits.Pow10[-s];
                ulong units = q / div;
                ulong rest = q % div;
                if (rest * 2 >= div) units++; // the digits are exact: a half or more rounds away from zero
                tLen = WriteDigits(t, units);
            }
        }

        bool isZero = tLen == 1 && t[0] == '0';
        int total = tLen + zeros; // digits of the unit count
        int intDigits = Math.Max(total - decimals, minIntegerDigits);
        int n = 0;
        if (value < 0 && !isZero) n += Put(dst[n..], nfi.NegativeSign);
        // The unit count padded with leading zeros to intDigits + decimals digits.
        int width = intDigits + decimals;
        for (int i = 0; i < width; i++)
        {
            if (i == intDigits) n += Put(dst[n..], nfi.NumberDecimalSeparator);
            int j = i - (width - total); // index into the unit count's digits
            dst[n++] = j < 0 ? '0' : j < tLen ? t[j] : '0';
        }
        return n;
    }

    /// <summary>Decimal digits, the culture's negative sign in front of a negative value.</summary>
    internal static int WriteInteger(Span<char> dst, long value, NumberFormatInfo nfi)
    {
        int n = 0;
        if (value < 0) n += Put(dst, nfi.NegativeSign);
        ulong magnitude = value < 0 ? (ulong)(-(value + 1)) + 1 : (ulong)value;
        return n + WriteDigits(dst[n..], magnitude);
    }

    /// <summary>The culture's symbol of a value that is not finite.</summary>
    internal static int WriteSymbol(Span<char> dst, double value, NumberFormatInfo nfi) =>
        Put(dst, double.IsNaN(value) ? nfi.NaNSymbol : value > 0 ? nfi.PositiveInfinitySymbol : nfi.NegativeInfinitySymbol);

    internal static int Put(Span<char> dst, string s)
    {
        s.CopyTo(dst);
        return s.Length;
    }

    static int WriteDigits(Span<char> dst, ulong v)
    {
        int len = 1;
        for (ulong x = v; x >= 10; x /= 10) len++;
        for (int i = len - 1; i >= 0; i--)
        {
            dst[i] = (char)('0' + (int)(v % 10));
            v /= 10;
        }
        return len;
    }
}
