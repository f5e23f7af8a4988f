namespace Lumen.Game.Text;

/// <summary>The game's rounding rules for stored and shown amounts.</summary>
public static class Rounding
{
    /// <summary>
    /// Rounded to 2 decimal places: magnitudes of 1e16 or more and not-a-number are left unchanged;
    /// otherwise y = x × 100, an exact half goes to the even neighbour, anything else to floor(y + 0.5)
    /// (or ceil(y − 0.5) below 0), and the result is y ÷ 100.
    /// </summary>
    public static double Round2(double x)
    {
        if (double.IsNaN(x) || Math.Abs(x) >= 1e16) return x;
        return RoundWhole(x * 100.0) / 100.0;
    }

    /// <summary>The nearest whole number, halves to the even neighbour (the same rule without the scaling).</summary>
    public static double RoundWhole(double y)
    {
        if (double.IsNaN(y) || double.IsInfinity(y)) return y;
        double frac = y - Math.Truncate(y);
        if (frac == 0.5 || frac == -0.5) return Math.Round(y, MidpointRounding.ToEven);
        return y >= 0 ? Math.Floor(y + 0.5) : Math.Ceiling(y - 0.5);
    }
}
