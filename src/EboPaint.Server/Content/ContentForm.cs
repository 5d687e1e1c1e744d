using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace EboPaint.Server.Content;

/// <summary>
/// The fields of one request. Ids are parsed as whole numbers before anything uses them; a text field is
/// taken only up to its limit. A field that is missing or does not parse reads as absent.
/// </summary>
public sealed class ContentForm(IFormCollection form)
{
    /// <summary>The longest DateCreated stamp or device text taken in.</summary>
    public const int MaxTextLength = 64;

    public int? Integer(string name)
    {
        string? text = Text(name);
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) ? value : null;
    }

    /// <summary>"True" or "true" (case-insensitive) reads as true, anything else as false.</summary>
    public bool Flag(string name) => string.Equals(Text(name), "True", StringComparison.OrdinalIgnoreCase);

    /// <summary>The field's first value, or null when missing or longer than <see cref="MaxTextLength"/>.</summary>
    public string? Text(string name)
    {
        if (!form.TryGetValue(name, out var values) || values.Count == 0) return null;
        string? value = values[0];
        return value is null || value.Length > MaxTextLength ? null : value;
    }
}
