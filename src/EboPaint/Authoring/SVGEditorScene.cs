/*
 * Builds the SVG editor's controls and links them to an SVGEditorController, which does the steps'
 * work and sees the scene only as an IToolView. Build creates the controller first, because
 * BuildSteps binds the buttons straight to its methods, then lays out the controls, connects the
 * events and calls Start last. Button clicks, row clicks and Enter in the working folder go to the
 * controller; status texts, file lists and preview sizes come back through the interface, and
 * finished files through FileFinished. The control fields are null until Build has run.
 */
using EboPaint.Authoring.Tool;
using EboPaint.Engine.UI;

namespace EboPaint.Authoring;

/// <summary>
/// The SVG editor: the author names an artist SVG file (or, for Convert data, a folder of colour
/// documents) and a working folder, then presses the steps of the workflow: Process, Recompress,
/// Restore, Load folder (then a row to preview it), Test path, the diagnostic snapshot, Convert data and
/// Generate thumbnails. The status line shows the tool's texts, the preview its off-screen render, and
/// the results list every file a step finished.
/// </summary>
public sealed class SVGEditorScene : AuthoringScene, IToolView
{
    public const float ControlsWidth = 430f;
    /// <summary>
    /// Used twice in Build: as the results card's height and in the space the preview leaves free
    /// for it.
    /// </summary>
    private const float ResultsHeight = 170f;

    private SVGEditorController? _controller;
    private TextField? _svgPath;
    private TextField? _processFolder;
    private ToggleRow? _genThumb2;
    private ToggleRow? _keepColor;
    private Button? _process;
    private FileListView? _fileList;
    private StatusCard? _status;
    private PreviewView? _preview;
    private ResultList? _results;

    public SVGEditorScene(AuthoringContext context)
        : base(AuthoringScenes.SvgEditor, context, "SVG editor", "Check artist SVG files, merge fixes, convert colour documents, render thumbnails")
    {
    }

    /// <summary>
    /// BuildSteps reads this too, so _controller has to be assigned before the buttons are made.
    /// </summary>
    public SVGEditorController Controller => _controller ?? throw new InvalidOperationException("The scene is not loaded.");

    /// <summary>The scene's controls by their names, for the app's shortcuts and the tests.</summary>
    internal TextField SvgPathField => _svgPath!;
    internal TextField ProcessFolderField => _processFolder!;
    internal Toggle GenThumb2Toggle => _genThumb2!.Toggle;
    internal FileListView FileList => _fileList!;
    internal Label StatusLabel => _status!.Label;
    internal PreviewView Preview => _preview!;
    internal IReadOnlyList<ToolFileResult> Results => _results!.Results;

    /// <summary>The button of a step by its node name ("btnProcess", "btnRecompress", ...).</summary>
    internal Button StepButton(string name) => Canvas.FindChild(name) as Button ?? throw new ArgumentException($"No button {name}.", nameof(name));

    /// <summary>
    /// The setter writes without raising the field's change notification, so a path set by the
    /// controller is not taken for the author's typing.
    /// </summary>
    string IToolView.SvgPathText
    {
        get => _svgPath!.Text;
        set => _svgPath!.SetTextWithoutNotify(value);
    }

    string IToolView.ProcessFolderText
    {
        get => _processFolder!.Text;
        set => _processFolder!.SetTextWithoutNotify(value);
    }

    bool IToolView.GenThumb2 => _genThumb2!.IsOn;

    bool IToolView.KeepColor => _keepColor!.IsOn;

    /// <summary>
    /// The button and the SVG path field are switched together; the working folder and the other
    /// steps' buttons are left as they are.
    /// </summary>
    void IToolView.SetProcessEnabled(bool enabled)
    {
        _process!.Interactable = enabled;
        _svgPath!.Interactable = enabled;
    }

    /// <summary>
    /// The list also gets the folder as the field reads at this moment, trimmed, and not a folder
    /// passed by the controller.
    /// </summary>
    void IToolView.ShowFileList(IReadOnlyList<SVGFileInfo> files) => _fileList!.Show(_processFolder!.Text.Trim(), files);

    void IToolView.SetPreviewSize(float width, float height) => _preview!.SetRequestedSize(width, height);

    void IToolStatusView.SetStatus(string text) => _status!.Text = text;

    void IToolStatusView.Log(string line) => Context.Log(line);

    protected override void Build(UINode content)
    {
        // The controller holds this scene before its controls exist, so calls back through
        // IToolView have to wait until the fields below are filled; that is why Start is a
        // separate call.
        _controller = new SVGEditorController(this, new StoreToolPreferences(Context.Preferences), StartToolRoutine, Context.DiagnosticFolder);

        var controls = content.AddChild(new ToolCard("Controls")).LeftColumn(ControlsWidth);
        // The two builders pass the running top offset along: each returns the y at which the next
        // block starts, so a taller block pushes down what follows.
        float y = BuildFields(controls);
        y = BuildSteps(controls, y);
        controls.AddChild(new ToolCaption("Files")).Row(y, ToolCaption.LineHeight, 20, 20);
        _fileList = controls.AddChild(new FileListView("listViewContent")).Below(y + ToolCaption.LineHeight + 6, 16, 12, 12);

        var output = content.AddChild(new UINode("Output")).Below(0, 0, ControlsWidth + Margin, 0);
        _status = output.AddChild(new StatusCard("lbErrorCode", "Status")).Row(0, StatusCard.CardHeight);
        var resultsCard = output.AddChild(new ToolCard("ResultsCard")).BottomRow(ResultsHeight);
        resultsCard.AddChild(new ToolCaption("Results")).Row(8, ToolCaption.LineHeight, 20, 20);
        _results = resultsCard.AddChild(new ResultList("Results")).Below(38, 10, 20, 12);
        // The insets keep the preview clear of the status card above and the results card below,
        // with one Margin to each.
        _preview = output.AddChild(new PreviewView("Preview")).Below(StatusCard.CardHeight + Margin, ResultsHeight + Margin);

        // Handlers run in the order they are added, so the result's row appears before the file
        // list is refreshed.
        _controller.FileFinished += _results.Add;
        // Process, Recompress, Restore and the thumbnails change the listed folder's files.
        _controller.FileFinished += _ => _fileList.Refresh();
        _preview.Bind(_controller.Preview);
        // Bound to the controller's method directly, so the row's item reaches it without passing
        // through this scene.
        _fileList.RowClicked.AddListener(_controller.OnSVGFileItemClicked);
        // Enter in the working folder lists it: the one step that changes no file.
        _processFolder!.OnSubmit.AddListener(_ => _controller.OnButtonLoadSVGInFolderClicked());
        _status.Text = "Name an SVG file and a working folder, then press a step.";
        // Start comes after the wiring, so whatever it reads or sets through the view finds its
        // control, and a status it sets is not overwritten by the opening text.
        _controller.Start();
    }

    /// <summary>
    /// Null until Build has made the controller.
    /// </summary>
    protected override ToolProgress? Progress => _controller?.Progress;

    protected override IReadOnlyList<TextField> TabOrder => [_svgPath!, _processFolder!];

    /// <summary>
    /// The null check covers a scene destroyed before Build ran.
    /// </summary>
    protected override void OnDestroy() => _controller?.Dispose();

    private float BuildFields(UINode controls)
    {
        float y = 14;
        controls.AddChild(new ToolCaption("SVG file (for Convert data: the folder of .data files)")).Row(y, ToolCaption.LineHeight, 20, 20);
        y += ToolCaption.LineHeight + 4;
        _svgPath = controls.AddChild(ToolTextField.Create("txtSVGPath", "/path/to/artwork.svg")).Row(y, ToolTextField.Height, 20, 20);
        y += ToolTextField.Height + 10;
        controls.AddChild(new ToolCaption("Working folder (Process deletes the other SVG files in it)")).Row(y, ToolCaption.LineHeight, 20, 20);
        y += ToolCaption.LineHeight + 4;
        _processFolder = controls.AddChild(ToolTextField.Create("txtProcessFolder", "/path/to/working/folder")).Row(y, ToolTextField.Height, 20, 20);
        return y + ToolTextField.Height + 16;
    }

    private float BuildSteps(UINode controls, float y)
    {
        // The property throws if Build has not yet made the controller, instead of leaving buttons
        // bound to nothing.
        var c = Controller;
        (string Name, string Text, Action Click, bool Primary)[] steps =
        [
            ("btnProcess", "Process", c.OnButtonProcessClicked, true),
            ("btnRecompress", "Recompress", c.OnButtonRecompressClicked, false),
            ("btnRestore", "Restore", c.OnButtonRestoreSVGClicked, false),
            ("btnLoad", "Load folder", c.OnButtonLoadSVGInFolderClicked, false),
            ("btnTestPath", "Test path", c.OnButtonTestPathClicked, false),
            ("btnSaveSVG", "Snapshot", c.OnButtonSaveSVGClicked, false),
            ("btnConvertData", "Convert data", c.OnButtonConvertDataClicked, false),
            ("btnGenThumb", "Thumbnails", c.OnButtonGenThumbClicked, false),
        ];
        var grid = controls.AddChild(new ButtonGrid("Steps", 3, ToolButton.Height, 10));
        // The grid works out its height from the number of steps, and the same call moves y on
        // below, so a step added to the table shifts the toggles and the file list by itself.
        grid.Row(y, grid.HeightFor(steps.Length), 20, 20);
        foreach (var (name, text, click, primary) in steps)
        {
            var button = grid.AddChild(ToolButton.Create(name, text, primary));
            button.OnClick.AddListener(click);
            // SetProcessEnabled needs this button later. The name must match the table's entry, or
            // _process stays null and that call fails.
            if (name == "btnProcess") _process = button;
        }
        y += grid.HeightFor(steps.Length) + 14;
        _genThumb2 = controls.AddChild(new ToggleRow("toggleGenThumb2", "Small thumbnails on white (450 px)")).Row(y, 34, 20, 20);
        // The toggle's 34 plus a gap of 4 keeps the two toggles close together; the return value
        // adds 10 after the second one, before the Files caption.
        y += 38;
        _keepColor = controls.AddChild(new ToggleRow("toggleKeepColor", "Thumbnails keep their colours")).Row(y, 34, 20, 20);
        return y + 44;
    }
}
