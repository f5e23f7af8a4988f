/*
 * Pins the suffix table through chosen rows at the points where its sequence changes, then through
 * counts, uniqueness and ordering that cover the entries between those rows.
 */
using Lumen.Game.Text;

namespace Lumen.Tests.Text;

public class SuffixTableTests
{
    /// <summary>
    /// Pairs start at index 5 with 26 per first letter, so CA is 5 + 2 × 26 = 57; the missing CJ
    /// moves CK and later pairs down one, putting DA at 82, not 83.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "k")]
    [InlineData(2, "M")]
    [InlineData(3, "B")]
    [InlineData(4, "T")]
    [InlineData(5, "AA")]
    [InlineData(30, "AZ")]
    [InlineData(31, "BA")]
    [InlineData(57, "CA")]
    [InlineData(65, "CI")]
    [InlineData(66, "CK")]
    [InlineData(81, "CZ")]
    [InlineData(82, "DA")]
    [InlineData(102, "DU")]
    [InlineData(108, "EA")]
    [InlineData(134, "FA")]
    [InlineData(160, "GA")]
    [InlineData(186, "HA")]
    [InlineData(212, "IA")]
    [InlineData(216, "IE")]
    [InlineData(217, "")]
    [InlineData(301, "")]
    public void Telling_rows(int index, string suffix) => Assert.Equal(suffix, SuffixTable.At(index));

    [Fact]
    public void Has_302_entries_without_CJ_and_a_lookup_past_the_end_reads_empty()
    {
        Assert.Equal(302, SuffixTable.Length);
        Assert.Equal(302, SuffixTable.All.Count);
        Assert.DoesNotContain("CJ", SuffixTable.All);
        Assert.Equal(216, SuffixTable.All.Count(s => s.Length > 0));
        Assert.Equal(SuffixTable.All.Count(s => s.Length > 0), SuffixTable.All.Where(s => s.Length > 0).Distinct().Count());
        Assert.Equal("", SuffixTable.At(302));
        Assert.Equal("", SuffixTable.At(-1));
    }

    [Fact]
    public void Letter_pairs_run_in_alphabetical_order()
    {
        // Skips the empty entry and k, M, B, T; 212 pairs are A to H (8 × 26 − 1 for CJ) plus IA
        // to IE.
        var pairs = SuffixTable.All.Skip(5).Take(212).ToList();
        Assert.All(pairs, p => Assert.Matches("^[A-I][A-Z]$", p));
        Assert.Equal(pairs.OrderBy(p => p, StringComparer.Ordinal), pairs);
    }
}
