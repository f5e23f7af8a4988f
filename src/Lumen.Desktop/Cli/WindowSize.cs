/*
 * Holds a width and height in pixels and parses them from text, giving a ready message when the
 * text is refused. The limits are checked only in TryParse, not by the constructor.
 */
using System.Globalization;

namespace Lumen.Desktop.Cli;

/// <summary>A size given on the command line as <c>WIDTHxHEIGHT</c>, such as <c>432x768</c>.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public const int Min = 16, Max = 16384;

    public static readonly WindowSize DefaultWindow = new(432, 768);
    public static readonly WindowSize Canvas = new(540, 960);

    public static bool TryParse(string? text, out WindowSize size, out string error)
    {
        size = default;
        error = "";
        // Null counts as empty text and yields one part, so it is refused; "432x768x2" yields
        // three. NumberStyles.None then takes digits only, refusing signs, inner spaces and
        // numbers beyond int.
        var parts = (text ?? "").Trim().Split('x', 'X', '×');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            error = $"'{text}' is not a size: write it as WIDTHxHEIGHT, for example 432x768.";
            return false;
        }
        if (w < Min || h < Min || w > Max || h > Max)
        {
            error = $"The size {w}x{h} is out of range: each side must be between {Min} and {Max} pixels.";
            return false;
        }
        size = new WindowSize(w, h);
        return true;
    }

    public override string ToString() => $"{Width}x{Height}";
}
