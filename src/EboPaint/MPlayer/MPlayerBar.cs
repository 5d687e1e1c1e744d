using System.Globalization;
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.MPlayer;

/// <summary>
/// The multiplayer bar under the game's top bar: the session's six-digit number, the participants button, a
/// one-line notice of what the others did, and a glowing dot while their work is arriving.
/// </summary>
public sealed class MPlayerBar : Image
{
    public const float BarHeight = 52f;

    public readonly Label lbMPlayerSessionID;
    public readonly Label lbMessage;
    public readonly Button btnUsers;
    public readonly Image mPlayerParticleMessageReceived;

    public MPlayerBar() : base("pnlMPlayer")
    {
        Color = Theme.Panel.WithAlpha(0.94f);
        CornerRadius = Theme.RadiusPill;
        ShadowColor = Theme.ShadowColor.WithAlpha(0.12f);
        ShadowBlur = Theme.ShadowBlurSmall;
        // Only its button takes clicks: a tap beside it still reaches the picture.
        RaycastTarget = false;
        AnchorMin = AnchorMax = new Vector2(0.5f, 0);
        Pivot = new Vector2(0.5f, 0);
        SizeDelta = new Vector2(760, BarHeight);

        mPlayerParticleMessageReceived = AddChild(new Image("particle") { Color = Theme.Success, CornerRadius = Theme.RadiusPill });
        mPlayerParticleMessageReceived.Place(new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(14, 14));
        lbMPlayerSessionID = AddChild(new Label("", Theme.FontCaption, Theme.TextStrong, bold: true) { HorizontalAlignment = HorizontalAlignment.Left });
        lbMPlayerSessionID.Fill(46, 8, 560, 8);
        lbMessage = AddChild(new Label("", Theme.FontCaption, Theme.Text) { HorizontalAlignment = HorizontalAlignment.Left });
        lbMessage.Fill(230, 8, 190, 8);
        btnUsers = AddChild(PopupStyle.SecondaryButton("btnUsers", "Players", 160));
        btnUsers.Place(new Vector2(1, 0.5f), new Vector2(-92, 0), new Vector2(160, 40));
        mPlayerParticleMessageReceived.SetActive(false);
    }

    public void ShowSession(int sessionId) => lbMPlayerSessionID.Text = "Session " + sessionId.ToString("000000", CultureInfo.InvariantCulture);
}
