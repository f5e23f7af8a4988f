using System.Globalization;

namespace Lumen.Desktop.Window;

/// <summary>Counts of one game in the window: frames stepped and drawn, and the input that arrived.</summary>
internal sealed class FrameStats
{
    public long Frames;
    public long FramesDrawn;
    public long Presses;
    public long Keys;
    public long TextInputs;
    /// <summary>Gamepad buttons and steps of its directions (each repeat of a held one too) given to the game.</summary>
    public long PadPresses;
    public double WallSeconds;

    public double FramesPerSecond => WallSeconds > 0 ? Frames / WallSeconds : 0;

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"The window ran {Frames} frames in {WallSeconds:0.0} seconds ({FramesPerSecond:0.0} per second) and drew {FramesDrawn}; it received {Presses} presses, {Keys} keys, {TextInputs} text inputs and {PadPresses} gamepad presses.");
}
