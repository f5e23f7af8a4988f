using Lumen.Render;

namespace Lumen.Tests.Render;

/// <summary>
/// The bidirectional algorithm on the lines the game shows: the order characters are shown in, left to right,
/// checked against orders worked out by hand from the rules (UAX #9) for each kind of line.
/// </summary>
public sealed class BidiTests
{
    /// <summary>The line's characters in the order they are shown from left to right (each shown as itself).</summary>
    static string Shown(string text)
    {
        byte paragraph = Bidi.ParagraphLevel(text, 0);
        var levels = new byte[text.Length];
        var kinds = new Bidi.Kind[text.Length];
        Bidi.Resolve(text, paragraph, kinds, levels);
        // One run per character is the hardest case for the run order.
        var order = new int[text.Length];
        Bidi.Reorder(levels, order);
        return string.Concat(order.Select(i => text[i]));
    }

    // Hebrew letters stand for any right-to-left letter: אבג read a, b, c.
    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("אבג", "גבא")]
    // Words of two directions: each reads its own way, the paragraph's first strong letter decides their order.
    [InlineData("אב cd", "cd בא")]
    [InlineData("ab גד", "ab דג")]
    // A number in right-to-left text keeps its digits left to right.
    [InlineData("אב 12", "12 בא")]
    [InlineData("12 אב", "בא 12")]
    // A currency sign and a separator belong to the number beside them.
    [InlineData("א $1,5", "$1,5 א")]
    // Arabic letters make European digits Arabic numbers: still shown left to right, the sign is not theirs.
    [InlineData("ب $12", "12$ ب")]
    // A trailing neutral between a right-to-left word and the line's end takes the paragraph's direction.
    [InlineData("אב!", "!בא")]
    [InlineData("ab!", "ab!")]
    public void Lines_are_shown_in_the_order_the_rules_give(string text, string shown)
    {
        Assert.Equal(shown, Shown(text));
    }

    [Fact]
    public void Only_a_right_to_left_letter_makes_a_line_need_the_rules()
    {
        Assert.False(Bidi.HasRightToLeft("Level: 12"));
        // The Arabic cultures' minus sign starts with the Arabic letter mark: a number stays a left-to-right line.
        Assert.False(Bidi.HasRightToLeft("\u061C-5"));
        Assert.False(Bidi.HasRightToLeft("١٢٫٥"));
        Assert.True(Bidi.HasRightToLeft("رجب"));
        Assert.True(Bidi.HasRightToLeft("5 שעות"));
    }

    [Fact]
    public void Marks_and_digits_have_their_types()
    {
        Assert.Equal(Bidi.Kind.AL, Bidi.KindOf(new System.Text.Rune('ر')));
        Assert.Equal(Bidi.Kind.R, Bidi.KindOf(new System.Text.Rune('א')));
        Assert.Equal(Bidi.Kind.AN, Bidi.KindOf(new System.Text.Rune('٣')));
        Assert.Equal(Bidi.Kind.EN, Bidi.KindOf(new System.Text.Rune('۳')));
        Assert.Equal(Bidi.Kind.NSM, Bidi.KindOf(new System.Text.Rune('\u064B')));
        Assert.Equal(Bidi.Kind.CS, Bidi.KindOf(new System.Text.Rune('،')));
        Assert.Equal(Bidi.Kind.ET, Bidi.KindOf(new System.Text.Rune('€')));
        Assert.Equal(Bidi.Kind.L, Bidi.KindOf(new System.Text.Rune('月')));
    }
}
