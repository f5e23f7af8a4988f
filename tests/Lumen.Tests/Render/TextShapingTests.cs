using Lumen.Render;

namespace Lumen.Tests.Render;

/// <summary>
/// Text is shaped before it is drawn: Arabic letters take their joined forms and read from the right, kerning
/// still closes up pairs, and a line mixing directions keeps each part in its own order.
/// </summary>
public sealed class TextShapingTests
{
    static readonly FontLibrary.Faces Faces = FontLibrary.Get();

    static float Width(TextCache cache, string text) => cache.Get(text, text, 40, false, 0).Width;

    [Fact]
    public void Arabic_letters_join_and_a_word_reads_from_the_right()
    {
        using var cache = new TextCache(Faces);
        const string rajab = "رجب";

        var word = cache.Get("word", rajab, 40, false, 0);

        // Lam and alef must join into one sign; alef and lam in the other order never do.
        Assert.Equal(1, cache.Get("lamAlef", "لا", 40, false, 0).GlyphCount);
        Assert.Equal(2, cache.Get("alefLam", "ال", 40, false, 0).GlyphCount);
        Assert.Equal(3, word.GlyphCount);
        // The caret before the first letter stands at the right, and each later one further left.
        for (int i = 0; i < rajab.Length; i++)
            Assert.True(word.CaretStops[i] > word.CaretStops[i + 1], string.Join(", ", word.CaretStops));
        Assert.Equal(word.Width, word.CaretStops[0], 0.01f);
        Assert.Equal(0f, word.CaretStops[^1], 0.01f);
    }

    [Fact]
    public void Kerning_still_closes_up_a_pair()
    {
        using var cache = new TextCache(Faces);
        Assert.True(Width(cache, "AV") < Width(cache, "A") + Width(cache, "V") - 0.5f);
    }

    [Fact]
    public void A_left_to_right_line_with_an_Arabic_word_keeps_its_Latin_start_and_each_part_s_order()
    {
        using var cache = new TextCache(Faces);
        const string text = "Lumen رجب 12";
        var line = cache.Get("mixed", text, 40, false, 0);
        float lumen = Width(cache, "Lumen");

        // "Lumen" first at the left, then the Arabic word read from the right with the number after it in its own
        // reading order (digits after Arabic letters belong to the Arabic run, so it stands to the word's left),
        // its digits left to right: Lumen 12 بجر.
        Assert.Equal(0f, line.CaretStops[0], 0.01f);
        Assert.Equal(lumen, line.CaretStops[5], 0.5f);
        Assert.True(line.CaretStops[6] > line.CaretStops[8], "the Arabic word reads from the right");
        Assert.True(line.CaretStops[10] < line.CaretStops[11], "the number reads from the left");
        Assert.True(line.CaretStops[11] < line.CaretStops[8], "the number stands left of the word");
        Assert.True(line.CaretStops[10] > line.CaretStops[5], "the number stands right of Lumen");
    }
}
