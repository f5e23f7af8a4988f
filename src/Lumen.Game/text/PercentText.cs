using System.Globalization;

namespace Lumen.Game.Text;

/// <summary>Percentages shown to the player: every panel writes them the same way, the player's culture's.</summary>
public static class PercentText
{
    // With no culture chosen (the invariant one, a "C" locale) the game writes them the English way of its texts.
    static readonly NumberFormatInfo Plain = new() { PercentPositivePattern = 1, PercentNegativePattern = 1 };

    /// <summary>A share (0.8) as a whole percentage as the culture writes it ("80%", "80 %", "%80").</summary>
    public static string Of(float share)
    {
        var culture = CultureInfo.CurrentCulture;
        IFormatProvider format = culture.Name.Length == 0 ? Plain : culture;
        return (MathF.Round(share * 100f) / 100f).ToString("P0", format);
    }
}
