using EboPaint.Data;
using EboPaint.Foundation.Files;

namespace EboPaint.Authoring.Build;

/// <summary>
/// Writes one artwork's package files into the output folder, each replaced atomically, so a failed
/// build leaves every file whole: its old content or its new one.
/// </summary>
internal static class PackageWriter
{
    public static BuildOutputs Write(int itemID, string outputDirectory, string password,
        ColorNumberDataList colors, MDL meshes, byte[] regionPng, byte[] thumbPng)
    {
        foreach (var number in colors.dataList)
            foreach (var piece in number.pieces)
                piece.path = string.Empty;

        Directory.CreateDirectory(outputDirectory);
        string PathOf(string name) => Path.GetFullPath(Path.Combine(outputDirectory, name));
        var outputs = new BuildOutputs(
            PathOf(GameData.GetRawUrl(itemID)), PathOf(GameData.GetRegionUrl(itemID)),
            PathOf(GameData.GetMeshUrl(itemID)), PathOf(GameData.GetThumbUrl(itemID)));
        AtomicFile.WriteAllBytes(outputs.Region, regionPng);
        AtomicFile.WriteAllBytes(outputs.Thumb, thumbPng);
        MeshUtil.SaveToFile(meshes, outputs.Mesh);
        ZipUtil.WriteZipFile(outputs.Raw, password, Constant.Raw, Json.ToJson(colors));
        return outputs;
    }
}
