/*
 * Draws the finished pictures of a built library onto numbered pages, each with a text file beside
 * it. Run reads the library index, cuts it into pages and loads the packages of one page in
 * parallel. ContactSheet then renders them, and the names are written in rows as wide as the
 * sheet's, so picture and text can be read side by side.
 */
using EboPaint.Data;
using System.Globalization;
using EboPaint.Authoring.Library;
using EboPaint.Authoring.Quality;

namespace EboPaint.Author;

/// <summary>
/// Renders contact sheets of a built library: every artwork's finished picture, eight to a row, 48 to a
/// page, in index order, with a text file beside each page naming its artworks row by row.
/// </summary>
public sealed class ContactCommand : ICommand
{
    public const int PerPage = 48;

    public string Name => "contact";
    public string Usage => "contact --packages <dir> --out <dir>";
    public string Summary => "Render contact sheets (finished colour pictures, 8 a row) of a built library.";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = ParsedArguments.Parse(args, ["packages", "out"], [], out var problem);
        // problem stays empty when parsing succeeded but an option is missing, which is how the
        // message below picks its text.
        if (parsed is null || parsed.Get("packages") is not { } packages || parsed.Get("out") is not { } outDir)
        {
            error.WriteLine($"contact: {(problem.Length > 0 ? problem : "--packages and --out are required")}");
            return CommandLine.ExitUsage;
        }
        if (LibraryIndexFile.Read(packages).Index is not { } index)
        {
            error.WriteLine($"contact: {packages} holds no readable library index");
            return CommandLine.ExitFailed;
        }
        Directory.CreateDirectory(outDir);
        var entries = index.dataList;
        // 100 entries give pages of 48, 48 and 4; an empty index gives no page and still succeeds.
        for (int page = 0; page * PerPage < entries.Count; page++)
        {
            var chosen = entries.Skip(page * PerPage).Take(PerPage).ToList();
            // Each parallel step fills its own slot k, so the pictures keep the index order
            // without a lock, whichever package loads first.
            var documents = new (ColorNumberDataList, MDL)[chosen.Count];
            Parallel.For(0, chosen.Count, k =>
            {
                var folder = PackageFiles.Directory(packages, chosen[k].itemID);
                var raw = ZipUtil.ReadZipEntry(Path.Combine(folder, GameData.GetRawUrl(chosen[k].itemID)), Constant.Password, Constant.Raw);
                documents[k] = (Json.ParseAsciiOrNull<ColorNumberDataList>(raw)!, MeshUtil.LoadFromFile(Path.Combine(folder, GameData.GetMeshUrl(chosen[k].itemID))));
            });
            var name = Path.Combine(outDir, $"contact-{page + 1:00}");
            File.WriteAllBytes(name + ".png", ContactSheet.Render(documents));
            // Chunks by ContactSheet.Columns, so a line of text matches a row of pictures; the
            // invariant culture keeps the numbers alike on each machine.
            File.WriteAllLines(name + ".txt", chosen.Chunk(ContactSheet.Columns).Select(row =>
                string.Join(" | ", row.Select(e => string.Create(CultureInfo.InvariantCulture, $"{e.itemID} {e.title} ({e.totalPieces})")))));
            output.WriteLine($"{name}.png: {chosen.Count} artworks");
        }
        return CommandLine.ExitOk;
    }
}
