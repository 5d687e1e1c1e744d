namespace EboPaint.Data;

/// <summary>
/// The settings that belong to a deployment rather than to the code: the two archive passwords, the two
/// service endpoints and the web addresses the app opens. Stored as JSON in the app's settings file and
/// applied with <see cref="Constant.Configure"/>. Keys absent from the file keep their defaults.
/// </summary>
public class DeploymentSettings
{
    public const string DefaultContentEndpoint = "https://content.ebopaint.app/ebo/PostVantusv2.ashx";
    public const string DefaultMultiplayerEndpoint = "https://mplayer.ebopaint.app/mplayer/PostMPlayer.ashx";
    public const string DefaultStorePage = "https://ebopaint.app/";
    public const string DefaultWebSearch = "https://www.google.com";

    /// <summary>Content password: 32 printable ASCII characters, equal to the content service's.</summary>
    public string password = ArchivePasswords.DefaultContent;

    /// <summary>Local password: 32 printable ASCII characters.</summary>
    public string localPassword = ArchivePasswords.DefaultLocal;

    /// <summary>The content service's endpoint, path "/ebo/PostVantusv2.ashx".</summary>
    public string contentEndpoint = DefaultContentEndpoint;

    /// <summary>The multiplayer service's endpoint, path "/mplayer/PostMPlayer.ashx".</summary>
    public string multiplayerEndpoint = DefaultMultiplayerEndpoint;

    /// <summary>The app's store page, opened for rating and updates and shared with the app.</summary>
    public string storePage = DefaultStorePage;

    /// <summary>The web search site; the app appends "/search?q=…".</summary>
    public string webSearch = DefaultWebSearch;

    /// <summary>
    /// What is wrong with these settings, one line per field; empty when they can be applied.
    /// Lines name the field and the rule, never a password's value.
    /// </summary>
    public IReadOnlyList<string> Validate()
    {
        var problems = new List<string>();
        if (!ArchivePasswords.IsValid(password)) problems.Add(PasswordProblem(nameof(password)));
        if (!ArchivePasswords.IsValid(localPassword)) problems.Add(PasswordProblem(nameof(localPassword)));
        CheckAddress(problems, nameof(contentEndpoint), contentEndpoint);
        CheckAddress(problems, nameof(multiplayerEndpoint), multiplayerEndpoint);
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
            contentEndpoint = IsWebAddress(contentEndpoint) ? contentEndpoint : defaults.contentEndpoint,
            multiplayerEndpoint = IsWebAddress(multiplayerEndpoint) ? multiplayerEndpoint : defaults.multiplayerEndpoint,
            storePage = IsWebAddress(storePage) ? storePage : defaults.storePage,
            webSearch = IsWebAddress(webSearch) ? webSearch : defaults.webSearch,
        };
    }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string? value) =>
        Uri.TryCreate(value, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    private static string PasswordProblem(string field) =>
        $"{field}: must be exactly {ArchivePasswords.Length} printable ASCII characters; the default is used.";

    private static void CheckAddress(List<string> problems, string field, string value)
    {
        if (!IsWebAddress(value)) problems.Add($"{field}: \"{value}\" is not an http or https address; the default is used.");
    }
}
