using System.Globalization;
using EboPaint.Foundation.Files;

namespace EboPaint.Data;

/// <summary>The files of one built library package, in &lt;packages&gt;/&lt;itemID&gt;/.</summary>
public static class PackageFiles
{
    /// <summary>The artwork's catalog record, as the content service and the app read it.</summary>
    public const string GameDataFile = "gamedata.json";

    /// <summary>The package's file names: the four the game downloads, then the catalog record.</summary>
    public static IReadOnlyList<string> Names(int itemID) =>
        [GameData.GetRawUrl(itemID), GameData.GetRegionUrl(itemID), GameData.GetMeshUrl(itemID), GameData.GetThumbUrl(itemID), GameDataFile];

    /// <summary>The three files the game needs to play the artwork: colour document, region map, mesh document.</summary>
    public static IReadOnlyList<string> PlayNames(int itemID) =>
        [GameData.GetRawUrl(itemID), GameData.GetRegionUrl(itemID), GameData.GetMeshUrl(itemID)];

    public static string Directory(string packagesRoot, int itemID) =>
        Path.Combine(packagesRoot, itemID.ToString(CultureInfo.InvariantCulture));

    /// <summary>Full path of one file of a package, e.g. <c>File(root, 1001, GameData.GetThumbUrl(1001))</c>.</summary>
    public static string File(string packagesRoot, int itemID, string name) => Path.Combine(Directory(packagesRoot, itemID), name);

    /// <summary>The names of the package's files that are missing or empty.</summary>
    public static IReadOnlyList<string> Missing(string packagesRoot, int itemID)
    {
        var directory = Directory(packagesRoot, itemID);
        return Names(itemID).Where(name =>
        {
            var file = new FileInfo(Path.Combine(directory, name));
            return !file.Exists || file.Length == 0;
        }).ToList();
    }

    /// <summary>
    /// Copies the play files and the thumbnail of a package into the player's data folder, each written
    /// atomically; files already there are kept (the thumbnail may already show the player's progress).
    /// Returns the number of files copied.
    /// </summary>
    public static int Install(string packagesRoot, int itemID, string dataFolder)
    {
        System.IO.Directory.CreateDirectory(dataFolder);
        var copied = 0;
        foreach (var name in PlayNames(itemID).Append(GameData.GetThumbUrl(itemID)))
        {
            var target = Path.Combine(dataFolder, name);
            if (System.IO.File.Exists(target))
                continue;
            AtomicFile.WriteAllBytes(target, System.IO.File.ReadAllBytes(File(packagesRoot, itemID, name)));
            copied++;
        }
        return copied;
    }
}
