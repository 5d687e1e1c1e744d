/*
 * Builds the controls for a grey-thumbnail run and serves as the view its controller reads from
 * and reports to. Build creates the controller, lays out the controls and connects the two; until
 * then the control fields are null. A click on the button checks the folder only to colour the
 * field's outline, then hands over to the controller, which reads the folder through IThumbView.
 * Finished files come back through FileFinished into the result list, while the preview watches
 * the controller's Preview by itself.
 */
using EboPaint.Authoring.Tool;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Authoring;

/// <summary>
/// The thumbnail scene: the author names a folder of colour documents and renders each one as the player
/// first sees it, every piece in its grey, 480 pixels wide, into a PNG file beside the document.
/// </summary>
public sealed class GenThumbScene : AuthoringScene, IThumbView
{
    public const float ControlsWidth = 430f;

    private GenThumbController? _controller;
    private TextField? _folder;
    private StatusCard? _status;
    private PreviewView? _preview;
    private ResultList? _results;

    public GenThumbScene(AuthoringContext context)
        : base(AuthoringScenes.Thumbnails, context, "Thumbnails", "Grey pictures of colour documents, as the player first sees an artwork")
    {
    }

    public GenThumbController Controller => _controller ?? throw new InvalidOperationException("The scene is not loaded.");

    internal TextField FolderField => _folder!;
    /// <summary>
    /// Found by node name, so the string must stay the same as the one given to ToolButton.Create
    /// in Build.
    /// </summary>
    internal Button GenerateButton => (Button)Canvas.FindChild("btnGenThumb")!;
    internal Label StatusLabel => _status!.Label;
    internal PreviewView Preview => _preview!;
    internal IReadOnlyList<ToolFileResult> Results => _results!.Results;

    /// <summary>
    /// The text goes over as typed, with any surrounding spaces still in it.
    /// </summary>
    string IThumbView.FolderText => _folder!.Text;

    void IToolStatusView.SetStatus(string text) => _status!.Text = text;

    void IToolStatusView.Log(string line) => Context.Log(line);

    protected override void Build(UINode content)
    {
        // The controller gets this scene as its view before any control exists; FolderText and
        // SetStatus work only once the fields below are assigned.
        _controller = new GenThumbController(this, StartToolRoutine);

        var controls = content.AddChild(new ToolCard("Controls")).LeftColumn(ControlsWidth);
        // Running top offset: each control is placed at y, then y grows by its height plus a gap.
        float y = 14;
        controls.AddChild(new ToolCaption("Folder of colour documents (.data)")).Row(y, ToolCaption.LineHeight, 20, 20);
        y += ToolCaption.LineHeight + 4;
        _folder = controls.AddChild(ToolTextField.Create("txtFolder", "/path/to/colour/documents")).Row(y, ToolTextField.Height, 20, 20);
        y += ToolTextField.Height + 14;
        var generate = controls.AddChild(ToolButton.Create("btnGenThumb", "Generate grey thumbnails", primary: true)).Row(y, ToolButton.Height, 20, 20);
        generate.OnClick.AddListener(OnGenerateClicked);
        y += ToolButton.Height + 14;
        var help = controls.AddChild(new Label(
            "Each document's picture is written beside it as its name with .png. Pieces are drawn from their " +
            "outlines as stored, in world units, in their own grey or their number's.", 15f, Theme.TextMuted)
        {
            Wrap = true,
            HorizontalAlignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Top,
        });
        help.Row(y, 84, 20, 20);
        // 84 for the help text's row plus a gap of 12.
        y += 96;
        controls.AddChild(new ToolCaption("Results")).Row(y, ToolCaption.LineHeight, 20, 20);
        _results = controls.AddChild(new ResultList("Results")).Below(y + ToolCaption.LineHeight + 6, 16, 20, 12);

        var output = content.AddChild(new UINode("Output")).Below(0, 0, ControlsWidth + Margin, 0);
        _status = output.AddChild(new StatusCard("lbMessage", "Status")).Row(0, StatusCard.CardHeight);
        _preview = output.AddChild(new PreviewView("Preview")).Below(StatusCard.CardHeight + Margin);

        // The handler is bound to the list held at this moment, so this must come after _results
        // is assigned.
        _controller.FileFinished += _results.Add;
        _preview.Bind(_controller.Preview);
        // Nothing here calls SetRequestedSize, so without this the picture would keep
        // PreviewView's initial square proportions whatever the target's shape.
        _preview.FollowsTarget = true;
        _status.Text = "Name a folder of colour documents and press Generate.";
    }

    protected override ToolProgress? Progress => _controller?.Progress;

    protected override void OnDestroy() => _controller?.Dispose();

    /// <summary>
    /// The controller does nothing for a folder that does not exist; the field's outline turns red so the
    /// author sees which value is wrong.
    /// </summary>
    private void OnGenerateClicked()
    {
        // Directory.Exists returns false for empty text instead of throwing, so a blank field
        // turns red too, and the next click with an existing folder restores the normal outline.
        bool exists = Directory.Exists(_folder!.Text.Trim());
        _folder.OutlineColor = exists ? Theme.PanelLine : Theme.Danger;
        Controller.OnButtonGenThumbClicked();
    }
}
