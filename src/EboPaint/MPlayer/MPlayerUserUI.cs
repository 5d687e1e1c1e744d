/*
 * Shows one participant and carries the click on its Block or Unblock button to the service and
 * the outcome to mPlayerUserDelegate. A click disables the button and sends the request with the
 * row's key; the answer brings that number back as its tag, which is checked against a static set
 * of living rows before a routine delivers the outcome a frame later. The key is given in
 * OnEnterTree and withdrawn in OnDestroy, so a row must have entered a tree before its button is
 * used.
 */
using System.Numerics;
using EboPaint.Data;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.Net;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.State.Sound;

namespace EboPaint.MPlayer;

/// <summary>
/// One participant in the participants dialog: name (with "(owner)"), a state dot (active, left, blocked) and, for
/// the session's owner only, a Block or Unblock button that asks the service to toggle the block.
/// </summary>
public sealed class MPlayerUserUI : UINode, WebRequestHandler
{
    public const float RowHeight = 60f;

    private static int instanceCount;
    /// <summary>
    /// Keys of the rows that entered a tree and are not destroyed, shared by all rows; it is read
    /// and changed only under syncKey.
    /// </summary>
    private static readonly HashSet<int> arrayInstances = new();
    private static readonly Lock syncKey = new();

    public readonly Label lbTitle;
    public readonly Label lbAction;
    public readonly Image imgStatus;
    public readonly Button button;
    public ColorUser? colorUser;
    public Color activeColor = Theme.Success, leaveColor = Theme.TextMuted, blockedColor = Theme.Danger;
    public int key;
    public MPlayerUserDelegate? mPlayerUserDelegate;

    public MPlayerUserUI() : base(nameof(MPlayerUserUI))
    {
        SizeDelta = new Vector2(0, RowHeight);
        imgStatus = AddChild(new Image("imgStatus") { CornerRadius = Theme.RadiusPill, Color = activeColor });
        imgStatus.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(14, 14));
        lbTitle = AddChild(new Label("", Theme.FontBody, Theme.TextStrong) { HorizontalAlignment = HorizontalAlignment.Left });
        lbTitle.Fill(40, 6, 170, 6);
        button = AddChild(PopupStyle.SecondaryButton("button", "Block", 140));
        button.Place(new Vector2(1, 0.5f), new Vector2(-78, 0), new Vector2(140, 42));
        lbAction = button.FindChild<Label>()!;
        button.OnClick.AddListener(OnButtonClicked);
    }

    protected override void OnEnterTree()
    {
        lock (syncKey)
        {
            // Zero means no key yet, as the first row gets 1. A row that enters a tree again keeps
            // its key, so answers still under way continue to match it.
            if (key != 0) return;
            key = ++instanceCount;
            arrayInstances.Add(key);
        }
    }

    protected override void OnDestroy()
    {
        lock (syncKey) arrayInstances.Remove(key);
    }

    public void BindUser(ColorUser user, bool owner)
    {
        colorUser = user;
        RefreshUI(owner);
    }

    public void RefreshUI(bool owner)
    {
        if (colorUser is not { } user) return;
        lbTitle.Text = user.o ? user.fn + " (owner)" : user.fn;
        // The session owner's row has no button, whoever looks at it; the last line of the method
        // also removes it from every row when the viewer is not the owner.
        button.SetActive(!user.o);
        switch (user.s)
        {
            case MPlayerConfig.DEVICE_STATUS_BLOCK:
                imgStatus.Color = blockedColor;
                lbAction.Text = "Unblock";
                break;
            case MPlayerConfig.DEVICE_STATUS_OUT:
                imgStatus.Color = leaveColor;
                lbAction.Text = "Block";
                break;
            case MPlayerConfig.DEVICE_STATUS_ACTIVE:
                imgStatus.Color = activeColor;
                lbAction.Text = "Block";
                break;
            // An unknown state leaves the dot and the button's text as they were.
            default:
                if (!owner) button.SetActive(false);
                break;
        }
        if (!owner) button.SetActive(false);
    }

    public void OnButtonClicked()
    {
        if (colorUser is not { } user) return;
        SoundManager.PlayButtonClicked();
        // Stays disabled until Later runs, so one click cannot send two requests.
        button.Interactable = false;
        MPlayerRequestHandler.SendBlockRequest(user.did, key, this);
    }

    public void OnRequestDone(int key, int tag, byte[] resultBuffer)
    {
        // The parameter key hides the field here; the row's own key is what comes back as tag.
        if (!Living(tag)) return;
        var result = Json.ParseAsciiOrNull<RequestResult>(resultBuffer);
        StartRoutine(Later(() =>
        {
            // An answer that cannot be parsed gives a null result and takes the error branch; a
            // missing or empty message is passed on as null.
            if (result is { Success: true }) mPlayerUserDelegate?.OnActionCompleted(result);
            else mPlayerUserDelegate?.OnRequestError(string.IsNullOrEmpty(result?.Message) ? null : result.Message);
        }));
    }

    public void OnNetworkError(int key, int tag, string message)
    {
        if (Living(tag)) StartRoutine(Later(() => mPlayerUserDelegate?.OnRequestError(message)));
    }

    private static bool Living(int tag)
    {
        lock (syncKey) return arrayInstances.Contains(tag);
    }

    private System.Collections.IEnumerator Later(Action deliver)
    {
        yield return Engine.Routines.WaitOneFrame.Instance;
        // Enabled before the delegate is told, so whatever the delegate does to the row comes
        // last.
        button.Interactable = true;
        deliver();
    }
}
