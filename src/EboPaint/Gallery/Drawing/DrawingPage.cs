using System.Numerics;
using EboPaint.Engine.Core;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Gallery.Drawing;

/// <summary>
/// The gallery's drawing page: thousands of pieces under the world camera, grey with a few striped and
/// the clicked ones painted, their numbers appearing as the view zooms in; a side column shows the frame
/// time and the draw calls and switches piece sets, numbers and stripes. It fills its parent and draws no
/// background of its own, so it sits on the gallery's.
/// </summary>
public sealed class DrawingPage : UINode
{
    private const float SideMargin = 44f;
    private const float TopMargin = 8f;
    private const float BottomMargin = 24f;
    private const float Gap = 24f;
    private const float RefreshSeconds = 0.25f;

    private readonly IReadOnlyList<DrawingPieceSource> sources;
    private readonly FrameTimeMeter meter = new();
    private double lastRefresh = double.NegativeInfinity;
    private int warmupFrames;
    private int loadingSource = -1;

    /// <summary>A page over the given piece sets, showing <paramref name="initial"/> first.</summary>
    public DrawingPage(IReadOnlyList<DrawingPieceSource> sources, int initial = 0) : base(nameof(DrawingPage))
    {
        if (sources.Count == 0) throw new ArgumentException("the drawing page needs at least one piece source", nameof(sources));
        this.sources = sources;
        Fill();
        ClipChildren = true;

        float column = SideMargin + DrawingStatsPanel.PanelWidth + Gap;
        View = AddChild(new PieceView(new DrawingPieces("", [])));
        View.Fill(column, TopMargin, SideMargin, BottomMargin);

        Stats = AddChild(new DrawingStatsPanel());
        Stats.AnchorMin = Stats.AnchorMax = Stats.Pivot = Vector2.Zero;
        Stats.AnchoredPosition = new Vector2(SideMargin, TopMargin);

        Toolbar = AddChild(new DrawingToolbar(sources.Select(s => s.Name).ToList()));
        Toolbar.AnchorMin = Toolbar.AnchorMax = Toolbar.Pivot = Vector2.Zero;
        Toolbar.AnchoredPosition = new Vector2(SideMargin, TopMargin + Stats.SizeDelta.Y + Gap);
        Toolbar.OnSource.AddListener(ShowSource);
        Toolbar.OnNumbers.AddListener(on => SetNumbers(on));
        Toolbar.OnStripes.AddListener(on => SetStripes(on));
        Toolbar.OnFit.AddListener(() => View.FitToView());

        Help = AddChild(new Label("Drag to move, scroll or pinch to zoom, click a piece to paint it.", Theme.FontSmall, Theme.Text)
        {
            HorizontalAlignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Bottom,
            Wrap = true,
        });
        Help.AnchorMin = Help.AnchorMax = Help.Pivot = new Vector2(0, 1);
        Help.SizeDelta = new Vector2(DrawingStatsPanel.PanelWidth, 44);
        Help.AnchoredPosition = new Vector2(SideMargin, -BottomMargin);

        SetNumbers(true);
        SetStripes(true);
        ShowSource(Math.Clamp(initial, 0, sources.Count - 1));
    }

    /// <summary>A page with the generated sets and, when <paramref name="packagesRoot"/> holds built artworks, the largest of them.</summary>
    public DrawingPage(string? packagesRoot = null) : this(DrawingPieceSource.Defaults(packagesRoot)) { }

    public PieceView View { get; }
    public DrawingStatsPanel Stats { get; }
    public DrawingToolbar Toolbar { get; }
    public Label Help { get; }

    public IReadOnlyList<DrawingPieceSource> Sources => sources;
    public int CurrentSource { get; private set; } = -1;

    /// <summary>Frame times of the last few seconds, in milliseconds.</summary>
    public FrameTimeMeter FrameTimes => meter;

    /// <summary>True while a piece set is being read in the background.</summary>
    public bool IsLoading => loadingSource >= 0;

    /// <summary>
    /// Shows piece set <paramref name="index"/>. A set not read yet is read in the background while the page
    /// stays usable (at once when the page is not running yet); one that cannot be read leaves the current set
    /// and says why.
    /// </summary>
    public void ShowSource(int index)
    {
        if ((uint)index >= (uint)sources.Count || index == CurrentSource || index == loadingSource) return;
        var source = sources[index];
        if (source.IsLoaded || Host is not { } host)
        {
            loadingSource = -1;
            Show(index, TryLoad(source));
            return;
        }
        loadingSource = index;
        Stats.SetDescription($"Loading {source.Name}…");
        Task.Run(() =>
        {
            var result = TryLoad(source);
            host.MainThread.Post(() =>
            {
                // A set picked meanwhile wins over this one.
                if (loadingSource != index) return;
                loadingSource = -1;
                Show(index, result);
            });
        });
    }

    private static (DrawingPieces? Pieces, string Problem) TryLoad(DrawingPieceSource source)
    {
        try
        {
            return (source.Load(), "");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Warn($"drawing page: {source.Name} could not be loaded: {e.Message}");
            return (null, e.Message);
        }
    }

    private void Show(int index, (DrawingPieces? Pieces, string Problem) loaded)
    {
        if (IsDestroyed) return;
        if (loaded.Pieces is not { } pieces)
        {
            Stats.SetDescription($"{sources[index].Name} could not be read: {loaded.Problem}", problem: true);
            return;
        }
        CurrentSource = index;
        View.Show(pieces);
        Stats.SetDescription(pieces.Description);
        Toolbar.SelectSource(index);
        meter.Clear();
        warmupFrames = 3;
        lastRefresh = double.NegativeInfinity;
    }

    public void SetNumbers(bool on)
    {
        View.LabelsVisible = on;
        Toolbar.Numbers.Selected = on;
    }

    public void SetStripes(bool on)
    {
        View.StripesVisible = on;
        Toolbar.Stripes.Selected = on;
    }

    /// <summary>The help line sits at the column's foot and gives way when a short page leaves it no room.</summary>
    protected override void OnLayout()
    {
        var toolbar = Toolbar.LocalRect;
        var help = Help.LocalRect;
        Help.SetActive(help.Y >= toolbar.Bottom + Gap / 2f);
    }

    protected override void Update()
    {
        if (Host is not { } host) return;
        // The frames right after a switch include building the meshes; they say nothing about drawing.
        if (warmupFrames > 0) warmupFrames--;
        else meter.Add(host.Clock.UnscaledDelta * 1000f);

        if (host.Clock.UnscaledNow - lastRefresh < RefreshSeconds) return;
        lastRefresh = host.Clock.UnscaledNow;
        RequestRedraw();
        Stats.Show(new DrawingFigures(meter.Percentile(0.5f), host.Graphics.LastFrameStats.DrawCalls, View.PieceDrawCalls,
            View.LabelsVisible, View.CountLabelsInView(), View.PaintedCount, View.Pieces.Count));
    }
}
