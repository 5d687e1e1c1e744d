using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace EboPaint.Server;

/// <summary>Reads a request's form within an endpoint's own limits; null when it is no form or breaks one.</summary>
public static class ServiceForms
{
    public static async Task<IFormCollection?> ReadAsync(HttpContext context, FormOptions limits, long maxBodyBytes)
    {
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = maxBodyBytes;
        if (!context.Request.HasFormContentType) return null;
        try
        {
            return await new FormFeature(context.Request, limits).ReadFormAsync(context.RequestAborted);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>The field's first value, or null when missing, empty or longer than <paramref name="maxLength"/>.</summary>
    public static string? Text(IFormCollection form, string name, int maxLength)
    {
        if (!form.TryGetValue(name, out var values) || values.Count == 0) return null;
        string? value = values[0];
        return string.IsNullOrEmpty(value) || value.Length > maxLength ? null : value;
    }

    /// <summary>An id or token: letters, digits, '-', '_' and ':' only, within the length.</summary>
    public static bool IsToken(string? value, int maxLength) =>
        value is { Length: > 0 } && value.Length <= maxLength && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or ':');
}
