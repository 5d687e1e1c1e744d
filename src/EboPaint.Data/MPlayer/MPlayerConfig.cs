namespace EboPaint.Data;

/// <summary>
/// The multiplayer protocol's numbers and form field names, shared by the app's client and the server:
/// request codes (<c>RQAction</c>), message kinds, failure codes of a refresh, participant states, the
/// application id and the protocol version.
/// </summary>
public static class MPlayerConfig
{
    /// <summary>The endpoint's path on the multiplayer server.</summary>
    public const string Path = "/mplayer/PostMPlayer.ashx";

    /// <summary>The multiplayer service's endpoint (a deployment setting).</summary>
    public static string POST_MPLAYER => Constant.POST_MPLAYER;

    public const int RQ_OPEN_SESSION = 1001;
    public const int RQ_JOIN_SESSION = 1002;
    public const int RQ_LEAVE_SESSION = 1003;
    public const int RQ_KICK_OFF_SESSION = 1004;
    public const int RQ_REFRESH = 1007;

    /// <summary>Callback key of the first exchange after entering the game; it is sent as <see cref="RQ_REFRESH"/>.</summary>
    public const int RQ_FIRST_REFRESH = 4009;

    public const int RQ_SESSION_LIST = 4001;
    public const int RQ_SESSION_LIST_DETAIL = 4002;
    public const int RQ_SESSION_UPLOAD_ONPROGRESS = 2008;

    /// <summary>Defined by the protocol; no client sends it.</summary>
    public const int RQ_SESSION_ONPROGRESS = 2009;

    public const int RQ_PIECE = Data.MessageKind.RQ_PIECE;
    public const int RQ_FILL = Data.MessageKind.RQ_FILL;
    public const int RQ_FINSHED = Data.MessageKind.RQ_FINSHED;

    public const int ERROR_SESSION_NOT_EXISTS = 101;
    public const int ERROR_SESSION_NO_ACCESS_RIGHTS = 102;
    public const int ERROR_SESSION_HAS_FINISHED = 103;

    public const int DEVICE_STATUS_ACTIVE = 1000;
    public const int DEVICE_STATUS_OUT = 1001;
    public const int DEVICE_STATUS_BLOCK = 1002;

    public const int APP_EBO = 101;
    public const int MPLAYER_VERSION = 2;

    // Form field names: each name is its own value.
    public const string FullName = nameof(FullName);
    public const string ArticleID = nameof(ArticleID);
    public const string MessageIndex = nameof(MessageIndex);
    public const string MessageKind = nameof(MessageKind);
    public const string ParamID = nameof(ParamID);
    public const string ApplicationID = nameof(ApplicationID);
    public const string SessionID = nameof(SessionID);
    public const string TargetDeviceID = nameof(TargetDeviceID);
    public const string Version = nameof(Version);
    public const string Unlocked = nameof(Unlocked);
    public const string TotalPiece = nameof(TotalPiece);
    public const string TotalColor = nameof(TotalColor);
    public const string Width = nameof(Width);
    public const string Height = nameof(Height);
    public const string Owner = nameof(Owner);
    public const string ForceRefresh = nameof(ForceRefresh);

    /// <summary>Defined by the protocol; never sent.</summary>
    public const string SessionTime = nameof(SessionTime);

    /// <summary>The device id field of the common fields every request carries.</summary>
    public const string DeviceID = nameof(DeviceID);

    /// <summary>The part name of the progress upload's one file.</summary>
    public const string UploadPart = "file";
}

/// <summary>The kinds of colour message (<c>mk</c>).</summary>
public static class MessageKind
{
    /// <summary>A piece was coloured; the parameter is its piece index.</summary>
    public const int RQ_PIECE = 2001;

    /// <summary>A palette number was completed at once; the parameter is the number.</summary>
    public const int RQ_FILL = 2002;

    /// <summary>The artwork is finished; the parameter is -1.</summary>
    public const int RQ_FINSHED = 2003;
}
