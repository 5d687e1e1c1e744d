/*
 * Shows one palette colour as a numbered swatch button. A click goes to the delegate bound through
 * BindUI and selects nothing by itself; the selected state changes through SetSelected. That call
 * switches the outline at once and scales the label with a tween tagged with this card, which
 * StopMotion uses to kill it.
 */
using System.Numerics;
using EboPaint.Data;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.Widgets;

namespace EboPaint.Gallery.Gestures;

/// <summary>A palette card of the gesture page's strip: a rounded swatch with its number that pops a little when selected.</summary>
public sealed class StripCard : Button, IHScrollCard
{
    private ItemClickedDelegate? _clicked;

    public StripCard(int number, Color color) : base($"Card {number}")
    {
        Number = number;
        Color = color;
        CornerRadius = Theme.RadiusMedium;
        OutlineColor = Theme.TextStrong;
        ShadowColor = Theme.ShadowColor;
        ShadowBlur = Theme.ShadowBlurSmall;
        ShadowOffset = new Vector2(0, 3);
        var label = AddChild(new Label(number.ToString(System.Globalization.CultureInfo.InvariantCulture), 30, Theme.ReadableOn(color), bold: true));
        label.Fill();
        OnClick.AddListener(() => _clicked?.OnItemClicked(this));
    }

    public int Number { get; }

    public bool Selected { get; private set; }

    public void BindUI(ItemClickedDelegate? itemClickedDelegate)
    {
        // Null leaves the earlier delegate bound, so a binding can be replaced but not cleared
        // here.
        if (itemClickedDelegate is not null) _clicked = itemClickedDelegate;
    }

    public UINode GetCardObject() => this;

    public void Show() => SetActive(true);

    public void Hide() => SetActive(false);

    public bool IsActive() => ActiveSelf;

    public void SetSelected(bool isSelected)
    {
        if (Selected == isSelected) return;
        Selected = isSelected;
        OutlineWidth = isSelected ? 4 : 0;
        // Tweens come from the host, so without one the label keeps its scale although the state
        // and outline have already changed.
        if (Host is not { } host) return;
        StopMotion();
        var label = Children[0];
        // Starting from the current scale lets a reversal midway, say at 1.1, go on without a
        // jump.
        float from = label.LocalScale.X, to = isSelected ? 1.18f : 1f;
        host.Tweens.Float(from, to, 0.2f, s => label.LocalScale = new Vector2(s, s), Ease.OutBack).SetId(this).SetOwner(this);
    }

    public Size GetCellSize() => new((int)Width, (int)Height);

    public void StopMotion() => Host?.Tweens.Kill(this);
}
