using System.Numerics;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;

namespace EboPaint.State.Popups;

/// <summary>
/// The error panel: a card with a warning mark, the failure text and an action button
/// (<see cref="buttonRetry"/>, its text in <see cref="lbErrorAction"/>), with a second
/// <see cref="buttonPlayOffline"/> beside it on start-up errors. The update dialog is the same panel
/// without that second button. Behind the card a backdrop blocks the screen and, unless the layer's
/// blocker already dims it, darkens it. The panel pops in and stays until its owner hides it.
/// </summary>
public sealed class ErrorPanel : AlphaGroup
{
    public const string PlayOfflineText = "PLAY OFFLINE";

    private const float ShowSeconds = 0.3f;
    private const float HideSeconds = 0.2f;
    private const float BackdropAlpha = 0.45f;
    private const float ButtonGap = 20f;

    public readonly TouchBlocker backdrop;
    public readonly Image card;
    public readonly Icon icon;
    public readonly Label lbErrorMessage;
    public readonly Label lbErrorAction;
    public readonly Button buttonRetry;
    public readonly Button buttonPlayOffline;

    private Tween? _scale;
    private Tween? _fade;
    private bool _hiding;

    public ErrorPanel() : base("panelError")
    {
        Fill();
        backdrop = AddChild(new TouchBlocker("backdrop") { Color = Theme.Dim.WithAlpha(BackdropAlpha), Interactable = false });
        card = FitScale.Wrap(this, PopupStyle.Card("card", new Vector2(580, 380)));

        icon = card.AddChild(new Icon(IconKind.Warning, Theme.Danger));
        icon.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(72, 72));
        icon.Pivot = new Vector2(0.5f, 0f);

        lbErrorMessage = card.AddChild(PopupStyle.Text("lbErrorMessage", "", Theme.FontBody, Theme.TextStrong));
        lbErrorMessage.AnchorMin = Vector2.Zero;
        lbErrorMessage.AnchorMax = Vector2.One;
        lbErrorMessage.SizeDelta = new Vector2(-72, -248);
        lbErrorMessage.AnchoredPosition = new Vector2(0, -4);

        buttonPlayOffline = card.AddChild(PopupStyle.SecondaryButton("buttonPlayOffline", PlayOfflineText, 230));
        buttonRetry = card.AddChild(PopupStyle.PrimaryButton("buttonRetry", "", 230));
        lbErrorAction = buttonRetry.FindChild<Label>()!;
        lbErrorAction.Name = "lbErrorAction";
        foreach (var button in new[] { buttonPlayOffline, buttonRetry })
        {
            button.AnchorMin = button.AnchorMax = new Vector2(0.5f, 1f);
            button.Pivot = new Vector2(0.5f, 1f);
        }
        SetActive(false);
    }

    public bool IsShown => ActiveSelf && !_hiding;

    /// <summary>
    /// Shows the panel with or without the play-offline button; <paramref name="dimBackground"/> is false
    /// when the layer's blocker already darkens the screen.
    /// </summary>
    public void Show(bool withPlayOffline, bool dimBackground, bool isUpdate)
    {
        buttonPlayOffline.SetActive(withPlayOffline);
        float half = (buttonRetry.SizeDelta.X + ButtonGap) / 2;
        buttonPlayOffline.AnchoredPosition = new Vector2(-half, -36);
        buttonRetry.AnchoredPosition = new Vector2(withPlayOffline ? half : 0, -36);
        icon.Color = isUpdate ? Theme.Gold : Theme.Danger;
        backdrop.Color = Theme.Dim.WithAlpha(dimBackground ? BackdropAlpha : 0f);

        bool wasHidden = !ActiveSelf || _hiding;
        _hiding = false;
        SetActive(true);
        if (!wasHidden) return;
        Animate(0.7f, 1f, ShowSeconds, Ease.OutBack, 0f, 1f, null);
    }

    /// <summary>Fades the panel out and deactivates it.</summary>
    public void Hide()
    {
        if (!ActiveSelf || _hiding) return;
        _hiding = true;
        Animate(card.LocalScale.X, 0.85f, HideSeconds, Ease.InBack, Alpha, 0f, () =>
        {
            _hiding = false;
            SetActive(false);
        });
    }

    private void Animate(float fromScale, float toScale, float seconds, Ease ease, float fromAlpha, float toAlpha, Action? then)
    {
        _scale?.Kill();
        _fade?.Kill();
        if (Host is not { } host)
        {
            card.LocalScale = new Vector2(toScale);
            Alpha = toAlpha;
            then?.Invoke();
            return;
        }
        _scale = host.Tweens.Float(fromScale, toScale, seconds, s => card.LocalScale = new Vector2(s), ease).SetOwner(this).SetUnscaled();
        _fade = host.Tweens.Float(fromAlpha, toAlpha, seconds * 0.6f, a => Alpha = a, Ease.OutSine).SetOwner(this).SetUnscaled();
        if (then is not null) _scale.OnComplete(then);
    }
}
