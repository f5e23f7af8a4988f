using System.Globalization;
using Lumen.Game.Platform;
using Lumen.Render;
using SkiaSharp;

namespace Lumen.Tests.Desktop.Support;

/// <summary>
/// Reads what an area of a screenshot shows without OCR: the area is compared with the same area of pictures
/// rendered here (<see cref="ReferenceScreen"/>) in each candidate state, and the state whose picture it matches
/// is the reading. A reading is clear when one candidate matches closely and every other is clearly off.
/// </summary>
public static class ScreenReading
{
    /// <summary>What an area showed: the closest candidate, and how far (in clearly differing pixels) each was.</summary>
    public sealed record Reading<T>(T Value, int Differing, IReadOnlyList<(T Candidate, int Differing)> All)
    {
        /// <summary>
        /// The closest candidate is close, and the runner-up clearly further off. Small labels differ from a
        /// neighbouring text by a digit of a dozen pixels, so the runner-up need not be far in absolute terms.
        /// </summary>
        public bool IsClear
        {
            get
            {
                if (All.Count < 2) return Differing <= 3;
                int runnerUp = All.Where(c => !EqualityComparer<T>.Default.Equals(c.Candidate, Value)).Min(c => c.Differing);
                return runnerUp >= 8 && Differing <= runnerUp / 5;
            }
        }

        public override string ToString() =>
            $"{Value} ({(IsClear ? "clear" : "unclear")}); differing pixels: " +
            string.Join(", ", All.Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.Candidate} {c.Differing}")));
    }

    /// <summary>The canvas rectangle of a named object of the main screen.</summary>
    public static RectF Area(string objectName) => LumenApp.Layout(objectName);

    /// <summary>The whole 540 × 960 canvas.</summary>
    public static readonly RectF WholeCanvas = new(0, 0, SceneHost.CanvasWidth, SceneHost.CanvasHeight);

    /// <summary>
    /// Which candidate state the area shows: the reference screen is set up once, then put into each candidate's
    /// state in turn by <paramref name="arrange"/> and rendered at the picture's size.
    /// </summary>
    public static Reading<T> Read<T>(SKBitmap picture, RectF area, IEnumerable<T> candidates,
        Action<ReferenceScreen, T> arrange, Action<ReferenceScreen>? setup = null)
    {
        using var screen = new ReferenceScreen(setup);
        var all = new List<(T, int)>();
        foreach (var candidate in candidates)
        {
            arrange(screen, candidate);
            using var reference = screen.Render(picture.Width, picture.Height);
            all.Add((candidate, DifferingPixels(picture, reference, area)));
        }
        if (all.Count == 0) throw new ArgumentException("No candidates to read.", nameof(candidates));
        var best = all.MinBy(c => c.Item2);
        return new Reading<T>(best.Item1, best.Item2, all);
    }

    /// <summary>Which of the texts the label of the named object shows, with the screen otherwise set up by <paramref name="setup"/>.</summary>
    public static Reading<string> ReadLabel(SKBitmap picture, string objectName, IEnumerable<string> texts,
        Action<ReferenceScreen>? setup = null) =>
        Read(picture, Area(objectName), texts, (s, text) => s.Label(objectName).Text = text, setup);

    /// <summary>Which of two screen states the area shows: true for <paramref name="expected"/>, false for <paramref name="other"/>.</summary>
    public static Reading<bool> Shows(SKBitmap picture, RectF area, Action<ReferenceScreen> expected, Action<ReferenceScreen> other)
    {
        // Each state on its own fresh screen: the two set-ups need not undo each other.
        int Distance(Action<ReferenceScreen> state)
        {
            using var screen = new ReferenceScreen(state);
            using var reference = screen.Render(picture.Width, picture.Height);
            return DifferingPixels(picture, reference, area);
        }
        int toExpected = Distance(expected), toOther = Distance(other);
        return new Reading<bool>(toExpected <= toOther, Math.Min(toExpected, toOther), [(true, toExpected), (false, toOther)]);
    }

    /// <summary>How many pixels of the canvas area differ clearly (by more than a quarter of the range in a channel).</summary>
    public static int DifferingPixels(SKBitmap picture, SKBitmap reference, RectF area)
    {
        if (picture.Width != reference.Width || picture.Height != reference.Height)
            throw new ArgumentException($"Pictures of {picture.Width}x{picture.Height} and {reference.Width}x{reference.Height} pixels.");
        var t = CanvasTransform.For(picture.Width, picture.Height);
        var (x0, y0) = t.ToPixels(area.X, area.Y);
        var (x1, y1) = t.ToPixels(area.Right, area.Bottom);
        int differing = 0;
        for (int y = Math.Max(0, (int)y0); y < Math.Min(picture.Height, (int)y1); y++)
            for (int x = Math.Max(0, (int)x0); x < Math.Min(picture.Width, (int)x1); x++)
            {
                SKColor a = picture.GetPixel(x, y), b = reference.GetPixel(x, y);
                int d = Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));
                if (d > 64) differing++;
            }
        return differing;
    }
}
