using System.Globalization;

namespace EboPaint.Data;

/// <summary>The answer of every multiplayer request except the two lists. Fields in JSON order.</summary>
public class RequestResult
{
    public bool Success;

    /// <summary>Shown to the player on failure when not empty.</summary>
    public string Message = string.Empty;

    public int ArticleID;

    /// <summary>The six-digit session id, or the failure code of a refresh (101, 102, 103).</summary>
    public int SessionID;

    /// <summary>The index to send with the next exchange.</summary>
    public int MessageIndex;

    public List<ColorMessage> ColorMessages = new();
    public List<ColorUser> ColorUsers = new();

    /// <summary>The session's coloured pieces (answer to a join).</summary>
    public List<int> OnProgress = new();
}

/// <summary>One message of a session's log: its kind (<c>mk</c>) and parameters (<c>p</c>).</summary>
public class ColorMessage
{
    public int mk;
    public List<int> p = new();

    /// <summary>The log form: "P " for a piece message, then the parameters separated by ", ".</summary>
    public override string ToString() =>
        (mk == MessageKind.RQ_PIECE ? "P " : string.Empty) + string.Join(", ", p.Select(v => v.ToString(CultureInfo.InvariantCulture)));
}

/// <summary>One participant of a session as a device sees it.</summary>
public class ColorUser
{
    public int sid;

    /// <summary>The viewer's own device id on its own row; a per-session alias on every other row.</summary>
    public string did = string.Empty;

    /// <summary>Display name.</summary>
    public string fn = string.Empty;

    /// <summary>The session's owner.</summary>
    public bool o;

    /// <summary>State: 1000 active, 1001 left, 1002 blocked.</summary>
    public int s;

    public string dc = string.Empty;
}

/// <summary>One public session of an artwork.</summary>
public class SessionDetail
{
    public int sessionID;

    /// <summary>The session's title: its owner's display name.</summary>
    public string fullName = string.Empty;

    /// <summary>The owner's alias in the session.</summary>
    public string deviceID = string.Empty;

    public bool unlocked;
}

public class SessionDetailDataList
{
    public List<SessionDetail> dataList = new();
}
