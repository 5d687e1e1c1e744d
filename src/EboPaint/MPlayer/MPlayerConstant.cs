namespace EboPaint.MPlayer;

/// <summary>The fixed texts of multiplayer.</summary>
public static class MPlayerConstant
{
    public const string ERROR_UNHANDLE = "Unhandle error when open new multi player session!";
    public const string ERROR_FULLNAME_EMPTY = "Please input your display name!";
    public const string ERROR_SESSION_ID_INVALID = "Please input number with 6 digits";

    /// <summary>The preference key of the player's display name.</summary>
    public const string FULL_NAME_KEY = "FullName";
}
