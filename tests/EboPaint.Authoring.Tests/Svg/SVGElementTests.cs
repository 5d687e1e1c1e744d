/*
 * Covers SVGElement on its own, without a parser: looking up, setting, inserting and removing
 * attributes, and turning a shape's geometry into one string and back. Elements are built by the
 * Element helper, which fills the ordered attribute list directly and so can create duplicates.
 */
using EboPaint.Authoring.Svg;

namespace EboPaint.Authoring.Tests.Svg;

public class SVGElementTests
{
    /// <summary>
    /// Adding to the list directly skips SetAttribute, which would overwrite an existing key
    /// instead of adding a second one.
    /// </summary>
    private static SVGElement Element(string name, params (string Key, string Value)[] attributes)
    {
        var element = new SVGElement(name, SVGElementKind.SVG_SHAPE);
        foreach (var (key, value) in attributes) element.Attributes.Add(new SVGAttribute(key, value));
        return element;
    }

    [Fact]
    public void Lookups_ignore_the_case_of_keys_and_take_the_first_match()
    {
        var e = Element("path", ("Fill", "#111111"), ("fill", "#222222"));
        Assert.Equal("#111111", e.GetAttributeValue("FILL"));
        Assert.Equal("#111111", e.GetFillColor());

        e.SetAttribute("fILL", "#333333");
        // The first match changes in place and the second keeps its value, so position decides
        // which duplicate is in effect.
        Assert.Equal(["#333333", "#222222"], e.Attributes.Select(a => a.Value));

        e.RemoveAttribute("fill");
        // One call removes one match, so the duplicate behind it now supplies the colour.
        Assert.Equal("#222222", e.GetFillColor());
        Assert.Equal("", e.GetAttributeValue("missing"));
    }

    [Theory]
    [InlineData(0, "n,a,b")]
    [InlineData(2, "a,b,n")]
    [InlineData(3, "a,b")]
    [InlineData(-1, "a,b")]
    public void Insert_attribute_only_within_the_list(int index, string expectedKeys)
    {
        var e = Element("path", ("a", "1"), ("b", "2"));
        // An index equal to the count, here 2, appends. Beyond that or below zero the call does
        // nothing and does not throw.
        e.InsertAttribute(index, "n", "0");
        Assert.Equal(expectedKeys, string.Join(",", e.Attributes.Select(a => a.Key)));
    }

    [Theory]
    [InlineData("circle", "cx=1;cy=2;r=3", "1,2,3")]
    [InlineData("circle", "cx=1;cy=2", "")]
    [InlineData("ellipse", "cx=1;cy=2;rx=3;ry=4", "1,2,3,4")]
    [InlineData("ellipse", "cx=1;cy=2;rx=3", "")]
    [InlineData("path", "d=M0 0L1 1", "M0 0L1 1")]
    [InlineData("polyline", "points=0,0 1,1;d=M5 5", "M0,0 1,1z")]
    [InlineData("rect", "x=1;y=2", "")]
    [InlineData("PATH", "D=M1 1", "M1 1")]
    public void Get_points_reads_the_geometry_of_each_kind(string name, string attributes, string expected)
    {
        // Splits "cx=1;cy=2" into pairs, so a value in these rows may not contain a semicolon or
        // an equals sign.
        var pairs = attributes.Split(';').Select(p => p.Split('=')).Select(p => (p[0], p[1])).ToArray();
        // A circle or ellipse lacking one number gives empty text, not a partial list. A polyline
        // is read from points even when it also has a d.
        Assert.Equal(expected, Element(name, pairs).GetPoints());
    }

    [Theory]
    [InlineData("circle", "4,5,6", "cx=4;cy=5;r=6")]
    [InlineData("circle", "4,5", "")]
    [InlineData("ellipse", "4,5,6,7", "cx=4;cy=5;rx=6;ry=7")]
    [InlineData("ellipse", "4,5,6", "")]
    [InlineData("polygon", "M0,0 1,1z", "points=0,0 1,1")]
    [InlineData("path", "M0 0", "d=M0 0")]
    [InlineData("polyline", "M0,0 1,1z", "d=M0,0 1,1z")]
    public void Set_points_is_the_inverse(string name, string points, string expected)
    {
        var e = Element(name);
        e.SetPoints(points);
        // Too few numbers set no attribute at all. A polygon loses the M and z that an outline
        // adds, while a polyline stores the whole outline in d.
        Assert.Equal(expected, string.Join(";", e.Attributes.Select(a => a.Key + "=" + a.Value)));
    }

    [Fact]
    public void Is_path_ignores_case()
    {
        Assert.True(Element("Path").IsPath());
        Assert.False(Element("polygon").IsPath());
    }
}
