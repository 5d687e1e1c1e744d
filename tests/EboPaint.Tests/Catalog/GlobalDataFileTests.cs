/*
 * Checks what GlobalData reads from and writes to its data folder across starts, failed writes and
 * damaged files. A test usually places sealed files through the fixture or ZipUtil, lets
 * InitGlobalData load them, and compares the static lists with what is on disk; f.Restart then
 * shows what a new start gets back. The player's lists are sealed with the local password, the
 * category and article lists with the content password. A player list whose content is bad is
 * renamed with SealedLists.BadFileSuffix and counts as empty, while a bad category file makes the
 * offline start fail and a bad article list throws.
 */
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Engine.Storage;
using EboPaint.Foundation.Files;
using EboPaint.Foundation.Testing;

namespace EboPaint.Tests.Catalog;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because the tests
/// change state shared by the whole process: GlobalData, the passwords in Constant and the local
/// time zone.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public class GlobalDataFileTests
{
    /// <summary>
    /// Half past midnight is chosen so that a date taken from universal time would show: in Tokyo,
    /// nine hours ahead, it is still 15:30 on 4 March in UTC.
    /// </summary>
    private static readonly DateTime March5 = new(2026, 3, 5, 0, 30, 0, DateTimeKind.Local);

    [Fact]
    public void First_start_without_files_has_three_empty_local_categories_and_writes_nothing()
    {
        using var f = new CatalogFixture(March5);

        // An empty string is the result even when no file exists, so a first start is not reported
        // as a failure.
        Assert.Equal(string.Empty, GlobalData.InitGlobalData());

        var tab = GlobalData.myartCategoryList!.dataList;
        Assert.Equal(new[] { 301, 302, 303 }, tab.Select(c => c.categoryID));
        Assert.Equal(new[] { "All Arts", "Finished", "On Progress" }, tab.Select(c => c.title));
        Assert.All(tab, c => Assert.True(c.local && c.columns == 2 && c.columnWidth == 450 && c.columnSpacing == 60 && c.target == 1401 && c.requestUrl == ""));
        Assert.Empty(GlobalData.userArts!.dataList);
        Assert.Empty(GlobalData.userArtsInt!.dataList);
        Assert.Empty(GlobalData.arrayFinishedArt!.dataList);
        foreach (int id in new[] { 301, 302, 303 }) Assert.Empty(GlobalData.SearchGameDataInCategory(id).gameDatas);
        Assert.Equal("2026-03-05", GlobalData.dayOpenGame);
        // Loading must not create files for missing lists; they first appear when something is
        // saved.
        Assert.Empty(Directory.EnumerateFileSystemEntries(f.Folder));
    }

    [Fact]
    public void Today_is_the_local_date_itself_even_just_after_local_midnight()
    {
        using var f = new CatalogFixture(March5);
        // The number is the two-digit year, month and day in decimal places: 26 * 10000 + 3 * 100
        // + 5 = 260305. The last second of the year gives 261231, so the date does not roll over
        // early either.
        Assert.Equal(260305, GlobalData.TodayNumber());
        f.Now = new DateTime(2026, 12, 31, 23, 59, 59, DateTimeKind.Local);
        Assert.Equal(261231, GlobalData.TodayNumber());
    }

    // Just after local midnight east of UTC, universal time is still on the previous date.
    [Theory]
    [InlineData("Asia/Tokyo")]
    [InlineData("Pacific/Kiritimati")]
    [InlineData("America/Los_Angeles")]
    public void New_marks_of_today_stay_in_every_time_zone(string zone)
    {
        // The zone is set before the fixture exists, and since using declarations are disposed in
        // reverse order, the fixture is gone before the zone's own disposal. Kiritimati is 14
        // hours ahead of UTC and Los Angeles 8 behind on this date, so both sides are covered.
        using var tz = new LocalTimeZone(zone);
        using var f = new CatalogFixture(March5);
        f.WriteLocal(DataFiles.UserArts, new GameDataList
        {
            dataList = { CatalogFixture.Game(1, isNew: true, timeNew: 260305), CatalogFixture.Game(2, isNew: true, timeNew: 260304) },
        });

        // Loading compares each timeNew with today's number: 260305 matches and keeps its mark,
        // 260304 does not and loses it.
        GlobalData.InitGlobalData();

        Assert.Equal(260305, GlobalData.TodayNumber());
        Assert.True(GlobalData.userArts!.SearchGameData(1)!.isNew);
        Assert.False(GlobalData.userArts.SearchGameData(2)!.isNew);
    }

    [Fact]
    public void Played_ids_out_of_step_with_the_records_follow_the_records()
    {
        using var f = new CatalogFixture(March5);
        // As after a crash between the two writes of a save: the records already hold 2, the IDs do not.
        f.WriteLocal(DataFiles.UserArts, new GameDataList { dataList = { CatalogFixture.Game(2), CatalogFixture.Game(1) } });
        f.WriteLocal(DataFiles.UserArtsID, new IntDataList { dataList = { 1 } });
        // The records win: the ID list is rebuilt from them as 2, 1, although the stored one held
        // only 1.
        GlobalData.InitGlobalData();
        Assert.Equal(new[] { 2, 1 }, GlobalData.userArtsInt!.dataList);

        // This save moves 1 to the front of both lists. It depends on the repair above, because
        // IDs and records have to describe the same artworks in the same order.
        GlobalData.OnProgressSaved(GlobalData.userArts!.SearchGameData(1)!);

        Assert.Equal(new[] { 1, 2 }, GlobalData.SearchGameDataInCategory(301).gameDatas.Select(g => g.itemID));
        Assert.Equal(new[] { 1, 2 }, f.ReadLocal<IntDataList>(DataFiles.UserArtsID).dataList);
        Assert.Equal(new[] { 1, 2 }, f.ReadLocal<GameDataList>(DataFiles.UserArts).dataList.Select(g => g.itemID));
    }

    [Fact]
    public void A_finished_list_ahead_of_the_records_still_moves_the_right_artworks_in_and_out_of_finished()
    {
        using var f = new CatalogFixture(March5);
        // As after a crash while completing artwork 9 for the first time: "finished" already lists it,
        // "played_arts" does not, so the Finished view no longer lines up with the finished IDs.
        f.WriteLocal(DataFiles.UserArts, new GameDataList { dataList = { CatalogFixture.Game(1), CatalogFixture.Game(2) } });
        f.WriteLocal(DataFiles.UserArtsID, new IntDataList { dataList = { 1, 2 } });
        f.WriteLocal(DataFiles.FinishedArts, new IntDataList { dataList = { 9, 1, 2 } });
        GlobalData.InitGlobalData();
        var one = GlobalData.userArts!.SearchGameData(1)!;
        var two = GlobalData.userArts.SearchGameData(2)!;

        // ID 1 is at index 1 of the finished IDs 9, 1, 2 but at index 0 of the Finished view,
        // which has no record for 9. Removing by the ID list's position would take artwork 2 out
        // of the view, so the view has to be searched by ID.
        GlobalData.OnProgressSaved(one);
        Assert.Equal(new[] { 2 }, GlobalData.SearchGameDataInCategory(302).gameDatas.Select(g => g.itemID));
        Assert.Equal(new[] { 1 }, GlobalData.SearchGameDataInCategory(303).gameDatas.Select(g => g.itemID));

        // The finished IDs are now 9, 2. Completing 1 gives 1, 9, 2, and completing 2, which is
        // already finished, moves it forward to 2, 1, 9. The ID without a record is kept
        // throughout but never shows up in the view.
        GlobalData.OnArtCompleted(one);
        GlobalData.OnArtCompleted(two);
        Assert.Equal(new[] { 2, 1 }, GlobalData.SearchGameDataInCategory(302).gameDatas.Select(g => g.itemID));
        Assert.Equal(new[] { 2, 1, 9 }, GlobalData.arrayFinishedArt!.dataList);
        Assert.Equal(new[] { 2, 1 }, GlobalData.SearchGameDataInCategory(301).gameDatas.Select(g => g.itemID));
        Assert.Empty(GlobalData.SearchGameDataInCategory(303).gameDatas);
    }

    [Fact]
    public void Stale_new_marks_are_cleared_and_the_list_is_rewritten_once()
    {
        using var f = new CatalogFixture(March5);
        var today = CatalogFixture.Game(1, isNew: true, timeNew: 260305);
        var yesterday = CatalogFixture.Game(2, isNew: true, timeNew: 260304);
        f.WriteLocal(DataFiles.UserArts, new GameDataList { dataList = { today, yesterday } });

        GlobalData.InitGlobalData();

        Assert.True(GlobalData.userArts!.SearchGameData(1)!.isNew);
        Assert.False(GlobalData.userArts.SearchGameData(2)!.isNew);
        // The cleared mark must reach the file too, otherwise the next start would find it stale
        // and rewrite the list again.
        var stored = f.ReadLocal<GameDataList>(DataFiles.UserArts);
        Assert.True(stored.SearchGameData(1)!.isNew);
        Assert.False(stored.SearchGameData(2)!.isNew);

        var written = File.GetLastWriteTimeUtc(f.PathOf(DataFiles.UserArts));
        // The pause lets a second write get a different timestamp, so an unchanged time means that
        // the restart wrote nothing.
        Thread.Sleep(20);
        f.Restart();
        Assert.Equal(written, File.GetLastWriteTimeUtc(f.PathOf(DataFiles.UserArts)));
    }

    [Theory]
    [InlineData("played_arts")]
    [InlineData("played_arts_2")]
    [InlineData("finished")]
    public void An_unreadable_player_list_counts_as_missing(string name)
    {
        using var f = new CatalogFixture(March5);
        // Only one list is bad in each row and the others are missing, so all three must come out
        // empty. The bad file has to leave its own name, with its content kept under the suffixed
        // one.
        File.WriteAllText(f.PathOf(name), "this is not a zip archive");

        GlobalData.InitGlobalData();

        Assert.Empty(GlobalData.userArts!.dataList);
        Assert.Empty(GlobalData.userArtsInt!.dataList);
        Assert.Empty(GlobalData.arrayFinishedArt!.dataList);
        Assert.False(File.Exists(f.PathOf(name)));
        Assert.Equal("this is not a zip archive", File.ReadAllText(f.PathOf(name + SealedLists.BadFileSuffix)));
    }

    [Fact]
    public void A_list_the_system_cannot_read_stays_where_it_is()
    {
        // A read of /proc/self/mem at its start fails with an I/O error: the list's content is never seen.
        using var f = new CatalogFixture(March5);
        // The link makes the file exist and yet fail on reading, which needs a system with /proc.
        File.CreateSymbolicLink(f.PathOf(DataFiles.FinishedArts), "/proc/self/mem");

        GlobalData.InitGlobalData();

        Assert.Empty(GlobalData.arrayFinishedArt!.dataList);
        // LinkTarget is read from the link itself, so this shows that the entry was neither moved
        // nor replaced by a new file.
        Assert.Equal("/proc/self/mem", new FileInfo(f.PathOf(DataFiles.FinishedArts)).LinkTarget);
        Assert.False(File.Exists(f.PathOf(DataFiles.FinishedArts + SealedLists.BadFileSuffix)));
    }

    [Theory]
    [InlineData(DataFileFailure.Missing, false)]
    [InlineData(DataFileFailure.IoError, false)]
    [InlineData(DataFileFailure.NotAnArchive, true)]
    [InlineData(DataFileFailure.Damaged, true)]
    [InlineData(DataFileFailure.WrongPassword, true)]
    [InlineData(DataFileFailure.NotADocument, true)]
    [InlineData(DataFileFailure.TooLarge, true)]
    public void Only_a_list_whose_content_was_read_and_found_bad_is_set_aside(DataFileFailure failure, bool setAside)
    {
        // A missing file leaves nothing to move, and an I/O error says nothing about the content,
        // which may be intact. The other failures come from bytes that were read and rejected.
        Assert.Equal(setAside, SealedLists.IsUnreadableContent(failure));
    }

    [Fact]
    public void A_list_that_does_not_open_is_kept_aside_so_the_next_save_does_not_destroy_it()
    {
        // As after the settings file lost its local password: the player's lists are intact but do not open.
        using var f = new CatalogFixture(March5);
        f.WriteLocal(DataFiles.UserArts, new GameDataList { dataList = { CatalogFixture.Game(1), CatalogFixture.Game(2) } });
        f.WriteLocal(DataFiles.FinishedArts, new IntDataList { dataList = { 2 } });
        // The bytes are taken before InitGlobalData, which moves both files away from these names.
        byte[] played = File.ReadAllBytes(f.PathOf(DataFiles.UserArts));
        byte[] finished = File.ReadAllBytes(f.PathOf(DataFiles.FinishedArts));
        // From here on the local password differs from the one the two files above were sealed
        // with.
        Constant.Configure(new DeploymentSettings { localPassword = new string('x', 32) });

        GlobalData.InitGlobalData();
        Assert.Empty(GlobalData.userArts!.dataList);
        Assert.Empty(GlobalData.arrayFinishedArt!.dataList);
        // Completing an artwork writes new lists under the original names. Had the old files not
        // been renamed by then, this would overwrite them.
        GlobalData.OnArtCompleted(CatalogFixture.Game(3));

        Assert.Equal(played, File.ReadAllBytes(f.PathOf(DataFiles.UserArts + SealedLists.BadFileSuffix)));
        Assert.Equal(finished, File.ReadAllBytes(f.PathOf(DataFiles.FinishedArts + SealedLists.BadFileSuffix)));
        Assert.Equal(new[] { 3 }, ZipUtil.ReadDocument<GameDataList>(f.PathOf(DataFiles.UserArts), Constant.LocalPassword).dataList.Select(g => g.itemID));
        Assert.False(File.Exists(f.PathOf(DataFiles.UserArtsID + SealedLists.BadFileSuffix)), "a missing list is not set aside");
    }

    [Fact]
    public void A_list_sealed_with_the_content_password_does_not_open_as_a_local_list()
    {
        using var f = new CatalogFixture(March5);
        // The archive is well formed and holds a proper ID list; just the password differs from
        // what a local list needs, so an empty result comes from that alone.
        ZipUtil.WriteZipFile(f.PathOf(DataFiles.FinishedArts), Constant.Password, Constant.Raw, Json.ToJson(new IntDataList { dataList = { 7 } }));

        GlobalData.InitGlobalData();

        Assert.Empty(GlobalData.arrayFinishedArt!.dataList);
    }

    [Fact]
    public void Played_and_finished_lists_survive_a_restart()
    {
        using var f = new CatalogFixture(March5);
        GlobalData.InitGlobalData();
        var a = CatalogFixture.Game(10);
        var b = CatalogFixture.Game(20);
        GlobalData.OnProgressSaved(a);
        GlobalData.OnArtCompleted(b);

        f.Restart();

        // Completing 20 came last, so it leads both played lists, and that order is read back from
        // the files. The Finished and On Progress views are not stored; they are worked out again
        // from the loaded lists.
        Assert.Equal(new[] { 20, 10 }, GlobalData.userArtsInt!.dataList);
        Assert.Equal(new[] { 20, 10 }, GlobalData.userArts!.dataList.Select(g => g.itemID));
        Assert.Equal(new[] { 20 }, GlobalData.arrayFinishedArt!.dataList);
        Assert.Equal(new[] { 20 }, GlobalData.SearchGameDataInCategory(302).gameDatas.Select(g => g.itemID));
        Assert.Equal(new[] { 10 }, GlobalData.SearchGameDataInCategory(303).gameDatas.Select(g => g.itemID));
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_and_does_not_throw()
    {
        using var f = new CatalogFixture(March5);
        GlobalData.InitGlobalData();
        GlobalData.CacheFinishedArt(1);
        // The refusal lasts for this one call. Memory moves on to 2, 1 while the file keeps the 1
        // from the previous write, so after a failure memory is ahead of the disk.
        using (RefusedWrites.In(f.Folder)) GlobalData.CacheFinishedArt(2);

        Assert.Equal(new[] { 2, 1 }, GlobalData.arrayFinishedArt!.dataList);
        Assert.Equal(new[] { 1 }, f.ReadLocal<IntDataList>(DataFiles.FinishedArts).dataList);
    }

    [Fact]
    public void The_category_list_is_stored_only_when_it_has_categories_and_reads_back()
    {
        using var f = new CatalogFixture(March5);
        GlobalData.categoryList = CategoryList.Create();
        // An empty list writes no file, and without a file the offline start returns false.
        GlobalData.SaveLocalCategoryList();
        Assert.False(File.Exists(f.PathOf(GlobalData.CATEGORY_FILE)));
        Assert.False(GlobalData.InitLocalGlobalData());

        GlobalData.categoryList = new CategoryList { dataList = { new Category { categoryID = 5, title = "Caf\u00e9" } } };
        GlobalData.SaveLocalCategoryList();
        // Clearing the member ensures that the title checked below comes from the file and not
        // from memory.
        GlobalData.categoryList = null;

        Assert.True(GlobalData.InitLocalGlobalData());
        Assert.Equal("Caf\u00e9", GlobalData.categoryList!.dataList[0].title);
        // The stored list is sealed with the content password.
        Assert.NotNull(ZipUtil.ReadDocument<CategoryList>(f.PathOf("categories"), Constant.Password));
    }

    [Fact]
    public void An_unreadable_category_file_makes_the_offline_start_fail()
    {
        using var f = new CatalogFixture(March5);
        // Seven bytes are too few for a complete archive, so opening it fails.
        File.WriteAllBytes(f.PathOf("categories"), [0x50, 0x4B, 0x03, 0x04, 1, 2, 3]);
        Assert.Null(GlobalData.LoadLocalCategoryList());
        Assert.False(GlobalData.InitLocalGlobalData());
    }

    [Fact]
    public async Task Stored_article_lists_read_as_lists_empty_or_fail()
    {
        using var f = new CatalogFixture(March5);
        string good = f.PathOf(Category.GetArticleFile(7));
        ZipUtil.WriteZipFile(good, Constant.Password, Constant.Raw, Json.ToJson(new GameDataList { dataList = { CatalogFixture.Game(3) } }));
        string empty = f.PathOf(Category.GetArticleFile(8));
        ZipUtil.WriteZipFile(empty, Constant.Password, Constant.Raw, "");
        string broken = f.PathOf(Category.GetArticleFile(9));
        File.WriteAllText(broken, "garbage");

        Assert.Equal(3, Assert.Single((await GlobalData.LoadLocalArticleList(good)).dataList).itemID);
        Assert.Empty((await GlobalData.LoadLocalArticleList(empty)).dataList);
        Assert.Empty((await GlobalData.LoadLocalArticleList(f.PathOf("articles_404"))).dataList);
        // Unlike a missing file, which gives an empty list, content that cannot be read throws, so
        // a caller can tell the two apart and has to handle the exception.
        await Assert.ThrowsAnyAsync<Exception>(() => GlobalData.LoadLocalArticleList(broken));
    }

    [Fact]
    public void Initialize_binds_the_folder_and_the_deployment_passwords_and_sweeps_leftovers()
    {
        var deployment = new DeploymentSettings { localPassword = new string('L', 32), password = new string('C', 32) };
        using var f = new CatalogFixture(March5, deployment);
        string leftover = f.PathOf("." + DataFiles.FinishedArts + ".0123456789abcdef0123456789abcdef.tmp");
        File.WriteAllText(leftover, "half an archive");
        // The fixture is already set up, but the leftover was created after that, so Initialize
        // has to run again for its sweep to find it. The file imitates a temporary one: a dot, the
        // list's name, 32 hex digits and .tmp.
        GlobalData.Initialize(AppPaths.Resolve(f.Folder), deployment);
        Assert.False(File.Exists(leftover));

        GlobalData.InitGlobalData();
        GlobalData.CacheFinishedArt(8);
        GlobalData.categoryList = new CategoryList { dataList = { new Category { categoryID = 1 } } };
        GlobalData.SaveLocalCategoryList();

        Assert.Equal(new[] { 8 }, ZipUtil.ReadDocument<IntDataList>(f.PathOf(DataFiles.FinishedArts), deployment.localPassword).dataList);
        Assert.NotNull(ZipUtil.TryReadDocument<CategoryList>(f.PathOf(GlobalData.CATEGORY_FILE), deployment.password, out _));
        // Opening with the default password must fail, which proves that the deployment's own
        // local password sealed the list.
        Assert.Null(ZipUtil.TryReadDocument<IntDataList>(f.PathOf(DataFiles.FinishedArts), ArchivePasswords.DefaultLocal, out _));
    }

    [Fact]
    public void Initialize_refuses_a_broken_deployment_and_keeps_the_previous_one()
    {
        using var f = new CatalogFixture(March5);
        var broken = new DeploymentSettings { localPassword = "too short" };

        // Validation has to come before anything is bound: the call throws, and the default local
        // password the fixture started with is still in force afterwards.
        var failure = Assert.Throws<ArgumentException>(() => GlobalData.Initialize(AppPaths.Resolve(f.Folder), broken));

        // The message may end up in a log, so it must not repeat the rejected password.
        Assert.DoesNotContain("too short", failure.Message);
        Assert.Equal(ArchivePasswords.DefaultLocal, Constant.LocalPassword);
    }

    [Fact]
    public void Titles_outside_ascii_survive_the_played_list_and_a_restart()
    {
        using var f = new CatalogFixture(March5);
        GlobalData.InitGlobalData();
        var art = CatalogFixture.Game(31);
        art.title = "Cr\u00e8me br\u00fbl\u00e9e \u00e9t\u00e9 \u65e5\u672c";

        GlobalData.OnProgressSaved(art);
        f.Restart();

        Assert.Equal("Cr\u00e8me br\u00fbl\u00e9e \u00e9t\u00e9 \u65e5\u672c", GlobalData.userArts!.SearchGameData(31)!.title);
        // Stored as \u escapes, so the archive's text is plain ASCII.
        byte[] raw = ZipUtil.ReadZipEntry(f.PathOf(DataFiles.UserArts), Constant.LocalPassword, Constant.Raw);
        // An é, for example, is stored as the six ASCII characters of its escape. In plain UTF-8
        // it would be the two bytes C3 A9, both above the limit checked here.
        Assert.All(raw, b => Assert.True(b < 0x80));
    }
}
