using EboPaint.Foundation.Isolation;

namespace EboPaint.Data;

/// <summary>
/// Built-in settings of the system: form field names, the sealed archive entry name, date formats,
/// booster defaults, and the deployment settings (the two archive passwords, the service endpoints, the web
/// addresses), whose defaults live in <see cref="DeploymentSettings"/> and <see cref="ArchivePasswords"/> and
/// which the app replaces at start-up through <see cref="Configure"/>.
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
    public const int SETTINGS_SPECIAL_GIFT_HINT_REWARD = 5;
    public const int SETTINGS_SPECIAL_GIFT_FILL_REWARD = 2;

    // Sound switch keys: ints in the preference store, 1 (on) when absent.

    public const string SETTINGS_CLICK_SOUND = "click_sound";
    public const string SETTINGS_EFFECT_SOUND = "effect_sound";
    public const string SETTINGS_BACKGROUND_MUSIC = "background_music";

    /// <summary>Gallery album of exported pictures.</summary>
    public const string AlbumName = "EBO_TVR";

    // Deployment settings: one immutable snapshot, swapped whole at start-up and read from any thread
    // (per isolation scope in tests, see IsolationScope).

    private static readonly Isolated<DeploymentSettings> Deployment = new(() => new DeploymentSettings());

    /// <summary>Content password: "raw_{0}", "categories", "articles_{0}". Never log it.</summary>
    public static string Password => Deployment.Value.password;

    /// <summary>Local password: "onprogress_{0}", "played_arts", "played_arts_2", "finished". Never log it.</summary>
    public static string LocalPassword => Deployment.Value.localPassword;

    /// <summary>The content service's endpoint; empty when the app has no content service (the embedded one is off).</summary>
    public static string POST_VANTUS => Deployment.Value.contentEndpoint;

    /// <summary>The multiplayer service's endpoint.</summary>
    public static string POST_MPLAYER => Deployment.Value.multiplayerEndpoint;

    /// <summary>The app's store page (rating, updates, the link shared with the app).</summary>
    public static string STORE_PAGE_URL => Deployment.Value.storePage;

    /// <summary>The web search site the information panel opens ("/search?q={0}" is appended).</summary>
    public static string WEB_SEARCH_URL => Deployment.Value.webSearch;

    /// <summary>
    /// Applies a deployment's settings, typically those of the app's settings file at start-up. When any field
    /// breaks its rule nothing changes and <see cref="ArgumentException"/> is thrown; its message names the
    /// fields, never a password.
    /// </summary>
    public static void Configure(DeploymentSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var problems = settings.Validate();
        if (problems.Count > 0) throw new ArgumentException(string.Join(" ", problems), nameof(settings));
        Deployment.Value = new DeploymentSettings
        {
            password = settings.password,
            localPassword = settings.localPassword,
            contentEndpoint = settings.contentEndpoint,
            multiplayerEndpoint = settings.multiplayerEndpoint,
            embeddedServer = settings.embeddedServer,
            embeddedServerPort = settings.embeddedServerPort,
            storePage = settings.storePage,
            webSearch = settings.webSearch,
        };
    }

    /// <summary>Restores the built-in defaults of every deployment setting.</summary>
    public static void ResetDeployment() => Deployment.Value = new DeploymentSettings();
}
