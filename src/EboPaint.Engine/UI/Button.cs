using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Tweens;

namespace EboPaint.Engine.UI;

/// <summary>
/// A clickable image. It brightens under the mouse, darkens and shrinks a little while pressed
/// (springing back on release), and fades to <see cref="DisabledAlpha"/> when not interactable.
/// A click is a press and release over the button without a drag between; listeners on
/// <see cref="OnClick"/> can be added and removed at any time.
/// </summary>
public class Button : Image, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _hovered;
    private bool _pressed;
    private Color _shownColor;
    private Color _targetColor;
    private bool _colorInitialised;
    private float _feedbackScale = 1f;
    private Tween? _colorTween;
    private Tween? _scaleTween;

    public Button(string? name = null) : base(name) { }

    public UIEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Interactable itself and under no alpha group that forbids interaction.</summary>
    public bool IsInteractable => Interactable && AlphaGroup.AllowsInteraction(this);

    /// <summary>Fill under the mouse; a slightly lighter <see cref="Image.Color"/> when null.</summary>
    public Color? HoverColor { get; set; }

    /// <summary>Fill while pressed; a slightly darker <see cref="Image.Color"/> when null.</summary>
    public Color? PressedColor { get; set; }

    /// <summary>Fill when not interactable; <see cref="Image.Color"/> when null.</summary>
    public Color? DisabledColor { get; set; }

    /// <summary>Opacity of the button and its contents when not interactable.</summary>
    public float DisabledAlpha { get; set; } = 0.45f;

    /// <summary>Scale while pressed (1 for none).</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>Seconds a colour change takes.</summary>
    public float TransitionTime { get; set; } = 0.08f;

    public bool IsPressed => _pressed;
    public bool IsHovered => _hovered;

    /// <summary>Adds a label filling the button (inset by <paramref name="padding"/>) and returns it.</summary>
    public Label AddLabel(string text, float fontSize, Color color, bool bold = true, float padding = 8f)
    {
        var label = AddChild(new Label(text, fontSize, color, bold));
        label.Fill(padding, 0, padding, 0);
        return label;
    }

    protected override Vector2 FeedbackScale => new(_feedbackScale, _feedbackScale);

    protected internal override float SubtreeAlpha => Interactable ? 1f : DisabledAlpha;

    protected internal override void Update()
    {
        if (_pressed && !IsInteractable) SetPressed(false);
        var target = StateColor();
        if (!_colorInitialised)
        {
            _shownColor = _targetColor = target;
            _colorInitialised = true;
        }
        else if (target != _targetColor)
        {
            _targetColor = target;
            _colorTween?.Kill();
            _colorTween = Animate(_shownColor, target);
        }
    }

    protected override void OnDraw(in UIDrawContext context) =>
        DrawImage(context, _colorInitialised ? _shownColor : StateColor());

    public void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable) SetPressed(true);
    }

    public void OnPointerUp(PointerEventData e) => SetPressed(false);

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) OnClick.Invoke();
    }

    public void OnPointerEnter(PointerEventData e) => _hovered = true;

    public void OnPointerExit(PointerEventData e) => _hovered = false;

    /// <summary>Runs the click listeners as a click would (keyboard shortcuts, tests).</summary>
    public void Click()
    {
        if (IsInteractable) OnClick.Invoke();
    }

    private Color StateColor()
    {
        if (!Interactable) return DisabledColor ?? Color;
        if (_pressed) return PressedColor ?? Color.Lerp(Color, Color.Black.WithAlpha(Color.A), 0.12f);
        if (_hovered && IsInteractable) return HoverColor ?? Color.Lerp(Color, Color.White.WithAlpha(Color.A), 0.14f);
        return Color;
    }

    private void SetPressed(bool pressed)
    {
        if (_pressed == pressed) return;
        _pressed = pressed;
        _scaleTween?.Kill();
        float from = _feedbackScale, to = pressed ? PressedScale : 1f;
        if (Host is not { } host)
        {
            _feedbackScale = to;
            return;
        }
        _scaleTween = host.Tweens.Float(from, to, pressed ? 0.08f : 0.22f, v => _feedbackScale = v, pressed ? Ease.OutCubic : Ease.OutBack)
            .SetOwner(this).SetUnscaled();
    }

    private Tween? Animate(Color from, Color to)
    {
        if (Host is not { } host || TransitionTime <= 0)
        {
            _shownColor = to;
            return null;
        }
        return host.Tweens.Color(from, to, TransitionTime, c => _shownColor = c, Ease.OutSine).SetOwner(this).SetUnscaled();
    }
}
