/*
 * Runs one operator command against the configured store and turns the outcome into a process exit
 * code. Program.Main asks IsCommand whether to come here or to serve; the public RunAsync then
 * parses the arguments, opens the storage and either hands over to ServiceCommands or migrates the
 * content store and dispatches on the first word. Handlers write results to output and report a
 * wrong command by throwing OperatorException, which is caught in that one place.
 */
using System.Globalization;
using EboPaint.Data;
using EboPaint.Server.Content;
using EboPaint.Server.Content.Library;
using EboPaint.Server.Content.Storage;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace EboPaint.Server.Operator;

/// <summary>
/// The operator's command line over the same store the server uses: import and remove artworks, keep the
/// catalog in step with a built library, arrange categories and promoted pages, and set configuration values.
/// The store is named as the server names it ("--Storage:Provider postgres --Storage:ConnectionString ...",
/// or the environment's Storage__Provider and Storage__ConnectionString), or with "--sqlite FILE" or
/// "--postgres CONNECTION".
/// </summary>
public static class OperatorCommands
{
    public const string Usage = """
        Usage: EboPaint.Server [command] [options]
          (no command)                       serve (--urls http://127.0.0.1:5080)
          import FOLDER [--id N] (--category ID | --month yyyyMM --day D) [--date "yyyy-MM-dd HH:mm:ss"]
                                             import a package built by the authoring pipeline
          list [--category ID | --month yyyyMM]   list artworks
          remove ID                          remove an artwork, its files and its pages
          sync LIBRARY                       keep the catalog in step with a built library (its index.json folder)
          category list | add ID TITLE [--order N] | remove ID
          page list | add ARTICLEID [--url URL] [--event NAME] [--order N] | remove PAGEID
          config list | set NAME VALUE | unset NAME
          analytics counts [--from yyyy-MM-dd] [--to yyyy-MM-dd]   events per day and name (UTC; the last 30 days by default)
          analytics device DEVICEID [--limit N]                    the events one device sent
          tokens list                        the device-token documents
          topic list TOPIC | subscribe TOPIC --idle-days N         a topic's devices; subscribe devices idle that long
          help                               show this text
        Store: --sqlite FILE | --postgres CONNECTION (default: content.db in the working folder)
        """;

    /// <summary>
    /// A new command must be listed here as well as in a dispatch switch; a first argument missing
    /// from this set makes Main start the server.
    /// </summary>
    private static readonly HashSet<string> Commands = ["import", "list", "remove", "sync", "category", "page", "config", "analytics", "tokens", "topic", "help", "--help"];

    /// <summary>
    /// Only the first argument counts and case matters, so the command must come before its
    /// options: "--sqlite x.db list" would serve.
    /// </summary>
    public static bool IsCommand(IReadOnlyList<string> args) => args.Count > 0 && Commands.Contains(args[0]);

    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter? output = null, TextWriter? errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        var arguments = new OperatorArguments(args);
        // Answered before the storage is opened, so help needs no working store configuration.
        if (arguments.Words[0] is "help" or "--help")
        {
            output.WriteLine(Usage);
            return 0;
        }
        try
        {
            var storage = OpenStorage(arguments);
            // Checked before the content store is created, so analytics, tokens and topic commands
            // do not migrate the content tables.
            if (ServiceCommands.Handles(arguments))
            {
                await ServiceCommands.RunAsync(storage, arguments, output);
                return 0;
            }
            var store = storage.CreateStore();
            // Migrating on each run lets a command work on a store the server has not opened yet.
            await store.MigrateAsync();
            await RunAsync(store, arguments, output);
            return 0;
        }
        catch (Exception e) when (e is OperatorException or ImportException or InvalidOperationException or System.Data.Common.DbException)
        {
            errors.WriteLine($"EboPaint.Server: {e.Message}");
            // Exit code 2 means the command cannot run as given, such as a missing word or an
            // unknown id; 1 means the import, the configuration or the database failed. Exceptions
            // outside the filter above pass through to the caller.
            return e is OperatorException ? 2 : 1;
        }
    }

    /// <summary>
    /// Builds the storage settings from the environment and the command line. Option names are used
    /// directly as configuration keys, which is how "--Storage:Provider postgres" takes effect; the
    /// short forms are applied afterwards and overwrite them.
    /// </summary>
    private static StorageOptions OpenStorage(OperatorArguments arguments)
    {
        var settings = new Dictionary<string, string?>();
        foreach (var (name, value) in arguments.Options) settings[name] = value;
        if (arguments.Option("sqlite") is { } file) settings[StorageOptions.ConnectionStringKey] = StorageOptions.ForSqliteFile(file).ConnectionString;
        // Applied after --sqlite, so --postgres wins when both are given.
        if (arguments.Option("postgres") is { } connection)
        {
            settings[StorageOptions.ProviderKey] = StorageOptions.Postgres;
            settings[StorageOptions.ConnectionStringKey] = connection;
        }
        // The source added last wins, so the command line overrides environment variables.
        var configuration = new ConfigurationBuilder().AddEnvironmentVariables().AddInMemoryCollection(settings).Build();
        return StorageOptions.From(configuration, Environment.CurrentDirectory);
    }

    /// <summary>
    /// Analytics, tokens, topic and help never get this far, as the public RunAsync has already
    /// handled them.
    /// </summary>
    private static Task RunAsync(IContentStore store, OperatorArguments a, TextWriter output) => a.Words[0] switch
    {
        "import" => ImportAsync(store, a, output),
        "list" => ListAsync(store, a, output),
        "remove" => RemoveAsync(store, a, output),
        "sync" => SyncAsync(store, a, output),
        "category" => CategoryAsync(store, a, output),
        "page" => PageAsync(store, a, output),
        "config" => ConfigAsync(store, a, output),
        _ => throw new OperatorException($"unknown command \"{a.Words[0]}\""),
    };

    /// <summary>
    /// Checks the id, the date and the placement before PackageImport is called, so a wrong option
    /// stops the command with nothing imported.
    /// </summary>
    private static async Task ImportAsync(IContentStore store, OperatorArguments a, TextWriter output)
    {
        string folder = a.Word(1, "the package folder");
        // Without --id the folder's name is the id: "packages/1234/" becomes a full path, loses
        // its trailing slash and yields 1234. Untrimmed, the slash would leave an empty name. The
        // full path also makes "." work.
        int id = a.IntegerOption("id") ?? a.Integer(Path.GetFileName(Path.GetFullPath(folder).TrimEnd('/')), "the package folder's name (or --id)");
        // A missing --date stays null, while one that cannot be parsed is an error rather than
        // being ignored.
        string? date = a.Option("date") is { } given
            ? ServingCalendar.ParseStamp(given) ?? throw new OperatorException("--date takes \"yyyy-MM-dd HH:mm:ss\" or yyyy-MM-dd")
            : null;
        var placement = new ImportPlacement(a.IntegerOption("category"), a.IntegerOption("month"), a.IntegerOption("day"), date);
        // Month 202402 splits into year 2024 and month 2, so day 29 passes, while for 202302 it is
        // refused. The month is tested first because DaysInMonth throws for a month outside 1 to
        // 12. A month without a day is refused too.
        if (placement.MonthId is { } month && (month % 100 is < 1 or > 12 || placement.Day is not { } day || day < 1 || day > DateTime.DaysInMonth(month / 100, month % 100)))
            throw new OperatorException("--month takes yyyyMM and --day a day that month has");
        // Runs only when --category is given, and asks the store so that an artwork is not filed
        // under a category missing from its list.
        if (placement.CategoryId is { } category && (await store.ListCategoriesAsync()).All(c => c.CategoryId != category))
            throw new OperatorException($"there is no category {category} (category add {category} TITLE makes one)");
        var row = await PackageImport.ImportAsync(store, folder, id, placement, Constant.Password, DateTime.Now);
        output.WriteLine($"imported {Describe(row)}");
    }

    /// <summary>
    /// Reads the whole catalog and filters here. A --category filter leaves daily artworks out even
    /// if their row carries that category id, and with both options a row has to pass both tests.
    /// </summary>
    private static async Task ListAsync(IContentStore store, OperatorArguments a, TextWriter output)
    {
        int? category = a.IntegerOption("category"), month = a.IntegerOption("month");
        foreach (var row in await store.ListAllArtworksAsync())
            if ((category is null || (row.CategoryId == category && !row.IsDaily)) && (month is null || row.MonthId == month))
                output.WriteLine(Describe(row));
    }

    private static async Task RemoveAsync(IContentStore store, OperatorArguments a, TextWriter output)
    {
        int id = a.Integer(a.Word(1, "the artwork id"), "the artwork id");
        // A false result means nothing was removed; throwing makes a mistyped id end with exit
        // code 2 instead of looking like success.
        if (!await store.RemoveArtworkAsync(id)) throw new OperatorException($"there is no artwork {id}");
        output.WriteLine($"removed artwork {id}");
    }

    private static async Task SyncAsync(IContentStore store, OperatorArguments a, TextWriter output)
    {
        string library = a.Word(1, "the library folder");
        // The factory has no logging providers, so what LibrarySync logs is discarded and the
        // operator sees just the summary line or an error.
        using var loggers = LoggerFactory.Create(_ => { });
        var result = await new LibrarySync(store, loggers.CreateLogger("sync")).SyncAsync(library, DateTime.Now);
        output.WriteLine($"library: {result.Added} added, {result.Updated} updated, {result.Removed} removed, {result.Unchanged} unchanged");
    }

    private static async Task CategoryAsync(IContentStore store, OperatorArguments a, TextWriter output)
    {
        switch (a.Word(1, "list, add or remove"))
        {
            case "list":
                foreach (var c in await store.ListCategoriesAsync()) output.WriteLine($"{c.CategoryId}\t{c.Title}\torder {c.SortOrder}\t{c.Source}");
                break;
            case "add":
                int id = a.Integer(a.Word(2, "the category id"), "the category id");
                // In these patterns "and" binds tighter than "or", so the last test reads as two
                // closed ranges: 302 and 1401 are refused, 304 is not. ContentActions.ReservedKeys
                // can rule out further ids.
                if (id is >= 100000 or <= 0 || ContentActions.ReservedKeys.Contains(id) || id is >= 301 and <= 303 or >= 1401 and <= 1404)
                    throw new OperatorException("a category id is a number from 1 to 99999 other than 301-303 and 1401-1404 (the app's own categories)");
                // The title is a single word of the command line, so one with spaces must be
                // quoted in the shell. Without --order the id doubles as the sort order: category
                // 12 gets order 12.
                await store.UpsertCategoryAsync(new CategoryRow(id, a.Word(3, "the title"), a.IntegerOption("order") ?? id, ContentSource.Import));
                output.WriteLine($"category {id} saved");
                break;
            case "remove":
                int gone = a.Integer(a.Word(2, "the category id"), "the category id");
                if (!await store.RemoveCategoryAsync(gone)) throw new OperatorException($"there is no category {gone}");
                output.WriteLine($"removed category {gone} (its artworks stay and can be imported elsewhere)");
                break;
            default:
                throw new OperatorException("category takes list, add or remove");
        }
    }

    private static async Task PageAsync(IContentStore store, OperatorArguments a, TextWriter output)
    {
        switch (a.Word(1, "list, add or remove"))
        {
            case "list":
                foreach (var p in await store.ListPagesAsync()) output.WriteLine($"{p.PageId}\tartwork {p.ArticleId}\t{p.TargetUrl}\t{p.EventName}\t{p.Source}");
                break;
            case "add":
                // The artwork's id is also used as the page's id, so an artwork has one page id
                // here and "page remove" takes that same number.
                int article = a.Integer(a.Word(2, "the artwork id"), "the artwork id");
                // Fetching the thumbnail does two jobs: it supplies the page's picture and, when
                // null, shows that the artwork does not exist.
                var picture = await store.GetFileAsync(article, PackageFileKind.Thumbnail) ?? throw new OperatorException($"there is no artwork {article}");
                var settings = new ContentSettings(await store.GetSettingsAsync());
                string url = a.Option("url") ?? settings.Text(ContentSettings.PageTargetUrl);
                // The check comes after the fallback, so an address taken from the PageTargetUrl
                // setting must pass it as well.
                if (!DeploymentSettings.IsWebAddress(url)) throw new OperatorException("--url takes an http or https address");
                // Defaults for artwork 1234 are the event name page_1234 and order 100.
                await store.UpsertPageAsync(new PageRow(article, article, url, a.Option("event") ?? $"page_{article}", a.IntegerOption("order") ?? 100,
                    ContentSource.Import), picture);
                output.WriteLine($"page {article} saved");
                break;
            case "remove":
                int page = a.Integer(a.Word(2, "the page id"), "the page id");
                if (!await store.RemovePageAsync(page)) throw new OperatorException($"there is no page {page}");
                output.WriteLine($"removed page {page}");
                break;
            default:
                throw new OperatorException("page takes list, add or remove");
        }
    }

    private static async Task ConfigAsync(IContentStore store, OperatorArguments a, TextWriter output)
    {
        switch (a.Word(1, "list, set or unset"))
        {
            case "list":
                var settings = new ContentSettings(await store.GetSettingsAsync());
                // Walks the known settings rather than the stored ones, so a setting nobody has
                // stored is listed too, and a stored name outside Known is not. The kind picks the
                // typed reader.
                foreach (var (name, known) in ContentSettings.Known)
                    output.WriteLine($"{name} = {(known.Kind switch
                    {
                        SettingKind.Integer => settings.Integer(name).ToString(CultureInfo.InvariantCulture),
                        SettingKind.Boolean => settings.Boolean(name) ? "true" : "false",
                        _ => settings.Text(name),
                    })}");
                break;
            case "set":
                // Named name2 because the sections of a switch share one scope, where a plain
                // "name" would clash with the loop variable of the list case.
                string name2 = a.Word(2, "the setting's name"), value = a.Word(3, "the value");
                // Validate returns null for an acceptable value and otherwise the message to show.
                if (ContentSettings.Validate(name2, value) is { } problem) throw new OperatorException(problem);
                // The normalised form is both stored and printed, so the operator sees what was
                // saved, not what was typed.
                await store.SetSettingAsync(name2, ContentSettings.Normalise(name2, value));
                output.WriteLine($"{name2} = {ContentSettings.Normalise(name2, value)}");
                break;
            case "unset":
                string gone = a.Word(2, "the setting's name");
                // Borrows Validate's message for an unknown name; the "!" relies on Validate
                // returning one for names outside Known. This check also guarantees the Known
                // lookup that follows.
                if (!ContentSettings.Known.ContainsKey(gone)) throw new OperatorException(ContentSettings.Validate(gone, "")!);
                await store.RemoveSettingAsync(gone);
                output.WriteLine($"{gone} is back to {ContentSettings.Known[gone].Default}");
                break;
            default:
                throw new OperatorException("config takes list, set or unset");
        }
    }

    /// <summary>
    /// One tab-separated line shared by import and list. A daily artwork shows its month and day in
    /// the column where others show their category.
    /// </summary>
    private static string Describe(ArtworkRow row) =>
        $"{row.ArticleId}\t{(row.IsDaily ? $"month {row.MonthId} day {row.DailyDay}" : $"category {row.CategoryId}")}\t" +
        $"published {row.DateCreated}\t{row.TotalPieces} pieces\t{row.Source}\t{(row.Title.Length > 0 ? row.Title : "(untitled)")}";
}
