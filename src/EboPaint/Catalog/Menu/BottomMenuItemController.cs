using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Catalog.Menu;

/// <summary>
/// One tab of the menu's tab bar: an icon and a name, in the accent on a soft pill when selected. In a side rail it
/// lies flat (icon before the name), in a bottom bar it stands (icon over the name).
/// </summary>
public sealed class BottomMenuItemController : UINode
{
    public readonly Button button;
    public readonly Icon imgThumb;
    public readonly Label lbTitle;

    public Color selectedColor = Theme.Accent;
    public Color normalColor = Theme.TextMuted;

    public BottomMenuItemController(string name, IconKind icon, string title) : base(name)
    {
        button = AddChild(new Button("button") { Color = Color.Clear, HoverColor = Theme.PanelSoft, PressedColor = Theme.AccentSoft, CornerRadius = Theme.RadiusMedium });
        button.Fill();
        button.OnClick.AddListener(OnClick);
        imgThumb = button.AddChild(new Icon(icon, normalColor, "imgThumb") { DetailColor = Theme.Panel });
        lbTitle = button.AddChild(new Label(title, Theme.FontCaption, normalColor) { Name = "lbTitle" });
        LayOut(standing: true);
    }

    /// <summary>Called when a tap selects this tab.</summary>
    public Action? clickedCallBack { get; private set; }

    public bool isSelected { get; private set; }

    public void SetOnClickDelegate(Action? callback) => clickedCallBack = callback;

    /// <summary>Shows the tab selected or not; nothing when that does not change.</summary>
    public void SetSelected(bool selected)
    {
        if (isSelected == selected) return;
        isSelected = selected;
        var color = selected ? selectedColor : normalColor;
        imgThumb.Color = color;
        lbTitle.Color = color;
        lbTitle.Bold = selected;
        button.Color = selected ? Theme.AccentSoft.WithAlpha(0.7f) : Color.Clear;
        button.HoverColor = selected ? null : Theme.PanelSoft;
    }

    /// <summary>A tap: selects the tab and tells its callback; nothing on the selected tab.</summary>
    public void OnClick()
    {
        if (isSelected) return;
        SetSelected(true);
        clickedCallBack?.Invoke();
    }

    /// <summary>Icon over the name (a bottom bar) or before it (a side rail).</summary>
    public void LayOut(bool standing)
    {
        if (standing)
        {
            imgThumb.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -12), new Vector2(30, 30));
            lbTitle.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(160, 24));
            lbTitle.HorizontalAlignment = HorizontalAlignment.Center;
            lbTitle.FontSize = Theme.FontSmall + 1;
        }
        else
        {
            imgThumb.Place(new Vector2(0, 0.5f), new Vector2(38, 0), new Vector2(30, 30));
            lbTitle.Place(new Vector2(0, 0.5f), new Vector2(86, 0), new Vector2(140, 30));
            lbTitle.HorizontalAlignment = HorizontalAlignment.Left;
            lbTitle.FontSize = Theme.FontCaption + 2;
        }
    }
}
