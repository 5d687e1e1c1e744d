using System.Numerics;
using EboPaint.Engine.Input;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;

namespace EboPaint.Engine.UI;

/// <summary>
/// A one-line text box. A press focuses it and puts the caret under the pointer (Shift extends the
/// selection, a double press selects everything, a sideways drag selects a range); while focused it
/// takes the typed characters and Backspace, Delete, the arrows (Ctrl by words, Shift to select),
/// Home, End, Ctrl+A, and Ctrl+C, Ctrl+X and Ctrl+V with the desktop's clipboard. Enter submits,
/// Escape or a press elsewhere ends the edit. Long text scrolls to keep the caret in view; the
/// placeholder shows while the field is empty. Colours are properties so screens can theme it.
/// </summary>
public class TextField : UINode, IPointerDownHandler, IBeginDragHandler, IDragHandler, IFocusable
{
    private const float DoublePressSeconds = 0.4f;
    private const float DoublePressPixels = 8f;
    private const float BlinkPeriod = 1.06f;

    private readonly TextEditBuffer _buffer = new();
    private bool _focused;
    private float _scroll;
    private double _blinkStart;
    private double _lastPressTime = double.NegativeInfinity;
    private Vector2 _lastPressPosition;

    public TextField(string? name = null) : base(name)
    {
        RaycastTarget = true;
        SizeDelta = new Vector2(360, 64);
    }

    /// <summary>Raised after every edit of the text by the player (and by <see cref="Text"/>'s setter).</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised when editing ends: Enter, Escape, a press elsewhere, or the field going away.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised when the player presses Enter, before <see cref="OnEndEdit"/>.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    /// <summary>The content; setting it filters it by <see cref="ContentType"/> and <see cref="MaxLength"/> and notifies a change.</summary>
    public string Text
    {
        get => _buffer.Text;
        set
        {
            if (_buffer.SetText(value)) Changed();
        }
    }

    public void SetTextWithoutNotify(string text) => _buffer.SetText(text);

    /// <summary>Shown in <see cref="PlaceholderColor"/> while the field is empty.</summary>
    public string Placeholder { get; set; } = "";

    public TextContentType ContentType
    {
        get => _buffer.ContentType;
        set
        {
            _buffer.ContentType = value;
            _buffer.SetText(_buffer.Text);
        }
    }

    /// <summary>Longest text in UTF-16 units; 0 for no limit.</summary>
    public int MaxLength
    {
        get => _buffer.MaxLength;
        set
        {
            _buffer.MaxLength = Math.Max(0, value);
            _buffer.SetText(_buffer.Text);
        }
    }

    public bool Interactable { get; set; } = true;

    /// <summary>Opacity of the field when not interactable.</summary>
    public float DisabledAlpha { get; set; } = 0.45f;

    /// <summary>Line height of the text in reference units.</summary>
    public float FontSize { get; set; } = 24f;
    public bool Bold { get; set; }

    /// <summary>A typeface other than the app's regular and bold ones.</summary>
    public IFont? Font { get; set; }

    /// <summary>Space between the box's sides and the text, in reference units.</summary>
    public float Padding { get; set; } = 18f;

    public float CornerRadius { get; set; } = 16f;
    public float OutlineWidth { get; set; } = 2f;
    public float CaretWidth { get; set; } = 2.5f;

    public Color BackgroundColor { get; set; } = Color.White;
    public Color OutlineColor { get; set; } = Color.FromBytes(0xF1, 0xE2, 0xD3);
    public Color FocusedOutlineColor { get; set; } = Color.FromBytes(0xFF, 0x6B, 0x5B);
    public Color TextColor { get; set; } = Color.FromBytes(0x3B, 0x2F, 0x3F);
    public Color PlaceholderColor { get; set; } = Color.FromBytes(0x9A, 0x8C, 0x96);
    public Color SelectionColor { get; set; } = Color.FromBytes(0xFF, 0xE1, 0xDB);
    public Color CaretColor { get; set; } = Color.FromBytes(0xFF, 0x6B, 0x5B);

    public bool IsFocused => _focused;

    public bool IsInteractable => Interactable && AlphaGroup.AllowsInteraction(this);

    /// <summary>The caret as an index into <see cref="Text"/>; setting it clears the selection.</summary>
    public int CaretPosition
    {
        get => _buffer.Caret;
        set => _buffer.Caret = value;
    }

    public int SelectionStart => _buffer.SelectionStart;
    public int SelectionEnd => _buffer.SelectionEnd;
    public string SelectedText => _buffer.SelectedText;

    public void Select(int anchor, int caret) => _buffer.Select(anchor, caret);

    public void SelectAll() => _buffer.SelectAll();

    /// <summary>Takes keyboard focus (ignored while not in a running tree or not interactable).</summary>
    public void Focus()
    {
        if (Host is { } host && IsInteractable) host.EventSystem.SetFocus(this);
    }

    /// <summary>Gives up keyboard focus, which ends the edit.</summary>
    public void Blur()
    {
        if (_focused && Host is { } host) host.EventSystem.SetFocus(null);
    }

    void IFocusable.OnFocus()
    {
        _focused = true;
        RestartBlink();
    }

    void IFocusable.OnBlur()
    {
        if (!_focused) return;
        _focused = false;
        _buffer.Caret = _buffer.Caret;
        OnEndEdit.Invoke(Text);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        bool wasFocused = _focused;
        if (!_focused) Focus();
        double now = Host?.Clock.UnscaledNow ?? 0;
        bool doublePress = wasFocused && now - _lastPressTime <= DoublePressSeconds
            && Vector2.Distance(e.Position, _lastPressPosition) <= DoublePressPixels;
        _lastPressTime = now;
        _lastPressPosition = e.Position;
        if (doublePress) _buffer.SelectAll();
        else _buffer.MoveCaretTo(IndexAt(e.Position), extend: Host?.Input.IsKeyDown(Key.Shift) ?? false);
        RestartBlink();
    }

    /// <summary>Sideways drags select; other drags go to the parent (a list scrolls past the field).</summary>
    public void OnBeginDrag(PointerEventData e)
    {
        var travel = e.Position - e.PressPosition;
        if (!_focused || MathF.Abs(travel.Y) > MathF.Abs(travel.X)) e.PassDragToParent();
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_focused) return;
        _buffer.MoveCaretTo(IndexAt(e.Position), extend: true);
        RestartBlink();
    }

    protected internal override float SubtreeAlpha => Interactable ? 1f : DisabledAlpha;

    protected internal override void Update()
    {
        if (!_focused) return;
        if (!IsInteractable || Host is not { } host)
        {
            Blur();
            return;
        }
        HandleKeyboard(host.Input, host.Platform);
        // The caret blinks on a still screen too: draw again when it next turns on or off.
        double half = BlinkPeriod / 2.0;
        host.RequestRedrawIn(half - (host.Clock.UnscaledNow - _blinkStart) % half);
    }

    private void HandleKeyboard(InputSystem input, Platform.IPlatform platform)
    {
        bool ctrl = input.IsKeyDown(Key.Control);
        bool shift = input.IsKeyDown(Key.Shift);
        bool changed = false;
        bool moved = false;

        foreach (int codePoint in input.TypedChars) changed |= _buffer.InsertCodePoint(codePoint);

        if (input.IsKeyPressed(Key.Backspace)) changed |= ctrl && !_buffer.HasSelection ? DeleteWord(back: true) : _buffer.Backspace();
        if (input.IsKeyPressed(Key.Delete)) changed |= ctrl && !_buffer.HasSelection ? DeleteWord(back: false) : _buffer.Delete();
        if (input.IsKeyPressed(Key.Left)) { if (ctrl) _buffer.MoveWordLeft(shift); else _buffer.MoveLeft(shift); moved = true; }
        if (input.IsKeyPressed(Key.Right)) { if (ctrl) _buffer.MoveWordRight(shift); else _buffer.MoveRight(shift); moved = true; }
        if (input.IsKeyPressed(Key.Home) || input.IsKeyPressed(Key.Up)) { _buffer.MoveHome(shift); moved = true; }
        if (input.IsKeyPressed(Key.End) || input.IsKeyPressed(Key.Down)) { _buffer.MoveEnd(shift); moved = true; }
        if (ctrl && input.IsKeyPressed(Key.A)) { _buffer.SelectAll(); moved = true; }
        if (ctrl && (input.IsKeyPressed(Key.C) || input.IsKeyPressed(Key.X)) && _buffer.HasSelection)
        {
            platform.SetClipboardText(_buffer.SelectedText);
            if (input.IsKeyPressed(Key.X)) changed |= _buffer.DeleteSelection();
        }
        if (ctrl && input.IsKeyPressed(Key.V)) changed |= _buffer.Insert(platform.GetClipboardText() ?? "");

        if (changed) Changed();
        if (changed || moved) RestartBlink();

        if (input.IsKeyPressed(Key.Enter))
        {
            OnSubmit.Invoke(Text);
            Blur();
        }
        else if (input.IsKeyPressed(Key.Escape))
        {
            Blur();
        }
    }

    private bool DeleteWord(bool back)
    {
        int caret = _buffer.Caret;
        if (back) _buffer.MoveWordLeft(extend: true);
        else _buffer.MoveWordRight(extend: true);
        if (_buffer.Caret == caret) return false;
        return _buffer.DeleteSelection();
    }

    private void Changed() => OnValueChanged.Invoke(Text);

    private void RestartBlink() => _blinkStart = Host?.Clock.UnscaledNow ?? 0;

    protected override void OnDraw(in UIDrawContext context)
    {
        var g = context.Graphics;
        var rect = context.ScreenRect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        float radius = context.Radius(CornerRadius, rect);
        if (BackgroundColor.A > 0) g.FillRect(rect, context.Fade(BackgroundColor), radius);
        var outline = _focused ? FocusedOutlineColor : OutlineColor;
        if (OutlineWidth > 0 && outline.A > 0) g.StrokeRect(rect, context.Fade(outline), context.Pixels(OutlineWidth), radius);

        var font = ResolveFont(g);
        float s = context.Scale;
        float pad = context.Pixels(Padding);
        var inner = new RectF(rect.X + pad, rect.Y, MathF.Max(0, rect.Width - 2 * pad), rect.Height);
        if (inner.Width <= 0) return;
        KeepCaretVisible(font, inner.Width / MathF.Max(s, 1e-6f));

        float pixelSize = FontSize * s;
        float textX = inner.X - _scroll * s;
        float textY = MathF.Round(rect.Y + (rect.Height - pixelSize) / 2);
        // The caret may sit on the very edge; give it room so it is not clipped away.
        g.PushClip(inner.Inflate(context.Pixels(CaretWidth)) with { Y = rect.Y, Height = rect.Height });
        try
        {
            if (_focused && _buffer.HasSelection)
            {
                float from = textX + PrefixWidth(font, _buffer.SelectionStart) * s;
                float to = textX + PrefixWidth(font, _buffer.SelectionEnd) * s;
                g.FillRect(new RectF(from, textY, to - from, pixelSize), context.Fade(SelectionColor), context.Pixels(3));
            }
            if (Text.Length > 0)
                g.DrawText(font, Text, new Vector2(MathF.Round(textX), textY), pixelSize, context.Fade(TextColor));
            else if (Placeholder.Length > 0)
                g.DrawText(font, Placeholder, new Vector2(MathF.Round(inner.X), textY), pixelSize, context.Fade(PlaceholderColor));

            if (_focused && CaretVisible())
            {
                float x = textX + PrefixWidth(font, _buffer.Caret) * s;
                float width = MathF.Max(1, context.Pixels(CaretWidth));
                g.FillRect(new RectF(MathF.Round(x - width / 2), textY, width, pixelSize), context.Fade(CaretColor), width / 2);
            }
        }
        finally
        {
            g.PopClip();
        }
    }

    private bool CaretVisible()
    {
        double elapsed = (Host?.Clock.UnscaledNow ?? 0) - _blinkStart;
        return elapsed % BlinkPeriod < BlinkPeriod / 2;
    }

    /// <summary>
    /// Scrolls the text (reference units) so the caret stays inside a view of <paramref name="view"/> units;
    /// a field that is not being edited shows the start of its text.
    /// </summary>
    private void KeepCaretVisible(IFont font, float view)
    {
        float caret = _focused ? PrefixWidth(font, _buffer.Caret) : 0;
        float total = PrefixWidth(font, Text.Length);
        if (caret - _scroll > view) _scroll = caret - view;
        if (caret < _scroll) _scroll = caret;
        _scroll = Math.Clamp(_scroll, 0, MathF.Max(0, total - view));
    }

    /// <summary>The caret index nearest a screen point, in the text as drawn now.</summary>
    private int IndexAt(Vector2 screen)
    {
        var font = ResolveFont();
        var local = ScreenToLocal(screen);
        if (local is not { } point) return _buffer.Caret;
        float x = point.X - (LocalRect.X + Padding) + _scroll;
        string text = Text;
        int lo = 0, hi = text.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (PrefixWidth(font, mid) <= x) lo = mid;
            else hi = mid - 1;
        }
        if (lo < text.Length)
        {
            int next = lo + 1 < text.Length && char.IsHighSurrogate(text[lo]) ? lo + 2 : lo + 1;
            if (x - PrefixWidth(font, lo) > PrefixWidth(font, next) - x) lo = next;
        }
        return lo;
    }

    private float PrefixWidth(IFont font, int length) => length <= 0 ? 0 : font.Measure(Text[..length], FontSize).X;

    private IFont ResolveFont(IGraphics? g = null)
    {
        if (Font is { } font) return font;
        g ??= Host?.Graphics;
        if (g is not null) return Bold ? g.BoldFont : g.RegularFont;
        return Bold ? FontMetrics.Bold : FontMetrics.Regular;
    }
}
