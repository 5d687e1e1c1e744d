namespace EboPaint.Data;

/// <summary>
/// Built-in settings of the system: form field names, the sealed archive entry name, date formats,
/// booster defaults and the two archive passwords (Overview, Conventions). The passwords are
/// deployment settings: defaults in <see cref="ArchivePasswords"/>, overridden at start-up by
/// <see cref="ConfigurePasswords"/>.
/// </summary>
public static class Constant
{
    // Sealed archives.

    /// <summary>Name of the single entry of every sealed archive.</summary>
    public const string Raw = "Raw";

    // Form field keys of the content service.

    public const string RQAction = "RQAction";
    public const string DateCreated = "DateCreated";
    public const string ArticleID = "ArticleID";
    public const string RQPng = "RQPng";
    public const string ItemKind = "ItemKind";
    public const string RQNext = "RQNext";
    public const string RQNew = "RQNew";
    public const string CategoryID = "CategoryID";
    public const string Target = "Target";
    public const string ItemID = "ItemID";
    public const string Piece = "Piece";
    public const string Finished = "Finished";

    /// <summary>Booleans on the wire; <see cref="RQPng"/> alone uses the lower-case "true".</summary>
    public const string True = "True";
    public const string False = "False";

    // Date formats.

    /// <summary>Day format of <c>dayOpenGame</c>: "yyyy-MM-dd".</summary>
    public const string DayFormat = "yyyy-MM-dd";

    /// <summary>Time format of <c>RQDay</c> and <c>RequestTime</c>: "yyyy-MM-dd HH:mm:ss".</summary>
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    // Player state keys and booster settings.

    public const string SETTINGS_HINT_AMOUNT = "hint_amount";
    public const string SETTINGS_FILL_AMOUNT = "fill_amount";
    public const int SETTINGS_BONUS_HINT_DEFAULT = 5;
    public const int SETTINGS_BONUS_FILL_DEFAULT = 5;
    public const int SETTINGS_DAILY_HINT_REWARD = 5;
    public const int SETTINGS_DAILY_FILL_REWARD = 2;
    public const int SETTINGS_BONUS_HINT_REWARD = 3;
    public const int SETTINGS_BONUS_FILL_REWARD = 3;

    // Sound switch keys: ints in the preference store, 1 (on) when absent.

    public const string SETTINGS_CLICK_SOUND = "click_sound";
    public const string SETTINGS_EFFECT_SOUND = "effect_sound";
    public const string SETTINGS_BACKGROUND_MUSIC = "background_music";

    /// <summary>Gallery album of exported pictures.</summary>
    public const string AlbumName = "EBO_TVR";

    // Archive passwords. Volatile: set once at start-up, read from background reads.

    private static volatile string _password = ArchivePasswords.DefaultContent;
    private static volatile string _localPassword = ArchivePasswords.DefaultLocal;

    /// <summary>Content password: "raw_{0}", "categories", "articles_{0}". Never log it.</summary>
    public static string Password => _password;

    /// <summary>Local password: "onprogress_{0}", "played_arts", "played_arts_2", "finished". Never log it.</summary>
    public static string LocalPassword => _localPassword;

    /// <summary>
    /// Replaces both passwords, typically with the values of the app's settings file at start-up.
    /// Each must be 32 printable ASCII characters; otherwise nothing changes and
    /// <see cref="ArgumentException"/> is thrown (its message never contains the value).
    /// </summary>
    public static void ConfigurePasswords(string content, string local)
    {
        if (!ArchivePasswords.IsValid(content))
            throw new ArgumentException("The content password must be 32 printable ASCII characters.", nameof(content));
        if (!ArchivePasswords.IsValid(local))
            throw new ArgumentException("The local password must be 32 printable ASCII characters.", nameof(local));
        _password = content;
        _localPassword = local;
    }

    /// <summary>Restores the built-in defaults of <see cref="ArchivePasswords"/>.</summary>
    public static void ResetPasswords()
    {
        _password = ArchivePasswords.DefaultContent;
        _localPassword = ArchivePasswords.DefaultLocal;
    }
}
