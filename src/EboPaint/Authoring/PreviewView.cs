using System.Globalization;
using System.Numerics;
using EboPaint.Authoring.Tool;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Authoring;

/// <summary>
/// The on-screen view of a tool's off-screen target (the raw image of the scene): the rendered picture
/// fitted into the panel at the size the tool asks for, uploaded again whenever the tool's render
/// changes. The wheel zooms about the cursor, a drag pans, and "Fit" brings the whole picture back.
/// </summary>
internal sealed class PreviewView : Image, IBeginDragHandler, IDragHandler, IScrollHandler
{
    private const float Inset = 14f;
    private const float MaxZoom = 32f;
    private const double UploadPause = 3;

    private readonly Image _picture;
    private readonly Label _info;
    private readonly Label _hint;
    private readonly Button _fit;
    private PreviewScene? _scene;
    private int _shownVersion = -1;
    private Vector2 _requested = new(1024, 1024);
    private float _zoom = 1f;
    private Vector2 _pan;
    private Vector2 _dragLast;
    private double _nextUpload;

    public PreviewView(string name) : base(name)
    {
        Color = Theme.Dim;
        CornerRadius = Theme.RadiusMedium;
        ClipChildren = true;

        _picture = AddChild(new Image("rawImage") { RaycastTarget = false });
        _picture.SetActive(false);

        _hint = AddChild(new Label("The preview shows the pieces as the tool draws them.", 17f, Theme.TextMuted) { Wrap = true });
        _hint.Fill(40, 0, 40, 0);

        _info = AddChild(new Label("", 14f, Theme.ToastText) { HorizontalAlignment = HorizontalAlignment.Left, RaycastTarget = false });
        _info.AnchorMin = _info.AnchorMax = _info.Pivot = new Vector2(0, 1);
        _info.SizeDelta = new Vector2(360, 22);
        _info.AnchoredPosition = new Vector2(18, -12);

        _fit = AddChild(ToolButton.Create("btnFit", "Fit"));
        _fit.AnchorMin = _fit.AnchorMax = _fit.Pivot = new Vector2(1, 0);
        _fit.SizeDelta = new Vector2(64, 34);
        _fit.AnchoredPosition = new Vector2(-12, 12);
        _fit.OnClick.AddListener(ResetView);
        _fit.SetActive(false);
    }

    /// <summary>The picture as shown now (for tests and screenshots).</summary>
    public Image Picture => _picture;

    public float Zoom => _zoom;

    /// <summary>Takes the picture's proportions from the tool's target instead of <see cref="SetRequestedSize"/>.</summary>
    public bool FollowsTarget { get; set; }

    /// <summary>Shows the target of <paramref name="scene"/> from now on.</summary>
    public void Bind(PreviewScene scene)
    {
        _scene = scene;
        _shownVersion = -1;
    }

    /// <summary>The picture's size as the tool asks for it; only its proportions matter, the panel decides the scale.</summary>
    public void SetRequestedSize(float width, float height)
    {
        _requested = new Vector2(Math.Max(1, width), Math.Max(1, height));
        ResetView();
    }

    // From the press, not from where the drag threshold was crossed, so the picture stays under the pointer.
    public void OnBeginDrag(PointerEventData e) => _dragLast = e.PressPosition;

    public void OnDrag(PointerEventData e)
    {
        var scale = Canvas?.ScaleFactor ?? 1f;
        _pan += (e.Position - _dragLast) / scale;
        _dragLast = e.Position;
        ClampPan();
    }

    public void OnScroll(PointerEventData e)
    {
        if (e.ScrollDelta == 0 || ScreenToLocal(e.Position) is not { } cursor) return;
        var fitted = FittedSize();
        var center = LocalRect.Center + _pan;
        var size = fitted * _zoom;
        var u = (cursor - (center - size / 2)) / size;
        _zoom = Math.Clamp(_zoom * MathF.Pow(1.25f, e.ScrollDelta), 1f, MaxZoom);
        var newSize = fitted * _zoom;
        _pan = cursor - u * newSize + newSize / 2 - LocalRect.Center;
        ClampPan();
    }

    protected override void Update()
    {
        // Version 0 is the untouched default target: nothing to show before a step draws.
        if (_scene is null || Host is not { } host || _scene.Version == 0 || _scene.Version == _shownVersion) return;
        if (host.Clock.UnscaledNow < _nextUpload) return;
        _shownVersion = _scene.Version;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (FollowsTarget && (_requested.X != _scene.Width || _requested.Y != _scene.Height)) SetRequestedSize(_scene.Width, _scene.Height);
        var previous = _picture.Texture;
        _picture.Texture = host.Graphics.CreateTexture(PreviewPicture.ToImageData(_scene.Render()));
        previous?.Dispose();
        // A picture of thousands of pieces takes a while to draw: while it keeps changing (Convert data
        // adds pieces every frame), it is drawn again only after a pause of a few times that long.
        _nextUpload = host.Clock.UnscaledNow + UploadPause * System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        _picture.SetActive(true);
        _hint.Text = string.Empty;
    }

    protected override void OnLayout()
    {
        var size = FittedSize() * _zoom;
        var topLeft = LocalRect.Size / 2 + _pan - size / 2;
        _picture.At(topLeft.X, topLeft.Y, size.X, size.Y);
        _fit.SetActive(_zoom > 1.001f);
        _info.Text = _scene is null || !_picture.ActiveSelf
            ? string.Empty
            : string.Format(CultureInfo.InvariantCulture, "{0} × {1} px  ·  {2:0}%", _scene.Width, _scene.Height,
                100f * size.X * (Canvas?.ScaleFactor ?? 1f) / Math.Max(1, _scene.Width));
    }

    protected override void OnDestroy()
    {
        _picture.Texture?.Dispose();
        _picture.Texture = null;
    }

    private Vector2 FittedSize()
    {
        var room = Vector2.Max(LocalRect.Size - new Vector2(2 * Inset), Vector2.One);
        float scale = MathF.Min(room.X / _requested.X, room.Y / _requested.Y);
        return _requested * scale;
    }

    private void ResetView()
    {
        _zoom = 1f;
        _pan = Vector2.Zero;
    }

    private void ClampPan()
    {
        var spare = Vector2.Max((FittedSize() * _zoom - LocalRect.Size) / 2 + new Vector2(Inset), Vector2.Zero);
        _pan = Vector2.Clamp(_pan, -spare, spare);
    }
}
