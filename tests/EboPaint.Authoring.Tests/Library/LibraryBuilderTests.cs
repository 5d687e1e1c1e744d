/*
 * Builds small libraries in a scratch content folder and checks what each build reports, writes
 * and leaves alone. Most tests build once to get a known state, change a source, the manifest, the
 * settings or a package, then build again and compare the outcomes with the index and the files on
 * disk. Outcomes come in manifest order, so they are checked by position. The command line tests
 * go through CommandLine.Run, which reads the manifest from disk, so they call WriteManifest
 * first; content.Build works from the Manifest property.
 */
using EboPaint.Author;
using EboPaint.Authoring.Library;
using EboPaint.Data;

namespace EboPaint.Authoring.Tests.Library;

/// <summary>The library build: incremental rebuilds, bad files in a batch, removed artworks, and the command line.</summary>
public sealed class LibraryBuilderTests
{
    /// <summary>
    /// ScratchContent numbers the artworks from 100 in this order, so the second is 101. Tests that
    /// take only the first one or two use the third as a different drawing to swap in.
    /// </summary>
    private static readonly string[] Emoji = ["sources/twemoji/1f3e8.svg", "sources/twemoji/1f3e5.svg", "sources/twemoji/1f981.svg"];

    [Fact]
    public void AnUnchangedLibraryIsNotRebuiltAndAChangedSourceRebuildsOnlyItsArtwork()
    {
        using var content = new ScratchContent(Emoji);
        Assert.All(content.Build(), o => Assert.Equal(LibraryBuildStatus.Built, o.Status));
        // Taken after the first build, so that a package file written again by the second one
        // shows up as a changed time.
        var before = content.Stamps();

        var second = content.Build();
        Assert.All(second, o => Assert.Equal(LibraryBuildStatus.Unchanged, o.Status));
        Assert.Equal(PackageStamps(before), PackageStamps(content.Stamps()));

        // The comment changes the file but not the picture, and that is enough for a rebuild: the
        // build does not judge whether a change is visible.
        File.AppendAllText(content.SourceOf(101), "\n<!-- touched -->\n");
        var third = content.Build();
        Assert.Equal([LibraryBuildStatus.Unchanged, LibraryBuildStatus.Built, LibraryBuildStatus.Unchanged], third.Select(o => o.Status));
        Assert.Equal(3, LibraryIndexFile.Read(content.PackagesRoot).Index!.dataList.Count);
    }

    [Fact]
    public void ChangedOptionsOrAMissingPackageFileRebuildAndForceRebuildsAll()
    {
        using var content = new ScratchContent(Emoji[..2]);
        content.Build();

        // Only the options differ here and the sources stay as they are. The later builds must
        // pass the same merged settings, or the options would count as changed again and hide what
        // is being tested.
        var merged = LibrarySample.Settings with { Options = LibrarySample.Settings.Options with { MergeThreshold = 0.1 } };
        Assert.All(content.Build(merged), o => Assert.Equal(LibraryBuildStatus.Built, o.Status));

        // One missing file makes the whole package of 100 out of date, though its source and
        // options still match.
        File.Delete(PackageFiles.File(content.PackagesRoot, 100, GameData.GetRegionUrl(100)));
        Assert.Equal([LibraryBuildStatus.Built, LibraryBuildStatus.Unchanged], content.Build(merged).Select(o => o.Status));

        Assert.All(content.Build(merged with { Force = true }), o => Assert.Equal(LibraryBuildStatus.Built, o.Status));
    }

    /// <summary>
    /// The cases are text that is no XML, XML cut off in the middle of an attribute, and a sound
    /// SVG with nothing to draw.
    /// </summary>
    [Theory]
    [InlineData("not an svg at all", "not well-formed XML")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><path d=\"M0 0L10", "not well-formed XML")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"></svg>", "no drawable shape")]
    public void ABadFileFailsAloneAndLosesItsOldPackage(string text, string reason)
    {
        using var content = new ScratchContent(Emoji[..2]);
        // Gives 101 a package and an index entry first, so that their removal can be seen after
        // the failure.
        content.Build();
        File.WriteAllText(content.SourceOf(101), text);

        var outcomes = content.Build();

        Assert.Equal(LibraryBuildStatus.Unchanged, outcomes[0].Status);
        Assert.Equal(LibraryBuildStatus.Failed, outcomes[1].Status);
        Assert.Contains(reason, outcomes[1].Message);
        // The entry and the folder go together; an entry without its package would list an artwork
        // that can't be opened.
        Assert.Equal([100], LibraryIndexFile.Read(content.PackagesRoot).Index!.dataList.Select(e => e.itemID));
        Assert.False(Directory.Exists(PackageFiles.Directory(content.PackagesRoot, 101)));
    }

    [Fact]
    public void AMissingSourceFailsItsArtworkOnly()
    {
        using var content = new ScratchContent(Emoji[..2]);
        // Deleted before any build, so the other artwork is expected as Built and not as
        // Unchanged.
        File.Delete(content.SourceOf(100));

        var outcomes = content.Build();

        Assert.Equal(LibraryBuildStatus.Failed, outcomes[0].Status);
        Assert.Contains("does not exist", outcomes[0].Message);
        Assert.Equal(LibraryBuildStatus.Built, outcomes[1].Status);
    }

    [Fact]
    public void ARebuildThatKeepsThePiecesKeepsTheIdAndOneThatChangesThemIsRefusedUntilTheArtworkHasANewId()
    {
        using var content = new ScratchContent(Emoji[..2]);
        content.Build();
        // Kept as the reference for the whole test: piecesHash stands for the division into
        // pieces, buildHash changes with the build's input.
        var first = EntryOf(content, 101);
        Assert.Matches("^[0-9a-f]{64}$", first.piecesHash);

        // A new colour and a new title rebuild the artwork; progress names pieces, so the same pieces keep the id.
        File.WriteAllText(content.SourceOf(101), File.ReadAllText(content.SourceOf(101)).Replace("#DD2E44", "#2E8B57"));
        // The manifest is replaced by a changed copy, and artwork 100 is carried over as it is so
        // that it stays Unchanged.
        content.Manifest = content.Manifest with { Artworks = [content.Manifest.Artworks[0], content.Manifest.Artworks[1] with { Title = "Renamed" }] };
        Assert.Equal([LibraryBuildStatus.Unchanged, LibraryBuildStatus.Built], content.Build().Select(o => o.Status));
        var recoloured = EntryOf(content, 101);
        Assert.Equal(first.piecesHash, recoloured.piecesHash);
        Assert.NotEqual(first.buildHash, recoloured.buildHash);
        // Taken after the recolouring, since that is the build the refused one must leave in
        // place.
        var stamps = content.Stamps();

        // Another drawing under the same id: the build is refused and the last one stays, package and entry.
        File.Copy(Path.Combine(RepositoryContent.Root, Emoji[2]), content.SourceOf(101), overwrite: true);
        var refused = content.Build();
        Assert.Equal(LibraryBuildStatus.Failed, refused[1].Status);
        // The message goes on with the new count, so only the part up to it is compared.
        Assert.Contains($"its pieces changed since the last build ({first.totalPieces} then, ", refused[1].Message);
        Assert.Contains("give it a new id in the manifest", refused[1].Message);
        var kept = EntryOf(content, 101);
        Assert.Equal((recoloured.piecesHash, recoloured.buildHash, recoloured.totalPieces, "Renamed"), (kept.piecesHash, kept.buildHash, kept.totalPieces, kept.title));
        Assert.Equal(PackageStamps(stamps), PackageStamps(content.Stamps()));
        // The refusal does not wear off: a failed build must not record the new source as done, or
        // this run would report Unchanged.
        Assert.Equal(LibraryBuildStatus.Failed, content.Build()[1].Status);

        // Under a new id the new drawing builds, and the old id's package goes.
        content.Manifest = content.Manifest with { Artworks = [content.Manifest.Artworks[0], content.Manifest.Artworks[1] with { Id = 102 }] };
        Assert.Equal([LibraryBuildStatus.Unchanged, LibraryBuildStatus.Built], content.Build().Select(o => o.Status));
        Assert.Equal([100, 102], LibraryIndexFile.Read(content.PackagesRoot).Index!.dataList.Select(e => e.itemID));
        Assert.NotEqual(first.piecesHash, EntryOf(content, 102).piecesHash);
        Assert.False(Directory.Exists(PackageFiles.Directory(content.PackagesRoot, 101)));
    }

    [Fact]
    public void AnIndexFromBeforePiecesWereFingerprintedLetsTheArtworkRebuildUnderItsId()
    {
        using var content = new ScratchContent(Emoji[..1]);
        content.Build();
        var index = LibraryIndexFile.Read(content.PackagesRoot).Index!;
        // Clearing piecesHash leaves nothing to compare the new pieces with, so the swapped
        // drawing builds under the old id, where the previous test sees it refused. The build then
        // stores a hash, and from there on the id is protected again.
        index.dataList[0].piecesHash = string.Empty;
        LibraryIndexFile.Write(content.PackagesRoot, index);
        File.Copy(Path.Combine(RepositoryContent.Root, Emoji[2]), content.SourceOf(100), overwrite: true);

        Assert.Equal(LibraryBuildStatus.Built, Assert.Single(content.Build()).Status);
        Assert.Matches("^[0-9a-f]{64}$", EntryOf(content, 100).piecesHash);
    }

    [Fact]
    public void AnArtworkDroppedFromTheManifestLosesItsPackageButOtherFoldersStay()
    {
        using var content = new ScratchContent(Emoji[..2]);
        content.Build();
        // The name is a number like a package id, but no artwork ever had it. Clearing out old
        // packages must therefore not delete a folder just because its name is numeric.
        var unrelated = Path.Combine(content.PackagesRoot, "2024");
        Directory.CreateDirectory(unrelated);
        File.WriteAllText(Path.Combine(unrelated, "notes.txt"), "kept");
        content.Manifest = content.Manifest with { Artworks = content.Manifest.Artworks.Take(1).ToList() };

        content.Build();

        Assert.False(Directory.Exists(PackageFiles.Directory(content.PackagesRoot, 101)));
        Assert.True(File.Exists(Path.Combine(unrelated, "notes.txt")));
        Assert.Equal([100], LibraryIndexFile.Read(content.PackagesRoot).Index!.dataList.Select(e => e.itemID));
    }

    [Fact]
    public void BuildingOneArtworkKeepsTheOthersInTheIndex()
    {
        using var content = new ScratchContent(Emoji[..2]);
        content.Build();
        // Both sources change, so leaving 100 out of the outcomes is due to onlyId and not to its
        // being up to date.
        File.AppendAllText(content.SourceOf(100), "\n");
        File.AppendAllText(content.SourceOf(101), "\n");

        var outcomes = content.Build(onlyId: 101);

        Assert.Equal([101], outcomes.Select(o => o.Artwork.Id));
        Assert.Equal(LibraryBuildStatus.Built, outcomes[0].Status);
        // The entry of 100 is carried over from the earlier index; writing only what this run
        // built would drop it from the library.
        Assert.Equal([100, 101], LibraryIndexFile.Read(content.PackagesRoot).Index!.dataList.Select(e => e.itemID));
    }

    [Fact]
    public async Task ASecondBuildOfTheSameFolderWaitsForTheFirst()
    {
        using var content = new ScratchContent(Emoji[..1]);
        // The lock is taken before any build has run, so the folder has to be created here.
        Directory.CreateDirectory(content.PackagesRoot);
        var impatient = LibrarySample.Settings with { LockTimeout = TimeSpan.FromMilliseconds(300) };

        // With the lock held throughout, the build gives up after its 300 ms and throws. The using
        // releases the lock before the second half takes it again.
        using (LibraryBuildLock.Acquire(content.PackagesRoot, TimeSpan.Zero))
            Assert.Throws<IOException>(() => content.Build(impatient));

        var held = LibraryBuildLock.Acquire(content.PackagesRoot, TimeSpan.Zero);
        // This build uses the default settings, whose timeout must outlast the delay below.
        var waiting = Task.Run(() => content.Build());
        // Gives the task time to start and reach the lock. A build that ignored the lock could
        // finish in this time and fail the next assertion.
        await Task.Delay(300);
        Assert.False(waiting.IsCompleted);
        held.Dispose();
        Assert.Equal(LibraryBuildStatus.Built, Assert.Single(await waiting).Status);
    }

    [Fact]
    public void ThePackageFailingItsCheckIsLeftOut()
    {
        using var content = new ScratchContent(Emoji[..1]);
        // Validate returns the problems it finds, and a single one is enough to fail the artwork.
        var rejecting = LibrarySample.Settings with { Validate = (_, _) => ["the region map is wrong"] };

        var outcome = Assert.Single(content.Build(rejecting));

        Assert.Equal(LibraryBuildStatus.Failed, outcome.Status);
        Assert.Contains("the region map is wrong", outcome.Message);
        Assert.Empty(LibraryIndexFile.Read(content.PackagesRoot).Index!.dataList);
        // The package was already built when the check ran, so this also shows that no working
        // folder stays behind.
        Assert.Empty(Directory.GetDirectories(content.PackagesRoot));
    }

    [Fact]
    public void TheCommandBuildsReportsAFailureAndExitsNonZero()
    {
        using var content = new ScratchContent(Emoji[..2]);
        // Breaks the source of 101 before the first run, so one artwork succeeds and one fails in
        // the same command.
        File.WriteAllText(content.SourceOf(101), "<svg");
        content.WriteManifest();
        var output = new StringWriter();
        var error = new StringWriter();

        int exit = CommandLine.Run(["library", "--content", content.Root, "--quiet"], output, error);

        Assert.Equal(CommandLine.ExitFailed, exit);
        Assert.Contains("101 sources/1f3e5.svg", error.ToString());
        Assert.Contains("1 of 2 artworks ready", output.ToString());
        // The index is written even though the command fails, so the artworks that are ready can
        // be used.
        Assert.True(File.Exists(Path.Combine(content.PackagesRoot, LibraryIndex.FileName)));

        // With the source restored, the failed artwork is tried again while 100 is left alone: one
        // built, one unchanged.
        File.Copy(Path.Combine(RepositoryContent.Root, Emoji[1]), content.SourceOf(101), overwrite: true);
        output = new StringWriter();
        Assert.Equal(CommandLine.ExitOk, CommandLine.Run(["library", "--content", content.Root], output, error));
        Assert.Contains("(1 built, 1 unchanged, 0 failed)", output.ToString());
    }

    [Fact]
    public void AnUnreadableIndexIsSaidSoAndTheNextRunRebuildsIt()
    {
        using var content = new ScratchContent(Emoji[..2]);
        content.WriteManifest();
        Assert.Equal(CommandLine.ExitOk, CommandLine.Run(["library", "--content", content.Root, "--quiet"], new StringWriter(), new StringWriter()));
        string index = Path.Combine(content.PackagesRoot, LibraryIndex.FileName);
        // JSON cut short, as after an interrupted write.
        File.WriteAllText(index, "{\"dataList\": [{\"itemID\": 100");
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(CommandLine.ExitOk, CommandLine.Run(["library", "--content", content.Root, "--quiet"], output, error));

        // The damage is reported on the error stream, yet the run succeeds. Without readable
        // entries nothing can count as unchanged, so both artworks are built again.
        Assert.Contains($"library: the library index {index} is unreadable: ", error.ToString());
        Assert.Contains("(2 built, 0 unchanged, 0 failed)", output.ToString());
        Assert.Equal([100, 101], LibraryIndexFile.Read(content.PackagesRoot).Index!.dataList.Select(e => e.itemID));
        var again = new StringWriter();
        // The error writer is replaced within the call, so the final check sees only this run's
        // messages and not the earlier report.
        Assert.Equal(CommandLine.ExitOk, CommandLine.Run(["library", "--content", content.Root, "--quiet"], again, error = new StringWriter()));
        Assert.Contains("(0 built, 2 unchanged, 0 failed)", again.ToString());
        Assert.Empty(error.ToString());
    }

    [Fact]
    public void TheCommandSealsThePackagesWithTheDeploymentsPassword()
    {
        using var content = new ScratchContent(Emoji[..1]);
        content.WriteManifest();
        // Thirty-two characters that differ from Constant.Password, so the two reads below can
        // tell which password sealed the package.
        var password = new string('k', 16) + new string('Q', 16);
        var settingsFile = Path.Combine(content.Root, "settings.json");
        Assert.True(DeploymentSettingsFile.Save(settingsFile, new DeploymentSettings { password = password }));

        Assert.Equal(CommandLine.ExitOk, CommandLine.Run(["library", "--content", content.Root, "--settings", settingsFile], new StringWriter(), new StringWriter()));

        var raw = PackageFiles.File(content.PackagesRoot, 100, GameData.GetRawUrl(100));
        Assert.NotEmpty(ZipUtil.ReadDocument<ColorNumberDataList>(raw, password).dataList);
        // The built-in password must not open the package; TryReadDocument answers null here
        // instead of throwing.
        Assert.Null(ZipUtil.TryReadDocument<ColorNumberDataList>(raw, Constant.Password, out _));
        // A settings file that is named but missing stops the command, so packages are not sealed
        // with another password unnoticed.
        Assert.Equal(CommandLine.ExitUsage, CommandLine.Run(["library", "--content", content.Root, "--settings", settingsFile + ".missing"], new StringWriter(), new StringWriter()));
    }

    /// <summary>
    /// The cases are a job count below one, an id that is no number, an id the manifest does not
    /// have, and an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--jobs", "0")]
    [InlineData("--id", "x")]
    [InlineData("--id", "999")]
    [InlineData("--colour", "red")]
    public void TheCommandRefusesBadArguments(string option, string value)
    {
        using var content = new ScratchContent(Emoji[..1]);
        // The manifest is valid, so the argument is the only thing left to refuse.
        content.WriteManifest();
        var error = new StringWriter();

        int exit = CommandLine.Run(["library", "--content", content.Root, option, value], new StringWriter(), error);

        Assert.Equal(CommandLine.ExitUsage, exit);
        Assert.StartsWith("library: ", error.ToString());
    }

    [Fact]
    public void TheCommandStopsOnAManifestFault()
    {
        using var content = new ScratchContent(Emoji[..2]);
        // Gives the second artwork the id of the first.
        content.Manifest = content.Manifest with { Artworks = [content.Manifest.Artworks[0], content.Manifest.Artworks[1] with { Id = 100 }] };
        content.WriteManifest();
        var error = new StringWriter();

        // A fault in the manifest counts as a failed run and not as wrong usage, so the exit code
        // differs from that for bad arguments.
        Assert.Equal(CommandLine.ExitFailed, CommandLine.Run(["library", "--content", content.Root], new StringWriter(), error));
        Assert.Contains("duplicate artwork id: 100", error.ToString());
        // The manifest is checked before anything is written; not even the packages folder exists.
        Assert.False(Directory.Exists(content.PackagesRoot));
    }

    /// <summary>
    /// Reads the index from disk each time, so it shows the latest build. Single throws if the id
    /// is missing or listed twice.
    /// </summary>
    private static LibraryIndexEntry EntryOf(ScratchContent content, int itemID) =>
        LibraryIndexFile.Read(content.PackagesRoot).Index!.dataList.Single(e => e.itemID == itemID);

    /// <summary>The stamps of the package files, without the index (which every build rewrites).</summary>
    private static Dictionary<string, DateTime> PackageStamps(Dictionary<string, DateTime> stamps) =>
        stamps.Where(s => s.Key != LibraryIndex.FileName).ToDictionary();
}
