using EboPaint.Data;

namespace EboPaint.Authoring.Build;

/// <summary>
/// The outcome of one build. A failed build names the input file and the reason in
/// <see cref="Message"/> and leaves no package files behind.
/// </summary>
public sealed class BuildResult
{
    private BuildResult(bool ok, string message, GameData? gameData, ArtworkPackageFiles? outputs, IReadOnlyList<string> report)
    {
        Ok = ok;
        Message = message;
        GameData = gameData;
        Outputs = outputs;
        Report = report;
    }

    public bool Ok { get; }

    /// <summary>One line for the author: what was built, or which file failed and why.</summary>
    public string Message { get; }

    /// <summary>The artwork's catalog record; null when the build failed.</summary>
    public GameData? GameData { get; }

    /// <summary>Paths of the written package files; null when the build failed.</summary>
    public ArtworkPackageFiles? Outputs { get; }

    /// <summary>What the build changed or dropped on the way (clip paths, strokes, merged pieces, ...).</summary>
    public IReadOnlyList<string> Report { get; }

    /// <summary>The geometry work the build did, in work budget units.</summary>
    public long WorkSpent { get; internal set; }

    /// <summary>The costliest single step of that work (one path operation, one triangulation).</summary>
    public long LargestStep { get; internal set; }

    /// <summary>The share of pieces a player has to zoom in for (see <see cref="HardLevel.SmallPiecePixels"/>); 0 when the build failed.</summary>
    public double SmallPieceShare { get; private init; }

    public static BuildResult Success(string message, GameData gameData, ArtworkPackageFiles outputs, IReadOnlyList<string> report, double smallPieceShare) =>
        new(true, message, gameData, outputs, report) { SmallPieceShare = smallPieceShare };

    public static BuildResult Failure(string message, IReadOnlyList<string> report) =>
        new(false, message, null, null, report);
}
