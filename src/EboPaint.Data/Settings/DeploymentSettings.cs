namespace EboPaint.Data;

/// <summary>
/// The settings that belong to a deployment rather than to the code: the two archive passwords, the two
/// service endpoints, the server the app runs inside itself, and the web addresses the app opens. Stored as
/// JSON in the app's settings file and applied with <see cref="Constant.Configure"/>. Keys absent from the
/// file keep their defaults.
/// <para>
/// An empty endpoint (the default) means the app's embedded server while <see cref="embeddedServer"/> is on,
/// and no service at all when it is off (the app then starts offline without sending anything). An address
/// points the app at a separate server.
/// </para>
/// </summary>
public class DeploymentSettings
{
    public const string DefaultContentEndpoint = "";
    public const string DefaultMultiplayerEndpoint = "";

    /// <summary>The highest port <see cref="embeddedServerPort"/> may name.</summary>
    public const int MaxPort = 65535;
    public const string DefaultStorePage = "https://ebopaint.app/";
    public const string DefaultWebSearch = "https://www.google.com";
    public const string DefaultConsentStatus = "required";

    /// <summary>Content password: 32 printable ASCII characters, equal to the content service's.</summary>
    public string password = ArchivePasswords.DefaultContent;

    /// <summary>Local password: 32 printable ASCII characters.</summary>
    public string localPassword = ArchivePasswords.DefaultLocal;

    /// <summary>The content service's endpoint, path "/ebo/PostVantusv2.ashx".</summary>
    public string contentEndpoint = DefaultContentEndpoint;

    /// <summary>The multiplayer service's endpoint, path "/mplayer/PostMPlayer.ashx".</summary>
    public string multiplayerEndpoint = DefaultMultiplayerEndpoint;

    /// <summary>Run the content server inside the app, on 127.0.0.1, over SQLite in the data folder.</summary>
    public bool embeddedServer = true;

    /// <summary>The embedded server's port; 0 takes a free one on each start.</summary>
    public int embeddedServerPort;

    /// <summary>The app's store page, opened for rating and updates and shared with the app.</summary>
    public string storePage = DefaultStorePage;

    /// <summary>The web search site; the app appends "/search?q=…".</summary>
    public string webSearch = DefaultWebSearch;

    /// <summary>
    /// Whether players must be asked before analytics and ad data are kept: "required" (the default) shows the
    /// consent form once, "not_required" grants everything, any other value keeps everything off.
    /// </summary>
    public string consentStatus = DefaultConsentStatus;

    /// <summary>
    /// What is wrong with these settings, one line per field; empty when they can be applied.
    /// Lines name the field and the rule, never a password's value.
    /// </summary>
    public IReadOnlyList<string> Validate()
    {
        var problems = new List<string>();
        if (!ArchivePasswords.IsValid(password)) problems.Add(PasswordProblem(nameof(password)));
        if (!ArchivePasswords.IsValid(localPassword)) problems.Add(PasswordProblem(nameof(localPassword)));
        CheckEndpoint(problems, nameof(contentEndpoint), contentEndpoint);
        CheckEndpoint(problems, nameof(multiplayerEndpoint), multiplayerEndpoint);
        if (embeddedServerPort is < 0 or > MaxPort)
            problems.Add($"{nameof(embeddedServerPort)}: {embeddedServerPort} is not a port (0 takes a free one); the default is used.");
        CheckAddress(problems, nameof(storePage), storePage);
        CheckAddress(problems, nameof(webSearch), webSearch);
        return problems;
    }

    /// <summary>
    /// A copy in which every field that breaks its rule has its default value instead; the fields replaced
    /// are described in <paramref name="problems"/>.
    /// </summary>
    public DeploymentSettings WithDefaultsForInvalid(out IReadOnlyList<string> problems)
    {
        problems = Validate();
        var defaults = new DeploymentSettings();
        return new DeploymentSettings
        {
            password = ArchivePasswords.IsValid(password) ? password : defaults.password,
            localPassword = ArchivePasswords.IsValid(localPassword) ? localPassword : defaults.localPassword,
            contentEndpoint = IsEndpoint(contentEndpoint) ? contentEndpoint : defaults.contentEndpoint,
            multiplayerEndpoint = IsEndpoint(multiplayerEndpoint) ? multiplayerEndpoint : defaults.multiplayerEndpoint,
            embeddedServer = embeddedServer,
            embeddedServerPort = embeddedServerPort is >= 0 and <= MaxPort ? embeddedServerPort : defaults.embeddedServerPort,
            storePage = IsWebAddress(storePage) ? storePage : defaults.storePage,
            webSearch = IsWebAddress(webSearch) ? webSearch : defaults.webSearch,
            consentStatus = consentStatus ?? defaults.consentStatus,
        };
    }

    /// <summary>A copy whose empty endpoints are the given ones (the embedded server's, once it runs).</summary>
    public DeploymentSettings WithEndpoints(string content, string multiplayer)
    {
        var copy = (DeploymentSettings)MemberwiseClone();
        if (copy.contentEndpoint.Length == 0) copy.contentEndpoint = content;
        if (copy.multiplayerEndpoint.Length == 0) copy.multiplayerEndpoint = multiplayer;
        return copy;
    }

    /// <summary>True for an empty endpoint (the embedded server, or none) or an http or https address.</summary>
    public static bool IsEndpoint(string? value) => value == string.Empty || IsWebAddress(value);

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string? value) =>
        Uri.TryCreate(value, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    private static string PasswordProblem(string field) =>
        $"{field}: must be exactly {ArchivePasswords.Length} printable ASCII characters; the default is used.";

    private static void CheckEndpoint(List<string> problems, string field, string value)
    {
        if (!IsEndpoint(value)) problems.Add($"{field}: \"{value}\" is not an http or https address (or empty for the embedded server); the default is used.");
    }

    private static void CheckAddress(List<string> problems, string field, string value)
    {
        if (!IsWebAddress(value)) problems.Add($"{field}: \"{value}\" is not an http or https address; the default is used.");
    }
}
