/*
 * Turns stored name/value strings into typed settings and builds from them the configuration
 * answer sent to the app. Known lists each changeable setting with its kind and default, and
 * Validate checks a string against that kind. The instance readers go through Value, which
 * validates again on reading, so an absent or malformed entry yields the default instead of an
 * error. ToGameConfig joins these values with the action numbers, layout figures and client
 * address.
 */
using System.Globalization;
using EboPaint.Data;

namespace EboPaint.Server.Content;

/// <summary>
/// The values an operator sets (stored in the settings table): the lowest app version served, the feature
/// switches and their positions in the Library tab, and the address promoted pages open. Unset values
/// keep the defaults below.
/// </summary>
public sealed class ContentSettings
{
    /// <summary>
    /// The key is the GameConfig member's name, so renaming that member changes the key too: rows
    /// stored under the old name are no longer found and the default applies.
    /// </summary>
    public const string MinVersionCode = nameof(GameConfig.MinVersionCode);
    public const string EnableTrending = nameof(GameConfig.EnableTrending);
    public const string TrendingIndex = nameof(GameConfig.TrendingIndex);
    public const string RewindEnable = nameof(GameConfig.RewindEnable);
    public const string RewindIndex = nameof(GameConfig.RewindIndex);
    public const string MPlayerEnable = nameof(GameConfig.MPlayerEnable);
    public const string MPlayerMenuIndex = nameof(GameConfig.MPlayerMenuIndex);
    /// <summary>
    /// Not part of ToGameConfig: the library sync copies it into each page row it writes, so a
    /// changed address reaches those pages at the next sync.
    /// </summary>
    public const string PageTargetUrl = "PageTargetUrl";

    /// <summary>The month the daily lists were last placed for (yyyyMM); kept by the library sync.</summary>
    public const string ServingMonth = "ServingMonth";

    public const string DefaultPageTargetUrl = DeploymentSettings.DefaultStorePage;

    /// <summary>Every setting an operator may change, with its kind and default.</summary>
    public static readonly IReadOnlyDictionary<string, (SettingKind Kind, string Default)> Known =
        new Dictionary<string, (SettingKind, string)>(StringComparer.Ordinal)
        {
            // Each default must parse as its kind, because Integer and Boolean parse it with no
            // further fallback. Names match by case: "minversioncode" is unknown.
            [MinVersionCode] = (SettingKind.Integer, "0"),
            [EnableTrending] = (SettingKind.Boolean, "true"),
            [TrendingIndex] = (SettingKind.Integer, "0"),
            [RewindEnable] = (SettingKind.Boolean, "true"),
            [RewindIndex] = (SettingKind.Integer, "2"),
            [MPlayerEnable] = (SettingKind.Boolean, "true"),
            [MPlayerMenuIndex] = (SettingKind.Integer, "3"),
            [PageTargetUrl] = (SettingKind.WebAddress, DefaultPageTargetUrl),
        };

    /// <summary>
    /// Held by reference, not copied, and looked up at each read.
    /// </summary>
    private readonly IReadOnlyDictionary<string, string> _values;

    public ContentSettings(IReadOnlyDictionary<string, string> stored) => _values = stored;

    /// <summary>
    /// Expects a name of Integer kind. With a Boolean name, "true" fails both parses and int.Parse
    /// throws FormatException.
    /// </summary>
    public int Integer(string name) => int.TryParse(Value(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : int.Parse(Known[name].Default, CultureInfo.InvariantCulture);

    public bool Boolean(string name) => bool.TryParse(Value(name), out bool v) ? v : bool.Parse(Known[name].Default);

    public string Text(string name) => Value(name);

    /// <summary>
    /// A stored TrendingIndex of "abc" fails Validate and reads as "0". A name outside Known, such
    /// as ServingMonth, throws KeyNotFoundException even when stored, which is why DailyMonths
    /// reads that one from the raw dictionary.
    /// </summary>
    private string Value(string name) =>
        _values.TryGetValue(name, out string? v) && Validate(name, v) is null ? v : Known[name].Default;

    /// <summary>Why <paramref name="value"/> cannot be stored under <paramref name="name"/>, or null when it can.</summary>
    public static string? Validate(string name, string value)
    {
        if (!Known.TryGetValue(name, out var known)) return $"\"{name}\" is not a setting (known: {string.Join(", ", Known.Keys)})";
        // An arm matches only when its check fails, so a valid value falls through to null. A new
        // kind needs its own arm here, or every value of it passes. For integers "-3" and " 5 "
        // pass, while "1,000" and "2.5" do not.
        return known.Kind switch
        {
            SettingKind.Integer when !int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) => $"{name} takes a whole number",
            SettingKind.Boolean when !bool.TryParse(value, out _) => $"{name} takes true or false",
            SettingKind.WebAddress when !DeploymentSettings.IsWebAddress(value) => $"{name} takes an http or https address",
            _ => null,
        };
    }

    /// <summary>Normalises a valid value for storage ("True" becomes "true").</summary>
    public static string Normalise(string name, string value) =>
        Known[name].Kind == SettingKind.Boolean ? bool.Parse(value).ToString().ToLowerInvariant() : value.Trim();

    /// <summary>The configuration answer for a client at <paramref name="clientAddress"/>.</summary>
    public GameConfig ToGameConfig(string clientAddress) => new()
    {
        RQCategory = ContentActions.Category,
        RQDaily = ContentActions.Daily,
        RQTopPage = ContentActions.TopPage,
        RQTopPageThumb = ContentActions.TopPageThumb,
        RQArticle = ContentActions.Article,
        RQArticleDetail = ContentActions.ArticleDetail,
        RQDailyArticle = ContentActions.DailyArticle,
        RQArticleThumb = ContentActions.ArticleThumb,
        RQArticleRaw = ContentActions.ArticleRaw,
        RQArticleRegion = ContentActions.ArticleRegion,
        RQArticleMesh = ContentActions.ArticleMesh,
        RQCommitFeedback = ContentActions.CommitFeedback,
        RQAdConfig = ContentActions.AdConfig,
        RQCommitDeviceInfo = ContentActions.CommitDeviceInfo,
        RQPing = ContentActions.Ping,
        UniqueDeviceKey = string.Empty,
        IPAdress = clientAddress,
        DefaultColumns = 2,
        DefaultColumnWidth = 450,
        DefaultColumnSpacing = 60,
        MinVersionCode = Integer(MinVersionCode),
        RQNation = ContentActions.Nation,
        IPInfo = string.Empty,
        MPlayerEnable = Boolean(MPlayerEnable),
        MPlayerMenuIndex = Integer(MPlayerMenuIndex),
        RQCommitArtPlay = ContentActions.CommitArtPlay,
        RQTrendingArticle = ContentActions.TrendingArticle,
        EnableTrending = Boolean(EnableTrending),
        TrendingIndex = Integer(TrendingIndex),
        RewindEnable = Boolean(RewindEnable),
        RewindIndex = Integer(RewindIndex),
        RQRewindArticle = ContentActions.RewindArticle,
    };
}

/// <summary>
/// Selects the check Validate applies and whether Normalise lowercases or only trims.
/// </summary>
public enum SettingKind
{
    Integer,
    Boolean,
    WebAddress,
}
