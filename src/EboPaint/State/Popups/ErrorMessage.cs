/*
 * Holds the wording of failure messages as shared read-only strings, so callers refer to a field
 * instead of repeating the text. The strings take no arguments and are used as they stand, with
 * line breaks already placed inside them. Being static readonly and not const, they are read at
 * run time and cannot serve as case labels, attribute arguments or default parameter values.
 */
namespace EboPaint.State.Popups;

/// <summary>The app's fixed failure texts, shown in toasts and in the error panel.</summary>
public static class ErrorMessage
{
    public static readonly string Error_Select_Color = "please select one color first\nthanks...";
    public static readonly string Error_Wait_For_Progress = "please wait for the progress finished\nthanks...";
    public static readonly string Error_Click_Too_Fast = "Oops...you click too fast\nplease be patients...";
    public static readonly string Error_Save_Image = "Oops...save image error\nPlease accept all permission and try again...";
    public static readonly string Error_No_More_Room_For_Random = "there is no more room for random\nplease complete the remain colors...";
    public static readonly string Error_Lookup_Active = "lookup function is active\nplease turn off lookup function...";
    public static readonly string ERROR_LOAD_GAME_DATA = "Oops... Load Game Data Error\nPlease check your internet connection and retry";
    public static readonly string ERROR_PARSE_GAME_DATA = "Oops... Parse Game Data Error\nPlease check your internet connection and retry";
    /// <summary>
    /// A bare token, not a sentence for the player; any code comparing against it depends on the
    /// exact spelling, so reword it only together with those comparisons.
    /// </summary>
    public static readonly string ERROR_CODE_MORE_EMPTY_LIST = "MORE_EMPTY_LIST";
    public static readonly string Error_AD_NOT_AVAILABLE = "oops... ad not available\nplease try again later...";
    public static readonly string Error_LOAD_GAME_RESOURCES = "oops... load resources failed\nplease try delete resources and load again...";
    public static readonly string Error_NO_TINY_REGION = "oops... there is no tiny region surround here\nplease try again later...";
    public static readonly string Error_NO_ITEM_DOWNLOAD = "oops... there is no item to download";
    public static readonly string Error_DOWNLOAD_CANCEL = "oops... the download is canceled";
    public static readonly string Error_ITEM_NOT_DOWNLOADED_YET = "oops... this item not available to play";
    /// <summary>
    /// The break here is a carriage return plus a line feed, so splitting on the line feed alone
    /// leaves the return at the end of the first part.
    /// </summary>
    public static readonly string Error_DOWNLOAD_ITEM = "oops... there is problem with downloading\r\nPlease check your internet connection and try again!";
    public static readonly string Error_DAILY_NOT_WORK_OFFLINE = "oops... this functions not work in offline mode";

    /// <summary>Told once at start when the data folder takes no writes (a read-only folder or disk).</summary>
    public static readonly string Error_Data_Folder_Not_Writable = "oops... the data folder cannot be written\nyour progress and settings will not be saved";
}
