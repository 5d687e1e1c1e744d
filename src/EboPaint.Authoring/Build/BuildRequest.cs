namespace EboPaint.Authoring.Build;

/// <summary>One artwork to build: an SVG file in, the package files of <see cref="ItemID"/> out.</summary>
public sealed record BuildRequest(string SvgPath, int ItemID, string OutputDirectory)
{
    /// <summary>Title of the artwork's catalog record; empty when it has none.</summary>
    public string Title { get; init; } = string.Empty;

    public BuildOptions Options { get; init; } = new();
}
