using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.MPlayer;

/// <summary>
/// The strip under the menu's header while the Multi Players category is shown: what the list is, the button
/// that joins a session by its number and the one that asks for the list again.
/// </summary>
public sealed class MPlayerSessionsBar : Image
{
    public const float BarHeight = 56f;

    /// <summary>Room the strip takes between the header and the first row of cards.</summary>
    public const int GridRoom = 64;

    public const string HintText = "Tap an artwork to join the people painting it";
    public const string JoinText = "Join with a number";
    public const string RefreshText = "Refresh";

    public readonly Label lbHint;
    public readonly Button btnJoin;
    public readonly Button btnRefresh;

    public MPlayerSessionsBar() : base("pnlMPlayerSessions")
    {
        Color = Theme.Panel;
        CornerRadius = Theme.RadiusMedium;
        ShadowColor = Theme.ShadowColor.WithAlpha(0.10f);
        ShadowBlur = Theme.ShadowBlurSmall;
        ShadowOffset = new Vector2(0, 3);
        RaycastTarget = true;
        var icon = AddChild(new Icon(IconKind.People, Theme.Hex(0x5B9BFF)));
        icon.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(30, 30));
        icon.Pivot = new Vector2(0, 0.5f);
        lbHint = AddChild(new Label(HintText, Theme.FontCaption, Theme.Text) { Name = "lbHint", HorizontalAlignment = HorizontalAlignment.Left });
        btnRefresh = AddChild(PopupStyle.IconButton("btnRefresh", IconKind.Replay, Theme.Accent, RefreshText, 150));
        btnJoin = AddChild(PopupStyle.IconButton("btnJoin", IconKind.People, Theme.Hex(0x5B9BFF), JoinText, 250));
        foreach (var button in new[] { btnRefresh, btnJoin })
        {
            button.SizeDelta = button.SizeDelta with { Y = 44 };
            button.AnchorMin = button.AnchorMax = new Vector2(1, 0.5f);
            button.Pivot = new Vector2(1, 0.5f);
        }
        btnRefresh.AnchoredPosition = new Vector2(-6, 0);
        btnJoin.AnchoredPosition = new Vector2(-6 - 150 - 8, 0);
        lbHint.Fill(56, 0, 6 + 150 + 8 + 250 + 12, 0);
        SetActive(false);
    }

    /// <summary>Places the strip under a header of the given side margin; the hint gives way in a narrow window.</summary>
    public void LayOut(float margin, float width)
    {
        AnchorMin = new Vector2(0, 1);
        AnchorMax = new Vector2(1, 1);
        Pivot = new Vector2(0.5f, 0);
        AnchoredPosition = new Vector2(0, 6);
        SizeDelta = new Vector2(-2 * margin, BarHeight - 8);
        lbHint.SetActive(width - 2 * margin > 6 + 150 + 8 + 250 + 12 + 56 + 220);
    }
}
