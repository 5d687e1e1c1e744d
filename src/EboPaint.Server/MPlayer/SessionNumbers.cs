using System.Security.Cryptography;

namespace EboPaint.Server.MPlayer;

/// <summary>
/// Six-digit session numbers drawn at random from a cryptographic source, so that knowing one session's number
/// tells nothing about the next; the store refuses a number a live session holds and another is drawn.
/// </summary>
public static class SessionNumbers
{
    public const int Smallest = 100_000;
    public const int Largest = 999_999;

    public static int Next() => RandomNumberGenerator.GetInt32(Smallest, Largest + 1);

    public static bool IsSessionNumber(int value) => value is >= Smallest and <= Largest;

    /// <summary>A participant's alias in one session: 12 random hexadecimal digits, never the device id.</summary>
    public static string NewAlias() => "u" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
}
