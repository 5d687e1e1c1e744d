/*
 * Builds a centred 540 by 380 card telling the player that the session is over, with a single OK
 * button. The constructor does all the work and leaves the dialog hidden; showing it, hiding it
 * and reacting to btnOk are left to its owner, which reaches the button through the public field.
 */
using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.MPlayer;

/// <summary>The dialog shown when the session ended for this device: play goes on alone, nothing coloured is lost.</summary>
public sealed class MPlayerSessionEndDialog : UINode
{
    public const string Heading = "Session ended";
    public const string Body = "You are no longer in this multiplayer session.\nEverything you coloured is kept: carry on on your own.";

    public readonly Button btnOk;

    public MPlayerSessionEndDialog() : base("pnlMPlayerSessionEnd")
    {
        Place(new Vector2(0.5f), Vector2.Zero, new Vector2(540, 380));
        var card = AddChild(PopupStyle.Card("card", new Vector2(540, 380)));
        card.RaycastTarget = true;
        var icon = card.AddChild(new Icon(IconKind.Warning, Theme.Accent));
        icon.Place(new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(64, 64));
        var title = card.AddChild(new Label(Heading, Theme.FontHeading, Theme.TextStrong, bold: true));
        title.Place(new Vector2(0.5f, 0), new Vector2(0, 112), new Vector2(480, 44));
        var body = card.AddChild(PopupStyle.Text("body", Body, Theme.FontCaption, Theme.Text));
        body.Place(new Vector2(0.5f, 0), new Vector2(0, 166), new Vector2(470, 70));
        btnOk = card.AddChild(PopupStyle.PrimaryButton("btnOk", "OK", 220));
        btnOk.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(220, Theme.ButtonHeight));
        // Inactive from the start, so adding the dialog to a tree shows nothing until its owner
        // calls SetActive(true).
        SetActive(false);
    }
}
