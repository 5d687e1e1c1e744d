using System.Text;

namespace EboPaint.Engine.UI;

/// <summary>
/// The text and caret of a one-line text field, with the edits a keyboard makes. Every edit keeps
/// the content valid for its <see cref="ContentType"/> and within <see cref="MaxLength"/>, and never
/// splits a surrogate pair. Edits return whether the text changed.
/// </summary>
public sealed class TextEditBuffer
{
    private string _text = "";
    private int _caret;

    /// <summary>Longest text in UTF-16 units; 0 for no limit.</summary>
    public int MaxLength { get; set; }

    public TextContentType ContentType { get; set; }

    public string Text => _text;

    /// <summary>Caret position as an index between UTF-16 units (0 = before the first).</summary>
    public int Caret
    {
        get => _caret;
        set => _caret = SnapToBoundary(Math.Clamp(value, 0, _text.Length));
    }

    /// <summary>Replaces the whole text (filtered and cut to the limits) and puts the caret at its end.</summary>
    public bool SetText(string? text)
    {
        string old = _text;
        _text = "";
        _caret = 0;
        Insert(text ?? "");
        return _text != old;
    }

    /// <summary>Inserts typed or pasted text at the caret; characters the field does not accept are dropped.</summary>
    public bool Insert(string text)
    {
        var accepted = new StringBuilder();
        int room = MaxLength > 0 ? MaxLength - _text.Length : int.MaxValue;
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
            if (!Accepts(c, _caret + accepted.Length)) continue;
            accepted.Append(c);
            room--;
        }
        if (accepted.Length == 0) return false;
        _text = _text.Insert(_caret, accepted.ToString());
        _caret += accepted.Length;
        return true;
    }

    public bool InsertCodePoint(int codePoint)
    {
        if (codePoint < 0 || codePoint > 0x10FFFF || codePoint is >= 0xD800 and <= 0xDFFF) return false;
        return Insert(char.ConvertFromUtf32(codePoint));
    }

    public bool Backspace()
    {
        if (_caret == 0) return false;
        int start = _caret - 1;
        if (start > 0 && char.IsLowSurrogate(_text[start]) && char.IsHighSurrogate(_text[start - 1])) start--;
        _text = _text.Remove(start, _caret - start);
        _caret = start;
        return true;
    }

    public bool Delete()
    {
        if (_caret >= _text.Length) return false;
        int end = _caret + 1;
        if (end < _text.Length && char.IsHighSurrogate(_text[_caret]) && char.IsLowSurrogate(_text[end])) end++;
        _text = _text.Remove(_caret, end - _caret);
        return true;
    }

    public void MoveLeft()
    {
        if (_caret == 0) return;
        _caret--;
        _caret = SnapToBoundary(_caret);
    }

    public void MoveRight()
    {
        if (_caret >= _text.Length) return;
        _caret++;
        if (_caret < _text.Length && char.IsLowSurrogate(_text[_caret]) && char.IsHighSurrogate(_text[_caret - 1])) _caret++;
    }

    public void MoveHome() => _caret = 0;

    public void MoveEnd() => _caret = _text.Length;

    private bool Accepts(char c, int position)
    {
        if (char.IsControl(c) || char.IsSurrogate(c)) return false;
        if (ContentType == TextContentType.Standard) return true;
        if (char.IsAsciiDigit(c)) return !(position == 0 && _text.StartsWith('-'));
        return c == '-' && position == 0 && !_text.StartsWith('-');
    }

    private int SnapToBoundary(int index) =>
        index > 0 && index < _text.Length && char.IsLowSurrogate(_text[index]) && char.IsHighSurrogate(_text[index - 1])
            ? index - 1
            : index;
}
