using System.Collections;

namespace EboPaint.Data;

/// <summary>
/// An ordered list of form fields (key, value) as a content request sends them. Keys may repeat;
/// order is the order of <see cref="Add"/>. The HTTP layer turns it into a form body.
/// </summary>
public sealed class FormParameters : IReadOnlyList<KeyValuePair<string, string>>
{
    private readonly List<KeyValuePair<string, string>> _items = new();

    public FormParameters() { }

    public FormParameters(IEnumerable<KeyValuePair<string, string>> items) => _items.AddRange(items);

    public int Count => _items.Count;

    public KeyValuePair<string, string> this[int index] => _items[index];

    /// <summary>Appends one field; returns this collection so calls can chain.</summary>
    public FormParameters Add(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _items.Add(new KeyValuePair<string, string>(key, value ?? string.Empty));
        return this;
    }

    public FormParameters AddRange(IEnumerable<KeyValuePair<string, string>> items)
    {
        foreach (var item in items) Add(item.Key, item.Value);
        return this;
    }

    /// <summary>A new collection with the same fields (shared cached collections are copied, never changed).</summary>
    public FormParameters Copy() => new(_items);

    public bool ContainsKey(string key) => _items.Exists(p => p.Key == key);

    /// <summary>The value of the first field with this key, or null.</summary>
    public string? GetValue(string key)
    {
        foreach (var item in _items)
            if (item.Key == key) return item.Value;
        return null;
    }

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => string.Join("&", _items.Select(p => p.Key + "=" + p.Value));
}
