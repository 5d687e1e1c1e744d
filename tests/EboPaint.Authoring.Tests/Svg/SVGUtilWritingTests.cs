/*
 * Covers the writing side of SVGUtil: the frame around a document, the path line for one piece,
 * and the serialiser for a whole element tree. Expected texts are compared character for
 * character, including tabs, line endings and odd spacing, so a change of layout fails here. Two
 * tests also parse the text again to show that the values survive the trip.
 */
using EboPaint.Authoring.Svg;
using EboPaint.Data;

namespace EboPaint.Authoring.Tests.Svg;

public class SVGUtilWritingTests
{
    [Fact]
    public void Create_docs_writes_the_fixed_document_frame()
    {
        string text = SVGUtil.CreateDocs("\n\t<path />", new SizeI(2048, 1536));
        // The frame puts no line break after the opening g, so the body has to bring its own, as
        // the "\n\t" passed in does.
        Assert.Equal(
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"2048px\" height=\"1536px\" viewBox=\"0 0 2048 1536\" >\r\n<g>\n\t<path />\r\n</g>\r\n</svg>",
            text);
    }

    [Fact]
    public void Create_path_writes_id_colour_without_hash_and_outline()
    {
        var piece = new SVGJsonData { id = 12, color = "#a#bc", path = "M0 0L1 1z" };
        // The # signs are stripped from the colour and one is written in front, so "#a#bc" becomes
        // "#abc" and a colour stored with or without the sign reads the same.
        Assert.Equal("<path id=\"12\" fill=\"#abc\" d=\"M0 0L1 1z\" />", SVGUtil.CreatePath(piece));
    }

    [Fact]
    public void A_written_piece_document_parses_back_to_the_same_piece()
    {
        var piece = new SVGJsonData { id = 3, color = "#00ff7f", path = "M0 0L10 0L10 10z" };
        // The parser call that keeps ids is needed here, because ParseSVG would number the piece 1
        // instead of 3.
        var result = new SVGDocumentParser().ParseSVGNoneModifyElementAttribute(SVGUtil.CreateDocs(piece, new SizeI(100, 50)));

        var back = Assert.Single(result.dataList.svgDatas);
        Assert.Equal((3, "#00ff7f", "M0 0L10 0L10 10z"), (back.id, back.color, back.path));
        Assert.Equal((100, 50), (result.documentSize.Width, result.documentSize.Height));
    }

    [Fact]
    public void Serial_svg_element_nests_containers_and_closes_shapes()
    {
        // CreateSVG supplies the 2048 by 2048 size and the namespace seen in the expected text,
        // since none are set here.
        var root = SVGUtil.CreateSVG();
        var group = SVGUtil.CreateG();
        var shape = new SVGElement("path", SVGElementKind.SVG_SHAPE);
        shape.SetAttribute("d", "M0 0");
        // Quotes, an ampersand and angle brackets would break the attribute or the document if
        // they were written unescaped.
        shape.SetAttribute("title", "a \"b\" & <c>");
        group.Childs.Add(shape);
        root.Childs.Add(group);

        // The second argument is the indentation to start from, and each level below adds one tab.
        string text = SVGUtil.SerialSVGElement(root, "");

        Assert.Equal(
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"2048px\" height=\"2048px\" viewBox=\"0 0 2048 2048\" >\r\n" +
            "\t<g >\r\n" +
            "\t\t<path d=\"M0 0\" title=\"a &quot;b&quot; &amp; &lt;c&gt;\"  />\r\n" +
            "\t</g>\r\n" +
            "</svg>",
            text);
        var reparsed = new SVGDocumentParser().ParseSVGNoneModifyElementAttribute(text);
        // Parsing has to undo the escaping exactly, giving back the value that was set.
        Assert.Equal("a \"b\" & <c>", reparsed.svgNode!.Childs[0].Childs[0].GetAttributeValue("title"));
    }

    [Fact]
    public void Serial_svg_element_writes_deep_trees_and_a_lone_shape()
    {
        var root = SVGUtil.CreateG();
        var inner = root;
        // Adds 2,000 groups below the root group, which makes 2,001 in all. That is deeper than
        // SVGDocumentParser accepts, so the text is checked directly and not parsed again.
        for (int i = 0; i < 2_000; i++)
        {
            var next = SVGUtil.CreateG();
            inner.Childs.Add(next);
            inner = next;
        }
        inner.Childs.Add(new SVGElement("path", SVGElementKind.SVG_SHAPE));

        string text = SVGUtil.SerialSVGElement(root, "");
        Assert.StartsWith("<g >\r\n\t<g >\r\n", text);
        Assert.EndsWith("\t</g>\r\n</g>", text);
        // Splitting on a closing tag gives one part more than there are tags, hence the - 1.
        Assert.Equal(2_001, text.Split("</g>").Length - 1);
        // The shape lies 2,001 levels down and has as many tabs, and its parent closes with one
        // fewer.
        Assert.Contains("\r\n" + new string('\t', 2_001) + "<path  />\r\n" + new string('\t', 2_000) + "</g>", text);
        // An element without children or attributes is still closed, and as the outermost element
        // it gets no line break after it.
        Assert.Equal("<path  />", SVGUtil.SerialSVGElement(new SVGElement("path", SVGElementKind.SVG_SHAPE), ""));
    }

    [Theory]
    [InlineData("a\r\n  b", "a b")]
    [InlineData("  a \t\t b  ", "a b")]
    [InlineData("a b", "a b")]
    public void Optimize_attr_value_cleans_whitespace(string value, string expected)
    {
        // Line breaks and tabs count as whitespace: a run shrinks to one space, and both ends are
        // trimmed.
        Assert.Equal(expected, SVGUtil.OptimizeAttrValue(value));
    }
}
