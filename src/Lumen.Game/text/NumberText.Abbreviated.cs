using System.Runtime.CompilerServices;
using System.Globalization;

namespace Lumen.Game.Text;

// The abbreviated number text (1500 shows as 1.5k) and the per-thread memory of last answers.
public static partial class NumberText
{
    [ThreadStatic] static TextMemo t_score1;
    [ThreadStatic] static TextMemo t_score2;
    [ThreadStatic] static TextMemo t_score3;
    [ThreadStatic] static TextMemo t_plain;
    [ThreadStatic] static TextMemo t_general;
    [ThreadStatic] static TextMemo t_fixed1s;
    [ThreadStatic] static TextMemo t_fixed1d;
    [ThreadStatic] static TextMemo t_integer;

    // Each pass divides by 1000 keeping one decimal by truncation, in the working precision, up to the
    // table's length. Not-a-number and +infinity never drop below 1000, so they leave the loop at the bound
    // (index 302, past the last entry): they read the empty suffix and show the culture's own symbol, "NaN"
    // or "∞" in most cultures, which is what the plain and fixed forms write for them. -infinity is below
    // 1000 and shows the culture's negative-infinity text, also with the empty suffix.

    /// <summary>The abbreviated number text in single precision; <paramref name="last"/> is returned when the text is the same.</summary>
    internal static string Abbreviate(float v, NumberFormatInfo nfi, string? last = null)
    {
        int i = 0;
        while (i < SuffixTable.Length && !(v < 1000f))
        {
            v = MathF.Floor(v / 100f) / 10f;
            i++;
        }
        return Compose("", v, NumberForms.SingleDigits, general: v == MathF.Floor(v), SuffixTable.At(i), nfi, last);
    }

    /// <summary>The abbreviated number text in double precision; <paramref name="last"/> is returned when the text is the same.</summary>
    internal static string Abbreviate(double v, NumberFormatInfo nfi, string? last = null) => Abbreviate("", v, nfi, last);

    /// <summary><paramref name="prefix"/> followed by the abbreviated text of a double, made as one string.</summary>
    internal static string Abbreviate(string prefix, double v, NumberFormatInfo nfi, string? last)
    {
        int i = Reduce(ref v);
        return Abbreviated(prefix, v, i, nfi, last);
    }

    /// <summary>
    /// The first half of the abbreviated text of a double: the value divided down below 1000 (in the double form's
    /// steps) and the index of its suffix. The text is a function of these two and the number format alone.
    /// </summary>
    internal static int Reduce(ref double v)
    {
        int i = 0;
        while (i < SuffixTable.Length && !(v < 1000.0))
        {
            v = Math.Floor(v / 100.0) / 10.0;
            i++;
        }
        return i;
    }

    /// <summary>The second half: the text of a value <see cref="Reduce"/> gave, with its suffix.</summary>
    internal static string Abbreviated(string prefix, double reduced, int suffix, NumberFormatInfo nfi, string? last) =>
        Compose(prefix, reduced, NumberForms.DoubleDigits, general: reduced == Math.Floor(reduced), SuffixTable.At(suffix), nfi, last);

    /// <summary>The number text (general when whole, else one decimal) immediately followed by the suffix.</summary>
    static string Compose(string prefix, double v, int digits, bool general, string suffix, NumberFormatInfo nfi, string? last)
    {
        int max = prefix.Length + (general ? NumberForms.GeneralMaxLength(nfi) : NumberForms.FixedMaxLength(v, 1, 1, nfi)) + suffix.Length;
        Span<char> buf = max <= 256 ? stackalloc char[256] : new char[max];
        int n = NumberForms.Put(buf, prefix);
        n += general
            ? NumberForms.WriteGeneral(buf[n..], v, digits, nfi)
            : NumberForms.WriteFixed(buf[n..], v, digits, 1, 1, nfi);
        n += NumberForms.Put(buf[n..], suffix);
        // Money moves by cents while its abbreviation (1.2k) stays: the same text is not made again.
        if (last != null && buf[..n].SequenceEqual(last)) return last;
        return new string(buf[..n]);
    }
}
