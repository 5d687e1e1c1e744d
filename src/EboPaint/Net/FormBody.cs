using System.Net;
using System.Text;
using EboPaint.Data;

namespace EboPaint.Net;

/// <summary>
/// The body of a form POST: each name and value UTF-8 and URL-encoded, pairs joined by "&amp;", names in the
/// order they were first added. A name added more than once is sent once with its values joined by commas.
/// </summary>
public static class FormBody
{
    public const string ContentType = "application/x-www-form-urlencoded";

    public static string Encode(IEnumerable<KeyValuePair<string, string>> parameters)
    {
        var order = new List<string>();
        var values = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (name, value) in parameters)
        {
            if (!values.TryGetValue(name, out var list))
            {
                values[name] = list = new List<string>();
                order.Add(name);
            }
            list.Add(value ?? string.Empty);
        }

        var body = new StringBuilder();
        foreach (string name in order)
        {
            if (body.Length > 0) body.Append('&');
            body.Append(WebUtility.UrlEncode(name)).Append('=').Append(WebUtility.UrlEncode(string.Join(",", values[name])));
        }
        return body.ToString();
    }

    public static HttpContent Content(FormParameters parameters) =>
        new StringContent(Encode(parameters), Encoding.UTF8, ContentType) { Headers = { ContentType = new(ContentType) } };
}
