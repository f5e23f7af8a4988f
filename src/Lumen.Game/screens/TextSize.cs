using Lumen.Game.Services;

namespace Lumen.Game.Screens;

/// <summary>
/// The player's text size (100, 125 or 150 %), kept in the player settings. Small text grows by the whole share;
/// text above <see cref="FullGrowthUpTo"/> (titles, the money, the cards' figures) grows by as many units as text of
/// that size does, so that the large figures, already easy to read, leave room for the small ones.
/// </summary>
public static class TextSize
{
    public const string Key = "access.textSize";
    public const int Default = 100;
    public static readonly int[] Choices = [100, 125, 150];

    /// <summary>Text up to this size grows by the whole share.</summary>
    public const float FullGrowthUpTo = 24f;

    /// <summary>The size text laid out at <paramref name="size"/> is drawn at, at <paramref name="percent"/>.</summary>
    public static float Intended(float size, int percent) =>
        size + (percent - 100) / 100f * MathF.Min(size, FullGrowthUpTo);

    /// <summary>The player's text size; a value that is not one of the choices reads as 100 % with a warning.</summary>
    public static int Read(PlayerSettings settings) => settings.GetChoice(Key, Default, Choices);
}
