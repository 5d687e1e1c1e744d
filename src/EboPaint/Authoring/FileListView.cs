using EboPaint.Authoring.Tool;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Authoring;

/// <summary>
/// The SVG editor's file list (the list view content of its rows): one row per listed file, in the
/// order given; a click selects the row and hands its item on.
/// </summary>
internal sealed class FileListView : ScrollView
{
    private const float Gap = 4f;

    private readonly Label _empty;

    public FileListView(string name) : base(name)
    {
        ContentFillsWidth = true;
        ScrollbarColor = Theme.TextMuted.WithAlpha(0.5f);
        _empty = AddChild(new Label("Load a folder to list its SVG files.", 15f, Theme.TextMuted) { Wrap = true });
        _empty.Fill(12, 0, 12, 0);
    }

    /// <summary>Raised with the row's item when a row is clicked.</summary>
    public UIEvent<SVGFileItem> RowClicked { get; } = new();

    public IReadOnlyList<SVGFileRow> Rows => Content.Children.OfType<SVGFileRow>().ToList();

    /// <summary>The folder the rows were listed from; null before the first listing.</summary>
    public string? Folder { get; private set; }

    public void Show(string folder, IReadOnlyList<SVGFileInfo> files)
    {
        string? selected = Folder == folder ? Rows.FirstOrDefault(r => r.Selected)?.FilePath : null;
        Folder = folder;
        foreach (var row in Rows) row.Destroy();
        float y = 0;
        foreach (var file in files)
        {
            var row = Content.AddChild(new SVGFileRow(new SVGFileItem(file.fullName))).Row(y, SVGFileRow.RowHeight);
            row.OnClick.AddListener(() => Select(row));
            row.Selected = file.fullName == selected;
            y += SVGFileRow.RowHeight + Gap;
        }
        ContentSize = new System.Numerics.Vector2(ContentSize.X, Math.Max(0, y - Gap));
        if (selected is null) ScrollTo(System.Numerics.Vector2.Zero);
        _empty.Text = files.Count == 0 ? "The folder holds no SVG files." : string.Empty;
    }

    /// <summary>Lists the folder again after a step changed its files, keeping the selected row and the scroll position.</summary>
    public void Refresh()
    {
        if (Folder is null || !Directory.Exists(Folder)) return;
        try
        {
            Show(Folder, SVGFileInfo.ListSorted(Folder));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void Select(SVGFileRow clicked)
    {
        foreach (var row in Rows) row.Selected = ReferenceEquals(row, clicked);
        RowClicked.Invoke(clicked.Item);
    }
}
