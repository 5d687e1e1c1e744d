namespace EboPaint.Server.Content;

/// <summary>
/// The service's action codes. Only <see cref="Configuration"/> is fixed; the app learns every other code from
/// the configuration, so they may change. None of them may be 1001, 1002, 1003, 2001, 2002 or 4001, which
/// the app's menu uses as fixed callback keys beside the codes it uses as keys.
/// </summary>
public static class ContentActions
{
    public const int Configuration = 4001;
    public const int Category = 4101;
    public const int Daily = 4102;
    public const int TopPage = 4103;
    public const int TopPageThumb = 4104;
    public const int Article = 4105;
    public const int ArticleDetail = 4106;
    public const int DailyArticle = 4107;
    public const int ArticleThumb = 4108;
    public const int ArticleRaw = 4109;
    public const int ArticleRegion = 4110;
    public const int ArticleMesh = 4111;
    public const int CommitFeedback = 4112;
    public const int AdConfig = 4113;
    public const int CommitDeviceInfo = 4114;
    public const int Ping = 4115;
    public const int Nation = 4116;
    public const int CommitArtPlay = 4117;
    public const int TrendingArticle = 4118;
    public const int RewindArticle = 4119;

    /// <summary>Keys the app's screens use for their own requests; no action may take one of them.</summary>
    public static readonly IReadOnlySet<int> ReservedKeys = new HashSet<int> { 1001, 1002, 1003, 2001, 2002 };
}
