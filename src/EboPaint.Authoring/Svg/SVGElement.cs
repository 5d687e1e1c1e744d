namespace EboPaint.Authoring.Svg;

/// <summary>
/// One element of the SVG model. Attribute keys are matched without regard to case by every lookup;
/// element names keep the case they had in the document.
/// </summary>
public class SVGElement
{
    public List<SVGAttribute> Attributes = new();

    public string Name = string.Empty;

    /// <summary>The "id" of a path or gradient; empty for other elements.</summary>
    public string Id = string.Empty;

    public SVGElementKind Kind;

    public List<SVGElement> Childs = new();

    public bool IsValid = true;

    public SVGElement() { }

    public SVGElement(string name, SVGElementKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public string GetAttributeValue(string key) => Find(key)?.Value ?? string.Empty;

    public bool HasAttribute(string key) => Find(key) is not null;

    public void SetAttribute(string key, string value)
    {
        var attribute = Find(key);
        if (attribute is null) Attributes.Add(new SVGAttribute(key, value));
        else attribute.Value = value;
    }

    public void RemoveAttribute(string key)
    {
        int index = Attributes.FindIndex(a => KeyIs(a, key));
        if (index >= 0) Attributes.RemoveAt(index);
    }

    public void InsertAttribute(int index, string key, string value)
    {
        if (index >= 0 && index <= Attributes.Count) Attributes.Insert(index, new SVGAttribute(key, value));
    }

    public string GetFillColor() => GetAttributeValue("fill");

    public bool IsPath() => string.Equals(Name, "path", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The geometry as one text: "cx,cy,r" for a circle, "cx,cy,rx,ry" for an ellipse (empty unless every
    /// value is present); otherwise the first "d" or "points" attribute, the latter as "M" + points + "z".
    /// </summary>
    public string GetPoints()
    {
        if (NameIs("circle")) return JoinAll("cx", "cy", "r");
        if (NameIs("ellipse")) return JoinAll("cx", "cy", "rx", "ry");
        foreach (var attribute in Attributes)
        {
            if (KeyIs(attribute, "d")) return attribute.Value;
            if (KeyIs(attribute, "points")) return "M" + attribute.Value + "z";
        }
        return string.Empty;
    }

    /// <summary>The inverse of <see cref="GetPoints"/>.</summary>
    public void SetPoints(string points)
    {
        if (NameIs("circle"))
        {
            SetParts(points, "cx", "cy", "r");
        }
        else if (NameIs("ellipse"))
        {
            SetParts(points, "cx", "cy", "rx", "ry");
        }
        else if (NameIs("polygon"))
        {
            SetAttribute("points", points.Replace("M", string.Empty).Replace("z", string.Empty));
        }
        else
        {
            SetAttribute("d", points);
        }
    }

    private void SetParts(string points, params string[] keys)
    {
        string[] parts = points.Split(',');
        if (parts.Length != keys.Length) return;
        for (int i = 0; i < keys.Length; i++) SetAttribute(keys[i], parts[i]);
    }

    private string JoinAll(params string[] keys)
    {
        var values = new string[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var attribute = Find(keys[i]);
            if (attribute is null) return string.Empty;
            values[i] = attribute.Value;
        }
        return string.Join(",", values);
    }

    private bool NameIs(string name) => string.Equals(Name, name, StringComparison.OrdinalIgnoreCase);

    private SVGAttribute? Find(string key) => Attributes.Find(a => KeyIs(a, key));

    private static bool KeyIs(SVGAttribute attribute, string key) =>
        string.Equals(attribute.Key, key, StringComparison.OrdinalIgnoreCase);
}
