using System.Text;

namespace EboPaint.Engine.UI;

/// <summary>
/// The text, caret and selection of a one-line text field, with the edits a keyboard makes. The
/// selection runs from <see cref="SelectionAnchor"/> to <see cref="Caret"/> (either way round); typing
/// or pasting replaces it, Backspace and Delete remove it. Every edit keeps the content valid for its
/// <see cref="ContentType"/> and within <see cref="MaxLength"/>, and never splits a surrogate pair.
/// Edits return whether the text changed.
/// </summary>
public sealed class TextEditBuffer
{
    private string _text = "";
    private int _caret;
    private int _anchor;

    /// <summary>Longest text in UTF-16 units; 0 for no limit.</summary>
    public int MaxLength { get; set; }

    public TextContentType ContentType { get; set; }

    public string Text => _text;

    /// <summary>Caret position as an index between UTF-16 units (0 = before the first). Setting it clears the selection.</summary>
    public int Caret
    {
        get => _caret;
        set => MoveCaretTo(value, extend: false);
    }

    /// <summary>The fixed end of the selection; equal to <see cref="Caret"/> when nothing is selected.</summary>
    public int SelectionAnchor => _anchor;

    public bool HasSelection => _anchor != _caret;
    public int SelectionStart => Math.Min(_anchor, _caret);
    public int SelectionEnd => Math.Max(_anchor, _caret);
    public string SelectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>Moves the caret; with <paramref name="extend"/> the selection grows or shrinks with it, otherwise it collapses there.</summary>
    public void MoveCaretTo(int index, bool extend)
    {
        _caret = SnapToBoundary(Math.Clamp(index, 0, _text.Length));
        if (!extend) _anchor = _caret;
    }

    /// <summary>Selects from <paramref name="anchor"/> to <paramref name="caret"/>, the caret ending at the second.</summary>
    public void Select(int anchor, int caret)
    {
        MoveCaretTo(anchor, extend: false);
        MoveCaretTo(caret, extend: true);
    }

    public void SelectAll() => Select(0, _text.Length);

    /// <summary>Replaces the whole text (filtered and cut to the limits) and puts the caret at its end.</summary>
    public bool SetText(string? text)
    {
        string old = _text;
        _text = "";
        _caret = _anchor = 0;
        Insert(text ?? "");
        return _text != old;
    }

    /// <summary>
    /// Puts typed or pasted text in place of the selection (or at the caret); characters the field does
    /// not accept are dropped. When none is accepted nothing changes, so a stray key keeps the selection.
    /// </summary>
    public bool Insert(string text)
    {
        int start = SelectionStart, end = SelectionEnd;
        string remaining = _text.Remove(start, end - start);
        string before = remaining[..start], after = remaining[start..];
        var accepted = new StringBuilder();
        int room = MaxLength > 0 ? MaxLength - remaining.Length : int.MaxValue;
        for (int i = 0; i < text.Length && room > 0; i++)
        {
            char c = text[i];
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') continue;
            if (c is '\r' or '\n' or '\t') c = ' ';
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                if (ContentType == TextContentType.Standard && room >= 2)
                {
                    accepted.Append(c).Append(text[i + 1]);
                    room -= 2;
                }
                i++;
                continue;
            }
            if (!Accepts(c, before + accepted, after)) continue;
            accepted.Append(c);
            room--;
        }
        if (accepted.Length == 0) return false;
        _text = before + accepted + after;
        _caret = _anchor = start + accepted.Length;
        return true;
    }

    public bool InsertCodePoint(int codePoint)
    {
        if (codePoint < 0 || codePoint > 0x10FFFF || codePoint is >= 0xD800 and <= 0xDFFF) return false;
        return Insert(char.ConvertFromUtf32(codePoint));
    }

    /// <summary>Removes the selection, or the character before the caret.</summary>
    public bool Backspace()
    {
        if (HasSelection) return DeleteSelection();
        if (_caret == 0) return false;
        int start = _caret - 1;
        if (start > 0 && char.IsLowSurrogate(_text[start]) && char.IsHighSurrogate(_text[start - 1])) start--;
        _text = _text.Remove(start, _caret - start);
        _caret = _anchor = start;
        return true;
    }

    /// <summary>Removes the selection, or the character after the caret.</summary>
    public bool Delete()
    {
        if (HasSelection) return DeleteSelection();
        if (_caret >= _text.Length) return false;
        int end = _caret + 1;
        if (end < _text.Length && char.IsHighSurrogate(_text[_caret]) && char.IsLowSurrogate(_text[end])) end++;
        _text = _text.Remove(_caret, end - _caret);
        return true;
    }

    public bool DeleteSelection()
    {
        if (!HasSelection) return false;
        int start = SelectionStart;
        _text = _text.Remove(start, SelectionEnd - start);
        _caret = _anchor = start;
        return true;
    }

    /// <summary>One character left; without <paramref name="extend"/> a selection collapses to its start instead.</summary>
    public void MoveLeft(bool extend = false)
    {
        if (HasSelection && !extend)
        {
            MoveCaretTo(SelectionStart, extend: false);
            return;
        }
        MoveCaretTo(_caret - 1, extend);
    }

    /// <summary>One character right; without <paramref name="extend"/> a selection collapses to its end instead.</summary>
    public void MoveRight(bool extend = false)
    {
        if (HasSelection && !extend)
        {
            MoveCaretTo(SelectionEnd, extend: false);
            return;
        }
        int next = _caret + 1;
        if (next < _text.Length && char.IsLowSurrogate(_text[next]) && char.IsHighSurrogate(_text[next - 1])) next++;
        MoveCaretTo(next, extend);
    }

    /// <summary>To the start of the word before the caret (or of the one it is in).</summary>
    public void MoveWordLeft(bool extend = false)
    {
        int i = _caret;
        while (i > 0 && char.IsWhiteSpace(_text[i - 1])) i--;
        while (i > 0 && !char.IsWhiteSpace(_text[i - 1])) i--;
        MoveCaretTo(i, extend);
    }

    /// <summary>Past the end of the word after the caret (or of the one it is in).</summary>
    public void MoveWordRight(bool extend = false)
    {
        int i = _caret;
        while (i < _text.Length && char.IsWhiteSpace(_text[i])) i++;
        while (i < _text.Length && !char.IsWhiteSpace(_text[i])) i++;
        MoveCaretTo(i, extend);
    }

    public void MoveHome(bool extend = false) => MoveCaretTo(0, extend);

    public void MoveEnd(bool extend = false) => MoveCaretTo(_text.Length, extend);

    /// <summary>Whether <paramref name="c"/> may stand between <paramref name="before"/> and <paramref name="after"/>.</summary>
    private bool Accepts(char c, string before, string after)
    {
        if (char.IsControl(c) || char.IsSurrogate(c)) return false;
        if (ContentType == TextContentType.Standard) return true;
        // Nothing may go in front of a leading minus sign.
        if (before.Length == 0 && after.StartsWith('-')) return false;
        if (char.IsAsciiDigit(c)) return true;
        if (c == '-') return before.Length == 0;
        return c == '.' && ContentType == TextContentType.DecimalNumber && !before.Contains('.') && !after.Contains('.');
    }

    private int SnapToBoundary(int index) =>
        index > 0 && index < _text.Length && char.IsLowSurrogate(_text[index]) && char.IsHighSurrogate(_text[index - 1])
            ? index - 1
            : index;
}
