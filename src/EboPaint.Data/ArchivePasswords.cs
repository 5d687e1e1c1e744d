namespace EboPaint.Data;

/// <summary>
/// The built-in defaults of the two archive passwords and their validation. This is the
/// only place the defaults live; the app overrides them at start-up from its settings file through
/// <see cref="Constant.Configure"/>. Never log these values.
/// </summary>
public static class ArchivePasswords
{
    /// <summary>Required length of either password.</summary>
    public const int Length = 32;

    /// <summary>Default content password (<see cref="Constant.Password"/>): archives the content service serves.</summary>
    public const string DefaultContent = "pSicbmS0IvFe1Cl6DJTCx9zPhjO7yZ9S";

    /// <summary>Default local password (<see cref="Constant.LocalPassword"/>): archives only the app writes.</summary>
    public const string DefaultLocal = "AhSEdxpQrQ3JrewpnPQLRqVi0MC7Db4U";

    /// <summary>True when <paramref name="password"/> is exactly 32 printable ASCII characters (0x20 to 0x7E).</summary>
    public static bool IsValid(string? password)
    {
        if (password is null || password.Length != Length) return false;
        foreach (char c in password)
            if (c < 0x20 || c > 0x7E) return false;
        return true;
    }
}
