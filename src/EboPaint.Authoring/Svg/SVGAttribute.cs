namespace EboPaint.Authoring.Svg;

/// <summary>One attribute of an <see cref="SVGElement"/>, kept in document order.</summary>
public class SVGAttribute
{
    public string Key = string.Empty;
    public string Value = string.Empty;

    public SVGAttribute() { }

    public SVGAttribute(string key, string value)
    {
        Key = key;
        Value = value;
    }
}
