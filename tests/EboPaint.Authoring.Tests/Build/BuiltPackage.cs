using EboPaint.Authoring.Build;
using EboPaint.Authoring.Validation;
using EboPaint.Data;
using SkiaSharp;

namespace EboPaint.Authoring.Tests.Build;

/// <summary>
/// One SVG text built into a package in a temp folder, with the validator's verdict and the package's
/// documents read back: the decrypted colour document, the mesh document and the region map.
/// </summary>
public sealed class BuiltPackage : IDisposable
{
    public const int Id = 7;

    private BuiltPackage(string folder, BuildResult result)
    {
        Folder = folder;
        Result = result;
    }

    public string Folder { get; }

    public BuildResult Result { get; }

    public static BuiltPackage Of(string svg, BuildOptions? options = null)
    {
        var folder = Directory.CreateTempSubdirectory("ebo-build-").FullName;
        var source = Path.Combine(folder, "art.svg");
        System.IO.File.WriteAllText(source, svg);
        var result = ArtworkBuilder.Build(new BuildRequest(source, Id, Path.Combine(folder, "package")) { Options = options ?? new BuildOptions() });
        return new BuiltPackage(folder, result);
    }

    public string File(string name) => Path.Combine(Folder, "package", name);

    /// <summary>The validator's problems with the package and its catalog record; empty when it is sound.</summary>
    public IReadOnlyList<string> Problems()
    {
        Assert.True(Result.Ok, Result.Message);
        return PackageValidator.Validate(Path.Combine(Folder, "package"), Id, Constant.Password, Result.GameData).Problems;
    }

    public void AssertSound() => Assert.True(Problems().Count == 0, string.Join(" | ", Problems()));

    public byte[] ColorDocumentBytes() => ZipUtil.ReadZipEntry(File(GameData.GetRawUrl(Id)), Constant.Password, Constant.Raw);

    public ColorNumberDataList Colors() => Json.ParseAsciiOrNull<ColorNumberDataList>(ColorDocumentBytes())!;

    public string MeshJson() => Util.ReadCompressFile(File(GameData.GetMeshUrl(Id)));

    public MDL Meshes() => MeshUtil.LoadFromFile(File(GameData.GetMeshUrl(Id)));

    /// <summary>The palette's colours, upper-case "#RRGGBB".</summary>
    public HashSet<string> PaletteColors() => Colors().dataList.Select(n => n.color.ToUpperInvariant()).ToHashSet();

    public RegionMap Map()
    {
        using var codec = SKCodec.Create(File(GameData.GetRegionUrl(Id)));
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        Assert.Equal(SKCodecResult.Success, codec.GetPixels(info, pixels));
        return RegionMap.FromRgba(info.Width, info.Height, pixels);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
