/*
 * Checks packages that LibrarySample has already built from library artworks, then rebuilds a few
 * to show that the result is repeatable. The sample is shared through the test collection, so the
 * tests read its packages without changing them and a rebuild goes to a separate folder. Contents
 * are checked twice over, by PackageValidator and by reading the raw document through InfoZip, and
 * are then compared with the catalog record and the index.
 */
using EboPaint.Authoring.Build;
using EboPaint.Authoring.Library;
using EboPaint.Authoring.Tests.Library;
using EboPaint.Authoring.Validation;
using EboPaint.Data;

namespace EboPaint.Authoring.Tests.Validation;

/// <summary>Packages of real library artworks from every source set hold to the package rules and build the same twice.</summary>
[Collection(LibrarySampleCollection.Name)]
public sealed class LibraryPackageTests(LibrarySample sample)
{
    /// <summary>
    /// The theory gets one case per source, so a failure names the artwork it belongs to.
    /// </summary>
    public static TheoryData<string> SampleSources => new(LibrarySample.Sources);

    [Fact]
    public void EverySampleArtworkIsBuiltAndIndexed()
    {
        Assert.All(sample.Outcomes, o => Assert.True(o.Status == LibraryBuildStatus.Built, $"{o.Artwork.Source}: {o.Message}"));
        // Compares sequences, so the index must list the artworks in the manifest's order, without
        // gaps or extras.
        Assert.Equal(sample.Manifest.Artworks.Select(a => a.Id), sample.Index.dataList.Select(e => e.itemID));
    }

    [Theory]
    [MemberData(nameof(SampleSources))]
    public void ThePackageHoldsToEveryRuleAndOpensWithInfoZip(string source)
    {
        int id = sample.IdOf(source);
        var record = Json.Parse<GameData>(File.ReadAllText(Path.Combine(sample.PackageOf(id), PackageFiles.GameDataFile)));

        var check = PackageValidator.Validate(sample.PackageOf(id), id, Constant.Password, record, requireInfoZip: true);

        Assert.Empty(check.Problems);
        Assert.True(check.CheckedWithInfoZip);
        // A null entry means the read failed, and the problem text then becomes the assertion's
        // message. The document read this way must also match the record's piece and colour
        // totals, so the check does not rest on the validator alone.
        var entry = InfoZip.ReadEntry(PackageFiles.File(sample.PackagesRoot, id, GameData.GetRawUrl(id)), Constant.Password, Constant.Raw, out var problem);
        Assert.True(entry is not null, problem);
        var colors = Json.ParseAsciiOrNull<ColorNumberDataList>(entry);
        Assert.NotNull(colors);
        Assert.Equal(record.totalPieces, colors.dataList.Sum(n => n.pieces.Count));
        Assert.Equal(record.totalColors, colors.dataList.Count);
    }

    [Fact]
    public void TheDailyArtworkIsMarkedDailyInItsRecordAndIndex()
    {
        // Single also demands that the sample holds exactly one daily artwork; none or two would
        // throw here.
        var daily = sample.Manifest.Artworks.Single(a => a.IsDaily);
        var entry = sample.Index.Find(daily.Id);
        Assert.NotNull(entry);
        Assert.Equal(GameData.ITEM_KIND_DAILY, entry.itemKind);
        Assert.Equal(daily.MonthOffset, entry.monthOffset);
        Assert.Equal(daily.Day, entry.day);
        var record = Json.Parse<GameData>(File.ReadAllText(Path.Combine(sample.PackageOf(daily.Id), PackageFiles.GameDataFile)));
        Assert.Equal(GameData.ITEM_KIND_DAILY, record.itemKind);
        Assert.Equal(daily.Title, record.title);
    }

    /// <summary>The second build runs on one thread, so the test also shows that parallelism leaves no trace in the output.</summary>
    [Theory]
    [InlineData("sources/twemoji/1f648.svg")]
    [InlineData("sources/flag-icons/md.svg")]
    [InlineData("sources/maps/italy.svg")]
    [InlineData("sources/generated/stained-glass-1000.svg")]
    public void ASecondBuildGivesIdenticalDocumentsAndImages(string source)
    {
        int id = sample.IdOf(source);
        // The id in the folder name keeps the theory's cases apart, and the first build stays in
        // place for the comparison.
        var again = Path.Combine(sample.Folder, "again-" + id);
        // Copies the sample's own options and changes the parallelism alone, so any difference in
        // the output comes from the threading or from the build not being repeatable.
        var options = LibrarySample.Settings.Options with { MaxParallelism = 1 };
        var result = ArtworkBuilder.Build(new BuildRequest(Path.Combine(RepositoryContent.Root, source), id, again) { Options = options });
        Assert.True(result.Ok, result.Message);

        var first = sample.PackageOf(id);
        // The raw and mesh documents are compared by their unpacked contents, so differences in
        // the containers around them do not matter; the two pictures below must match byte for
        // byte.
        Assert.Equal(ZipUtil.ReadZipEntry(Path.Combine(first, GameData.GetRawUrl(id)), Constant.Password, Constant.Raw),
            ZipUtil.ReadZipEntry(Path.Combine(again, GameData.GetRawUrl(id)), Constant.Password, Constant.Raw));
        Assert.Equal(Util.ReadCompressFile(Path.Combine(first, GameData.GetMeshUrl(id))), Util.ReadCompressFile(Path.Combine(again, GameData.GetMeshUrl(id))));
        foreach (var picture in new[] { GameData.GetRegionUrl(id), GameData.GetThumbUrl(id) })
            Assert.Equal(File.ReadAllBytes(Path.Combine(first, picture)), File.ReadAllBytes(Path.Combine(again, picture)));
    }
}
