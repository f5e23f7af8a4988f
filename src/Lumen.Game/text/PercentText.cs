using System.Globalization;

namespace Lumen.Game.Text;

/// <summary>Percentages shown to the player: every panel writes them the same way, the player's culture's.</summary>
public static class PercentText
{
    /// <summary>A share (0.8) as a whole percentage as the culture writes it ("80%", "80 %", "%80").</summary>
    public static string Of(float share) => (MathF.Round(share * 100f) / 100f).ToString("P0", CultureInfo.CurrentCulture);
}
