namespace EboPaint.Data;

/// <summary>
/// The server configuration, answer of action 4001. Every action code but 4001 comes from
/// here, so a server can renumber its actions. Defaults are 0, "" and false:
/// a configuration lacking a key leaves that action unset, that feature off and no <c>IPAddress</c> field.
/// </summary>
public class GameConfig
{
    /// <summary>Action code: category list.</summary>
    public int RQCategory;

    /// <summary>Action code: daily (monthly) category list.</summary>
    public int RQDaily;

    /// <summary>Action code: promotional page list.</summary>
    public int RQTopPage;

    /// <summary>Action code: page image.</summary>
    public int RQTopPageThumb;

    /// <summary>Action code: artworks of a category.</summary>
    public int RQArticle;

    /// <summary>Action code: one artwork's record.</summary>
    public int RQArticleDetail;

    /// <summary>Action code: artworks of a daily category.</summary>
    public int RQDailyArticle;

    /// <summary>Action code: artwork thumbnail.</summary>
    public int RQArticleThumb;

    /// <summary>Action code: artwork colour document archive.</summary>
    public int RQArticleRaw;

    /// <summary>Action code: artwork region map.</summary>
    public int RQArticleRegion;

    /// <summary>Action code: artwork mesh document.</summary>
    public int RQArticleMesh;

    /// <summary>Action code of a feedback commit; the app never sends it.</summary>
    public int RQCommitFeedback;

    /// <summary>Action code: advertising configuration.</summary>
    public int RQAdConfig;

    /// <summary>Action code: play statistics commit.</summary>
    public int RQCommitDeviceInfo;

    /// <summary>Action code of a connectivity ping; the app does not send it.</summary>
    public int RQPing;

    /// <summary>Not used by the app.</summary>
    public string UniqueDeviceKey = string.Empty;

    /// <summary>The client address as the server sees it; echoed back in the common field <c>IPAddress</c> when non-empty.</summary>
    public string IPAdress = string.Empty;

    /// <summary>Not used by the app.</summary>
    public int DefaultColumns;

    /// <summary>Not used by the app.</summary>
    public int DefaultColumnWidth;

    /// <summary>Not used by the app.</summary>
    public int DefaultColumnSpacing;

    /// <summary>Lowest supported APP_VERSION_CODE; start-up blocks older apps.</summary>
    public int MinVersionCode;

    /// <summary>Not used by the app.</summary>
    public int RQNation;

    /// <summary>Not used by the app.</summary>
    public string IPInfo = string.Empty;

    /// <summary>Show the multiplayer category in the Library tab.</summary>
    public bool MPlayerEnable;

    /// <summary>Position of the multiplayer category; negative: not placed.</summary>
    public int MPlayerMenuIndex;

    /// <summary>Action code: artwork-played commit.</summary>
    public int RQCommitArtPlay;

    /// <summary>Action code: trending artworks.</summary>
    public int RQTrendingArticle;

    /// <summary>Show the trending category.</summary>
    public bool EnableTrending;

    /// <summary>Position of the trending category; negative: not placed.</summary>
    public int TrendingIndex;

    /// <summary>Show the rewind category.</summary>
    public bool RewindEnable;

    /// <summary>Position of the rewind category; negative: not placed.</summary>
    public int RewindIndex;

    /// <summary>Action code: rewind artworks.</summary>
    public int RQRewindArticle;
}
