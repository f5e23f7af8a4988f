using System.Globalization;
using System.Text;

namespace Lumen.Render;

/// <summary>
/// The Unicode bidirectional algorithm (UAX #9) for one line with no explicit embeddings: the levels of its
/// characters and the order runs of them are shown in. Embedding, override and isolate controls are ignored (the
/// game never writes them), the directional marks (LRM, RLM, ALM) count as the strong characters they are.
/// </summary>
internal static class Bidi
{
    /// <summary>A character's bidirectional type, as UAX #9 names them.</summary>
    internal enum Kind : byte { L, R, AL, EN, ES, ET, AN, CS, NSM, BN, B, S, WS, ON }

    /// <summary>Whether a line needs the algorithm at all: only a right-to-left letter makes it read other than left to right.</summary>
    public static bool HasRightToLeft(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out int units);
            var kind = KindOf(rune);
            if ((kind == Kind.R || kind == Kind.AL) && Rune.GetUnicodeCategory(rune) != UnicodeCategory.Format) return true;
            i += units;
        }
        return false;
    }

    /// <summary>
    /// The paragraph level of a line: 1 when its first strong character is right to left, 0 when it is left to right,
    /// <paramref name="fallback"/> when it has none.
    /// </summary>
    public static byte ParagraphLevel(ReadOnlySpan<char> text, byte fallback)
    {
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out int units);
            switch (KindOf(rune))
            {
                case Kind.L: return 0;
                case Kind.R or Kind.AL: return 1;
            }
            i += units;
        }
        return fallback;
    }

    /// <summary>
    /// Resolves the level of every UTF-16 unit of <paramref name="text"/> (both units of a pair get the same) at the
    /// paragraph level <paramref name="paragraph"/>; <paramref name="kinds"/> is scratch as long as the text.
    /// </summary>
    public static void Resolve(ReadOnlySpan<char> text, byte paragraph, Span<Kind> kinds, Span<byte> levels)
    {
        int n = text.Length;
        for (int i = 0; i < n;)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out int units);
            var kind = KindOf(rune);
            for (int u = 0; u < units; u++) kinds[i + u] = kind;
            i += units;
        }
        var edge = (paragraph & 1) == 0 ? Kind.L : Kind.R;

        // X9: boundary neutrals are as if absent; here they take the type of what precedes them, like a mark.
        // W1: a non-spacing mark takes the type of the character before it (at the start, the paragraph's direction).
        var previous = edge;
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] is Kind.NSM or Kind.BN) kinds[i] = previous;
            previous = kinds[i];
        }
        // W2: a European number after an Arabic letter is an Arabic number. W3: Arabic letters are right to left.
        var strong = edge;
        for (int i = 0; i < n; i++)
        {
            var k = kinds[i];
            if (k is Kind.L or Kind.R or Kind.AL) strong = k;
            else if (k == Kind.EN && strong == Kind.AL) kinds[i] = Kind.AN;
        }
        for (int i = 0; i < n; i++)
            if (kinds[i] == Kind.AL) kinds[i] = Kind.R;
        // W4: one separator between two numbers of a kind joins them (a plus or minus only European ones).
        for (int i = 1; i + 1 < n; i++)
        {
            var k = kinds[i];
            var before = kinds[i - 1];
            if (before != kinds[i + 1]) continue;
            if (k == Kind.ES && before == Kind.EN) kinds[i] = Kind.EN;
            else if (k == Kind.CS && before is Kind.EN or Kind.AN) kinds[i] = before;
        }
        // W5: terminators (currency, percent) beside a European number belong to it.
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] != Kind.ET) continue;
            int end = i;
            while (end < n && kinds[end] == Kind.ET) end++;
            bool number = (i > 0 && kinds[i - 1] == Kind.EN) || (end < n && kinds[end] == Kind.EN);
            if (number) for (int j = i; j < end; j++) kinds[j] = Kind.EN;
            i = end - 1;
        }
        // W6: the separators and terminators left are neutral.
        for (int i = 0; i < n; i++)
            if (kinds[i] is Kind.ES or Kind.ET or Kind.CS) kinds[i] = Kind.ON;
        // W7: a European number after left-to-right text reads as left-to-right text.
        strong = edge;
        for (int i = 0; i < n; i++)
        {
            var k = kinds[i];
            if (k is Kind.L or Kind.R) strong = k;
            else if (k == Kind.EN && strong == Kind.L) kinds[i] = Kind.L;
        }
        // N1, N2: neutrals between two characters of one direction (numbers count as right to left) take it; others
        // take the paragraph's.
        for (int i = 0; i < n; i++)
        {
            if (!IsNeutral(kinds[i])) continue;
            int end = i;
            while (end < n && IsNeutral(kinds[end])) end++;
            var left = i == 0 ? edge : Direction(kinds[i - 1]);
            var right = end == n ? edge : Direction(kinds[end]);
            var resolved = left == right ? left : edge;
            for (int j = i; j < end; j++) kinds[j] = resolved;
            i = end - 1;
        }
        // I1, I2: the levels.
        for (int i = 0; i < n; i++)
        {
            var k = kinds[i];
            levels[i] = (paragraph & 1) == 0
                ? (byte)(k == Kind.R ? paragraph + 1 : k is Kind.AN or Kind.EN ? paragraph + 2 : paragraph)
                : (byte)(k is Kind.L or Kind.EN or Kind.AN ? paragraph + 1 : paragraph);
        }
        // L1: white space at the end of the line goes back to the paragraph level.
        for (int i = n - 1; i >= 0 && IsWhiteSpace(text[i]); i--) levels[i] = paragraph;
    }

    static bool IsWhiteSpace(char c) => c is ' ' or '\t' || (char.IsWhiteSpace(c) && c != '\u00A0' && c != '\u202F');

    static bool IsNeutral(Kind k) => k is Kind.B or Kind.S or Kind.WS or Kind.ON;

    static Kind Direction(Kind k) => k is Kind.L ? Kind.L : Kind.R;

    /// <summary>
    /// Rule L2 on runs: <paramref name="order"/> gets the indices of the runs of levels <paramref name="runLevels"/>
    /// (in logical order) in the order they are shown from left to right.
    /// </summary>
    public static void Reorder(ReadOnlySpan<byte> runLevels, Span<int> order)
    {
        int n = runLevels.Length;
        byte highest = 0, lowestOdd = byte.MaxValue;
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            byte level = runLevels[i];
            if (level > highest) highest = level;
            if ((level & 1) == 1 && level < lowestOdd) lowestOdd = level;
        }
        for (int level = highest; level >= lowestOdd && level > 0; level--)
            for (int i = 0; i < n; i++)
            {
                if (runLevels[order[i]] < level) continue;
                int end = i;
                while (end < n && runLevels[order[end]] >= level) end++;
                order[i..end].Reverse();
                i = end;
            }
    }

    /// <summary>The bidirectional type of a character, from its Unicode block and category.</summary>
    internal static Kind KindOf(Rune rune)
    {
        int c = rune.Value;
        switch (c)
        {
            case '\n' or '\r' or 0x1C or 0x1D or 0x1E or 0x85 or 0x2029: return Kind.B;
            case '\t' or 0x0B or 0x1F: return Kind.S;
            case 0x0C or 0x2028: return Kind.WS;
            case 0x200E: return Kind.L;
            case 0x200F: return Kind.R;
            case 0x061C: return Kind.AL;
            case '+' or '-' or 0x2212 or 0xFE62 or 0xFE63 or 0xFF0B or 0xFF0D or 0x207A or 0x207B or 0x208A or 0x208B: return Kind.ES;
            case ',' or '.' or '/' or ':' or 0x00A0 or 0x060C or 0x202F or 0x2044 or 0xFE50 or 0xFE52 or 0xFE55
                or 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A: return Kind.CS;
            case '#' or '%' or 0x00B0 or 0x00B1 or 0x0609 or 0x060A or 0x066A or 0x2030 or 0x2031 or 0x2032 or 0x2033
                or 0x2034 or 0x2052 or 0x212E or 0x2213 or 0xFE5F or 0xFE69 or 0xFE6A or 0xFF03 or 0xFF05: return Kind.ET;
            case 0x066B or 0x066C or (>= 0x0660 and <= 0x0669) or (>= 0x0600 and <= 0x0605) or 0x06DD or 0x0890 or 0x0891
                or 0x08E2 or (>= 0x10E60 and <= 0x10E7E): return Kind.AN;
            case (>= 0x06F0 and <= 0x06F9) or 0x00B2 or 0x00B3 or 0x00B9 or (>= 0x2070 and <= 0x2079) or (>= 0x2080 and <= 0x2089)
                or (>= 0xFF10 and <= 0xFF19) or (>= 0x1D7CE and <= 0x1D7FF) or (>= 0x2488 and <= 0x249B): return Kind.EN;
        }
        if (c is >= '0' and <= '9') return Kind.EN;
        var category = Rune.GetUnicodeCategory(rune);
        switch (category)
        {
            case UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark: return Kind.NSM;
            case UnicodeCategory.Format or UnicodeCategory.Control: return Kind.BN;
            case UnicodeCategory.SpaceSeparator: return Kind.WS;
            case UnicodeCategory.CurrencySymbol: return Kind.ET;
        }
        bool letter = category is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
            or UnicodeCategory.LetterNumber or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.OtherNumber;
        if (c is (>= 0x0600 and <= 0x07BF) or (>= 0x0860 and <= 0x08FF) or (>= 0xFB50 and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF)
            or (>= 0x1EC70 and <= 0x1EEFF))
            return letter || category == UnicodeCategory.OtherPunctuation ? Kind.AL : Kind.ON;
        if (c is (>= 0x0590 and <= 0x05FF) or (>= 0x07C0 and <= 0x085F) or (>= 0xFB1D and <= 0xFB4F) or (>= 0x10800 and <= 0x10FFF)
            or (>= 0x1E800 and <= 0x1EC6F) or (>= 0x1EF00 and <= 0x1EFFF))
            return letter || category == UnicodeCategory.OtherPunctuation ? Kind.R : Kind.ON;
        return letter ? Kind.L : Kind.ON;
    }
}
