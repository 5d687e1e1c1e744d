using EboPaint.Data;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Catalog.Menu;

/// <summary>One name in the category bar: bold and in the accent when selected, quiet otherwise; it dips when pressed.</summary>
public sealed class UICategoryItem : Button
{
    /// <summary>Added to the title's width to give the item's.</summary>
    public const int PADDING = 16;

    public const float FontSize = Theme.FontCaption + 2;

    public readonly Label lbTitle;

    public UICategoryItem() : base(nameof(UICategoryItem))
    {
        Color = Color.Clear;
        HoverColor = Theme.AccentSoft.WithAlpha(0.55f);
        PressedColor = Theme.AccentSoft;
        CornerRadius = Theme.RadiusSmall;
        PressedScale = 0.94f;
        lbTitle = AddChild(new Label("", FontSize, normalColor) { Name = "lbTitle" });
        lbTitle.Fill();
    }

    public Category? category { get; private set; }
    public int itemIndex;

    public Color selectedColor = Theme.Accent;
    public Color normalColor = Theme.TextMuted;

    public bool IsSelected { get; private set; }

    /// <summary>Shows the category's title and takes its width from it.</summary>
    public void SetCategory(Category category)
    {
        this.category = category;
        lbTitle.Text = category.title;
        DeSelected();
        lbTitle.Bold = true;
        float width = MathF.Ceiling(lbTitle.PreferredSize().X) + PADDING;
        lbTitle.Bold = false;
        SizeDelta = SizeDelta with { X = width };
    }

    public void SetSelected()
    {
        IsSelected = true;
        lbTitle.Bold = true;
        lbTitle.Color = selectedColor;
    }

    public void DeSelected()
    {
        IsSelected = false;
        lbTitle.Bold = false;
        lbTitle.Color = normalColor;
    }
}
