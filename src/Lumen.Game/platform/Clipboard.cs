namespace Lumen.Game.Platform;

/// <summary>The desktop's clipboard, as text (an exported save goes there and an import reads from it).</summary>
public interface Clipboard
{
    /// <summary>The clipboard's text, or null when it holds none.</summary>
    string? GetText();

    void SetText(string text);
}

/// <summary>A clipboard of the process's own (tests, headless runs).</summary>
public sealed class MemoryClipboard : Clipboard
{
    public string? Text { get; set; }
    public string? GetText() => Text;
    public void SetText(string text) => Text = text;
}
