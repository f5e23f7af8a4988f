using System.Globalization;

namespace Lumen.Game.Text;

/// <summary>
/// The named text forms of numbers and the abbreviated number text. Shown text uses the current culture;
/// stored text uses the invariant culture.
/// </summary>
/// <remarks>PLACEHOLDER bodies: being replaced by the exact implementation.</remarks>
public static class NumberText
{
    /// <summary>Abbreviated number text of an int32, computed in single precision.</summary>
    public static string ScoreShow1(int score) => ScoreShow2((float)score);

    /// <summary>Abbreviated number text computed in single precision.</summary>
    public static string ScoreShow2(float score) => score.ToString("G7", CultureInfo.CurrentCulture);

    /// <summary>Abbreviated number text computed in double precision.</summary>
    public static string ScoreShow3(double score) => score.ToString("G15", CultureInfo.CurrentCulture);

    /// <summary>Plain number text: a single in the general form with 7 significant digits, current culture.</summary>
    public static string Plain(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    /// <summary>General double text: 15 significant digits, current culture.</summary>
    public static string General(double value) => value.ToString("G15", CultureInfo.CurrentCulture);

    /// <summary>General double text in the invariant culture: the form of stored numbers.</summary>
    public static string GeneralInvariant(double value) => value.ToString("G15", CultureInfo.InvariantCulture);

    /// <summary>Fixed one-decimal text ("F1") of a single.</summary>
    public static string Fixed1(float value) => value.ToString("F1", CultureInfo.CurrentCulture);

    /// <summary>Fixed one-decimal text ("F1") of a double.</summary>
    public static string Fixed1(double value) => value.ToString("F1", CultureInfo.CurrentCulture);

    /// <summary>Plain integer text, current culture.</summary>
    public static string Integer(int value) => value.ToString(CultureInfo.CurrentCulture);

    /// <summary>Reads stored number text (invariant culture). False for text that is not a number.</summary>
    public static bool TryParseInvariant(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}
