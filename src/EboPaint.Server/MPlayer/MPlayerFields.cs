using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace EboPaint.Server.MPlayer;

/// <summary>
/// The fields of one multiplayer request: form fields, or the HTTP headers of the progress upload. Numbers are
/// parsed before anything uses them; a field that is missing, too long or does not parse reads as absent.
/// </summary>
public sealed class MPlayerFields(Func<string, string?> read)
{
    public const int MaxTextLength = 64;

    public static MPlayerFields Of(IFormCollection form) =>
        new(name => form.TryGetValue(name, out var v) && v.Count > 0 ? v[0] : null);

    public static MPlayerFields Of(IHeaderDictionary headers) =>
        new(name => headers.TryGetValue(name, out var v) && v.Count > 0 ? v[0] : null);

    public int? Integer(string name) =>
        int.TryParse(Text(name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) ? value : null;

    public bool Flag(string name) => string.Equals(Text(name), "True", StringComparison.OrdinalIgnoreCase);

    /// <summary>The field, or null when missing or longer than <paramref name="maxLength"/>.</summary>
    public string? Text(string name, int maxLength = MaxTextLength)
    {
        string? value = read(name);
        return value is null || value.Length > maxLength ? null : value;
    }

    /// <summary>A comma-separated list of whole numbers ("" is the empty list); null when malformed or longer than <paramref name="maxCount"/>.</summary>
    public List<int>? Numbers(string name, int maxCount)
    {
        string? text = read(name);
        if (text is null) return null;
        var list = new List<int>();
        if (text.Length == 0) return list;
        foreach (var part in text.Split(','))
        {
            if (list.Count == maxCount || !int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)) return null;
            list.Add(value);
        }
        return list;
    }

    /// <summary>
    /// The device id every request carries: 1 to 64 printable ASCII characters. It is the device's bearer
    /// identity, so it is checked, never logged.
    /// </summary>
    public string? DeviceId()
    {
        string? id = Text(Data.MPlayerConfig.DeviceID);
        return id is { Length: > 0 } && id.All(c => c is > ' ' and < (char)127) ? id : null;
    }
}
