using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.UI;

namespace EboPaint.Game;

/// <summary>
/// Draws the artwork under the game's camera across the whole window, behind the game's panels, with the short
/// effects of play: a glow when a piece fills, a wave over a completed number, confetti over a finished picture.
/// It also makes the off-screen renders of the picture, which can only be drawn while a frame is being drawn.
/// </summary>
public sealed class PictureView : UINode
{
    private const float PieceGlowSeconds = 0.4f;
    private const float NumberWaveSeconds = 0.7f;

    private readonly Camera2D camera;
    private readonly DrawingRoot root;
    private readonly Camera2D drawCamera = new();
    private readonly List<Glow> glows = new();
    private readonly Queue<PictureRender> renders = new();
    private readonly Confetti confetti;

    public PictureView(Camera2D camera, DrawingRoot root) : base(nameof(PictureView))
    {
        this.camera = camera;
        this.root = root;
        Fill();
        confetti = AddChild(new Confetti());
    }

    /// <summary>The picture to draw; null while loading.</summary>
    public PiecePicture? Picture { get; set; }

    /// <summary>Colour the off-screen renders are drawn over (the paper behind the pieces).</summary>
    public Color PaperColor { get; set; } = Color.White;

    /// <summary>Effects under way (tests and the idle-frame check read it).</summary>
    public bool IsAnimating => glows.Count > 0 || confetti.IsRunning;

    /// <summary>A freshly filled piece glows from white into its colour.</summary>
    public void PulsePiece(PieceMesh piece) => StartGlow(piece, 0f, PieceGlowSeconds, 0.65f);

    /// <summary>A completed number's pieces light up one after another, in the order given.</summary>
    public void PulsePieces(IReadOnlyList<PieceMesh> pieces)
    {
        for (int i = 0; i < pieces.Count; i++)
            StartGlow(pieces[i], NumberWaveSeconds * 0.5f * i / Math.Max(1, pieces.Count - 1), NumberWaveSeconds * 0.5f, 0.45f);
    }

    /// <summary>Confetti over the finished picture.</summary>
    public void Celebrate() => confetti.Burst(Host?.Clock.Now ?? 0);

    /// <summary>Asks for an off-screen picture of <paramref name="size"/> pixels framing <paramref name="orthographicSize"/> world units above and below <paramref name="center"/>.</summary>
    public PictureRender RequestRender((int Width, int Height) size, Vector2 center, float orthographicSize)
    {
        var render = new PictureRender(size.Width, size.Height, center, orthographicSize, PaperColor);
        renders.Enqueue(render);
        RequestRedraw();
        return render;
    }

    protected override void OnDestroy()
    {
        while (renders.TryDequeue(out var render)) render.Fail();
    }

    protected override void Update()
    {
        if (glows.Count == 0 || Host is not { } host) return;
        RequestRedraw();
        double now = host.Clock.Now;
        for (int i = glows.Count - 1; i >= 0; i--)
        {
            var glow = glows[i];
            float t = (float)((now - glow.Start) / glow.Duration);
            if (t < 0) continue;
            if (t >= 1f || Picture is null)
            {
                glow.Piece.MainColor = glow.Target;
                glows.RemoveAt(i);
                continue;
            }
            float lift = glow.Strength * (1f - t) * (1f - t);
            glow.Piece.MainColor = Color.Lerp(glow.Target, Color.White, lift) with { A = glow.Target.A };
        }
    }

    protected override void OnDraw(in UIDrawContext context)
    {
        var g = context.Graphics;
        var (w, h) = g.ScreenSize;
        camera.TargetSize = new Vector2(w, h);
        camera.Viewport = new RectF(0, 0, w, h);
        if (Picture is not { } picture) return;
        if (renders.Count > 0) SettleGlows();
        while (renders.TryDequeue(out var render)) render.Run(g, picture.DrawStill);
        drawCamera.TargetSize = camera.TargetSize;
        drawCamera.Viewport = camera.Viewport;
        drawCamera.OrthographicSize = camera.OrthographicSize;
        drawCamera.Position = root.ToLocal(camera.Position);
        g.BeginWorld(drawCamera);
        picture.Draw(g);
        g.EndWorld();
    }

    /// <summary>Ends every glow at once, so a saved picture shows the pieces in their own colours.</summary>
    private void SettleGlows()
    {
        foreach (var glow in glows) glow.Piece.MainColor = glow.Target;
        glows.Clear();
    }

    private void StartGlow(PieceMesh piece, float delay, float duration, float strength)
    {
        double now = Host?.Clock.Now ?? 0;
        int existing = glows.FindIndex(x => ReferenceEquals(x.Piece, piece));
        var target = existing >= 0 ? glows[existing].Target : piece.MainColor;
        if (existing >= 0) glows.RemoveAt(existing);
        glows.Add(new Glow(piece, target, now + delay, duration, strength));
    }

    private readonly record struct Glow(PieceMesh Piece, Color Target, double Start, float Duration, float Strength);
}
