namespace Lumen.Game.Text;

/// <summary>
/// A fixed prefix before a number's text ("$" + money, "Level: " + level), kept for the last number text.
/// The number text forms return the same string instance while their value stays the same, so a label
/// written every frame costs one reference comparison until the number changes.
/// </summary>
public struct PrefixedText(string prefix)
{
    readonly string _prefix = prefix;
    string? _number;
    string _text = "";

    public readonly string Prefix => _prefix;

    /// <summary>The prefix followed by <paramref name="number"/>.</summary>
    public string For(string number)
    {
        if (ReferenceEquals(number, _number)) return _text;
        // An equal text from another instance still gives the same label text.
        if (_number == null || !string.Equals(number, _number, StringComparison.Ordinal)) _text = string.Concat(_prefix, number);
        _number = number;
        return _text;
    }
}
