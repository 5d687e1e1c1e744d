/*
 * Builds the row's nodes once in the constructor and leaves the session's texts to RefreshUI.
 * BindSessionDetail stores a session and refreshes, so the same row can be bound again to another
 * one. Until the first bind the initial, title and number stay blank. The row attaches no click
 * handler itself; its button and labels are public fields.
 */
using System.Globalization;
using System.Numerics;
using EboPaint.Data;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.MPlayer;

/// <summary>One public session in the session list: its owner's initial and name, its number, and a JOIN button.</summary>
public sealed class SessionDetailItem : UINode
{
    public const float RowHeight = 76f;
    public const string JoinText = "JOIN";

    public readonly Label lbTitle;
    public readonly Label lbNumber;
    public readonly Label lbInitial;
    public readonly Label lbAction;
    public readonly Button button;
    public SessionDetail? sessionDetail;

    public SessionDetailItem() : base(nameof(SessionDetailItem))
    {
        SizeDelta = new Vector2(0, RowHeight);
        var background = AddChild(new Image("background") { Color = Theme.PanelSoft, CornerRadius = Theme.RadiusMedium, RaycastTarget = false });
        background.Fill(0, 4, 0, 4);
        var avatar = background.AddChild(new Image("avatar") { Color = Theme.Hex(0x5B9BFF), CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        avatar.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(46, 46));
        avatar.Pivot = new Vector2(0, 0.5f);
        lbInitial = avatar.AddChild(new Label("", Theme.FontBody, Theme.TextOnAccent, bold: true) { Name = "lbInitial" });
        lbInitial.Fill();
        lbTitle = background.AddChild(new Label("", Theme.FontBody, Theme.TextStrong, bold: true) { Name = "lbTitle", HorizontalAlignment = HorizontalAlignment.Left });
        // The insets clear the neighbours: the avatar ends at 14 + 46 = 60, and the button takes
        // 14 + 120 = 134 on the right, within the 150 kept free.
        lbTitle.Fill(74, 8, 150, 32);
        lbNumber = background.AddChild(new Label("", Theme.FontSmall, Theme.TextMuted) { Name = "lbNumber", HorizontalAlignment = HorizontalAlignment.Left });
        lbNumber.Fill(74, 38, 150, 8);
        button = background.AddChild(PopupStyle.PrimaryButton("button", JoinText, 120));
        button.Place(new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(120, 46));
        button.Pivot = new Vector2(1, 0.5f);
        lbAction = button.FindChild<Label>()!;
    }

    public void BindSessionDetail(SessionDetail detail)
    {
        sessionDetail = detail;
        RefreshUI();
    }

    public void RefreshUI()
    {
        if (sessionDetail is not { } detail) return;
        string name = detail.fullName?.Trim() ?? "";
        lbTitle.Text = name;
        // Takes the first text element, not the first char, so a surrogate pair or a letter with
        // combining marks stays whole. A missing or blank name gives "?".
        lbInitial.Text = name.Length > 0 ? name[..StringInfo.GetNextTextElementLength(name)].ToUpperInvariant() : "?";
        // Pads to six digits, so 4321 shows as 004321, the length SessionIDPrompt.Parse accepts.
        lbNumber.Text = "Session " + detail.sessionID.ToString("000000", CultureInfo.InvariantCulture);
        lbAction.Text = JoinText;
    }
}
