/*
 * Pins down the exact text NumberText gives for scores, plain numbers, fixed tenths, integers and
 * stored values, and what its parser accepts. The tests share no fields: a test enters a
 * CultureScope, calls NumberText and compares the result with a literal, with .NET's own
 * formatting or with another NumberText method. The current culture is therefore a hidden input,
 * and a call must stay inside the scope whose text it expects. The last test instead hands its
 * number formats over as arguments. NumberText also remembers texts between calls, so two tests
 * near the end repeat a value on purpose, once with the culture unchanged and once with it
 * switched.
 */
using System.Globalization;
using Lumen.Game.Text;

using Lumen.Tests.Support;

namespace Lumen.Tests.Text;

// Texts the player sees, in a decimal-point culture and in decimal-comma ones. Several rows are exactly the
// cases where .NET's own "F1", "G7" or "G15" answer differently (marked "not .NET").
public class NumberTextTests
{
    /// <summary>
    /// Below 1000 a value with a fraction is rounded to one decimal, but an abbreviated value is
    /// cut: 1999 becomes 1.999 and shows 1.9k, not 2k. A cut that leaves a whole number drops the
    /// decimal, so 1050 gives 1.05, then 1k. Cutting also keeps 999999 at 999.9k instead of a
    /// rounded 1000k. Whole negatives take the general form, which is why -1e15 turns scientific.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0", "0")]
    [InlineData(999.0, "999", "999")]
    [InlineData(999.5, "999.5", "999,5")]
    [InlineData(999.96, "1000.0", "1000,0")] // below 1000, so no suffix; one-decimal rounding carries it up
    [InlineData(1000.0, "1k", "1k")]
    [InlineData(1050.0, "1k", "1k")]
    [InlineData(1099.0, "1k", "1k")]
    [InlineData(1100.0, "1.1k", "1,1k")]
    [InlineData(1500.0, "1.5k", "1,5k")]
    [InlineData(1999.0, "1.9k", "1,9k")]
    [InlineData(999999.0, "999.9k", "999,9k")]
    [InlineData(1000000.0, "1M", "1M")]
    [InlineData(1234567.0, "1.2M", "1,2M")]
    [InlineData(123456789.0, "123.4M", "123,4M")]
    [InlineData(1e12, "1T", "1T")]
    [InlineData(1e15, "1AA", "1AA")]
    [InlineData(1e21, "1AC", "1AC")]
    [InlineData(1e195, "1CI", "1CI")]
    [InlineData(1e198, "1CK", "1CK")] // no suffix between CI and CK
    [InlineData(double.MaxValue, "179.7DU", "179,7DU")]
    [InlineData(-1500.0, "-1500", "-1500")] // negative values are never abbreviated
    [InlineData(-1234.56, "-1234.6", "-1234,6")]
    [InlineData(-1e15, "-1E+15", "-1E+15")]
    [InlineData(7.5, "7.5", "7,5")]
    [InlineData(0.25, "0.3", "0,3")] // not .NET ("F1" gives 0.2)
    [InlineData(12.35, "12.4", "12,4")] // not .NET ("F1" gives 12.3)
    [InlineData(0.30000000000000004, "0.3", "0,3")]
    [InlineData(-0.04, "0.0", "0,0")] // rounds to zero, which has no sign
    public void ScoreShow3_texts(double score, string pointText, string commaText)
    {
        // German and French share one expectation because both write a decimal comma. Each scope
        // ends with its own statement, so no call runs under two cultures.
        using (new CultureScope("en-US")) Assert.Equal(pointText, NumberText.ScoreShow3(score));
        using (new CultureScope("de-DE")) Assert.Equal(commaText, NumberText.ScoreShow3(score));
        using (new CultureScope("fr-FR")) Assert.Equal(commaText, NumberText.ScoreShow3(score));
    }

    /// <summary>
    /// The same rules for a single, with 7 significant digits behind the negative forms. -12345665
    /// is below 2^24 in size, so a single holds it exactly; its eighth digit is a true half and
    /// rounds away from zero to 1.234567E+07.
    /// </summary>
    [Theory]
    [InlineData(float.MaxValue, "340.2AH", "340,2AH")]
    [InlineData(16777216f, "16.7M", "16,7M")]
    [InlineData(4500f, "4.5k", "4,5k")]
    [InlineData(999.5f, "999.5", "999,5")]
    [InlineData(0.45f, "0.5", "0,5")] // not .NET ("F1" gives 0.4)
    [InlineData(-12345665f, "-1.234567E+07", "-1,234567E+07")] // an exact half at 7 digits: not .NET ("G7" gives ...566)
    [InlineData(-1e7f, "-1E+07", "-1E+07")]
    [InlineData(-2.5f, "-2.5", "-2,5")]
    public void ScoreShow2_texts(float score, string pointText, string commaText)
    {
        using (new CultureScope("en-US")) Assert.Equal(pointText, NumberText.ScoreShow2(score));
        using (new CultureScope("de-DE")) Assert.Equal(commaText, NumberText.ScoreShow2(score));
    }

    /// <summary>
    /// int.MinValue is -2^31, which a single holds exactly. Being negative it gets no suffix, and
    /// its ten digits exceed the 7 available, so it shows in scientific form.
    /// </summary>
    [Theory]
    [InlineData(16777217, "16.7M", "16,7M")] // becomes 16777216 as a single
    [InlineData(1500, "1.5k", "1,5k")]
    [InlineData(100, "100", "100")]
    [InlineData(-5, "-5", "-5")]
    [InlineData(int.MaxValue, "2.1B", "2,1B")]
    [InlineData(int.MinValue, "-2.147484E+09", "-2,147484E+09")]
    public void ScoreShow1_texts(int score, string pointText, string commaText)
    {
        using (new CultureScope("en-US")) Assert.Equal(pointText, NumberText.ScoreShow1(score));
        using (new CultureScope("de-DE")) Assert.Equal(commaText, NumberText.ScoreShow1(score));
    }

    /// <summary>
    /// The literals must be floating point: an integer -0 is simply 0 and would test nothing.
    /// Fixed1 keeps its decimal even here, while the other forms write a bare 0.
    /// </summary>
    [Fact]
    public void Negative_zero_shows_without_a_sign()
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal("0", NumberText.ScoreShow3(-0.0));
        Assert.Equal("0", NumberText.ScoreShow2(-0f));
        Assert.Equal("0.0", NumberText.Fixed1(-0.0));
        Assert.Equal("0", NumberText.Plain(-0f));
        Assert.Equal("0", NumberText.General(-0.0));
    }

    /// <summary>
    /// A single has 24 mantissa bits, so 2^24 + 1 = 16777217 lies halfway between two singles and
    /// converts to the even one, 16777216.
    /// </summary>
    [Fact]
    public void ScoreShow1_computes_in_single_precision()
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(NumberText.ScoreShow2(16777216f), NumberText.ScoreShow1(16777217));
    }

    /// <summary>
    /// Seven significant digits with trailing zeros removed. The notation follows the decimal
    /// exponent: -4 to 6 is written out, anything else is scientific with at least two exponent
    /// digits. So 0.0001 and 9999999 stay plain, while 0.00001 and 12345678 do not.
    /// </summary>
    [Theory]
    [InlineData(1.1f, "1.1", "1,1")]
    [InlineData(2f, "2", "2")]
    [InlineData(2.5f, "2.5", "2,5")]
    [InlineData(1.05f, "1.05", "1,05")]
    [InlineData(0.1f, "0.1", "0,1")]
    [InlineData(1f / 3f, "0.3333333", "0,3333333")]
    [InlineData(1234.5625f, "1234.563", "1234,563")] // an exact half: not .NET ("G7" gives 1234.562)
    [InlineData(9999999f, "9999999", "9999999")]
    [InlineData(12345678f, "1.234568E+07", "1,234568E+07")]
    [InlineData(16777216f, "1.677722E+07", "1,677722E+07")]
    [InlineData(0.0001f, "0.0001", "0,0001")]
    [InlineData(0.00001f, "1E-05", "1E-05")]
    [InlineData(-0.000123456f, "-0.000123456", "-0,000123456")]
    [InlineData(float.MaxValue, "3.402823E+38", "3,402823E+38")]
    [InlineData(float.Epsilon, "1.401298E-45", "1,401298E-45")]
    public void Plain_texts(float value, string pointText, string commaText)
    {
        using (new CultureScope("en-US")) Assert.Equal(pointText, NumberText.Plain(value));
        using (new CultureScope("fr-FR")) Assert.Equal(commaText, NumberText.Plain(value));
    }

    /// <summary>
    /// The same layout with 15 digits, so plain notation reaches exponent 14. The exponent has to
    /// be judged after rounding: 999999999999999.9 starts at exponent 14, rounds up to 10^15 and
    /// must then appear as 1E+15.
    /// </summary>
    [Theory]
    [InlineData(0.30000000000000004, "0.3", "0,3")]
    [InlineData(1234.56, "1234.56", "1234,56")]
    [InlineData(1234567.5, "1234567.5", "1234567,5")] // no group separator
    [InlineData(12345678901234.6, "12345678901234.6", "12345678901234,6")]
    [InlineData(123456789012344.5, "123456789012345", "123456789012345")] // an exact half: not .NET ("G15" gives ...344)
    [InlineData(1234567890123465.0, "1.23456789012347E+15", "1,23456789012347E+15")] // an exact half: not .NET ("G15" gives ...346)
    [InlineData(2e15, "2E+15", "2E+15")]
    [InlineData(1.5e15, "1.5E+15", "1,5E+15")]
    [InlineData(999999999999999.9, "1E+15", "1E+15")] // rounding carries into the next power of ten
    [InlineData(0.0001, "0.0001", "0,0001")]
    [InlineData(0.00001, "1E-05", "1E-05")]
    [InlineData(-1.5e-7, "-1.5E-07", "-1,5E-07")]
    [InlineData(double.MaxValue, "1.79769313486232E+308", "1,79769313486232E+308")]
    [InlineData(double.Epsilon, "4.94065645841247E-324", "4,94065645841247E-324")]
    public void General_texts(double value, string pointText, string commaText)
    {
        using (new CultureScope("en-US")) Assert.Equal(pointText, NumberText.General(value));
        using (new CultureScope("de-DE")) Assert.Equal(commaText, NumberText.General(value));
        // Stored text is the point form whatever the culture.
        using (new CultureScope("de-DE")) Assert.Equal(pointText, NumberText.GeneralInvariant(value));
    }

    /// <summary>
    /// Rounding happens twice, first to 15 significant digits and then to tenths, halves away from
    /// zero. The double nearest 12.35 lies slightly below it; the first step restores
    /// 12.3500000000000 and the second gives 12.4. Large values stay written out, never scientific,
    /// and a result of zero loses its sign.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0.0")]
    [InlineData(12.34, "12.3")]
    [InlineData(0.25, "0.3")] // not .NET
    [InlineData(-0.25, "-0.3")] // not .NET
    [InlineData(12.35, "12.4")] // not .NET
    [InlineData(999.96, "1000.0")]
    [InlineData(0.05, "0.1")]
    [InlineData(0.04, "0.0")]
    [InlineData(-0.04, "0.0")]
    [InlineData(0.000001, "0.0")]
    [InlineData(1e20, "100000000000000000000.0")]
    [InlineData(1.2345678901234568e20, "123456789012346000000.0")] // 15 significant digits first: not .NET
    public void Fixed1_double_texts(double value, string pointText)
    {
        using (new CultureScope("en-US")) Assert.Equal(pointText, NumberText.Fixed1(value));
        // Replacing the point is enough because the text holds no group separators.
        using (new CultureScope("de-DE")) Assert.Equal(pointText.Replace('.', ','), NumberText.Fixed1(value));
    }

    /// <summary>
    /// For singles the first rounding is to 7 digits. 0.45f is really about 0.44999999, becomes
    /// 0.4500000 and then 0.5. The same step turns 16777216 into 1677722 tens, hence the final
    /// 20.0.
    /// </summary>
    [Theory]
    [InlineData(0.45f, "0.5")] // not .NET ("F1" gives 0.4)
    [InlineData(0.25f, "0.3")] // not .NET
    [InlineData(12.35f, "12.4")]
    [InlineData(1234.5625f, "1234.6")]
    [InlineData(0.05f, "0.1")]
    [InlineData(-7.75f, "-7.8")]
    [InlineData(16777216f, "16777220.0")] // 7 significant digits first: not .NET
    public void Fixed1_single_texts(float value, string pointText)
    {
        using (new CultureScope("en-US")) Assert.Equal(pointText, NumberText.Fixed1(value));
        using (new CultureScope("fr-FR")) Assert.Equal(pointText.Replace('.', ','), NumberText.Fixed1(value));
    }

    /// <summary>
    /// int.MinValue is here because its magnitude does not fit in an int, so negating it before
    /// writing the digits would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(13, "13")]
    [InlineData(1234567, "1234567")]
    [InlineData(-5, "-5")]
    [InlineData(int.MinValue, "-2147483648")]
    public void Integer_texts(int value, string text)
    {
        // German groups thousands with a point, so 1234567 also shows that no grouping is applied.
        using (new CultureScope("de-DE")) Assert.Equal(text, NumberText.Integer(value));
        using (new CultureScope("en-US")) Assert.Equal(text, NumberText.Integer(value));
    }

    /// <summary>
    /// Two digits is a minimum, not a limit: 100 stays whole. The sign does not count towards the
    /// width, so -1 gives -01.
    /// </summary>
    [Theory]
    [InlineData(0f, "00")]
    [InlineData(5f, "05")]
    [InlineData(59f, "59")]
    [InlineData(100f, "100")]
    [InlineData(-1f, "-01")]
    [InlineData(-12f, "-12")]
    [InlineData(2147483648f, "2147484000")] // a single carries 7 significant digits, as .NET's "00" of a single does
    public void TwoDigits_texts(float value, string text)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(text, NumberText.TwoDigits(value));
    }

    [Fact]
    public void The_cultures_own_negative_sign_is_used()
    {
        // Swedish writes U+2212 MINUS SIGN, also in the exponent.
        using var _ = new CultureScope("sv-SE");
        Assert.Equal("\u22121234,6", NumberText.ScoreShow3(-1234.56));
        Assert.Equal("1,5E\u221207", NumberText.Plain(1.5e-7f));
        Assert.Equal("\u22125", NumberText.Integer(-5));
        // Stored text keeps the ASCII hyphen even under Swedish, so it does not depend on the
        // culture that wrote it.
        Assert.Equal("-1234.56", NumberText.GeneralInvariant(-1234.56));
        // The general forms, fixed and scientific, in front of the number: as .NET's own "G15" and "G7" write them.
        var sv = CultureInfo.GetCultureInfo("sv-SE");
        // The four values cover a number with an integer part, a pure fraction, a negative
        // exponent and a positive one. None is an exact half at 15 digits, where .NET would answer
        // differently.
        foreach (double v in new[] { -1234.56, -0.5, -2.5e-20, -4e15 })
        {
            Assert.Equal(v.ToString("G15", sv), NumberText.General(v));
            // The comparison above follows whatever sign the culture data holds; this one fixes it
            // as U+2212.
            Assert.StartsWith("\u2212", NumberText.General(v));
        }
        Assert.Equal("\u22121234,56", NumberText.General(-1234.56));
        Assert.Equal("\u22121,5E\u221207", NumberText.Plain(-1.5e-7f));
        // The cast selects the single-precision ToString, and -12.25 is exact in binary, so both
        // sides start from the same number.
        Assert.Equal(((float)-12.25).ToString("G7", sv), NumberText.Plain(-12.25f));
    }

    [Fact]
    public void Not_a_number_and_infinities_show_the_cultures_symbols_with_no_suffix()
    {
        foreach (var name in new[] { "en-US", "de-DE", "sv-SE" })
        {
            using var _ = new CultureScope(name);
            // Read after the scope is entered, so the expected symbols belong to the culture being
            // tested.
            var nfi = NumberFormatInfo.CurrentInfo;
            // The reduction loop ends at the table's bound for NaN and +infinity; the text stays the symbol.
            Assert.Equal(nfi.NaNSymbol, NumberText.ScoreShow3(double.NaN));
            Assert.Equal(nfi.PositiveInfinitySymbol, NumberText.ScoreShow3(double.PositiveInfinity));
            Assert.Equal(nfi.NegativeInfinitySymbol, NumberText.ScoreShow3(double.NegativeInfinity));
            Assert.Equal(nfi.NaNSymbol, NumberText.ScoreShow2(float.NaN));
            Assert.Equal(nfi.PositiveInfinitySymbol, NumberText.ScoreShow2(float.PositiveInfinity));
            Assert.Equal(nfi.NegativeInfinitySymbol, NumberText.ScoreShow2(float.NegativeInfinity));
            Assert.Equal(nfi.NaNSymbol, NumberText.Plain(float.NaN));
            Assert.Equal(nfi.PositiveInfinitySymbol, NumberText.General(double.PositiveInfinity));
            Assert.Equal(nfi.NegativeInfinitySymbol, NumberText.Fixed1(double.NegativeInfinity));
        }
        // The loop compares with the culture's own data; these literals fix what the player
        // actually sees in English.
        using (new CultureScope("en-US"))
        {
            Assert.Equal("NaN", NumberText.ScoreShow3(double.NaN));
            Assert.Equal("∞", NumberText.ScoreShow3(double.PositiveInfinity));
            Assert.Equal("-∞", NumberText.ScoreShow3(double.NegativeInfinity));
        }
    }

    [Theory]
    [InlineData("0", 0.0)]
    [InlineData("1234.56", 1234.56)]
    [InlineData(" -1.5E+3 ", -1500.0)]
    [InlineData("2E+15", 2e15)]
    [InlineData("+7.5", 7.5)]
    public void TryParseInvariant_reads_stored_numbers(string text, double expected)
    {
        // German makes the point a group separator, so a parse that used the current culture could
        // not read 1234.56 as intended.
        using var _ = new CultureScope("de-DE");
        Assert.True(NumberText.TryParseInvariant(text, out var value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// double.TryParse accepts NaN and Infinity in the invariant culture, and current .NET turns
    /// 1e400 into infinity, so a successful parse is not enough and the result must also be finite.
    /// Refusing 1,5 shows that a comma is not skipped as a group separator, which would give 15.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("1,5")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("1e400")] // beyond the double range
    public void TryParseInvariant_refuses_what_is_not_a_finite_number(string? text)
    {
        Assert.False(NumberText.TryParseInvariant(text, out var value));
        // A refusal leaves zero in the out value, not a partial or infinite result.
        Assert.Equal(0, value);
    }

    /// <summary>
    /// This holds for values that 15 significant digits identify, as all of these are.
    /// 0.30000000000000004 would be stored as 0.3 and come back different.
    /// </summary>
    [Fact]
    public void Stored_text_reads_back_to_the_same_value()
    {
        using var _ = new CultureScope("fr-FR");
        foreach (var v in new[] { 0.0, 13, 7.5, 1234.56, 2e15, 0.3, 12345678901234.6, -1e-7 })
        {
            Assert.True(NumberText.TryParseInvariant(NumberText.GeneralInvariant(v), out var back));
            Assert.Equal(v, back);
        }
    }

    [Fact]
    public void A_repeated_value_returns_the_same_text_without_allocating()
    {
        using var _ = new CultureScope("en-US");
        string first = NumberText.ScoreShow3(1234567.0);
        // The counter belongs to this thread, so tests running in parallel do not disturb it. The
        // first call fills the memory beforehand, and the difference is taken before any assertion
        // can allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        string again = NumberText.ScoreShow3(1234567.0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(first, again);
        Assert.Equal(0, allocated);
        Assert.Same(NumberText.Integer(42), NumberText.Integer(42));
        Assert.Same(NumberText.Plain(1.05f), NumberText.Plain(1.05f));
    }

    [Fact]
    public void A_culture_change_is_not_hidden_by_the_remembered_text()
    {
        string point, comma;
        // The same value is asked for twice in a row with only the culture changed. A memory keyed
        // by the number alone would answer 1.5k in German.
        using (new CultureScope("en-US")) point = NumberText.ScoreShow3(1500.0);
        using (new CultureScope("de-DE")) comma = NumberText.ScoreShow3(1500.0);
        Assert.Equal("1.5k", point);
        Assert.Equal("1,5k", comma);
        using (new CultureScope("en-US")) Assert.Equal("1.5", NumberText.Fixed1(1.5));
        using (new CultureScope("de-DE")) Assert.Equal("1,5", NumberText.Fixed1(1.5));
    }

    /// <summary>
    /// Checks Abbreviated against AbbreviatedByForms, which serves as the expected answer. Any
    /// change to one must keep the other's text identical, including for values outside the range
    /// of tenths.
    /// </summary>
    [Fact]
    public void Every_whole_number_of_tenths_below_1000_is_written_as_the_general_and_fixed_forms_write_it()
    {
        // The invariant format is read-only; only a clone lets its separator be changed.
        var longSeparator = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        longSeparator.NumberDecimalSeparator = new string('\'', 70); // too long for the direct route's buffer
        var formats = new[] { CultureInfo.InvariantCulture.NumberFormat, CultureInfo.GetCultureInfo("de-DE").NumberFormat,
            CultureInfo.GetCultureInfo("fr-FR").NumberFormat, CultureInfo.GetCultureInfo("ar-SA").NumberFormat, longSeparator };
        // Edge cases around the range: signed values, 1000 just past the end, 999.95 which is no
        // whole tenth, and the non-finite values.
        var values = new List<double> { -0.0, -0.1, 999.95, 1000, 0.05, 12.34, double.NaN, double.PositiveInfinity, double.NegativeInfinity };
        for (int t = 0; t < 10_000; t++)
        {
            // Dividing gives the double nearest each tenth, from 0 to 999.9. Adding 0.1 repeatedly
            // would drift away from them.
            double v = t / 10.0;
            values.Add(v);
            // For these non-negative values, adding one to the bits gives the next larger double;
            // from 0 that is double.Epsilon.
            values.Add(BitConverter.Int64BitsToDouble(BitConverter.DoubleToInt64Bits(v) + 1)); // not a tenth: the forms
        }
        foreach (var nfi in formats)
            foreach (var (prefix, suffix) in new[] { ("$", 1), ("", 0), ("", 7) })
                foreach (double v in values)
                {
                    string expected = NumberText.AbbreviatedByForms(prefix, v, suffix, nfi, null);
                    Assert.Equal(expected, NumberText.Abbreviated(prefix, v, suffix, nfi, null));
                    // A fresh copy has equal characters but its own identity, so Assert.Same
                    // passes only if Abbreviated returns the very string it was handed when the
                    // text has not changed.
                    string same = new(expected.AsSpan());
                    Assert.Same(same, NumberText.Abbreviated(prefix, v, suffix, nfi, same));
                }
    }
}
