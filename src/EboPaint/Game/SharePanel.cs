using System.Numerics;
using EboPaint.Engine.Core;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Game;

/// <summary>
/// The desktop's share sheet: the picture is saved where the player finds it (the album of their pictures folder),
/// the message goes on the clipboard to paste beside it, and the folder can be opened in the file manager.
/// </summary>
public sealed class SharePanel : UINode
{
    public const string Heading = "Share your picture";
    public const string ClipboardLine = "The message is on the clipboard: paste it with your picture.";
    public const string NoClipboardLine = "The clipboard is not available; the message is below.";

    private readonly PictureGallery gallery;
    private readonly string album;
    private readonly Image preview;
    private readonly Label savedLine, clipboardLine, message;
    private ITexture? previewTexture;

    public SharePanel(PictureGallery gallery, string album) : base("pnlShare")
    {
        this.gallery = gallery;
        this.album = album;
        Place(new Vector2(0.5f), Vector2.Zero, new Vector2(600, 560));
        var card = AddChild(PopupStyle.Card("card", new Vector2(600, 560)));
        card.RaycastTarget = true;
        var title = card.AddChild(new Label(Heading, Theme.FontHeading, Theme.TextStrong, bold: true));
        title.Place(new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(520, 44));
        preview = card.AddChild(new Image("preview") { Color = Theme.PanelSoft, CornerRadius = Theme.RadiusSmall, PreserveAspect = true });
        preview.Place(new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(320, 220));
        savedLine = card.AddChild(PopupStyle.Text("savedLine", "", Theme.FontCaption, Theme.Text));
        savedLine.Place(new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(540, 48));
        clipboardLine = card.AddChild(PopupStyle.Text("clipboardLine", "", Theme.FontCaption, Theme.TextMuted));
        clipboardLine.Place(new Vector2(0.5f, 0), new Vector2(0, 382), new Vector2(540, 28));
        message = card.AddChild(PopupStyle.Text("message", "", Theme.FontSmall, Theme.TextMuted));
        message.Place(new Vector2(0.5f, 0), new Vector2(0, 412), new Vector2(540, 28));
        btnOpenFolder = card.AddChild(PopupStyle.IconButton("btnOpenFolder", IconKind.Folder, Theme.Gold, "Open folder", 230));
        btnOpenFolder.Place(new Vector2(0.5f, 1), new Vector2(-125, -54), new Vector2(230, Theme.ButtonHeight));
        btnOpenFolder.OnClick.AddListener(OpenFolder);
        btnDone = card.AddChild(PopupStyle.PrimaryButton("btnDone", "Done", 230));
        btnDone.Place(new Vector2(0.5f, 1), new Vector2(125, -54), new Vector2(230, Theme.ButtonHeight));
        SetActive(false);
    }

    public Button btnOpenFolder { get; }
    public Button btnDone { get; }

    /// <summary>The saved copy of the last shared picture; null before the first share or when saving failed.</summary>
    public string? SavedPath { get; private set; }

    /// <summary>What the last share put on the clipboard.</summary>
    public string? SharedText { get; private set; }

    /// <summary>Raised when the panel has everything ready to show (the game opens it with its dialog animation).</summary>
    public event Action? Ready;

    /// <summary>Saves <paramref name="pictureFile"/> into the album as <paramref name="name"/> and puts the text on the clipboard.</summary>
    public void Share(string pictureFile, string name, string subject, string text)
    {
        SavedPath = null;
        gallery.SaveImage(pictureFile, album, name, (ok, path) => SavedPath = ok ? path : null);
        SharedText = text + "\n" + Data.Constant.STORE_PAGE_URL;
        bool copied = Host?.Platform.SetClipboardText(SharedText) == true;
        savedLine.Text = SavedPath is { } saved ? $"Saved in your pictures: {DesktopFolders.Friendly(saved)}" : SampleSVGTest.SaveImageErrorToast.Replace('\n', ' ');
        clipboardLine.Text = copied ? ClipboardLine : NoClipboardLine;
        message.Text = copied ? "" : text;
        ShowPreview(pictureFile);
        EngineLog.Info($"share: {subject}, picture {(SavedPath ?? "not saved")}");
        Ready?.Invoke();
    }

    private void OpenFolder()
    {
        State.Sound.SoundManager.PlayButtonClicked();
        string folder = gallery.AlbumFolder(album);
        if (Host?.Platform.OpenFolder(folder) != true)
            GlobalPopupController.ShowToastDialog($"Your pictures are in {folder}", 2f);
    }

    private void ShowPreview(string file)
    {
        previewTexture?.Dispose();
        previewTexture = null;
        preview.Texture = null;
        preview.Color = Theme.PanelSoft;
        if (Host is not { } host) return;
        try
        {
            if (ImageCodec.TryDecode(File.ReadAllBytes(file), out _) is { } image)
            {
                previewTexture = host.Graphics.CreateTexture(image);
                preview.Texture = previewTexture;
                preview.Color = Color.White;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"share: the preview could not be read: {e.Message}");
        }
    }

    protected override void OnDestroy()
    {
        previewTexture?.Dispose();
        previewTexture = null;
    }
}
