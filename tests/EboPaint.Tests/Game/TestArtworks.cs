using System.Globalization;
using System.Text;
using EboPaint.Authoring.Build;
using EboPaint.Data;

namespace EboPaint.Tests.Game;

/// <summary>
/// Small artworks built once per test run through the real authoring pipeline, so every game test plays a real
/// package: sealed colour document, region map, mesh document and thumbnail.
/// </summary>
internal static class TestArtworks
{
    private static readonly string Root = Directory.CreateTempSubdirectory("ebo-game-art-").FullName;
    private static readonly Dictionary<int, TestArtwork> Built = new();
    private static readonly object Gate = new();

    /// <summary>
    /// A 4 × 4 grid of squares in three colours: 8 red, 5 blue and 3 green, so red is number 1, blue 2 and green 3;
    /// one small yellow square sits inside the first red square (number 4, a label too small to show at first).
    /// </summary>
    public static TestArtwork Grid => Build(7001, "Grid", GridSvg(2048, 2048));

    /// <summary>The same grid twice as tall as it is wide.</summary>
    public static TestArtwork TallGrid => Build(7002, "Tall grid", GridSvg(1024, 2048));

    /// <summary>Three squares of one colour side by side: one number, three pieces.</summary>
    public static TestArtwork Trio => Build(7003, "Trio", TrioSvg());

    /// <summary>A 24 × 24 board of squares in four colours, 144 pieces each: enough to play on for many saves.</summary>
    public static TestArtwork Board => Build(7004, "Board", BoardSvg(24));

    /// <summary>
    /// A small green square under a large red rectangle that covers its right half: red is number 1 (the larger
    /// area) though it is drawn second, so the document lists it first and the stacking order is the reverse.
    /// </summary>
    public static TestArtwork Stack => Build(7005, "Stack", StackSvg());

    private static TestArtwork Build(int itemID, string title, string svg)
    {
        lock (Gate)
        {
            if (Built.TryGetValue(itemID, out var done)) return done;
            string folder = Path.Combine(Root, itemID.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            string svgPath = Path.Combine(folder, "source.svg");
            File.WriteAllText(svgPath, svg);
            var result = ArtworkBuilder.Build(new BuildRequest(svgPath, itemID, folder) { Title = title });
            if (!result.Ok || result.GameData is null) throw new InvalidOperationException($"the test artwork {title} did not build: {result.Message}");
            var artwork = new TestArtwork(result.GameData, folder);
            Built[itemID] = artwork;
            return artwork;
        }
    }

    private static string GridSvg(int width, int height)
    {
        var colors = new[] { "#e53935", "#1e88e5", "#e53935", "#43a047", "#1e88e5", "#e53935", "#1e88e5", "#e53935",
            "#e53935", "#43a047", "#e53935", "#1e88e5", "#e53935", "#43a047", "#1e88e5", "#e53935" };
        var body = new StringBuilder();
        float w = width / 4f, h = height / 4f;
        for (int i = 0; i < 16; i++)
            body.Append(CultureInfo.InvariantCulture, $"<rect x=\"{i % 4 * w}\" y=\"{i / 4 * h}\" width=\"{w}\" height=\"{h}\" fill=\"{colors[i]}\"/>");
        body.Append(CultureInfo.InvariantCulture, $"<rect x=\"{w * 0.4f}\" y=\"{h * 0.6f}\" width=\"{w * 0.08f}\" height=\"{h * 0.08f}\" fill=\"#fdd835\"/>");
        return $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\">{body}</svg>";
    }

    private static string BoardSvg(int side)
    {
        var colors = new[] { "#e53935", "#1e88e5", "#43a047", "#fdd835" };
        var body = new StringBuilder();
        float size = 2048f / side;
        for (int row = 0; row < side; row++)
            for (int column = 0; column < side; column++)
                body.Append(CultureInfo.InvariantCulture,
                    $"<rect x=\"{column * size}\" y=\"{row * size}\" width=\"{size}\" height=\"{size}\" fill=\"{colors[(column + 2 * row) % 4]}\"/>");
        return $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"2048\" height=\"2048\">{body}</svg>";
    }

    private static string StackSvg() =>
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"2048\" height=\"1024\">" +
        "<rect x=\"100\" y=\"112\" width=\"800\" height=\"800\" fill=\"#43a047\"/>" +
        "<rect x=\"500\" y=\"0\" width=\"1548\" height=\"1024\" fill=\"#e53935\"/></svg>";

    private static string TrioSvg() =>
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"2048\" height=\"1024\">" +
        "<rect x=\"100\" y=\"200\" width=\"500\" height=\"600\" fill=\"#8e24aa\"/>" +
        "<rect x=\"774\" y=\"200\" width=\"500\" height=\"600\" fill=\"#8e24aa\"/>" +
        "<rect x=\"1448\" y=\"200\" width=\"500\" height=\"600\" fill=\"#8e24aa\"/></svg>";
}

/// <summary>A built test artwork: its catalog record and the folder with its package files.</summary>
internal sealed record TestArtwork(GameData Record, string Folder)
{
    public int ItemID => Record.itemID;

    /// <summary>Copies the package's files into a player's data folder, as a download would leave them.</summary>
    public void InstallInto(string dataFolder)
    {
        foreach (var name in new[] { GameData.GetRawUrl(ItemID), GameData.GetRegionUrl(ItemID), GameData.GetMeshUrl(ItemID), GameData.GetThumbUrl(ItemID) })
            File.Copy(Path.Combine(Folder, name), Path.Combine(dataFolder, name), overwrite: true);
    }

    /// <summary>A fresh copy of the record, as the catalog hands it to the game.</summary>
    public GameData CopyRecord() => Json.Parse<GameData>(Json.ToJson(Record));
}
