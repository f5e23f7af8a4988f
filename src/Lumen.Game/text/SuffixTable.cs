namespace Lumen.Game.Text;

/// <summary>
/// The magnitude suffixes of the abbreviated number text: entry i belongs to a value that was divided by
/// 1000 i times. 302 entries: the empty text, "k" "M" "B" "T", the letter pairs "AA" to "IE" (there is
/// no "CJ": "CI" is followed by "CK"), then 85 empty entries. The length is also the bound of the
/// reduction loop, so the trailing empty entries belong to the table.
/// </summary>
public static class SuffixTable
{
    /// <summary>The number of entries, 302.</summary>
    public const int Length = 302;

    static readonly string[] Entries = Build();

    /// <summary>
    /// The suffix at <paramref name="index"/>. An index outside the table (the reduction loop ends at
    /// <see cref="Length"/> for not-a-number and +infinity) reads as the empty text, never past the end.
    /// </summary>
    public static string At(int index) => (uint)index < (uint)Entries.Length ? Entries[index] : "";

    /// <summary>All entries in table order.</summary>
    public static IReadOnlyList<string> All { get; } = Array.AsReadOnly(Entries);

    static string[] Build()
    {
        // Plain loops and arrays: nothing here is left for the runtime to compile at start-up.
        var table = new string[Length];
        for (int k = 0; k < table.Length; k++) table[k] = "";
        int i = 1;
        foreach (var s in new[] { "k", "M", "B", "T" }) table[i++] = s;
        for (char first = 'A'; first <= 'H'; first++)
            for (char second = 'A'; second <= 'Z'; second++)
                if (!(first == 'C' && second == 'J')) table[i++] = new string(new[] { first, second });
        for (char second = 'A'; second <= 'E'; second++) table[i++] = new string(new[] { 'I', second });
        return table;
    }
}
