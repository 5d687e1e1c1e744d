using EboPaint.Data;

namespace EboPaint.MPlayer;

/// <summary>
/// The receiver of <see cref="MPlayerRequestHandler"/>'s answers (the menu or the game scene). A null message
/// means the server gave none; receivers then show <see cref="MPlayerConstant.ERROR_UNHANDLE"/>.
/// </summary>
public interface IMPlayerDelegate
{
    void OnOpenSessionFailed(string? errorMessage);
    void OnOpenSessionSucess(RequestResult requestResult);
    void OnUploadOnprogressFailed(string? errorMessage);
    void OnUploadOnprogressSuccess(RequestResult? requestResult);
    void OnRefreshSessionFailed(string? errorMessage);
    void OnRefreshSessionSuccess(RequestResult requestResult);
    void OnFirstRefreshSessionFailed(string? errorMessage);
    void OnFirstRefreshSessionSuccess(RequestResult requestResult);
    void OnJoinSessionFailed(string? errorMessage);
    void OnJoinSessionSuccess(RequestResult requestResult);
    void OnRequestSessionListFailed(string? errorMessage);
    void OnRequestSessionListSuccess(GameDataList gameDataList);
    void OnRequestSessionDetailSuccess(SessionDetailDataList sessionDetailDataList);
}
