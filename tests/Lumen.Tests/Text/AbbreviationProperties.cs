/*
 * Checks the abbreviated score texts against random values instead of fixed rows. A large value's
 * text is split into number and suffix index, and the number is compared with the value divided by
 * 1000^index; smaller values are compared with what General or Fixed1 writes. The texts follow the
 * current culture while Split parses with a decimal point, so each property sets its culture
 * before formatting.
 */
using System.Globalization;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Lumen.Game.Text;

using Lumen.Tests.Support;

namespace Lumen.Tests.Text;

public class AbbreviationProperties
{
    // Finite doubles spread evenly over the binary exponents from 2^minExponent to 2^(maxExponent+1).
    static Arbitrary<double> Doubles(int minExponent, int maxExponent = 1023) =>
        Gen.Choose(minExponent, maxExponent).SelectMany(exp => Gen.Choose(0, int.MaxValue).SelectMany(hi => Gen.Choose(0, int.MaxValue)
            .Select(lo => Math.ScaleB(1 + (hi * 2147483648.0 + lo) / (2147483648.0 * 2147483648.0), exp))))
            .Where(double.IsFinite)
            .ToArbitrary();

    /// <summary>
    /// With m below 2^23 and 8388608 = 2^23, the factor is exact and lies in [1, 2): m = 4194304
    /// and exp = 10 give 1.5 * 1024 = 1536.
    /// </summary>
    static Arbitrary<float> Singles(int minExponent) =>
        Gen.Choose(minExponent, 127).SelectMany(exp => Gen.Choose(0, (1 << 23) - 1)
            .Select(m => MathF.ScaleB(1 + m / 8388608f, exp)))
            .ToArbitrary();

    /// <summary>Splits an abbreviated text into its number and its suffix's table index.</summary>
    static (double number, string numberText, int index) Split(string text)
    {
        // Cuts before the trailing letters: "1.2M" gives "1.2" and "M", index 2.
        int cut = text.Length;
        while (cut > 0 && char.IsAsciiLetter(text[cut - 1])) cut--;
        string suffix = text[cut..];
        string numberText = text[..cut];
        int index = suffix.Length == 0 ? 0 : IndexOf(suffix);
        return (double.Parse(numberText, CultureInfo.InvariantCulture), numberText, index);
    }

    static int IndexOf(string suffix)
    {
        // Starts at 1 because index 0 stands for no suffix; an unknown suffix gives -1, which
        // fails the index >= 1 check.
        for (int i = 1; i < SuffixTable.Length; i++) if (SuffixTable.At(i) == suffix) return i;
        return -1;
    }

    static bool HoldsForLargeValue(double v, string text, double tolerance)
    {
        var (number, numberText, index) = Split(text);
        // For 1234567 and "1.2M" this is 1.234567, and 1.2 lies between 1.114567 and that.
        double scaled = v / Math.Pow(10, 3 * index);
        bool oneDecimalAtMost = !numberText.Contains('.') || numberText.Length - numberText.IndexOf('.') == 2;
        // Each pass truncates to tenths: the shown number lies at or below the value scaled by 1000^index,
        // by less than about one tenth, and within [1, 1000). The tolerance allows for the rounding of the
        // working precision over the passes (a single drifts by about 1e-7 a pass).
        return index >= 1 && number >= 1 && number < 1000 && oneDecimalAtMost
            && number <= scaled * (1 + tolerance) && number > scaled * (1 - tolerance) - 0.12;
    }

    /// <summary>
    /// Exponent 9 starts at 512, so the filter only drops 512 up to 1000.
    /// </summary>
    [Property(MaxTest = 2000)]
    public Property Double_values_from_1000_are_cut_to_one_decimal_with_a_matching_suffix() =>
        Prop.ForAll(Doubles(9).Filter(v => v >= 1000), v =>
        {
            using var _ = new CultureScope("en-US");
            return HoldsForLargeValue(v, NumberText.ScoreShow3(v), 1e-12);
        });

    [Property(MaxTest = 2000)]
    public Property Single_values_from_1000_are_cut_to_one_decimal_with_a_matching_suffix() =>
        Prop.ForAll(Singles(9).Filter(v => v >= 1000), v =>
        {
            using var _ = new CultureScope("en-US");
            return HoldsForLargeValue(v, NumberText.ScoreShow2(v), 1e-5);
        });

    /// <summary>
    /// Both signs are drawn, as a negative value takes the same two forms.
    /// </summary>
    [Property(MaxTest = 2000)]
    public Property Values_below_1000_keep_the_empty_suffix_and_are_written_in_full() =>
        Prop.ForAll(Doubles(-30, 9).Filter(v => v < 1000), Gen.Elements(1.0, -1.0).ToArbitrary(), (magnitude, sign) =>
        {
            using var _ = new CultureScope("en-US");
            double v = magnitude * sign;
            string expected = v == Math.Floor(v) ? NumberText.General(v) : NumberText.Fixed1(v);
            return NumberText.ScoreShow3(v) == expected;
        });

    [Property(MaxTest = 1000)]
    public Property The_comma_culture_differs_only_in_the_separator() =>
        Prop.ForAll(Doubles(-10), v =>
        {
            string point, comma;
            using (new CultureScope("en-US")) point = NumberText.ScoreShow3(v);
            using (new CultureScope("de-DE")) comma = NumberText.ScoreShow3(v);
            // Replacing works because the text has no group separators and its suffix has no
            // point.
            return comma == point.Replace('.', ',');
        });
}
