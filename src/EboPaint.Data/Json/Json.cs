using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace EboPaint.Data;

/// <summary>
/// The JSON form of every record: public fields, keys = field names in declaration order,
/// compact output, unknown keys ignored, absent keys (and JSON nulls) leave the default, numbers strict
/// (no floating point, no quoted numbers), and a null element in a list of records makes the document
/// unreadable. Every non-ASCII character is written as a \uXXXX escape,
/// so documents survive the ASCII reading of archives and answers intact.
/// </summary>
public static class Json
{
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>The one shared, read-only options instance.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            // The default encoder escapes everything outside Basic Latin (and HTML-sensitive characters);
            // set explicitly so nobody swaps in a relaxed encoder that would write raw UTF-8.
            Encoder = JavaScriptEncoder.Default,
            PropertyNameCaseInsensitive = false,
            PropertyNamingPolicy = null,
            NumberHandling = JsonNumberHandling.Strict,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { NullLeavesDefault, NullElementsRejected } },
        };
        options.MakeReadOnly();
        return options;
    }

    // A JSON null for a string, list or record field keeps the default ("" or an empty list), as an
    // absent key does: callers never meet a null field in a parsed document.
    private static void NullLeavesDefault(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object) return;
        foreach (var property in typeInfo.Properties)
        {
            if (property.PropertyType.IsValueType || property.Set is not { } set) continue;
            property.Set = (target, value) =>
            {
                if (value is not null) set(target, value);
            };
        }
    }

    // A null element of a record list has no default to fall back on, and readers index the lists (the k-th
    // mesh record belongs to the k-th piece), so dropping it would shift the rest: the document is unreadable.
    private static void NullElementsRejected(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object) return;
        var lists = typeInfo.Properties
            .Where(p => p.Get is not null && HoldsRecords(p.PropertyType))
            .Select(p => (p.Name, Get: p.Get!))
            .ToArray();
        if (lists.Length == 0) return;
        typeInfo.OnDeserialized = target =>
        {
            foreach (var (name, get) in lists)
            {
                if (get(target) is System.Collections.IList list && list.Contains(null))
                    throw new JsonException($"The list \"{name}\" holds a null element.");
            }
        };
    }

    private static bool HoldsRecords(Type type)
    {
        Type? element = type.IsArray
            ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        return element is { IsValueType: false };
    }

    /// <summary>The compact JSON text of <paramref name="value"/>; pure ASCII.</summary>
    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>
    /// Parses <paramref name="text"/> into a <typeparamref name="T"/>. Throws <see cref="JsonException"/>
    /// when the text is not such a document (including empty text and the literal null).
    /// </summary>
    public static T Parse<T>(string text) where T : class
    {
        if (string.IsNullOrEmpty(text)) throw new JsonException("Empty text is not a JSON document.");
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options)
                   ?? throw new JsonException("The JSON document is null.");
        }
        catch (JsonException)
        {
            throw;
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            throw new JsonException(ex.Message, ex);
        }
    }

    /// <summary>Parses <paramref name="text"/>; false (and null) when it is not such a document. Never throws.</summary>
    public static bool TryParse<T>(string? text, [NotNullWhen(true)] out T? value) where T : class
    {
        value = ParseOrNull<T>(text);
        return value is not null;
    }

    /// <summary>The parsed document, or null when the text is missing or unreadable ("counts as absent"). Never throws.</summary>
    public static T? ParseOrNull<T>(string? text) where T : class
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// Decodes bytes as 7-bit ASCII, the way archives and answers are read:
    /// every byte above 0x7F becomes "?".
    /// </summary>
    public static string DecodeAscii(ReadOnlySpan<byte> bytes) => Encoding.ASCII.GetString(bytes);

    /// <summary>
    /// ASCII-decodes and parses bytes (an archive entry or an answer body); null when empty or unreadable.
    /// A leading UTF-8 byte-order mark is skipped. Never throws.
    /// </summary>
    public static T? ParseAsciiOrNull<T>(ReadOnlySpan<byte> bytes) where T : class
    {
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        return bytes.IsEmpty ? null : ParseOrNull<T>(DecodeAscii(bytes));
    }

    /// <summary>Like <see cref="ParseAsciiOrNull{T}"/> with a bool result. Never throws.</summary>
    public static bool TryParseAscii<T>(ReadOnlySpan<byte> bytes, [NotNullWhen(true)] out T? value) where T : class
    {
        value = ParseAsciiOrNull<T>(bytes);
        return value is not null;
    }
}
