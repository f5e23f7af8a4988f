/*
 * Produces one text per call of Next: about 10 in 100 are a listed word unchanged, 45 a word
 * damaged once or twice, and 45 random characters. Kind is set just before each text is built, so
 * it describes the latest call only. Every choice draws from the one rng passed in, so a seeded
 * rng repeats the same texts as long as the draws keep their order. The word list must not be
 * empty, because Pick indexes into it.
 */
using System.Text;

namespace Lumen.Tests.Reliability;

/// <summary>
/// Texts a player (or a paste) can put into the codes box: the codes and command words themselves, near misses of
/// them, and random text — long, with control characters, lone surrogates, right-to-left text and marks, emoji,
/// combining marks and non-characters.
/// </summary>
sealed class TextsForTheBox(Random rng, IReadOnlyList<string> words)
{
    static readonly string[] Emoji = ["😀", "👍🏽", "👨‍👩‍👧‍👦", "🇩🇪", "❤️", "🔥", "🧪", "💡"];
    static readonly string[] Rtl = ["שלום", "مرحبا", "\u202E", "\u200F", "\u202B", "\u2067", "\u061C"];
    static readonly string[] Invisible = ["\u200B", "\u200C", "\u200D", "\uFEFF", "\u00A0", "\u2060", "\u00AD", " ", "\t", "\r\n", "\0"];
    /// <summary>
    /// Keys are case-sensitive, so 'K' and 'M' are replaced only as capitals. Each value is a
    /// different code point from its key, which an ordinal comparison tells apart.
    /// </summary>
    static readonly Dictionary<char, char> Homoglyph = new()
    {
        ['a'] = 'а', ['e'] = 'е', ['o'] = 'о', ['c'] = 'с', ['p'] = 'р', ['x'] = 'х', ['K'] = 'К', ['M'] = 'М',
        ['l'] = 'ӏ', ['s'] = 'ѕ', ['4'] = '４', ['2'] = '２', ['7'] = '７', ['j'] = 'ј', ['w'] = 'ԝ', ['d'] = 'ԁ',
    };

    public string Kind { get; private set; } = "";

    T Pick<T>(IReadOnlyList<T> items) => items[rng.Next(items.Count)];

    public string Next()
    {
        int roll = rng.Next(100);
        if (roll < 10) { Kind = "exact"; return Pick(words); }
        if (roll < 55) { Kind = "near miss"; return NearMiss(Pick(words)); }
        Kind = "random";
        return Random(rng.Next(20) == 0 ? rng.Next(1000, 20000) : rng.Next(0, 80));
    }

    string NearMiss(string w)
    {
        var sb = new StringBuilder(w);
        int damages = rng.Next(1, 3);
        for (int d = 0; d < damages; d++)
        {
            // Drawn afresh for each damage, since the one before may have changed the length. An
            // emptied text gives 0, where Insert still works but indexing would throw, hence the
            // length checks below.
            int at = sb.Length == 0 ? 0 : rng.Next(sb.Length);
            switch (rng.Next(11))
            {
                case 0: if (sb.Length > 0) sb[at] = char.IsUpper(sb[at]) ? char.ToLowerInvariant(sb[at]) : char.ToUpperInvariant(sb[at]); break;
                case 1: sb.Insert(0, Pick(Invisible)); break;
                case 2: sb.Append(Pick(Invisible)); break;
                case 3: if (sb.Length > 0) sb.Remove(at, 1); break;
                case 4: if (sb.Length > 0) sb.Insert(at, sb[at]); break;
                // A character with no look-alike, or an empty text, gets a combining acute accent
                // at the end instead.
                case 5: if (sb.Length > 0 && Homoglyph.TryGetValue(sb[at], out char h)) sb[at] = h; else sb.Append('\u0301'); break;
                case 6: sb.Insert(at, Pick(Invisible)); break;
                case 7: sb.Insert(0, Pick(Rtl)); break;
                case 8: sb.Append(Pick(Emoji)); break;
                case 9: sb.Insert(at, (char)rng.Next(0xD800, 0xE000)); break; // a lone surrogate
                default: sb.Append(sb.ToString()); break;
            }
        }
        return sb.ToString();
    }

    string Random(int length)
    {
        var sb = new StringBuilder(length + 8);
        // The length is a minimum in UTF-16 units, because pieces go in whole: the family emoji,
        // 11 units long, added at length - 1 ends at length + 10.
        while (sb.Length < length)
        {
            switch (rng.Next(10))
            {
                case 0: sb.Append((char)rng.Next(0, 32)); break;
                case 1: sb.Append((char)rng.Next(0x7F, 0xA0)); break;
                case 2: sb.Append((char)rng.Next(0xD800, 0xE000)); break;
                case 3: sb.Append(Pick(Rtl)); break;
                case 4: sb.Append(Pick(Emoji)); break;
                case 5: sb.Append((char)rng.Next(0x300, 0x370)); break;
                case 6: sb.Append(Pick(["\uFFFF", "\uFFFE", "\uFFFD", "\U0010FFFF", "𝕜", "ﷺ"])); break;
                case 7: sb.Append((char)rng.Next(0x4E00, 0x9FFF)); break;
                default: sb.Append((char)rng.Next(0x20, 0x7F)); break;
            }
        }
        return sb.ToString();
    }
}
