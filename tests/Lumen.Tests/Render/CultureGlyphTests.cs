using System.Globalization;
using System.Text;
using Lumen.Game.Platform;
using Lumen.Game.Services;
using Lumen.Game.Text;
using Lumen.Render;
using Lumen.Tests.Support;
using SkiaSharp;

namespace Lumen.Tests.Render;

/// <summary>
/// Every character of the game's own texts, in every culture, is drawn by a shipped face that has its glyph (or,
/// for an invisible bidi mark, not drawn at all); never by the missing-glyph box, and never left to whatever
/// fonts a player's system happens to have.
/// </summary>
public sealed class CultureGlyphTests
{
    static readonly FontLibrary.Faces Faces = FontLibrary.Get();

    /// <summary>Values whose texts reach every branch of the number forms: signs, fractions, suffixes, exponents, the symbols.</summary>
    static readonly double[] Values =
        [0, -0.0, 1567.25, -1567.25, 0.05, -0.0004, 12.35, 999_999.5, 1e20, -3.5e40, 1e300, double.NaN,
            double.PositiveInfinity, double.NegativeInfinity];

    /// <summary>The texts the game can show of the current culture's numbers and times.</summary>
    static IEnumerable<string> NumberAndTimeTexts()
    {
        foreach (double v in Values)
        {
            float f = (float)v;
            yield return NumberText.ScoreShow3(v);
            yield return NumberText.ScoreShow2(f);
            yield return NumberText.General(v);
            yield return NumberText.Plain(f);
            yield return NumberText.Fixed1(v);
            yield return NumberText.Fixed1(f);
            yield return NumberText.TwoDigits(f);
            yield return TimeText.MinutesSeconds(f);
            if (double.IsFinite(v) && Math.Abs(v) < int.MaxValue)
            {
                yield return NumberText.ScoreShow1((int)v);
                yield return NumberText.Integer((int)v);
            }
        }
        yield return NumberFormatInfo.CurrentInfo.PercentSymbol;
    }

    /// <summary>The current culture's dates as the game and a player can meet them: every month and weekday name in each
    /// of its forms, the era and the day halves, and every month's day in the statistics' pattern and the culture's own.</summary>
    static IEnumerable<string> DateTexts()
    {
        var dates = DateTimeFormatInfo.CurrentInfo;
        foreach (var names in new[] { dates.MonthNames, dates.AbbreviatedMonthNames, dates.MonthGenitiveNames,
            dates.AbbreviatedMonthGenitiveNames, dates.DayNames, dates.AbbreviatedDayNames, dates.ShortestDayNames })
            foreach (string name in names) yield return name;
        yield return dates.AMDesignator;
        yield return dates.PMDesignator;
        foreach (int era in dates.Calendar.Eras) yield return dates.GetEraName(era);
        for (int month = 1; month <= 12; month++)
        {
            var day = new DateTime(2026, month, month + 1, 21, 30, 0);
            foreach (string pattern in new[] { "d MMM yyyy", "D", "F", "t" }) yield return day.ToString(pattern, dates);
        }
    }

    /// <summary>The characters of <paramref name="texts"/> that the shipped faces do not draw properly, with their culture.</summary>
    static List<string> Missing(TextCache cache, string culture, IEnumerable<string> texts)
    {
        var missing = new List<string>();
        foreach (string text in texts)
            foreach (var rune in text.EnumerateRunes())
                foreach (bool bold in new[] { false, true })
                {
                    var primary = bold ? Faces.Bold : Faces.Regular;
                    var shipped = bold ? Faces.BoldFallbacks : Faces.RegularFallbacks;
                    var face = cache.FaceFor(primary, bold, rune);
                    bool fine = face == null
                        ? TextCache.Invisible(rune)
                        : (ReferenceEquals(face, primary) || shipped.Contains(face)) && face.ContainsGlyph(rune.Value);
                    if (!fine)
                        missing.Add($"{culture}: U+{rune.Value:X4} in \"{text}\" ({(bold ? "bold" : "regular")}, drawn by {face?.FamilyName ?? "nothing"})");
                }
        return missing;
    }

    [Fact]
    public void Every_culture_s_number_date_and_time_texts_have_glyphs_in_the_shipped_fonts()
    {
        Assert.True(FontLibrary.LoadedFromAssets);
        Assert.Equal(FontLibrary.FallbackFamilies.Length, Faces.RegularFallbacks.Length);
        Assert.Equal(FontLibrary.FallbackFamilies.Length, Faces.BoldFallbacks.Length);
        using var cache = new TextCache(Faces);
        var missing = new List<string>();
        var cultures = CultureInfo.GetCultures(CultureTypes.AllCultures);
        var before = CultureInfo.CurrentCulture;
        try
        {
            foreach (var culture in cultures)
            {
                CultureInfo.CurrentCulture = culture;
                missing.AddRange(Missing(cache, culture.Name, NumberAndTimeTexts().Concat(DateTexts())));
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
        Assert.True(cultures.Length > 500, $"only {cultures.Length} cultures");
        Assert.True(missing.Count == 0, $"{missing.Count} characters without a glyph, among them:\n" + string.Join("\n", missing.Distinct().Take(20)));
    }

    [Theory]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    [InlineData("ps-AF")]
    [InlineData("zh-Hant-TW")]
    [InlineData("my-MM")]
    [InlineData("de-DE")]
    public void Every_label_of_the_main_screen_has_glyphs_in_the_shipped_fonts(string name)
    {
        using var scope = new CultureScope(name);
        var store = new MemoryPrefsStore();
        store.WriteText("moneyStr", "1567.25");
        store.WriteText("cost1Str", "12.5");
        store.WriteSingle("damageinc", 1.05f);
        var fx = new GameFixture(store);
        fx.Frames(3);
        fx.Screen.OfflinePanel.Show();
        fx.Frames(1);
        using var cache = new TextCache(Faces);

        var texts = Labels(fx.Host.Root).ToList();

        Assert.Contains(texts, t => t.StartsWith('$') && t.Contains(NumberFormatInfo.CurrentInfo.NumberDecimalSeparator));
        var missing = Missing(cache, name, texts);
        Assert.True(missing.Count == 0, string.Join("\n", missing.Distinct().Take(20)));
    }

    public static TheoryData<string> Languages() => new(Language.Shipped);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_every_language_file_has_glyphs_in_the_shipped_fonts(string code)
    {
        var language = Language.Load(code, folder: Language.Folder);
        Assert.Equal(code, language.Code);
        using var cache = new TextCache(Faces);
        var texts = new List<string>(language.Texts.Values) { language.Name };
        if (code != Language.EnglishCode) Assert.True(texts.Count > 100, $"{code}: {texts.Count} texts");

        var missing = Missing(cache, code, texts);

        Assert.True(missing.Count == 0, $"{missing.Count} characters without a glyph:\n" + string.Join("\n", missing.Distinct().Take(20)));
    }

    static IEnumerable<string> Labels(SceneObject o)
    {
        foreach (var w in o.Widgets)
            if (w is TextLabel label && label.Text.Length > 0) yield return label.Text;
        foreach (var child in o.Children)
            foreach (string t in Labels(child)) yield return t;
    }

    [Fact]
    public void An_invisible_mark_takes_no_room_and_keeps_its_caret_stop()
    {
        // The Arabic cultures' minus sign starts with the Arabic letter mark; Lato lacks it and a fallback would
        // give it a blank 0.6 em glyph.
        using var cache = new TextCache(Faces);
        var plain = cache.Get("plain", "-5", 40, true, 0);
        var marked = cache.Get("marked", "\u061C-5", 40, true, 0);

        Assert.Equal(plain.Width, marked.Width, 0.01f);
        Assert.Equal([0f, 0f, plain.CaretStops[1], plain.CaretStops[2]], marked.CaretStops);
    }

    [Fact]
    public void Typed_characters_no_shipped_font_has_come_from_the_system_s_fonts()
    {
        // Runic: no language and no culture's dates use it, so neither Lato nor the shipped fallbacks have it; the
        // system's Noto Sans Runic does (found through fontconfig).
        using var cache = new TextCache(Faces);
        foreach (var rune in "ᚠᚢ".EnumerateRunes())
        {
            Assert.DoesNotContain(Faces.RegularFallbacks, f => f.ContainsGlyph(rune.Value));
            var face = cache.FaceFor(Faces.Regular, false, rune);
            Assert.NotNull(face);
            Assert.True(face.ContainsGlyph(rune.Value), $"U+{rune.Value:X4} drawn by {face.FamilyName}");
        }

        var run = cache.Get("typed", "Aᚠ", 30, false, 0);
        Assert.True(run.CaretStops[2] > run.CaretStops[1] && run.CaretStops[1] > 0, string.Join(",", run.CaretStops));
    }
}
