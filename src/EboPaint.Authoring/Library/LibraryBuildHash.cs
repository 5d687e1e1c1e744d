using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using EboPaint.Authoring.Build;
using EboPaint.Data;

namespace EboPaint.Authoring.Library;

/// <summary>
/// The fingerprint of one library package: the builder's identity, the artwork's id, title and kind,
/// the build options and the source file's bytes. Equal fingerprints mean the package would come out the same.
/// </summary>
public static class LibraryBuildHash
{
    /// <summary>Raise to rebuild every package when the output changes without any code of the pipeline changing.</summary>
    public const int BuilderVersion = 1;

    /// <summary>
    /// The compiled pipeline: our two assemblies (their module ids change exactly when their code does,
    /// as the build is deterministic) and the versions of the libraries that draw, parse and triangulate.
    /// </summary>
    public static string BuilderIdentity { get; } = string.Join('\n',
        BuilderVersion.ToString(CultureInfo.InvariantCulture),
        typeof(ArtworkBuilder).Assembly.ManifestModule.ModuleVersionId.ToString("N"),
        typeof(GameData).Assembly.ManifestModule.ModuleVersionId.ToString("N"),
        typeof(SkiaSharp.SKPath).Assembly.GetName().Version,
        typeof(NetTopologySuite.Geometries.Geometry).Assembly.GetName().Version,
        typeof(global::Svg.Skia.SKSvg).Assembly.GetName().Version);

    public static string Compute(LibraryArtwork artwork, byte[] source, BuildOptions options)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var header = string.Join('\n',
            BuilderIdentity,
            artwork.Id.ToString(CultureInfo.InvariantCulture),
            artwork.Title,
            artwork.IsDaily ? "daily" : "library",
            // Parallelism changes how fast a package is built, never what it holds.
            JsonSerializer.Serialize(options with { MaxParallelism = 0 }));
        hash.AppendData(Encoding.UTF8.GetBytes(header + "\n"));
        hash.AppendData(source);
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
