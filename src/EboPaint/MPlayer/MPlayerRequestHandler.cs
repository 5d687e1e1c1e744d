using System.Collections.Specialized;
using System.Globalization;
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Engine.Core;
using EboPaint.Foundation.Isolation;
using EboPaint.Net;
using EboPaint.State;

namespace EboPaint.MPlayer;

/// <summary>
/// The multiplayer service's client. One handler lives in each scene that talks to the service; the session
/// itself (its id, artwork, message index, participants, and the messages received on joining) is static and
/// outlives the scene change. Each handler bumps <see cref="instanceKey"/> when it starts and when it goes, and an
/// answer tagged with another generation than the current one is dropped unread.
/// <para>
/// One exchange is in flight at a time, the next one a second after the previous answer, forced to a full
/// refresh every ten seconds. Outgoing messages stay queued until an exchange that carried them has come back
/// readable with Success: a lost or failed exchange sends them again with the next one (the server logs a piece,
/// fill or finish it already holds once only).
/// </para>
/// </summary>
public sealed class MPlayerRequestHandler : Node, WebRequestHandler
{
    /// <summary>Seconds between an answer and the next exchange.</summary>
    public const double RefreshInterval = 1.0;

    /// <summary>Seconds between two forced refreshes.</summary>
    public const double ForceRefreshInterval = 10.0;

    /// <summary>The most queued messages one exchange carries; the rest follow with the next.</summary>
    public const int MaxMessagesPerExchange = 256;

    /// <summary>The temporary compressed copy of the progress the owner uploads.</summary>
    public const string UploadFile = "mplayer_tmp";

    private sealed class SessionState
    {
        public bool MplayEnable;
        public bool SessionStart;
        public int ArticleID = -1;
        public int SessionID = -1;
        public int MessageIndex;
        public List<ColorUser> ColorUsers = new();
        public List<ColorMessage> ColorMessages = new();
        public int InstanceKey;
    }

    private static readonly Isolated<SessionState> State = new(() => new SessionState());

    public static bool mplayEnable { get => State.Value.MplayEnable; set => State.Value.MplayEnable = value; }
    public static bool sessionStart { get => State.Value.SessionStart; set => State.Value.SessionStart = value; }
    public static int articleID { get => State.Value.ArticleID; set => State.Value.ArticleID = value; }
    public static int sessionID { get => State.Value.SessionID; set => State.Value.SessionID = value; }
    public static int messageIndex { get => State.Value.MessageIndex; set => State.Value.MessageIndex = value; }
    public static List<ColorUser> colorUsers { get => State.Value.ColorUsers; set => State.Value.ColorUsers = value; }
    public static List<ColorMessage> colorMessages { get => State.Value.ColorMessages; set => State.Value.ColorMessages = value; }
    public static int instanceKey { get => State.Value.InstanceKey; private set => State.Value.InstanceKey = value; }

    public double latestUpdate;
    public bool onRefresh;
    public double forceRefreshTime;
    public readonly List<int> arrayParam = new();
    public readonly List<int> arrayMessageKind = new();
    private IMPlayerDelegate? _delegate;

    /// <summary>How many of the queue's first messages the exchange in flight carries.</summary>
    private int inFlightMessages;

    public MPlayerRequestHandler() : base(nameof(MPlayerRequestHandler)) { }

    private double Now => Host?.Clock.Now ?? 0;

    protected override void OnEnterTree() => instanceKey++;

    protected override void OnDestroy() => instanceKey++;

    public void SetIMPlayerDelegate(IMPlayerDelegate? value) => _delegate = value;

    public void EnableMultiPlayer() => mplayEnable = true;

    public void DisableMultiPlayer() => mplayEnable = false;

    public static void DisableMPlayer()
    {
        mplayEnable = false;
        sessionStart = false;
    }

    public static bool MPlayerActive() => mplayEnable && sessionStart;

    public void StartMultiPlaySession()
    {
        arrayParam.Clear();
        arrayMessageKind.Clear();
        inFlightMessages = 0;
        latestUpdate = forceRefreshTime = Now;
        sessionStart = true;
    }

    public static void UpdateMPlayerInfo(RequestResult requestResult)
    {
        articleID = requestResult.ArticleID;
        sessionID = requestResult.SessionID;
        messageIndex = requestResult.MessageIndex;
        colorUsers = requestResult.ColorUsers.ToList();
    }

    public static string SerializeArrayInt(IEnumerable<int> array) =>
        string.Join(",", array.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Queued messages not yet acknowledged, in order (kind, parameter).</summary>
    public IReadOnlyList<(int Kind, int Param)> PendingMessages => arrayMessageKind.Zip(arrayParam).ToList();

    // Requests.

    public void OpenMPlayerSession(GameData gameData, bool unlocked)
    {
        var parameters = Common(MPlayerConfig.RQ_OPEN_SESSION)
            .Add(MPlayerConfig.FullName, StoredFullName())
            .Add(MPlayerConfig.ApplicationID, Decimal(MPlayerConfig.APP_EBO))
            .Add(MPlayerConfig.ArticleID, Decimal(gameData.itemID))
            .Add(MPlayerConfig.Version, Decimal(MPlayerConfig.MPLAYER_VERSION))
            .Add(MPlayerConfig.Unlocked, unlocked ? Constant.True : Constant.False)
            .Add(MPlayerConfig.TotalPiece, Decimal(gameData.totalPieces))
            .Add(MPlayerConfig.TotalColor, Decimal(gameData.totalColors))
            .Add(MPlayerConfig.Width, Decimal(gameData.width))
            .Add(MPlayerConfig.Height, Decimal(gameData.height));
        Send(parameters, MPlayerConfig.RQ_OPEN_SESSION);
    }

    public void JoinMPlayerSession(int sessionId)
    {
        var parameters = Common(MPlayerConfig.RQ_JOIN_SESSION)
            .Add(MPlayerConfig.FullName, StoredFullName())
            .Add(MPlayerConfig.ApplicationID, Decimal(MPlayerConfig.APP_EBO))
            .Add(MPlayerConfig.SessionID, Decimal(sessionId))
            .Add(MPlayerConfig.Version, Decimal(MPlayerConfig.MPLAYER_VERSION));
        Send(parameters, MPlayerConfig.RQ_JOIN_SESSION);
    }

    /// <summary>Uploads the saved progress of the session's artwork as a compressed file; without one, reports success at once.</summary>
    public void UploadOnProgressMPlayerSession()
    {
        string progress = GlobalData.PathOf(GameData.GetOnProgress(articleID));
        if (!File.Exists(progress))
        {
            _delegate?.OnUploadOnprogressSuccess(null);
            return;
        }
        string text;
        try
        {
            text = Json.DecodeAscii(ZipUtil.ReadZipEntry(progress, Constant.LocalPassword, Constant.Raw));
        }
        catch (DataFileException e)
        {
            // Progress that does not open is no progress to share: the session starts empty.
            EngineLog.Warn($"multiplayer: the saved progress of artwork {articleID} does not open ({e.Failure}); nothing is uploaded");
            _delegate?.OnUploadOnprogressSuccess(null);
            return;
        }
        string temp = GlobalData.PathOf(UploadFile);
        Util.WriteCompressFile(temp, text);
        var headers = new NameValueCollection();
        foreach (var (name, value) in ServerUtil.GetStaticParameters(MPlayerConfig.RQ_SESSION_UPLOAD_ONPROGRESS)) headers.Add(name, value);
        headers.Add(MPlayerConfig.ApplicationID, Decimal(MPlayerConfig.APP_EBO));
        headers.Add(MPlayerConfig.SessionID, Decimal(sessionID));
        headers.Add(MPlayerConfig.ArticleID, Decimal(articleID));
        headers.Add(MPlayerConfig.Version, Decimal(MPlayerConfig.MPLAYER_VERSION));
        WebUtil.UploadFile(MPlayerConfig.POST_MPLAYER, temp, headers, MPlayerConfig.RQ_SESSION_UPLOAD_ONPROGRESS, instanceKey, this);
    }

    /// <summary>The first exchange after entering the game: nothing to send, no force, answered with key 4009.</summary>
    public void ProcessMessageOnInit()
    {
        var parameters = ExchangeFields([], [], owner: false, force: false);
        WebUtil.SendWebRequest(MPlayerConfig.POST_MPLAYER, parameters, MPlayerConfig.RQ_FIRST_REFRESH, instanceKey, this);
    }

    /// <summary>One exchange: the queued messages (kept until acknowledged), this device's owner flag, the forced refresh every ten seconds.</summary>
    public void CommitMessage()
    {
        inFlightMessages = Math.Min(arrayParam.Count, MaxMessagesPerExchange);
        var kinds = arrayMessageKind.Take(inFlightMessages).ToList();
        var parameters = arrayParam.Take(inFlightMessages).ToList();
        string deviceId = ServerUtil.GetDeviceID();
        bool owner = colorUsers.FirstOrDefault(u => u.did == deviceId)?.o ?? false;
        bool force = false;
        if (Now - forceRefreshTime >= ForceRefreshInterval)
        {
            force = true;
            forceRefreshTime = Now;
        }
        WebUtil.SendWebRequest(MPlayerConfig.POST_MPLAYER, ExchangeFields(kinds, parameters, owner, force), MPlayerConfig.RQ_REFRESH, instanceKey, this);
    }

    private FormParameters ExchangeFields(IReadOnlyList<int> kinds, IReadOnlyList<int> parameters, bool owner, bool force) =>
        Common(MPlayerConfig.RQ_REFRESH)
            .Add(MPlayerConfig.SessionID, Decimal(sessionID))
            .Add(MPlayerConfig.ApplicationID, Decimal(MPlayerConfig.APP_EBO))
            .Add(MPlayerConfig.ArticleID, Decimal(articleID))
            .Add(MPlayerConfig.MessageIndex, Decimal(messageIndex))
            .Add(MPlayerConfig.MessageKind, SerializeArrayInt(kinds))
            .Add(MPlayerConfig.ParamID, SerializeArrayInt(parameters))
            .Add(MPlayerConfig.Version, Decimal(MPlayerConfig.MPLAYER_VERSION))
            .Add(MPlayerConfig.Owner, owner ? Constant.True : Constant.False)
            .Add(MPlayerConfig.ForceRefresh, force ? Constant.True : Constant.False);

    /// <summary>Leaves the session (once): the service marks this device as gone; its answer is not wanted.</summary>
    public void LeaveSession()
    {
        if (!mplayEnable) return;
        mplayEnable = false;
        var parameters = Common(MPlayerConfig.RQ_LEAVE_SESSION)
            .Add(MPlayerConfig.ApplicationID, Decimal(MPlayerConfig.APP_EBO))
            .Add(MPlayerConfig.SessionID, Decimal(sessionID))
            .Add(MPlayerConfig.Version, Decimal(MPlayerConfig.MPLAYER_VERSION));
        WebUtil.SendWebRequest(MPlayerConfig.POST_MPLAYER, parameters, MPlayerConfig.RQ_LEAVE_SESSION, -1, null);
    }

    public void RequestSessionList()
    {
        var parameters = Common(MPlayerConfig.RQ_SESSION_LIST)
            .Add(MPlayerConfig.ApplicationID, Decimal(MPlayerConfig.APP_EBO))
            .Add(MPlayerConfig.Version, Decimal(MPlayerConfig.MPLAYER_VERSION));
        Send(parameters, MPlayerConfig.RQ_SESSION_LIST);
    }

    public void RequestSessionDetail(GameData gameData)
    {
        var parameters = Common(MPlayerConfig.RQ_SESSION_LIST_DETAIL)
            .Add(MPlayerConfig.ApplicationID, Decimal(MPlayerConfig.APP_EBO))
            .Add(MPlayerConfig.Version, Decimal(MPlayerConfig.MPLAYER_VERSION))
            .Add(MPlayerConfig.ArticleID, Decimal(gameData.itemID));
        Send(parameters, MPlayerConfig.RQ_SESSION_LIST_DETAIL);
    }

    /// <summary>The block or unblock of one participant (owner only), answered to <paramref name="handler"/> with <paramref name="tag"/>.</summary>
    public static void SendBlockRequest(string targetDeviceId, int tag, WebRequestHandler handler)
    {
        var parameters = Common(MPlayerConfig.RQ_KICK_OFF_SESSION)
            .Add(MPlayerConfig.FullName, StoredFullName())
            .Add(MPlayerConfig.ApplicationID, Decimal(MPlayerConfig.APP_EBO))
            .Add(MPlayerConfig.SessionID, Decimal(sessionID))
            .Add(MPlayerConfig.TargetDeviceID, targetDeviceId);
        WebUtil.SendWebRequest(MPlayerConfig.POST_MPLAYER, parameters, MPlayerConfig.RQ_KICK_OFF_SESSION, tag, handler);
    }

    // Queue and polling.

    public void QueuePiece(int pieceIndex) => Queue(pieceIndex, MessageKind.RQ_PIECE);

    public void QueueFill(int colorIndex) => Queue(colorIndex, MessageKind.RQ_FILL);

    public void QueueCompleted() => Queue(-1, MessageKind.RQ_FINSHED);

    private void Queue(int param, int kind)
    {
        if (!MPlayerActive()) return;
        arrayParam.Add(param);
        arrayMessageKind.Add(kind);
        RefreshSession();
    }

    public void RefreshSession()
    {
        if (!MPlayerActive() || onRefresh) return;
        onRefresh = true;
        latestUpdate = Now;
        CommitMessage();
    }

    public void EnableUpdate()
    {
        onRefresh = false;
        latestUpdate = Now;
    }

    /// <summary>A second after the last answer, the next exchange.</summary>
    protected override void LateUpdate()
    {
        if (!MPlayerActive() || onRefresh || Now - latestUpdate < RefreshInterval) return;
        onRefresh = true;
        latestUpdate = Now;
        CommitMessage();
    }

    // Answers.

    public void OnRequestDone(int key, int tag, byte[] resultBuffer)
    {
        if (tag != instanceKey) return;
        switch (key)
        {
            case MPlayerConfig.RQ_OPEN_SESSION:
                Dispatch(Read(resultBuffer), r => _delegate?.OnOpenSessionSucess(r), m => _delegate?.OnOpenSessionFailed(m));
                break;
            case MPlayerConfig.RQ_JOIN_SESSION:
                Dispatch(Read(resultBuffer), r => _delegate?.OnJoinSessionSuccess(r), m => _delegate?.OnJoinSessionFailed(m));
                break;
            case MPlayerConfig.RQ_SESSION_UPLOAD_ONPROGRESS:
                Dispatch(Read(resultBuffer), r => _delegate?.OnUploadOnprogressSuccess(r), m => _delegate?.OnUploadOnprogressFailed(m));
                break;
            case MPlayerConfig.RQ_FIRST_REFRESH when mplayEnable:
                var first = Read(resultBuffer);
                if (first is null) EnableUpdate();
                Dispatch(first, r => _delegate?.OnFirstRefreshSessionSuccess(r), m => _delegate?.OnFirstRefreshSessionFailed(m));
                break;
            case MPlayerConfig.RQ_REFRESH when MPlayerActive():
                OnExchangeAnswer(Read(resultBuffer));
                break;
            case MPlayerConfig.RQ_SESSION_LIST:
                _delegate?.OnRequestSessionListSuccess(Json.ParseAsciiOrNull<GameDataList>(resultBuffer) ?? GameDataList.Create());
                break;
            case MPlayerConfig.RQ_SESSION_LIST_DETAIL:
                _delegate?.OnRequestSessionDetailSuccess(Json.ParseAsciiOrNull<SessionDetailDataList>(resultBuffer) ?? new SessionDetailDataList());
                break;
        }
    }

    private void OnExchangeAnswer(RequestResult? result)
    {
        EnableUpdate();
        if (result is null)
        {
            EngineLog.Info("multiplayer: an exchange answer could not be read; its messages go again with the next one");
            inFlightMessages = 0;
            _delegate?.OnRefreshSessionFailed(null);
            return;
        }
        if (result.Success) Acknowledge();
        inFlightMessages = 0;
        _delegate?.OnRefreshSessionSuccess(result);
    }

    /// <summary>The messages the answered exchange carried have reached the service: they leave the queue.</summary>
    private void Acknowledge()
    {
        int count = Math.Min(inFlightMessages, arrayParam.Count);
        arrayParam.RemoveRange(0, count);
        arrayMessageKind.RemoveRange(0, count);
    }

    public void OnNetworkError(int key, int tag, string message)
    {
        switch (key)
        {
            case MPlayerConfig.RQ_OPEN_SESSION: _delegate?.OnOpenSessionFailed(message); break;
            case MPlayerConfig.RQ_JOIN_SESSION: _delegate?.OnJoinSessionFailed(message); break;
            case MPlayerConfig.RQ_SESSION_UPLOAD_ONPROGRESS: _delegate?.OnUploadOnprogressFailed(message); break;
            case MPlayerConfig.RQ_FIRST_REFRESH: _delegate?.OnFirstRefreshSessionFailed(message); break;
            case MPlayerConfig.RQ_SESSION_LIST: _delegate?.OnRequestSessionListSuccess(GameDataList.Create()); break;
            case MPlayerConfig.RQ_REFRESH:
                // The exchange's messages stay queued and go with the next poll.
                inFlightMessages = 0;
                EnableUpdate();
                break;
        }
    }

    private static RequestResult? Read(byte[] buffer) => Json.ParseAsciiOrNull<RequestResult>(buffer);

    private static void Dispatch(RequestResult? result, Action<RequestResult> success, Action<string?> failure)
    {
        if (result is { Success: true }) success(result);
        else failure(string.IsNullOrEmpty(result?.Message) ? null : result.Message);
    }

    private void Send(FormParameters parameters, int key) => WebUtil.SendWebRequest(MPlayerConfig.POST_MPLAYER, parameters, key, instanceKey, this);

    private static FormParameters Common(int action) => ServerUtil.GetStaticParameters(action);

    /// <summary>The display name stored under "FullName".</summary>
    public static string StoredFullName() => GlobalGameState.Preferences.GetString(MPlayerConfig.FullName, string.Empty);

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
