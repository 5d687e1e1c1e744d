/*
 * Covers the library index from entry to disk, and the copying of a package into the data folder.
 * An entry becomes a GameData record for a given serving day through ToGameData, and
 * LibraryIndex.Serve does this over the whole list, leaving out what is not due. LibraryIndexFile
 * writes and reads the index and tells a missing file from an unreadable one. The two disk tests
 * each work in a temporary folder of their own and delete it in a finally block, so a failed
 * assertion leaves nothing behind.
 */
namespace EboPaint.Data.Tests;

/// <summary>Reading the built index, serving its artworks on a given day, and installing a package for play.</summary>
public sealed class LibraryIndexTests
{
    /// <summary>
    /// The expected values below depend on this date: day 23 is the last one served in its month,
    /// and an offset of 11 reaches January of the same year.
    /// </summary>
    private static readonly DateOnly ServingDay = new(2026, 12, 23);

    [Theory]
    [InlineData(0, 5, 202612, 5, "2026-12-05 00:00:00")]
    [InlineData(0, 23, 202612, 23, "2026-12-23 00:00:00")]
    [InlineData(1, 30, 202611, 30, "2026-11-30 00:00:00")]
    [InlineData(11, 1, 202601, 1, "2026-01-01 00:00:00")]
    public void ADailyArtworkIsServedInItsMonthWithItsDay(int monthOffset, int day, int categoryID, int dailyDay, string dateCreated)
    {
        // The entry's own category of 4 must not win: a daily artwork is listed under its month,
        // such as 202612.
        var entry = new LibraryIndexEntry { itemID = 5, itemKind = GameData.ITEM_KIND_DAILY, categoryID = 4, monthOffset = monthOffset, day = day, totalPieces = 9 };

        var record = entry.ToGameData(ServingDay, out var listed);

        Assert.NotNull(record);
        Assert.Equal(categoryID, listed);
        Assert.Equal(dailyDay, record.dailyDay);
        Assert.Equal(dateCreated, record.dateCreated);
        Assert.Equal(9, record.totalPieces);
        // IsType accepts the exact type only, so handing back an object of a derived type would
        // fail.
        Assert.IsType<GameData>(record);
    }

    /// <summary>
    /// 24 December is a real date but one day after the serving day, while 31 November does not
    /// exist. Both give null.
    /// </summary>
    [Theory]
    [InlineData(0, 24)]
    [InlineData(1, 31)]
    public void ADailyArtworkIsNotServedBeforeItsDayOrInAMonthWithoutIt(int monthOffset, int day)
    {
        var entry = new LibraryIndexEntry { itemID = 5, monthOffset = monthOffset, day = day };
        Assert.Null(entry.ToGameData(ServingDay, out _));
    }

    /// <summary>
    /// Artwork 2 shares the Flags category but has an offset and a day, which makes it a daily one,
    /// so InCategory leaves it out. Serve drops it too, as 30 December is still to come. Artworks 1
    /// and 3 keep their own category numbers and a dailyDay of 0.
    /// </summary>
    [Fact]
    public void ALibraryArtworkIsServedInItsCategory()
    {
        var index = new LibraryIndex
        {
            dataList =
            [
                new LibraryIndexEntry { itemID = 1, category = "Flags", categoryID = 7 },
                new LibraryIndexEntry { itemID = 2, category = "Flags", categoryID = 7, monthOffset = 0, day = 30 },
                new LibraryIndexEntry { itemID = 3, category = "Maps", categoryID = 8 },
            ],
        };

        Assert.Equal([1], index.InCategory("Flags").Select(e => e.itemID));
        Assert.Equal([(1, 7), (3, 8)], index.Serve(ServingDay).Select(s => (s.Record.itemID, s.CategoryID)));
        Assert.Equal(0, index.Serve(ServingDay).First().Record.dailyDay);
    }

    [Fact]
    public void TheIndexRoundTripsAndAMissingOneIsToldFromAnUnreadableOne()
    {
        var folder = Directory.CreateTempSubdirectory("ebo-index-").FullName;
        try
        {
            // This read must come before the first write, while the folder is still empty.
            var missing = LibraryIndexFile.Read(folder);
            Assert.True(missing.IsMissing);
            Assert.False(missing.IsUnreadable);
            var index = new LibraryIndex { categories = [new LibraryCategory(7, "Flags", 7)], dataList = [new LibraryIndexEntry { itemID = 42, title = "Flag of Brazil", buildHash = "ab" }] };
            LibraryIndexFile.Write(folder, index);

            var read = LibraryIndexFile.Read(folder).Index;
            Assert.NotNull(read);
            Assert.Equal("Flag of Brazil", read.Find(42)?.title);
            Assert.Equal("ab", read.Find(42)?.buildHash);
            Assert.Equal("Flags", Assert.Single(read.categories).Name);
            // The key isDaily must stay out of the stored file.
            Assert.DoesNotContain("isDaily", File.ReadAllText(Path.Combine(folder, LibraryIndex.FileName)));

            // A cut-off object, the literal null, an array and an empty file all exist on disk, so
            // they must count as unreadable and not as missing. Only the start of the message is
            // compared, since the rest depends on the error.
            foreach (var broken in new[] { "{\"dataList\": [", "null", "[]", "" })
            {
                File.WriteAllText(Path.Combine(folder, LibraryIndex.FileName), broken);
                var unreadable = LibraryIndexFile.Read(folder);
                Assert.True(unreadable.IsUnreadable, broken);
                Assert.False(unreadable.IsMissing);
                Assert.Null(unreadable.Index);
                Assert.StartsWith($"the library index {Path.Combine(folder, LibraryIndex.FileName)} is unreadable: ", unreadable.Problem);
            }

            // The index reader is more lenient than the record lists: a null entry is dropped and
            // the others are kept. Lists that are null or absent, here credits and categories,
            // read as empty.
            File.WriteAllText(Path.Combine(folder, LibraryIndex.FileName), "{\"dataList\": [null, {\"itemID\": 3}], \"credits\": null}");
            var patchy = LibraryIndexFile.Read(folder).Index!;
            Assert.Equal([3], patchy.dataList.Select(e => e.itemID));
            Assert.Empty(patchy.credits);
            Assert.Empty(patchy.categories);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void InstallingCopiesThePlayFilesAndKeepsAProgressThumbnail()
    {
        var root = Directory.CreateTempSubdirectory("ebo-install-").FullName;
        try
        {
            var package = PackageFiles.Directory(Path.Combine(root, "packages"), 9);
            Directory.CreateDirectory(package);
            // Each file holds its own name, so a copy that landed under the wrong name would show
            // in the assertions.
            foreach (var name in PackageFiles.Names(9))
                File.WriteAllText(Path.Combine(package, name), "package " + name);
            var data = Path.Combine(root, "data");
            Directory.CreateDirectory(data);
            // The thumbnail is put in place before the install with a text unlike the package's,
            // which shows afterwards whether it was overwritten.
            File.WriteAllText(Path.Combine(data, GameData.GetThumbUrl(9)), "progress");

            Assert.Equal(3, PackageFiles.Install(Path.Combine(root, "packages"), 9, data));

            Assert.Equal("package raw_9", File.ReadAllText(Path.Combine(data, GameData.GetRawUrl(9))));
            Assert.Equal("package raw_2_9", File.ReadAllText(Path.Combine(data, GameData.GetMeshUrl(9))));
            Assert.Equal("progress", File.ReadAllText(Path.Combine(data, GameData.GetThumbUrl(9))));
            Assert.False(File.Exists(Path.Combine(data, PackageFiles.GameDataFile)));
            // Repeating the install with the files already in place returns 0, where the first
            // call returned 3.
            Assert.Equal(0, PackageFiles.Install(Path.Combine(root, "packages"), 9, data));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
