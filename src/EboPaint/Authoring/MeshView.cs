using System.Numerics;
using EboPaint.Data;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Authoring;

/// <summary>
/// Shows stored mesh records as engine meshes: every record one piece of a mesh batch (vertex k at
/// (x[k], y[k]) / 100000 world units), drawn through an orthographic camera into an off-screen target
/// that the panel shows. The selected record carries its triangle edges on top. The wheel zooms about
/// the cursor, a drag pans, and <see cref="FitView"/> frames every record again.
/// </summary>
internal sealed class MeshView : Image, IBeginDragHandler, IDragHandler, IScrollHandler
{
    /// <summary>Edges are drawn for a selected record of at most this many triangles.</summary>
    public const int MaxWireTriangles = 20000;

    private static readonly Color Wire = Theme.TextStrong.WithAlpha(0.55f);

    private readonly Camera2D _camera = new();
    private readonly Material _material = new(MaterialShader.Unlit);
    private MeshBatch? _batch;
    private IReadOnlyList<MD> _records = [];
    private RenderTarget? _target;
    private bool _fitPending;
    private Vector2 _dragLast;

    public MeshView(string name) : base(name)
    {
        // White leaves the target's pixels untinted.
        Color = Color.White;
    }

    /// <summary>The record whose edges are drawn; -1 for none.</summary>
    public int Selected { get; set; } = -1;

    public MeshBatch? Batch => _batch;

    public Camera2D Camera => _camera;

    /// <summary>Replaces the shown records; <paramref name="colorOf"/> gives each record's colour by its piece index (grey when null).</summary>
    public void Show(IReadOnlyList<MD> records, Func<int, Color?> colorOf)
    {
        _batch?.Dispose();
        _batch = new MeshBatch();
        _records = records;
        foreach (var record in records)
        {
            var xy = new float[record.x.Length * 2];
            for (int k = 0; k < record.x.Length; k++)
            {
                xy[2 * k] = MeshScale.FromFixed(record.x[k]);
                xy[2 * k + 1] = MeshScale.FromFixed(record.y[k]);
            }
            _batch.AddPiece(xy, record.z, colorOf(record.i) ?? Theme.TextMuted);
        }
        FitView();
    }

    public void Clear()
    {
        _batch?.Dispose();
        _batch = null;
        _records = [];
        Selected = -1;
    }

    /// <summary>Frames every record (the next draw, when the panel's size is known).</summary>
    public void FitView() => _fitPending = true;

    // From the press, not from where the drag threshold was crossed, so the picture stays under the pointer.
    public void OnBeginDrag(PointerEventData e) => _dragLast = e.PressPosition;

    public void OnDrag(PointerEventData e)
    {
        var delta = e.Position - _dragLast;
        _dragLast = e.Position;
        float ppu = _camera.PixelsPerUnit;
        _camera.Position -= new Vector2(delta.X, -delta.Y) / ppu;
    }

    public void OnScroll(PointerEventData e)
    {
        if (e.ScrollDelta == 0) return;
        var rect = ScreenRect;
        _camera.ZoomAbout(e.Position - rect.Position, _camera.OrthographicSize / MathF.Pow(1.25f, e.ScrollDelta));
    }

    protected override void DrawWorld(IWorldGraphics g)
    {
        if (_batch is null) return;
        var rect = ScreenRect;
        int width = (int)MathF.Round(rect.Width), height = (int)MathF.Round(rect.Height);
        if (width < 2 || height < 2) return;
        if (_target is null || _target.Width != width || _target.Height != height)
        {
            _target?.Dispose();
            _target = g.CreateRenderTarget(width, height);
            Texture = _target;
        }
        _camera.TargetSize = new Vector2(width, height);
        if (_fitPending) Fit();
        g.BeginRenderTarget(_target, Theme.Panel);
        g.BeginWorld(_camera);
        g.DrawMeshBatch(_batch, _material);
        g.EndWorld();
        DrawEdges(g);
        g.EndRenderTarget();
    }

    protected override void OnDestroy()
    {
        _batch?.Dispose();
        _target?.Dispose();
        Texture = null;
    }

    private void Fit()
    {
        _fitPending = false;
        var bounds = _batch!.Bounds;
        if (bounds.Width <= 0 && bounds.Height <= 0) bounds = new RectF(bounds.X - 1, bounds.Y - 1, 2, 2);
        float aspect = _camera.TargetSize.X / MathF.Max(1, _camera.TargetSize.Y);
        _camera.Position = bounds.Center;
        _camera.OrthographicSize = MathF.Max(bounds.Height / 2, bounds.Width / 2 / aspect) * 1.08f;
    }

    private void DrawEdges(IWorldGraphics g)
    {
        if (Selected < 0 || Selected >= _records.Count) return;
        var record = _records[Selected];
        if (record.z.Length / 3 > MaxWireTriangles) return;
        var points = new Vector2[record.x.Length];
        for (int k = 0; k < points.Length; k++)
            points[k] = _camera.WorldToScreen(new Vector2(MeshScale.FromFixed(record.x[k]), MeshScale.FromFixed(record.y[k])));
        for (int t = 0; t + 2 < record.z.Length; t += 3)
        {
            Vector2 a = points[record.z[t]], b = points[record.z[t + 1]], c = points[record.z[t + 2]];
            g.DrawLine(a, b, 1f, Wire);
            g.DrawLine(b, c, 1f, Wire);
            g.DrawLine(c, a, 1f, Wire);
        }
    }
}
