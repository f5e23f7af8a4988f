using Lumen.Game.Platform;
using static SDL.SDL3;

namespace Lumen.Desktop.Window;

/// <summary>The desktop's clipboard through SDL (asked on the main thread, where the frame runs).</summary>
internal sealed class SdlClipboard : Clipboard
{
    public string? GetText() => SDL_HasClipboardText() ? SDL_GetClipboardText() : null;

    public void SetText(string text) => SDL_SetClipboardText(text);
}
