/*
 * Turns the command line into an immutable record, or into one message for the user. TryParse
 * walks the arguments once: SplitInlineValue separates a name from its "=value", the switch picks
 * the option, and TryValue fetches a value from either form, moving the index on when it uses the
 * next argument. Check then refuses combinations that contradict each other. Parsing stops at the
 * first error, and the options handed out then hold only what was read before it.
 */
using System.Globalization;

namespace EboPaint.Startup;

/// <summary>
/// The app's command-line options: <c>--data-dir DIR</c>, <c>--gallery</c>, <c>--authoring</c>,
/// <c>--screenshot FILE --frames N</c> (draw N frames, save the last one as a PNG and quit),
/// <c>--headless</c> (no window; runs N frames and quits), <c>--open ITEMID</c> (start in the game on that artwork)
/// and <c>--help</c>.
/// Options with a value also take the form <c>--name=value</c>.
/// </summary>
public sealed record AppOptions
{
    public const int DefaultFrames = 30;

    /// <summary>
    /// The default of 30 is typed into this text, so it has to change together with DefaultFrames.
    /// </summary>
    public const string Usage =
        "Usage: EboPaint [--data-dir DIR] [--gallery | --authoring] [--open ITEMID] [--screenshot FILE] [--frames N] [--headless]\n" +
        "  --data-dir DIR     keep the app's data in DIR instead of the desktop's data folder\n" +
        "  --gallery          open the widget gallery\n" +
        "  --authoring        open the authoring scenes\n" +
        "  --open ITEMID      start in the game on an artwork of the data folder or the built-in library\n" +
        "  --screenshot FILE  draw the frames, save the last one as a PNG file and quit\n" +
        "  --frames N         how many frames to draw with --screenshot or --headless (default 30)\n" +
        "  --headless         run without a window\n" +
        "  --help             show this text";

    public string? DataDir { get; init; }
    public bool Gallery { get; init; }
    public bool Authoring { get; init; }
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = DefaultFrames;
    /// <summary>
    /// Frames holds 30 even when nobody asked for it, so this flag is what lets Check tell an
    /// explicit --frames 30 from the default.
    /// </summary>
    public bool FramesGiven { get; init; }
    public bool Headless { get; init; }
    public bool Help { get; init; }

    /// <summary>The artwork to start the game on, when given.</summary>
    public int? OpenItemID { get; init; }

    /// <summary>True when the run ends by itself after <see cref="Frames"/> frames.</summary>
    public bool RunsFixedFrames => ScreenshotPath is not null || Headless;

    /// <summary>Parses the arguments; false with a message for the user when they are not understood.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        options = new AppOptions();
        error = string.Empty;
        for (int i = 0; i < args.Count; i++)
        {
            SplitInlineValue(args[i], out string name, out string? inline);
            switch (name)
            {
                // The guard sends a switch written with a value, such as --gallery=yes, on to the
                // default case, which reports it.
                case "--gallery" when inline is null:
                    options = options with { Gallery = true };
                    break;
                case "--authoring" when inline is null:
                    options = options with { Authoring = true };
                    break;
                case "--headless" when inline is null:
                    options = options with { Headless = true };
                    break;
                case "--help" or "-h" when inline is null:
                    options = options with { Help = true };
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, name, inline, out string dir, out error)) return false;
                    options = options with { DataDir = dir };
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, name, inline, out string file, out error)) return false;
                    options = options with { ScreenshotPath = file };
                    break;
                case "--open":
                    if (!TryValue(args, ref i, name, inline, out string id, out error)) return false;
                    // NumberStyles.None admits digits only, so "+5", "-5" and " 5" fail to parse,
                    // as does a number too large for an int; "0" parses and is refused by the
                    // range test.
                    if (!int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out int itemID) || itemID < 1)
                    {
                        error = $"--open needs an artwork's id, a whole number of at least 1, not \"{id}\".";
                        return false;
                    }
                    options = options with { OpenItemID = itemID };
                    break;
                case "--frames":
                    if (!TryValue(args, ref i, name, inline, out string text, out error)) return false;
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not \"{text}\".";
                        return false;
                    }
                    // A repeated option overwrites the earlier one, so --frames 5 --frames 9 draws
                    // 9.
                    options = options with { Frames = frames, FramesGiven = true };
                    break;
                default:
                    // A known switch only gets here with an inline value, which earns it a more
                    // exact message than an unknown name.
                    error = inline is not null && IsSwitch(name)
                        ? $"{name} takes no value."
                        : $"Unknown option \"{args[i]}\".";
                    return false;
            }
        }
        return Check(options, out error);
    }

    /// <summary>
    /// Runs after the whole line is read, so the order in which the options were given does not
    /// matter. The first conflict found is the one reported; --open together with --gallery passes.
    /// </summary>
    private static bool Check(AppOptions options, out string error)
    {
        error = string.Empty;
        if (options.Gallery && options.Authoring)
            error = "Choose either --gallery or --authoring.";
        else if (options.OpenItemID is not null && options.Authoring)
            error = "Choose either --open or --authoring.";
        else if (options.FramesGiven && !options.RunsFixedFrames)
            error = "--frames goes with --screenshot FILE or --headless.";
        return error.Length == 0;
    }

    private static bool IsSwitch(string name) => name is "--gallery" or "--authoring" or "--headless" or "--help" or "-h";

    private static void SplitInlineValue(string arg, out string name, out string? value)
    {
        // Only arguments starting with "--" are split, and at the first "=": --data-dir=a=b gives
        // the value "a=b", while -h=1 stays whole and ends up as an unknown option.
        int equals = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
        name = equals < 0 ? arg : arg[..equals];
        value = equals < 0 ? null : arg[(equals + 1)..];
    }

    /// <summary>
    /// An inline value wins and leaves i alone; otherwise the next argument is consumed by
    /// advancing i, so that the caller's loop does not read it again as an option.
    /// </summary>
    private static bool TryValue(IReadOnlyList<string> args, ref int i, string name, string? inline, out string value, out string error)
    {
        error = string.Empty;
        value = inline ?? string.Empty;
        if (inline is null)
        {
            // A following "--" argument counts as the next option, so --screenshot --headless
            // reports a missing value. A value that really starts with "--" has to be given
            // inline.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{name} needs a value.";
                return false;
            }
            value = args[++i];
        }
        // Catches an empty or blank value from either form, such as --open= with nothing after it.
        if (string.IsNullOrWhiteSpace(value))
        {
            error = $"{name} needs a value.";
            return false;
        }
        return true;
    }
}
