using Lumen.Render;

namespace Lumen.Tests.Render;

/// <summary>
/// A label whose text changes (the money after every tap, a floater's amount) is laid out again; what that leaves
/// on the managed heap is what the line keeps, not scratch arrays for every glyph of every pass.
/// </summary>
public sealed class TextLayoutAllocationTests
{
    static readonly FontLibrary.Faces Faces = FontLibrary.Get();

    /// <summary>Bytes allocated laying out each of <paramref name="texts"/> under one key, in order.</summary>
    static double BytesPerLayout(TextCache cache, string[] texts, float maxWidth)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (string text in texts) cache.Get("label", text, 40f, bold: true, maxWidth);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)texts.Length;
    }

    /// <summary>Fresh string instances of <paramref name="length"/> digits (a run is rebuilt for a new instance).</summary>
    static string[] Texts(int length, int count) =>
        Enumerable.Range(0, count).Select(i => "$" + new string((char)('0' + i % 10), length - 1)).ToArray();

    [Theory]
    [InlineData(0f)]   // laid out once
    [InlineData(60f)]  // too wide: measured, shrunk, measured again and built
    public void A_longer_text_costs_only_its_longer_caret_stops(float maxWidth)
    {
        using var cache = new TextCache(Faces);
        // Warm: the faces, the scratch grown to the longest line below.
        BytesPerLayout(cache, Texts(40, 5), maxWidth);
        BytesPerLayout(cache, Texts(4, 5), maxWidth);

        // The least of three rounds: Skia's table of live objects, shared with the tests beside this one, now and
        // then grows on whichever thread adds to it.
        double shortLine = Enumerable.Range(0, 3).Min(_ => BytesPerLayout(cache, Texts(4, 50), maxWidth));
        double longLine = Enumerable.Range(0, 3).Min(_ => BytesPerLayout(cache, Texts(40, 50), maxWidth));

        // The caret stops are a float for each UTF-16 unit and one more: 36 more units, 144 bytes.
        Assert.InRange(longLine - shortLine, 144 - 8, 144 + 8);
        Assert.Equal(40, cache.Get("label", Texts(40, 1)[0], 40f, true, maxWidth).CaretStops.Length - 1);
    }

    /// <summary>Fresh Arabic lines of <paramref name="length"/> units: letters that join, a space, digits.</summary>
    static string[] ArabicTexts(int length, int count) =>
        Enumerable.Range(0, count).Select(i => "رجب " + new string((char)('0' + i % 10), length - 4)).ToArray();

    [Fact]
    public void A_right_to_left_line_shaped_and_reordered_costs_no_more_than_its_caret_stops()
    {
        using var cache = new TextCache(Faces);
        BytesPerLayout(cache, ArabicTexts(40, 5), 0f);
        BytesPerLayout(cache, ArabicTexts(6, 5), 0f);

        double shortLine = Enumerable.Range(0, 3).Min(_ => BytesPerLayout(cache, ArabicTexts(6, 50), 0f));
        double longLine = Enumerable.Range(0, 3).Min(_ => BytesPerLayout(cache, ArabicTexts(40, 50), 0f));

        // 34 more units: 136 bytes of caret stops; the levels, runs and glyphs are kept scratch.
        Assert.InRange(longLine - shortLine, 136 - 8, 136 + 8);
    }
}
