using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Game;
using EboPaint.State;

namespace EboPaint.Net;

/// <summary>
/// The game's play reports to the content service: a visit's result (only while online with a configuration)
/// and the three-minute play record. Both go out without a handler: their answers and failures are dropped.
/// </summary>
public sealed class ContentPlayReports : IPlayReports
{
    public void StatUserPlay(GameData game, int pieces, bool finished)
    {
        if (!GlobalGameState.ONLINE_MODE || GlobalData.gameConfig is not { } config) return;
        var parameters = ServerUtil.GetParameters(config.RQCommitDeviceInfo);
        game.FetchParameters(parameters);
        parameters.Add(Constant.Piece, pieces.ToString(System.Globalization.CultureInfo.InvariantCulture));
        parameters.Add(Constant.Finished, finished ? Constant.True : Constant.False);
        WebUtil.SendWebRequest(ServerUtil.GetRQ(), parameters, config.RQCommitDeviceInfo, -1, null);
    }

    public void CommitArtPlay(GameData game)
    {
        if (GlobalData.gameConfig is not { } config) return;
        var parameters = ServerUtil.GetParameters(config.RQCommitArtPlay);
        game.FetchParameters(parameters);
        _ = WebUtil.UploadValues(ServerUtil.GetRQ(), parameters);
    }
}
