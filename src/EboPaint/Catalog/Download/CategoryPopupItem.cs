using System.Numerics;
using EboPaint.Data;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Catalog.Download;

/// <summary>One row of the download scene's category list: the category's name, with a check mark on the picked one.</summary>
public sealed class CategoryPopupItem : UINode
{
    public const float RowHeight = 52f;

    public CategoryPopupItem(Category category, int itemIndex) : base($"CategoryPopupItem {category.categoryID}")
    {
        this.category = category;
        this.itemIndex = itemIndex;
        button = AddChild(new Button("button") { Color = Color.Clear, HoverColor = Theme.PanelSoft, PressedColor = Theme.AccentSoft, CornerRadius = Theme.RadiusSmall });
        button.Fill();
        lbCategoryName = button.AddChild(new Label("", Theme.FontCaption + 2, Theme.TextStrong) { Name = "lbCategoryName", HorizontalAlignment = HorizontalAlignment.Left });
        lbCategoryName.Fill(18, 0, 56, 0);
        imgCheck = button.AddChild(new Icon(IconKind.Check, Theme.Accent, "imgCheck"));
        imgCheck.Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(28, 28));
        imgCheck.Pivot = new Vector2(1, 0.5f);
        RefreshUI();
    }

    public readonly Category category;
    public readonly int itemIndex;
    public readonly Button button;
    public readonly Label lbCategoryName;
    public readonly Icon imgCheck;

    /// <summary>Shows the category's title, and the check mark when it is the picked one.</summary>
    public void RefreshUI()
    {
        lbCategoryName.Text = category.title;
        lbCategoryName.Bold = category.selected;
        lbCategoryName.Color = category.selected ? Theme.Accent : Theme.TextStrong;
        imgCheck.SetActive(category.selected);
    }
}
