using System.Globalization;
using System.Numerics;
using EboPaint.Engine.Core;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.Widgets;

namespace EboPaint.Game;

/// <summary>
/// One palette card: a swatch of the number's colour with the number on it, inside a ring that fills as the
/// number's pieces are coloured. The selected card's swatch stands at full size; the others sit a little smaller.
/// </summary>
public sealed class ColorNumberController : UINode, IHScrollCard
{
    private const float UnselectedScale = 0.8f;

    public readonly ProgressRing bgColorNumber;
    public readonly Image colorNumberContent;
    public readonly Label lbNumber;
    public readonly Button button;

    public bool selected;
    public VisualRegionManager? regionManager;
    public float startPercent, endPercent, percentProgress;
    public Tween? progressTween;

    public ColorNumberController(float size) : base(nameof(ColorNumberController))
    {
        SizeDelta = new Vector2(size, size);
        button = AddChild(new Button("button") { Color = Color.Clear, HoverColor = Theme.PanelSoft, CornerRadius = Theme.RadiusMedium, PressedScale = 0.94f });
        button.Fill();
        bgColorNumber = button.AddChild(new ProgressRing("bgColorNumber"));
        bgColorNumber.Fill(size * 0.06f, size * 0.06f, size * 0.06f, size * 0.06f);
        bgColorNumber.LocalScale = new Vector2(UnselectedScale);
        colorNumberContent = bgColorNumber.AddChild(new Image("colorNumberContent") { CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        colorNumberContent.Fill(size * 0.13f, size * 0.13f, size * 0.13f, size * 0.13f);
        lbNumber = colorNumberContent.AddChild(new Label("", size * 0.3f, Color.Black, bold: true) { FitWidth = true });
        lbNumber.Fill(4, 4, 4, 4);
    }

    /// <summary>Puts the card at its strip entry's place.</summary>
    public void PlaceAt(HScrollItemPosition entry) => entry.Place(this);

    /// <summary>Shows the number, paints the swatch and the ring, and sets the ring's progress.</summary>
    public void InitUI()
    {
        if (regionManager is not { } manager) return;
        lbNumber.Text = manager.Number.ToString(CultureInfo.InvariantCulture);
        colorNumberContent.Color = manager.color;
        lbNumber.Color = Brightness(manager.color) > 185 ? Theme.TextStrong : Color.White;
        bgColorNumber.RingColor = Brightness(manager.color) <= 185 ? manager.color.WithAlpha(220f / 255f) : new Color(0, 0, 0, 0.5f);
        percentProgress = manager.Progress01;
        bgColorNumber.Progress = percentProgress;
    }

    /// <summary>The colour's perceived brightness on 0..255: 0.299 R + 0.587 G + 0.114 B of its 8-bit channels, truncated.</summary>
    public static int Brightness(Color c)
    {
        var rgba = c.ToRgba32();
        return (int)(0.299 * rgba.R + 0.587 * rgba.G + 0.114 * rgba.B);
    }

    /// <summary>Animates the ring to the number's progress over 0.1 seconds.</summary>
    public void RefreshUI()
    {
        if (regionManager is null || Host is not { } host) return;
        progressTween?.Complete();
        startPercent = bgColorNumber.Progress;
        endPercent = regionManager.Progress01;
        progressTween = host.Tweens.Float(startPercent, endPercent, 0.1f, p => bgColorNumber.Progress = percentProgress = p, Ease.OutCubic)
            .SetId(bgColorNumber).SetOwner(this);
    }

    /// <summary>Sets the ring to the number's progress at once.</summary>
    public void ImediatlyRefreshUI()
    {
        if (regionManager is null) return;
        progressTween?.Kill();
        bgColorNumber.Progress = percentProgress = regionManager.Progress01;
    }

    public void SetSelected(bool isSelected)
    {
        if (selected == isSelected) return;
        selected = isSelected;
        bgColorNumber.Selected = isSelected;
        if (Host is not { } host)
        {
            bgColorNumber.LocalScale = new Vector2(isSelected ? 1f : UnselectedScale);
            return;
        }
        host.Tweens.Kill(bgColorNumber);
        host.Tweens.Vector(bgColorNumber.LocalScale, new Vector2(isSelected ? 1f : UnselectedScale), 0.3f,
            s => bgColorNumber.LocalScale = s, isSelected ? Ease.OutBack : Ease.InOutBack).SetId(bgColorNumber).SetOwner(this);
    }

    public void StopMotion() => Host?.Tweens.Kill(bgColorNumber);

    // The strip's card operations.

    public void BindUI(ItemClickedDelegate? itemClicked) { }

    public UINode GetCardObject() => this;

    public void Show() => SetActive(true);

    public void Hide()
    {
        progressTween?.Complete();
        Host?.Tweens.Kill(bgColorNumber);
        selected = false;
        bgColorNumber.Selected = false;
        bgColorNumber.LocalScale = new Vector2(UnselectedScale);
        SetActive(false);
    }

    public bool IsActive() => ActiveSelf;

    public Data.Size GetCellSize() => new(180, 180);
}

/// <summary>The ring behind a palette swatch: a pale track and an arc of the number's colour for its progress.</summary>
public sealed class ProgressRing : UINode
{
    public ProgressRing(string name) : base(name) { }

    /// <summary>Share of the ring filled, 0..1, clockwise from the top.</summary>
    public float Progress { get; set; }

    public Color RingColor { get; set; } = Color.Black;

    public bool Selected { get; set; }

    protected override void OnDraw(in UIDrawContext context)
    {
        var rect = context.ScreenRect;
        float outer = MathF.Min(rect.Width, rect.Height) / 2f;
        if (outer <= 1f) return;
        var g = context.Graphics;
        var center = rect.Center;
        if (Selected) g.DrawShadow(new RectF(center.X - outer, center.Y - outer, outer * 2, outer * 2), outer, context.Pixels(10f), context.Fade(Theme.ShadowColor));
        g.FillCircle(center, outer, context.Fade(Theme.Panel));
        float inner = outer * 0.8f;
        g.DrawRing(center, inner, outer, 0f, 360f, context.Fade(Theme.Secondary));
        float p = Math.Clamp(Progress, 0f, 1f);
        if (p > 0f) g.DrawRing(center, inner, outer, 0f, 360f * p, context.Fade(RingColor));
    }
}
