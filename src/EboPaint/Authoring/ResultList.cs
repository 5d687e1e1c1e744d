/*
 * Keeps one ResultRow per finished file in a scrolling list, with _rows in display order and the
 * newest at index 0. Both editor scenes feed Add from their controller's FileFinished event.
 */
using System.Numerics;
using EboPaint.Authoring.Tool;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Authoring;

/// <summary>What the tool's steps did, file by file, newest first; it keeps the last <see cref="Capacity"/> results.</summary>
internal sealed class ResultList : ScrollView
{
    public const int Capacity = 200;

    private readonly List<ResultRow> _rows = new();
    private readonly Label _empty;

    public ResultList(string name) : base(name)
    {
        ContentFillsWidth = true;
        ScrollbarColor = Theme.TextMuted.WithAlpha(0.5f);
        _empty = AddChild(new Label("Each file a step finishes is listed here.", 15f, Theme.TextMuted));
        _empty.Fill();
    }

    /// <summary>
    /// Builds a new list on each read, so a caller's copy does not follow later additions.
    /// </summary>
    public IReadOnlyList<ToolFileResult> Results => _rows.Select(r => r.Result).ToList();

    public void Add(ToolFileResult result)
    {
        _rows.Insert(0, Content.AddChild(new ResultRow(result)));
        // The oldest row is last; it leaves both the node tree and _rows.
        while (_rows.Count > Capacity)
        {
            _rows[^1].Destroy();
            _rows.RemoveAt(_rows.Count - 1);
        }
        // Inserting at the front shifts each row's index, so all are placed again.
        for (int i = 0; i < _rows.Count; i++) _rows[i].Row(i * ResultRow.RowHeight, ResultRow.RowHeight);
        ContentSize = new Vector2(ContentSize.X, _rows.Count * ResultRow.RowHeight);
        ScrollTo(Vector2.Zero);
        _empty.Text = string.Empty;
    }
}
