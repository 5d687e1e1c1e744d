/*
 * Builds an authoring screen with load, save and step controls on the left and a mesh view on the
 * right. The path field, the library rows and the routine started by Build all end in Load, which
 * replaces the records and colours, selects the first record and refreshes the text through
 * ShowRecord. The scene holds the record list while the view holds the selected index, so the two
 * have to change together. Build creates the controls that the other methods dereference and has
 * to run before them. Saving writes just the selected record, to the fixed path that the next
 * start reads.
 */
using System.Collections;
using System.Globalization;
using EboPaint.Authoring.Tool;
using EboPaint.Data;
using EboPaint.Engine.Core;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.Foundation.Files;
using EboPaint.State;

namespace EboPaint.Authoring;

/// <summary>
/// The mesh test scene: when it starts it reads the test file (one stored mesh record as JSON) and shows
/// it as an engine mesh. The author can load another record file or a whole mesh document (a package's
/// raw_2_{id} or a converted .raw file, drawn in its colour document's colours when that lies beside it),
/// step through its records, save the shown record as the test file, or pick an artwork of the built
/// library.
/// </summary>
public sealed class TestSVGMesh : AuthoringScene
{
    public const float ControlsWidth = 430f;

    /// <summary>The test file's name in the authoring folder of the data folder.</summary>
    public const string TestFileName = "test_mesh.json";

    /// <summary>
    /// Null until Build assigns them, hence the null-forgiving operators further down.
    /// </summary>
    private TextField? _file;
    private StatusCard? _status;
    private Label? _record;
    private Label? _details;
    private MeshView? _quad;
    /// <summary>
    /// Starts empty rather than null, so ShowRecord and Step work before the first load.
    /// </summary>
    private IReadOnlyList<MD> _mesh = [];

    public TestSVGMesh(AuthoringContext context)
        : base(AuthoringScenes.MeshTest, context, "Mesh test", "Stored piece meshes as the game builds them")
    {
        FilePath = Path.Combine(context.DiagnosticFolder, TestFileName);
    }

    /// <summary>The fixed path of the test file.</summary>
    public string FilePath { get; }

    /// <summary>The records loaded last (the source mesh).</summary>
    public IReadOnlyList<MD> mesh => _mesh;

    /// <summary>
    /// Zero-based index into the loaded records, or -1 before Build has run and when the loaded
    /// file held no records.
    /// </summary>
    public int SelectedRecord => _quad?.Selected ?? -1;

    internal TextField FileField => _file!;
    internal Label StatusLabel => _status!.Label;
    /// <summary>The view that shows the loaded mesh.</summary>
    internal MeshView quad => _quad!;
    /// <summary>
    /// Throws both when no node has the name and when the node found is not a button.
    /// </summary>
    internal Button ButtonNamed(string name) => Canvas.FindChild(name) as Button ?? throw new ArgumentException($"No button {name}.", nameof(name));

    protected override void Build(UINode content)
    {
        var controls = content.AddChild(new ToolCard("Controls")).LeftColumn(ControlsWidth);
        // Running top of the next block: each block adds its own height plus a gap. With a caption
        // of 24 and rows of 44 it goes 14, 42, 98, 154, 208, and the library starts at 280.
        float y = 14;
        controls.AddChild(new ToolCaption("Mesh record (.json) or mesh document (.raw, raw_2_{id})")).Row(y, ToolCaption.LineHeight, 20, 20);
        y += ToolCaption.LineHeight + 4;
        _file = controls.AddChild(ToolTextField.Create("txtMeshFile", FilePath)).Row(y, ToolTextField.Height, 20, 20);
        // Create took the path only as the placeholder, so the field's actual text is set here.
        _file.SetTextWithoutNotify(FilePath);
        _file.OnSubmit.AddListener(_ => LoadField());
        y += ToolTextField.Height + 12;

        var buttons = controls.AddChild(new ButtonGrid("Buttons", 2, ToolButton.Height, 10)).Row(y, ToolButton.Height, 20, 20);
        buttons.AddChild(ToolButton.Create("btnLoad", "Load", primary: true)).OnClick.AddListener(LoadField);
        buttons.AddChild(ToolButton.Create("btnSaveTest", "Save as test file")).OnClick.AddListener(SaveAsTestFile);
        y += ToolButton.Height + 12;

        var stepper = controls.AddChild(new ButtonGrid("Stepper", 3, ToolButton.Height, 10)).Row(y, ToolButton.Height, 20, 20);
        stepper.AddChild(ToolButton.Create("btnPrevious", "Previous")).OnClick.AddListener(() => Step(-1));
        _record = stepper.AddChild(new Label("", 15f, Theme.TextStrong, bold: true));
        stepper.AddChild(ToolButton.Create("btnNext", "Next")).OnClick.AddListener(() => Step(1));
        y += ToolButton.Height + 10;

        _details = controls.AddChild(new Label("", 15f, Theme.Text)
        {
            Wrap = true,
            HorizontalAlignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Top,
        });
        _details.Row(y, 64, 20, 20);
        y += 72;
        BuildLibrary(controls, y);

        var output = content.AddChild(new UINode("Output")).Below(0, 0, ControlsWidth + Margin, 0);
        _status = output.AddChild(new StatusCard("lbStatus", "Status")).Row(0, StatusCard.CardHeight);
        var card = output.AddChild(new ToolCard("MeshCard")).Below(StatusCard.CardHeight + Margin);
        _quad = card.AddChild(new MeshView("quad")).Below(14, 14, 14, 14);
        var fit = card.AddChild(ToolButton.Create("btnFit", "Fit"));
        // Anchors and pivot share the top right corner of the card; y grows downwards, so the
        // offset (-24, 24) moves the button inwards.
        fit.AnchorMin = fit.AnchorMax = fit.Pivot = new System.Numerics.Vector2(1, 0);
        fit.SizeDelta = new System.Numerics.Vector2(64, 34);
        fit.AnchoredPosition = new System.Numerics.Vector2(-24, 24);
        fit.OnClick.AddListener(_quad.FitView);

        // Shows the "No record" state at once, because the routine below loads the test file a
        // frame later.
        ShowRecord();
        StartRoutine(AsyncLoadFromFile());
    }

    /// <summary>Waits one frame, then reads and shows the test file.</summary>
    public IEnumerator AsyncLoadFromFile()
    {
        yield return null;
        Load(FilePath);
    }

    /// <summary>Reads and shows a record file or mesh document; a file that cannot be read keeps the view and says why.</summary>
    public void Load(string file)
    {
        // Set before reading, so the field names the attempted path even when the load fails or
        // came from a library row.
        _file!.SetTextWithoutNotify(file);
        var records = MeshRecordFile.TryRead(file, out string problem);
        if (records is null)
        {
            _status!.Text = problem;
            Context.Log(problem);
            // The hint is for a test file that has not been saved yet; a test file that exists but
            // fails to read gets the status message alone.
            if (file == FilePath && !File.Exists(FilePath))
                _details!.Text = "Save a record of a mesh document as the test file, or load another file.";
            return;
        }
        // The new records go in before the selection, which indexes them. An empty list selects
        // -1, and ShowRecord then reports no record.
        _mesh = records;
        var colors = PieceColours(file);
        // A piece without an entry yields null rather than a default colour.
        _quad!.Show(records, index => colors.TryGetValue(index, out var c) ? c : null);
        _quad.Selected = records.Count > 0 ? 0 : -1;
        _status!.Text = string.Format(CultureInfo.InvariantCulture, "{0}: {1}", Path.GetFileName(file),
            records.Count == 1 ? "one mesh record" : $"{records.Count} mesh records");
        ShowRecord();
    }

    private void LoadField() => Load(_file!.Text.Trim());

    private void Step(int by)
    {
        // Also keeps the remainder below from dividing by zero.
        if (_mesh.Count == 0) return;
        // Wraps at both ends. The remainder keeps the sign in C#, so with 5 records a step back
        // from 0 gives -1, then 4 after adding the count; a step on from 4 gives 0.
        _quad!.Selected = ((_quad.Selected + by) % _mesh.Count + _mesh.Count) % _mesh.Count;
        ShowRecord();
    }

    /// <summary>
    /// Has to be called after every change of the records or the selection, since the labels do not
    /// follow either by themselves.
    /// </summary>
    private void ShowRecord()
    {
        int selected = _quad?.Selected ?? -1;
        if (selected < 0 || selected >= _mesh.Count)
        {
            _record!.Text = "No record";
            _details!.Text = string.Empty;
            return;
        }
        var record = _mesh[selected];
        _record!.Text = string.Format(CultureInfo.InvariantCulture, "{0} of {1}", selected + 1, _mesh.Count);
        // Integer division by three: a length of 12 prints 4 triangles, and a length of 0 adds the
        // note.
        _details!.Text = string.Format(CultureInfo.InvariantCulture,
            "Piece {0}: {1} vertices, {2} triangles{3}", record.i, record.x.Length, record.z.Length / 3,
            record.z.Length == 0 ? " (no mesh: the outline did not triangulate)" : "");
    }

    private void SaveAsTestFile()
    {
        int selected = _quad?.Selected ?? -1;
        if (selected < 0 || selected >= _mesh.Count)
        {
            _status!.Text = "Load a mesh first.";
            return;
        }
        // File system and permission errors end up in the status card and the log; other
        // exceptions propagate.
        try
        {
            // The folder may not exist before the first save; the call does nothing when it does.
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            AtomicFile.WriteAllText(FilePath, Json.ToJson(_mesh[selected]));
            _status!.Text = $"Record {selected + 1} saved as {FilePath}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _status!.Text = $"{TestFileName}: {e.Message}";
            Context.Log(_status.Text);
        }
    }

    /// <summary>The pieces' colours from the colour document beside a package's mesh document, when there is one.</summary>
    private static Dictionary<int, Color> PieceColours(string meshFile)
    {
        var colours = new Dictionary<int, Color>();
        string name = Path.GetFileName(meshFile);
        string? folder = Path.GetDirectoryName(meshFile);
        // Null for a root path; a bare file name gives an empty folder, and the colour file is
        // then looked up relative to the working directory.
        if (folder is null) return colours;
        // The prefix is tested first, case-sensitively: raw_2_57 maps to raw_57, while picture.raw
        // maps to picture.data. Other names have no colour document.
        string? colourFile = name.StartsWith("raw_2_", StringComparison.Ordinal) ? Path.Combine(folder, "raw_" + name[6..])
            : name.EndsWith(".raw", StringComparison.Ordinal) ? Path.Combine(folder, name[..^4] + ".data")
            : null;
        if (colourFile is null || !File.Exists(colourFile)) return colours;
        // An unreadable colour document counts as a missing one, so the mesh still shows.
        if (ArtworkPackageReader.ReadColorDocument(colourFile, Constant.Password).Value is not { } document) return colours;
        // A piece's own colour wins over its number's. A piece for which neither parses gets no
        // entry, and a repeated piece index keeps the last colour.
        foreach (var number in document.dataList)
        foreach (var piece in number.pieces)
            if (ToolColor.TryParseHtml(piece.color, out var c) || ToolColor.TryParseHtml(number.color, out c))
                colours[piece.pieceIndex] = new Color(c.R, c.G, c.B, c.A);
        return colours;
    }

    private void BuildLibrary(UINode controls, float y)
    {
        controls.AddChild(new ToolCaption("Built library")).Row(y, ToolCaption.LineHeight, 20, 20);
        var list = controls.AddChild(new ScrollView("Library") { ContentFillsWidth = true }).Below(y + ToolCaption.LineHeight + 6, 16, 12, 12);
        string root = LibraryLocation.BesideApp;
        var read = LibraryIndexFile.Read(root);
        if (read.IsUnreadable) EngineLog.Warn(read.Problem);
        // Catches a missing index as well as one without artworks; IsUnreadable decides which note
        // is shown.
        if (read.Index is not { dataList.Count: > 0 } index)
        {
            string note = read.IsUnreadable ? "The built library's index cannot be read. The next build rebuilds it." : "No built library beside the app.";
            list.AddChild(new Label(note, 15f, Theme.TextMuted)).Fill();
            return;
        }
        float rowY = 0;
        foreach (var entry in index.dataList)
        {
            string title = string.IsNullOrEmpty(entry.title) ? "Artwork" : entry.title;
            var row = list.Content.AddChild(new Button("LibraryRow") { Color = Theme.Panel, HoverColor = Theme.PanelSoft, CornerRadius = Theme.RadiusSmall })
                .Row(rowY, SVGFileRow.RowHeight);
            var label = row.AddLabel(string.Format(CultureInfo.InvariantCulture, "{0}  ·  {1} pieces  ·  {2}", title, entry.totalPieces, entry.itemID),
                15f, Theme.Text, bold: false, padding: 12f);
            label.HorizontalAlignment = HorizontalAlignment.Left;
            // Copied so that the click handler holds the id itself and not the entry.
            int id = entry.itemID;
            row.OnClick.AddListener(() => Load(PackageFiles.File(root, id, GameData.GetMeshUrl(id))));
            rowY += SVGFileRow.RowHeight + 4;
        }
        // Rows are placed by hand, so the scroll height has to be set from their running total,
        // which includes the gap of 4 after the last row.
        list.ContentSize = new System.Numerics.Vector2(list.ContentSize.X, rowY);
    }
}
