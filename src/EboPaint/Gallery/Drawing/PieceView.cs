using System.Numerics;
using EboPaint.Engine.Input;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Gallery.Drawing;

/// <summary>
/// Pieces under the world camera, drawn as one mesh batch (a few draw calls whatever
/// the count) with their number labels. Dragging pans, a pinch (the wheel arrives as one) zooms about its
/// centre, and a click paints the piece under the pointer or takes the paint off again.
/// The world is drawn in the screen pass, in this widget's place, so panels above it cover it as they should;
/// the view itself is see-through, and the gaps between pieces show what lies behind the page.
/// </summary>
public sealed class PieceView : UINode, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const float FitMargin = 1.08f;
    private const float LabelHeightPerSize = 0.62f;
    private const float LabelWidthPerSize = 0.9f;
    private const int StripeEvery = 47;

    private readonly Camera2D camera = new();
    private readonly Material material = new();
    private readonly List<WorldLabel> labelsInView = new();
    private DrawingPieces pieces = new("", []);
    private MeshBatch? batch;
    private WorldLabelLayer? labelLayer;
    private WorldLabel[] pieceLabels = [];
    private bool[] painted = [];
    private bool fitPending = true;
    private bool dragging;
    private Vector2 dragStartCamera;
    private (int A, int B)? pinchFingers;
    private bool pinchOwned;
    private float pinchDistance;
    private Vector2 pinchCenter;
    private Tween? fitTween;
    private float labelMinPixels = 9f;

    public PieceView(DrawingPieces pieces) : base(nameof(PieceView))
    {
        RaycastTarget = true;
        Fill();
        material.SetColor(Material.Black, Theme.Hex(0x5A4C5E));
        material.SetColor(Material.Gray, Theme.Hex(0xFFE1DB));
        Show(pieces);
    }

    public Camera2D Camera => camera;
    public Material Material => material;
    public DrawingPieces Pieces => pieces;

    /// <summary>The batch the pieces are drawn from (piece k of <see cref="Pieces"/> is batch piece k).</summary>
    public MeshBatch Batch => batch!;

    public bool LabelsVisible { get; set; } = true;

    /// <summary>The frame drawn around the view.</summary>
    public Color Outline { get; set; } = Theme.PanelLine;

    /// <summary>Labels smaller than this many pixels stay hidden until the view zooms in.</summary>
    public float LabelMinPixels
    {
        get => labelMinPixels;
        set
        {
            labelMinPixels = MathF.Max(1f, value);
            if (labelLayer is not null) labelLayer.MinPixelSize = labelMinPixels;
        }
    }

    public bool StripesVisible
    {
        get => material.GetFloat(Material.ShowHint) >= 0.5f;
        set => material.SetFloat(Material.ShowHint, value ? 1f : 0f);
    }

    public int PaintedCount { get; private set; }

    /// <summary>Draw calls the pieces take: one per mesh of the batch.</summary>
    public int PieceDrawCalls => batch?.Chunks.Count(c => c.TriangleCount > 0) ?? 0;

    /// <summary>Raised with the piece's index in <see cref="Pieces"/> after a click painted or cleared it.</summary>
    public UIEvent<int> OnPiecePainted { get; } = new();

    /// <summary>The closest the view may zoom in, as the camera's half height in world units.</summary>
    public float MinOrthographicSize => MathF.Max(pieces.TypicalPieceSize * 1.2f, 1e-3f);

    /// <summary>The furthest the view may zoom out.</summary>
    public float MaxOrthographicSize => MathF.Max(FitTarget().Size * 2.5f, MinOrthographicSize);

    /// <summary>Replaces the pieces (everything unpainted) and fits the view around them on the next draw.</summary>
    public void Show(DrawingPieces newPieces)
    {
        batch?.Dispose();
        pieces = newPieces;
        batch = new MeshBatch();
        painted = new bool[pieces.Count];
        PaintedCount = 0;
        for (int k = 0; k < pieces.Count; k++)
        {
            var piece = pieces.Pieces[k];
            batch.AddPiece(piece.Xy, piece.Triangles, piece.Gray);
            if (IsMarked(k)) batch.SetShowHint(k, true);
        }
        labelLayer = null;
        pieceLabels = [];
        fitPending = true;
    }

    /// <summary>Whether piece <paramref name="k"/> is one of the few shown with stripes.</summary>
    public static bool IsMarked(int k) => k % StripeEvery == StripeEvery / 2;

    public bool IsPainted(int piece) => (uint)piece < (uint)painted.Length && painted[piece];

    /// <summary>The piece under a screen point, or -1.</summary>
    public int PieceAt(Vector2 screen) => batch?.HitTest(camera.ScreenToWorld(screen)) ?? -1;

    /// <summary>Paints an unpainted piece in its colour, or takes the paint off a painted one.</summary>
    public void TogglePaint(int piece)
    {
        if (batch is null || (uint)piece >= (uint)painted.Length) return;
        bool on = !painted[piece];
        painted[piece] = on;
        PaintedCount += on ? 1 : -1;
        var source = pieces.Pieces[piece];
        batch.SetColor(piece, on ? source.Paint : source.Gray);
        batch.SetShowHint(piece, !on && IsMarked(piece));
        if (piece < pieceLabels.Length) pieceLabels[piece].Visible = !on;
        OnPiecePainted.Invoke(piece);
    }

    /// <summary>Multiplies the zoom by <paramref name="factor"/> (above 1 zooms in), keeping the world point under <paramref name="screen"/> in place.</summary>
    public void ZoomBy(float factor, Vector2 screen)
    {
        if (!(factor > 0) || !float.IsFinite(factor)) return;
        StopFit();
        float size = Math.Clamp(camera.OrthographicSize / factor, MinOrthographicSize, MaxOrthographicSize);
        camera.ZoomAbout(screen, size);
        KeepInside();
    }

    /// <summary>Frames the whole artwork; animated when the view is already showing.</summary>
    public void FitToView(bool animate = true)
    {
        StopFit();
        if (!animate || Host is not { } host || camera.PixelRect.Width <= 0)
        {
            fitPending = true;
            return;
        }
        var fromPosition = camera.Position;
        float fromSize = camera.OrthographicSize;
        var (toPosition, toSize) = FitTarget();
        fitTween = host.Tweens.Float(0f, 1f, 0.45f, t =>
        {
            camera.Position = Vector2.Lerp(fromPosition, toPosition, t);
            camera.OrthographicSize = fromSize + (toSize - fromSize) * t;
        }, Ease.OutCubic).SetOwner(this);
    }

    /// <summary>Labels the view would draw now (visible, in view and big enough to read).</summary>
    public int CountLabelsInView()
    {
        if (!LabelsVisible || labelLayer is null) return 0;
        labelsInView.Clear();
        labelLayer.Query(camera.WorldBounds, camera.PixelsPerUnit, labelsInView);
        return labelsInView.Count;
    }

    public void OnPointerClick(PointerEventData e)
    {
        int piece = PieceAt(e.Position);
        if (piece >= 0) TogglePaint(piece);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        StopFit();
        dragging = true;
        dragStartCamera = camera.Position;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || pinchFingers is not null) return;
        // Panning from where the press began keeps the pressed point exactly under the pointer.
        var moved = e.Position - e.PressPosition;
        camera.Position = dragStartCamera + new Vector2(-moved.X, moved.Y) / camera.PixelsPerUnit;
        KeepInside();
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    protected override void Update()
    {
        if (Host is not { } host) return;
        TrackPinch(host.Input);
        if (Canvas?.EventSystem?.Focused is not null) return;
        if (host.Input.IsKeyPressed(Key.Plus)) ZoomBy(1.25f, camera.PixelRect.Center);
        if (host.Input.IsKeyPressed(Key.Minus)) ZoomBy(0.8f, camera.PixelRect.Center);
        if (host.Input.IsKeyPressed(Key.Home)) FitToView();
    }

    protected override void OnDraw(in UIDrawContext context)
    {
        var g = context.Graphics;
        var rect = context.ScreenRect;
        if (g is not IWorldGraphics world || batch is null || rect.Width <= 0 || rect.Height <= 0) return;

        var (w, h) = g.ScreenSize;
        camera.TargetSize = new Vector2(w, h);
        camera.Viewport = rect;
        if (fitPending)
        {
            fitPending = false;
            (camera.Position, camera.OrthographicSize) = FitTarget();
        }
        world.BeginWorld(camera);
        world.DrawMeshBatch(batch, material);
        if (LabelsVisible) world.DrawWorldLabels(EnsureLabels(g));
        world.EndWorld();
        g.StrokeRect(rect, context.Fade(Outline), context.Pixels(2f));
    }

    protected override void OnDestroy()
    {
        batch?.Dispose();
        batch = null;
    }

    private WorldLabelLayer EnsureLabels(Engine.Rendering.IGraphics g)
    {
        if (labelLayer is not null) return labelLayer;
        var layer = new WorldLabelLayer(g.BoldFont, pieces.TypicalPieceSize * 4f) { MinPixelSize = labelMinPixels };
        var labels = new WorldLabel[pieces.Count];
        for (int k = 0; k < pieces.Count; k++)
        {
            var piece = pieces.Pieces[k];
            var label = layer.Add(piece.Number.ToString(System.Globalization.CultureInfo.InvariantCulture),
                piece.LabelCenter, piece.LabelSize * LabelHeightPerSize, piece.Text);
            label.MaxWidth = piece.LabelSize * LabelWidthPerSize;
            label.Visible = !painted[k];
            labels[k] = label;
        }
        pieceLabels = labels;
        return labelLayer = layer;
    }

    private void TrackPinch(InputSystem input)
    {
        // The wheel's emulated fingers win over a held mouse button; otherwise the first two real fingers pinch.
        Touch? first = null, second = null;
        bool emulated = input.Touches.Any(t => t.IsDown && t.IsEmulated);
        foreach (var touch in input.Touches)
        {
            if (!touch.IsDown || (emulated && !touch.IsEmulated)) continue;
            if (first is null) first = touch;
            else second ??= touch;
        }
        if (first is not { } a || second is not { } b)
        {
            pinchFingers = null;
            return;
        }
        var center = (a.Position + b.Position) / 2f;
        float distance = Vector2.Distance(a.Position, b.Position);
        if (pinchFingers != (a.FingerId, b.FingerId))
        {
            pinchFingers = (a.FingerId, b.FingerId);
            pinchOwned = OwnsPoint(center);
        }
        else if (pinchOwned && pinchDistance > 0 && distance > 0)
        {
            var panned = center - pinchCenter;
            camera.Position += new Vector2(-panned.X, panned.Y) / camera.PixelsPerUnit;
            ZoomBy(distance / pinchDistance, center);
        }
        pinchDistance = distance;
        pinchCenter = center;
    }

    /// <summary>True when a screen point is on this view and no panel above it.</summary>
    private bool OwnsPoint(Vector2 screen) =>
        ScreenRect.Contains(screen) && (Canvas?.EventSystem is not { } events || ReferenceEquals(events.Raycast(screen), this));

    /// <summary>The camera that frames the whole artwork in the view.</summary>
    private (Vector2 Position, float Size) FitTarget()
    {
        var b = pieces.Bounds;
        var view = camera.PixelRect;
        float aspect = view.Height > 0 ? view.Width / view.Height : 16f / 9f;
        return (b.Center, MathF.Max(b.Height, b.Width / MathF.Max(aspect, 1e-3f)) / 2f * FitMargin);
    }

    /// <summary>Keeps the view's centre over the artwork, so it can never be dragged out of sight.</summary>
    private void KeepInside()
    {
        var b = pieces.Bounds.Inflate(camera.OrthographicSize * 0.5f);
        camera.Position = new Vector2(Math.Clamp(camera.Position.X, b.X, b.Right), Math.Clamp(camera.Position.Y, b.Y, b.Bottom));
    }

    private void StopFit()
    {
        fitTween?.Kill();
        fitTween = null;
    }
}
