using System.Globalization;
using System.Text;

namespace Lumen.Game.Platform;

/// <summary>
/// A one-line text entry. Typed text goes into <see cref="Label"/>, which the game reads; the caret sits
/// at <see cref="Caret"/> (a code-unit index that never splits a surrogate pair).
/// </summary>
public sealed class TextField : Widget
{
    int _caret;
    bool _focused, _allSelected;

    public TextField(TextLabel label) => Label = label;

    /// <summary>The label that holds the typed text.</summary>
    public TextLabel Label { get; }

    /// <summary>The most text elements (user-perceived characters) the field holds.</summary>
    public int MaxLength { get; init; } = 64;

    string _placeholder = "";
    string? _placeholderEnglish;

    /// <summary>Shown in the empty field while it is not focused.</summary>
    public string Placeholder
    {
        get => _placeholder;
        init => _placeholder = value;
    }

    /// <summary>Shows the placeholder, as the screen was built with it, in <paramref name="language"/>.</summary>
    internal void Translate(Text.Language language)
    {
        _placeholderEnglish ??= _placeholder;
        string shown = language[_placeholderEnglish];
        if (shown == _placeholder) return;
        _placeholder = shown;
        Changed();
    }

    /// <summary>Raised when Enter is pressed in the focused field.</summary>
    public event Action? Submitted;

    /// <summary>Raised when inserted text did not all fit (<see cref="MaxLength"/>): the rest was left out.</summary>
    public event Action? Cut;

    /// <summary>The whole text is selected (Ctrl+A): what is typed next replaces it, Backspace or Delete clears it.</summary>
    public bool AllSelected
    {
        get => _allSelected && Label.Text.Length > 0;
        private set { if (_allSelected == value) return; _allSelected = value; Changed(); }
    }

    public void SelectAll()
    {
        AllSelected = true;
        Caret = Label.Text.Length;
    }

    /// <summary>Removes the selected text, if any; true when it did.</summary>
    bool TakeSelection()
    {
        // A selection whose text was emptied from outside (a code not taken) selects nothing any more.
        if (!AllSelected) { _allSelected = false; return false; }
        AllSelected = false;
        Label.Text = "";
        Caret = 0;
        return true;
    }

    public bool Focused
    {
        get => _focused;
        internal set { if (_focused == value) return; _focused = value; Changed(); }
    }

    public int Caret
    {
        get => Math.Clamp(_caret, 0, Label.Text.Length);
        private set { _caret = value; Changed(); }
    }

    /// <summary>Inserts typed or pasted text at the caret. Control characters and unpaired surrogates are dropped.</summary>
    public void Insert(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var clean = Sanitize(text);
        if (clean.Length == 0) return;
        TakeSelection();
        string current = Label.Text;
        int room = MaxLength - new StringInfo(current).LengthInTextElements;
        var info = new StringInfo(clean);
        if (info.LengthInTextElements > room)
        {
            Cut?.Invoke();
            if (room <= 0) return;
            clean = info.SubstringByTextElements(0, room);
        }
        int caret = Caret;
        Label.Text = current.Insert(caret, clean);
        Caret = caret + clean.Length;
    }

    /// <summary>Deletes the text element before the caret.</summary>
    public void Backspace()
    {
        if (TakeSelection()) return;
        string current = Label.Text;
        int caret = Caret;
        if (caret == 0) return;
        int start = PreviousBoundary(current, caret);
        Label.Text = current.Remove(start, caret - start);
        Caret = start;
    }

    /// <summary>Deletes the text element after the caret.</summary>
    public void Delete()
    {
        if (TakeSelection()) return;
        string current = Label.Text;
        int caret = Caret;
        if (caret >= current.Length) return;
        int end = caret + StringInfo.GetNextTextElementLength(current, caret);
        Label.Text = current.Remove(caret, end - caret);
        Caret = caret;
    }

    public void MoveCaret(int direction)
    {
        AllSelected = false;
        string current = Label.Text;
        int caret = Caret;
        if (direction < 0 && caret > 0) Caret = PreviousBoundary(current, caret);
        else if (direction > 0 && caret < current.Length) Caret = caret + StringInfo.GetNextTextElementLength(current, caret);
    }

    public void CaretHome()
    {
        AllSelected = false;
        Caret = 0;
    }

    public void CaretEnd()
    {
        AllSelected = false;
        Caret = Label.Text.Length;
    }

    /// <summary>Raises <see cref="Submitted"/>, as Enter does.</summary>
    public void Submit() => Submitted?.Invoke();

    static int PreviousBoundary(string s, int index)
    {
        int last = 0;
        for (int i = 0; i < index;)
        {
            last = i;
            i += StringInfo.GetNextTextElementLength(s, i);
        }
        return last;
    }

    static string Sanitize(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { sb.Append(c).Append(text[i + 1]); i++; }
                continue;
            }
            if (char.IsLowSurrogate(c) || char.IsControl(c)) continue;
            sb.Append(c);
        }
        return sb.ToString();
    }
}
