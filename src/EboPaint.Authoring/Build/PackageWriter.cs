using EboPaint.Data;

namespace EboPaint.Authoring.Build;

/// <summary>
/// Writes one artwork's package files into a private temporary folder, then moves them into the
/// output folder together, so a failed build leaves nothing half-written there.
/// </summary>
internal static class PackageWriter
{
    public static BuildOutputs Write(int itemID, string outputDirectory, string password,
        ColorNumberDataList colors, MDL meshes, byte[] regionPng, byte[] thumbPng)
    {
        string temp = Path.Combine(Path.GetTempPath(), "ebopaint-build-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        try
        {
            foreach (var number in colors.dataList)
                foreach (var piece in number.pieces)
                    piece.path = string.Empty;

            var names = new BuildOutputs(
                GameData.GetRawUrl(itemID), GameData.GetRegionUrl(itemID), GameData.GetMeshUrl(itemID), GameData.GetThumbUrl(itemID));
            ZipUtil.WriteZipFile(Path.Combine(temp, names.Raw), password, Constant.Raw, Json.ToJson(colors));
            File.WriteAllBytes(Path.Combine(temp, names.Region), regionPng);
            MeshUtil.SaveToFile(meshes, Path.Combine(temp, names.Mesh));
            File.WriteAllBytes(Path.Combine(temp, names.Thumb), thumbPng);

            Directory.CreateDirectory(outputDirectory);
            var outputs = new BuildOutputs(
                Path.GetFullPath(Path.Combine(outputDirectory, names.Raw)),
                Path.GetFullPath(Path.Combine(outputDirectory, names.Region)),
                Path.GetFullPath(Path.Combine(outputDirectory, names.Mesh)),
                Path.GetFullPath(Path.Combine(outputDirectory, names.Thumb)));
            File.Move(Path.Combine(temp, names.Raw), outputs.Raw, overwrite: true);
            File.Move(Path.Combine(temp, names.Region), outputs.Region, overwrite: true);
            File.Move(Path.Combine(temp, names.Mesh), outputs.Mesh, overwrite: true);
            File.Move(Path.Combine(temp, names.Thumb), outputs.Thumb, overwrite: true);
            return outputs;
        }
        finally
        {
            try
            {
                Directory.Delete(temp, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
