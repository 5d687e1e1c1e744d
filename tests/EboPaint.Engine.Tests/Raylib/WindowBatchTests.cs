using System.Numerics;
using EboPaint.Engine.Input;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Raylib;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.Tests.Rendering;

namespace EboPaint.Engine.Tests.Raylib;

/// <summary>A batch far past what 16-bit meshes hold in the budget, drawn in the real window and read back at known pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowBatchTests
{
    private const int Side = 200;
    private static readonly Color Paper = new(0.96f, 0.94f, 0.98f);
    private static readonly Color Blue = new(0.15f, 0.45f, 0.9f);
    private static readonly Color Red = new(0.9f, 0.2f, 0.25f);

    [WindowFact]
    public void Forty_thousand_pieces_draw_within_the_call_budget_and_recolour_in_place()
    {
        using var window = new RaylibBackend("window test", 640, 480, targetFps: 0, withAudio: false);
        var g = window.Graphics;
        using var pieces = PieceGrid.Build(Side, Blue);
        Assert.True(pieces.Chunks[^1].VertexCount > MeshBatch.MaxVerticesPerChunk);
        var material = new Material();
        // 40 pixels per unit, the centre of the screen on the centre of a piece.
        var first = new Camera2D { Position = new Vector2(PieceGrid.Size / 2), OrthographicSize = 6 };
        var last = new Camera2D { Position = new Vector2(Side - 1 + PieceGrid.Size / 2), OrthographicSize = 6 };

        var screen = Draw(window, pieces, material, first);
        Assert.InRange(g.LastFrameStats.DrawCalls, 1, MeshBatch.MaxDrawCalls);
        AssertColor(Blue, screen, 320, 240);
        AssertColor(Blue, screen, 360, 240);
        AssertColor(Blue, screen, 320, 200);
        AssertColor(Paper, screen, 340, 240);
        screen = Draw(window, pieces, material, last);
        AssertColor(Blue, screen, 320, 240);

        // Both recolours go up as partial updates: one in the first 16-bit mesh, one at the end of the large one.
        pieces.SetColor(0, Red);
        pieces.SetColor(Side * Side - 1, Red);
        screen = Draw(window, pieces, material, last);
        AssertColor(Red, screen, 320, 240);
        AssertColor(Blue, screen, 280, 240);
        AssertColor(Blue, screen, 320, 280);
        AssertColor(Paper, screen, 300, 240);
        screen = Draw(window, pieces, material, first);
        AssertColor(Red, screen, 320, 240);
        AssertColor(Blue, screen, 360, 240);
    }

    private static ImageData Draw(RaylibBackend window, MeshBatch pieces, Material material, Camera2D camera)
    {
        var g = window.Graphics;
        window.PollInput(new RawInput());
        g.BeginFrame(Paper);
        g.BeginWorld(camera);
        g.DrawMeshBatch(pieces, material);
        g.EndWorld();
        g.EndFrame();
        return g.CaptureScreen();
    }

    private static void AssertColor(Color expected, ImageData image, int x, int y)
    {
        var e = expected.ToRgba32();
        var a = image.GetPixel(x, y);
        bool close = Math.Abs(e.R - a.R) <= 3 && Math.Abs(e.G - a.G) <= 3 && Math.Abs(e.B - a.B) <= 3;
        Assert.True(close, $"pixel ({x}, {y}): expected {e}, got {a}");
    }
}
