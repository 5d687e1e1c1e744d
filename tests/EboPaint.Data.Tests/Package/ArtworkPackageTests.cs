/*
 * Round-trips an artwork package through the writer and the reader on disk, then breaks it in one
 * place at a time to pin down which typed failure and message come back. Documents() builds a
 * matching colour and mesh document; a test writes them to a temporary folder, damages the
 * documents before the write or the files after it, and reads the result. The damage travels as
 * delegates in theory data, so one test body serves a whole table of faults. Reading reports
 * through a result with Succeeded, Value and Problem, whereas a failed write throws. xUnit makes a
 * new instance per test case, so cases do not share a folder.
 */
namespace EboPaint.Data.Tests;

public sealed class ArtworkPackageTests : IDisposable
{
    /// <summary>
    /// Ends up in the four file names and in the failure messages; the literal names in the
    /// expectations below ("raw_812", "region_812.png") have to change with it.
    /// </summary>
    private const int ItemID = 812;
    /// <summary>
    /// The two images differ in their last two bytes, so storing one in place of the other would be
    /// noticed. They are too short to decode as pictures: the round trip relies on the bytes being
    /// stored unchanged.
    /// </summary>
    private static readonly byte[] RegionPng = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2];
    private static readonly byte[] ThumbPng = [0x89, (byte)'P', (byte)'N', (byte)'G', 3, 4];

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Builds the paths from folder and item id instead of taking the writer's return value, so a
    /// test using it also shows that both lead to the same files.
    /// </summary>
    private ArtworkPackageFiles Files => new(_folder.File("pkg"), ItemID);

    [Fact]
    public void A_written_package_reads_back_whole_with_its_pieces_in_document_order()
    {
        var (colors, meshes) = Documents();

        var files = ArtworkPackageWriter.Write(_folder.File("pkg"), ItemID, Constant.Password, colors, meshes, RegionPng, ThumbPng);
        var read = ArtworkPackageReader.ReadDocuments(files, Constant.Password);

        Assert.True(read.Succeeded, read.Problem?.Message);
        Assert.Equal(Json.ToJson(colors), Json.ToJson(read.Value.Colors));
        Assert.Equal(Json.ToJson(meshes), Json.ToJson(read.Value.Meshes));
        // The order follows the colour numbers and then the pieces inside them: number 1 holds
        // pieces 4 and 9, number 2 holds piece 2. Sorting by piece index would give 2, 4, 9 and
        // fail here.
        Assert.Equal([(1, 4, 4), (1, 9, 9), (2, 2, 2)], read.Value.Pieces().Select(p => (p.Number.number, p.Piece.pieceIndex, p.Mesh.i)));
        Assert.Equal(RegionPng, File.ReadAllBytes(files.RegionMap));
        Assert.Equal(ThumbPng, File.ReadAllBytes(files.Thumbnail));
        // GetFiles promises no order, hence the ordinal sort, in which "raw_2_812" precedes
        // "raw_812" because '2' is below '8'. Comparing the full list also shows that no extra
        // file was left behind.
        Assert.Equal(["raw_2_812", "raw_812", "region_812.png", "thumb_812.png"],
            Directory.GetFiles(files.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// A row holds a label, the damage done to a fresh mesh document, the expected failure and the
    /// text after the file name. The array index starts at 0 but messages count records from 1, so
    /// damage to l[1] is reported as "record 2". With three vertices the valid triangle indexes are
    /// 0 to 2, which is why 3 is refused.
    /// </summary>
    public static TheoryData<string, Action<MDL>, PackageFailure, string> MeshFaults => new()
    {
        { "x and y of different lengths", m => m.l[1].y = [0, 0], PackageFailure.VertexListsDiffer, "record 2: 3 x values but 2 y values" },
        { "a triangle past the last vertex", m => m.l[2].z = [0, 1, 3], PackageFailure.TriangleOutOfRange, "record 3: a triangle names vertex 3 of 3" },
        { "a negative vertex index", m => m.l[0].z = [0, -1, 2], PackageFailure.TriangleOutOfRange, "record 1: a triangle names vertex -1 of 3" },
        { "half a triangle", m => m.l[0].z = [0, 1, 2, 0], PackageFailure.TriangleOutOfRange, "record 1: 4 triangle indexes, not a multiple of 3" },
        { "a record short", m => m.l = m.l[..2], PackageFailure.PieceCountDiffers, "2 mesh records for the colour document's 3 pieces" },
        { "a record too many", m => m.l = [.. m.l, m.l[0]], PackageFailure.PieceCountDiffers, "4 mesh records for the colour document's 3 pieces" },
    };

    /// <summary>
    /// The damage comes before the write, so the writer has to store a mesh document that does not
    /// fit; the refusal is the reader's job.
    /// </summary>
    [Theory]
    [MemberData(nameof(MeshFaults))]
    public void A_mesh_document_that_does_not_fit_is_refused_with_its_reason(string fault, Action<MDL> damage, PackageFailure failure, string reason)
    {
        var (colors, meshes) = Documents();
        damage(meshes);
        var files = ArtworkPackageWriter.Write(_folder.File("pkg"), ItemID, Constant.Password, colors, meshes, RegionPng, ThumbPng);

        var read = ArtworkPackageReader.ReadDocuments(files, Constant.Password);
        // Combine gets the same damaged objects without going through files and must arrive at the
        // same failure kind; its message is not compared.
        var combined = ArtworkPackageReader.Combine(colors, meshes);

        Assert.False(read.Succeeded, fault);
        Assert.Null(read.Value);
        Assert.Equal(failure, read.Problem.Failure);
        Assert.Equal($"raw_2_{ItemID}: {reason}", read.Problem.Message);
        Assert.Equal(failure, combined.Problem?.Failure);
    }

    /// <summary>
    /// These faults hit the files after a good write. The last two rows are packed properly, with
    /// the right password and entry name for the archive, so unpacking succeeds and the content is
    /// what fails: that separates NotADocument from UnreadableFile.
    /// </summary>
    public static TheoryData<string, Action<ArtworkPackageFiles>, PackageFailure, string> FileFaults => new()
    {
        { "no colour document", f => File.Delete(f.ColorDocument), PackageFailure.MissingFile, "raw_812: no such file" },
        { "no mesh document", f => File.Delete(f.MeshDocument), PackageFailure.MissingFile, "raw_2_812: no such file" },
        { "a colour document that is no archive", f => File.WriteAllText(f.ColorDocument, "garbage"), PackageFailure.UnreadableFile, "raw_812" },
        { "a cut colour document", f => Truncate(f.ColorDocument), PackageFailure.UnreadableFile, "raw_812" },
        { "a mesh document that is no gzip", f => File.WriteAllBytes(f.MeshDocument, [1, 2, 3]), PackageFailure.UnreadableFile, "raw_2_812" },
        { "a colour archive holding another document", f => ZipUtil.WriteZipFile(f.ColorDocument, Constant.Password, Constant.Raw, "[1,2]"), PackageFailure.NotADocument, "raw_812: not a colour document" },
        { "a mesh file holding another text", f => Util.WriteCompressFile(f.MeshDocument, "not json"), PackageFailure.NotADocument, "raw_2_812: not a mesh document" },
    };

    /// <summary>
    /// The expected message is matched as a fragment, since several rows give just the file name.
    /// </summary>
    [Theory]
    [MemberData(nameof(FileFaults))]
    public void A_missing_or_broken_file_is_a_typed_failure_naming_the_file(string fault, Action<ArtworkPackageFiles> damage, PackageFailure failure, string message)
    {
        var (colors, meshes) = Documents();
        var files = ArtworkPackageWriter.Write(_folder.File("pkg"), ItemID, Constant.Password, colors, meshes, RegionPng, ThumbPng);
        damage(files);

        var read = ArtworkPackageReader.ReadDocuments(files, Constant.Password);

        Assert.False(read.Succeeded, fault);
        Assert.Equal(failure, read.Problem.Failure);
        Assert.Contains(message, read.Problem.Message);
    }

    [Fact]
    public void A_wrong_password_or_a_missing_folder_is_a_failure_not_an_exception()
    {
        var (colors, meshes) = Documents();
        ArtworkPackageWriter.Write(_folder.File("pkg"), ItemID, Constant.Password, colors, meshes, RegionPng, ThumbPng);

        var wrong = ArtworkPackageReader.ReadDocuments(Files, Constant.LocalPassword);
        var nowhere = ArtworkPackageReader.ReadDocuments(new ArtworkPackageFiles(_folder.File("no/such/folder"), ItemID), Constant.Password);

        Assert.Equal(PackageFailure.UnreadableFile, wrong.Problem?.Failure);
        // The message may name the file but must not repeat the password that was tried.
        Assert.DoesNotContain(Constant.LocalPassword, wrong.Problem!.Message);
        Assert.Equal(PackageFailure.MissingFile, nowhere.Problem?.Failure);
    }

    [Fact]
    public void The_steps_read_on_their_own()
    {
        var (colors, meshes) = Documents();
        // One x against three y breaks the mesh document alone; the colour document still reads on
        // its own with its two colour numbers.
        meshes.l[0].x = [0];
        var files = ArtworkPackageWriter.Write(_folder.File("pkg"), ItemID, Constant.Password, colors, meshes, RegionPng, ThumbPng);

        Assert.Equal(2, ArtworkPackageReader.ReadColorDocument(files.ColorDocument, Constant.Password).Value?.dataList.Count);
        // The mesh document alone already refuses a record that cannot be drawn.
        Assert.Equal(PackageFailure.VertexListsDiffer, ArtworkPackageReader.ReadMeshDocument(files.MeshDocument).Problem?.Failure);
        // Null means that no problem was found. The second argument is the name that a message
        // starts with.
        Assert.Null(ArtworkPackageReader.CheckMeshRecords([Triangle(1)], "test.json"));
        // A list of one record is reported without the "record n:" part that the longer lists in
        // MeshFaults get.
        Assert.Equal("test.json: 1 x values but 3 y values", ArtworkPackageReader.CheckMeshRecords([meshes.l[0]], "test.json")?.Message);
    }

    [Fact]
    public void A_package_that_cannot_be_written_fails_and_keeps_the_old_files()
    {
        var (colors, meshes) = Documents();
        var files = ArtworkPackageWriter.Write(_folder.File("pkg"), ItemID, Constant.Password, colors, meshes, RegionPng, ThumbPng);
        // The refusal ends with the using statement, before the package is read again. The second
        // write brings different image bytes, so the region map comparison below would reveal a
        // replaced file.
        using (Foundation.Testing.RefusedWrites.In(files.Folder))
            Assert.ThrowsAny<DataFileException>(() => ArtworkPackageWriter.Write(files.Folder, ItemID, Constant.Password, colors, meshes, [9], [9]));

        Assert.True(ArtworkPackageReader.ReadDocuments(files, Constant.Password).Succeeded);
        Assert.Equal(RegionPng, File.ReadAllBytes(files.RegionMap));
    }

    /// <summary>
    /// Keeps the first half, rounded down. A ZIP archive has its directory at the end, so the cut
    /// takes that away while the start of the file still looks right.
    /// </summary>
    private static void Truncate(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
    }

    /// <summary>
    /// A valid record: x and y are parallel lists of three vertices, z names the corners of one
    /// triangle by vertex index, and i carries the piece index.
    /// </summary>
    private static MD Triangle(int pieceIndex) => new() { x = [0, 100000, 0], y = [0, 0, -100000], z = [0, 1, 2], i = pieceIndex };

    /// <summary>
    /// Returns new objects on every call, so a test may damage them freely. The three mesh records
    /// match the three pieces in number and order (4, 9, 2); changing one side alone makes the
    /// undamaged package unreadable.
    /// </summary>
    private static (ColorNumberDataList, MDL) Documents()
    {
        var colors = new ColorNumberDataList
        {
            width = 40, height = 20,
            dataList =
            [
                new ColorNumber
                {
                    number = 1, color = "#FF0000",
                    pieces = [new TexturePiece { pieceIndex = 4, colorNumber = 1, map = 1 }, new TexturePiece { pieceIndex = 9, colorNumber = 1, map = 2 }],
                },
                new ColorNumber { number = 2, color = "#00FF00", pieces = [new TexturePiece { pieceIndex = 2, colorNumber = 2, map = 3 }] },
            ],
        };
        return (colors, new MDL { l = [Triangle(4), Triangle(9), Triangle(2)] });
    }
}
