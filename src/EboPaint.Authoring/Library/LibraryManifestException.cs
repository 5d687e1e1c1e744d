namespace EboPaint.Authoring.Library;

/// <summary>The manifest cannot be used; the message names the file and every problem.</summary>
public sealed class LibraryManifestException(string path, string reason)
    : Exception($"{path}: {reason}")
{
    public string ManifestPath { get; } = path;
}
