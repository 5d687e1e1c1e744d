using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Engine.Core;

namespace EboPaint.MPlayer;

/// <summary>
/// Entering a session from outside the game: opening one for an artwork (then sharing its saved progress) or
/// joining one by its number (then taking the session's picture as the local progress and its messages for the
/// game). It answers with the artwork to open, or with the message to show; the caller then opens the game with
/// multiplayer enabled. The handler's answers come to the entry itself, or to <paramref name="receiver"/>, which
/// then hands the entry's own callbacks on to it.
/// </summary>
public sealed class SessionEntry(MPlayerRequestHandler handler, IMPlayerDelegate? receiver = null) : IMPlayerDelegate
{
    private Action<int>? _ready;
    private Action<string>? _failed;

    /// <summary>Opens a session for <paramref name="gameData"/>; <paramref name="ready"/> gets its artwork id once its progress is shared.</summary>
    public void Open(GameData gameData, bool unlocked, Action<int> ready, Action<string> failed)
    {
        Begin(ready, failed);
        handler.OpenMPlayerSession(gameData, unlocked);
    }

    /// <summary>Joins session <paramref name="sessionId"/>; <paramref name="ready"/> gets the session's artwork id.</summary>
    public void Join(int sessionId, Action<int> ready, Action<string> failed)
    {
        Begin(ready, failed);
        handler.JoinMPlayerSession(sessionId);
    }

    private void Begin(Action<int> ready, Action<string> failed)
    {
        _ready = ready;
        _failed = failed;
        handler.SetIMPlayerDelegate(receiver ?? this);
    }

    public void OnOpenSessionSucess(RequestResult requestResult)
    {
        MPlayerRequestHandler.colorMessages = new List<ColorMessage>();
        MPlayerRequestHandler.UpdateMPlayerInfo(requestResult);
        handler.UploadOnProgressMPlayerSession();
    }

    public void OnUploadOnprogressSuccess(RequestResult? requestResult) => _ready?.Invoke(MPlayerRequestHandler.articleID);

    public void OnJoinSessionSuccess(RequestResult requestResult)
    {
        MPlayerRequestHandler.UpdateMPlayerInfo(requestResult);
        string progress = GlobalData.PathOf(GameData.GetOnProgress(requestResult.ArticleID));
        try
        {
            if (requestResult.OnProgress.Count == 0) File.Delete(progress);
            else ZipUtil.WriteZipFile(progress, Constant.LocalPassword, Constant.Raw, Json.ToJson(new IntDataList { dataList = requestResult.OnProgress.ToList() }));
        }
        catch (Exception e) when (e is DataFileException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"multiplayer: the session's progress could not be written for artwork {requestResult.ArticleID}: {e.Message}");
        }
        MPlayerRequestHandler.colorMessages = requestResult.ColorMessages.ToList();
        _ready?.Invoke(requestResult.ArticleID);
    }

    public void OnOpenSessionFailed(string? errorMessage) => Fail(errorMessage);
    public void OnJoinSessionFailed(string? errorMessage) => Fail(errorMessage);
    public void OnUploadOnprogressFailed(string? errorMessage) => Fail(errorMessage);

    private void Fail(string? message)
    {
        EngineLog.Info($"multiplayer: entering the session failed: {message ?? "no message"}");
        _failed?.Invoke(message ?? MPlayerConstant.ERROR_UNHANDLE);
    }

    public void OnRefreshSessionFailed(string? errorMessage) { }
    public void OnRefreshSessionSuccess(RequestResult requestResult) { }
    public void OnFirstRefreshSessionFailed(string? errorMessage) { }
    public void OnFirstRefreshSessionSuccess(RequestResult requestResult) { }
    public void OnRequestSessionListFailed(string? errorMessage) { }
    public void OnRequestSessionListSuccess(GameDataList gameDataList) { }
    public void OnRequestSessionDetailSuccess(SessionDetailDataList sessionDetailDataList) { }
}
