using EboPaint.Data;

namespace EboPaint.MPlayer;

/// <summary>The owner of the session list dialog: told which session the player chose to join.</summary>
public interface IMPlayerSessionDetailDelegate
{
    void OnJoinSession(SessionDetail sessionDetail);
}
