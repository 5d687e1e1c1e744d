using System.Collections;

namespace EboPaint.MPlayer;

/// <summary>What the participants dialog asks of the game: the current picture for the invitation.</summary>
public interface IMPlayerListUserControllerDelegate
{
    /// <summary>Renders the picture into <paramref name="filePath"/> while play goes on (a routine to wait for).</summary>
    IEnumerator AsyncDrawImageResumeFocus(string filePath, int width);

    /// <summary>Shares a rendered picture with its text: the desktop share saves it and puts the text on the clipboard.</summary>
    void SharePicture(string filePath, string name, string subject, string text);
}

/// <summary>What a participant row tells its dialog.</summary>
public interface MPlayerUserDelegate
{
    void OnActionCompleted(Data.RequestResult requestResult);
    void OnRequestError(string? message);
}
