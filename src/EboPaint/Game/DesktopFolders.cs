namespace EboPaint.Game;

/// <summary>The user's folders as the desktop names them (the freedesktop user-dirs file), with the usual fallbacks.</summary>
public static class DesktopFolders
{
    /// <summary>
    /// The pictures folder: XDG_PICTURES_DIR from "user-dirs.dirs" in the user's configuration folder (with $HOME
    /// expanded), else ~/Pictures.
    /// </summary>
    public static string Pictures()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c)
            ? c : Path.Combine(home, ".config");
        return FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home) ?? Path.Combine(home, "Pictures");
    }

    /// <summary>The pictures folder a user-dirs file names, or null when it names none (or none that is absolute).</summary>
    public static string? FromUserDirs(string userDirsFile, string home)
    {
        string[] lines;
        try
        {
            if (!File.Exists(userDirsFile)) return null;
            lines = File.ReadAllLines(userDirsFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
            if (!Path.IsPathRooted(value) || value.TrimEnd('/') == home.TrimEnd('/')) return null;
            return value;
        }
        return null;
    }

    /// <summary>A path as a person reads it: the home folder written as "~".</summary>
    public static string Friendly(string path)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile).TrimEnd('/');
        return home.Length > 1 && path.StartsWith(home + "/", StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }
}
