/*
 * Pins how SVG text becomes a piece list and a simplified element tree. Most tests wrap a fragment
 * with Doc, parse it with the shared Parser and compare both dataList and svgNode, because a shape
 * can stay in the tree without yielding a piece. ParseSVG renumbers the shapes, while
 * ParseSVGNoneModifyElementAttribute keeps the ids it finds. Further tests cover reading itself:
 * malformed text, nesting depth, entities and references to anything outside the document.
 */
using System.Xml;
using EboPaint.Authoring.Svg;

namespace EboPaint.Authoring.Tests.Svg;

public class SVGDocumentParserTests
{
    /// <summary>
    /// The size attributes are a parameter so that the size tests can replace them whole, including
    /// leaving one out.
    /// </summary>
    private static string Doc(string body, string size = "width=\"2048px\" height=\"1536px\"") =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" {size}>{body}</svg>";

    /// <summary>
    /// One parser serves the tests that need no log, so a parse must not carry numbering or other
    /// state into the next.
    /// </summary>
    private static readonly SVGDocumentParser Parser = new();

    [Fact]
    public void Shapes_that_all_carry_strokes_parse_to_an_empty_piece_list()
    {
        // The two shapes carry different stroke attributes, and either one is enough to drop a
        // shape even though it also has a fill.
        var result = Parser.ParseSVG(Doc(
            "<path d=\"M0 0L10 0L10 10z\" fill=\"#ff0000\" stroke=\"#000\"/>" +
            "<polygon points=\"0,0 5,0 5,5\" fill=\"#00ff00\" stroke-width=\"2\"/>"));

        Assert.True(result.Success);
        Assert.Empty(result.dataList.svgDatas);
        // The stroked shapes leave the tree too, but the group that would have held them is still
        // created.
        Assert.Empty(result.svgNode!.Childs.Single().Childs);
    }

    [Fact]
    public void A_compound_outline_keeps_its_first_subpath_without_its_closing_z()
    {
        var result = Parser.ParseSVG(Doc("<path fill=\"#123456\" d=\"M0 0L10 0L10 10zM20 20L30 20L30 30z\"/>"));

        var piece = Assert.Single(result.dataList.svgDatas);
        // The cut falls before the first z, so the kept outline is left open. The single outline
        // in the next test keeps its z.
        Assert.Equal("M0 0L10 0L10 10", piece.path);
        Assert.Equal("#123456", piece.color);
        // Numbering starts at 1, not 0.
        Assert.Equal(1, piece.id);
    }

    [Fact]
    public void A_single_closed_outline_keeps_its_z()
    {
        var result = Parser.ParseSVG(Doc("<path fill=\"#123456\" d=\"M0 0L10 0L10 10z\"/>"));
        Assert.Equal("M0 0L10 0L10 10z", Assert.Single(result.dataList.svgDatas).path);
    }

    [Fact]
    public void A_circle_stays_in_the_tree_but_yields_no_piece_and_leaves_a_gap_in_the_numbering()
    {
        // The circle comes first so that its effect on the path's number can be seen.
        var result = Parser.ParseSVG(Doc(
            "<circle cx=\"5\" cy=\"5\" r=\"3\" fill=\"#111111\"/>" +
            "<path d=\"M0 0L10 0L10 10z\" fill=\"#222222\"/>"));

        var shapes = result.svgNode!.Childs.Single().Childs;
        Assert.Equal(["circle", "path"], shapes.Select(s => s.Name));
        // The number is given to the shape in the tree, whether or not a piece follows from it.
        Assert.Equal("path_index_1", shapes[0].GetAttributeValue("id"));
        var piece = Assert.Single(result.dataList.svgDatas);
        // The circle used number 1, so the first piece has id 2. Piece ids therefore can't serve
        // as positions in the list.
        Assert.Equal(2, piece.id);
    }

    [Fact]
    public void Nested_groups_are_flattened_in_document_order_and_hidden_or_unknown_subtrees_dropped()
    {
        // Each part to be dropped has its own fill, so a leak shows in the colour list and names
        // its source. The wanted fills run from 1 to 3 in document order.
        var result = Parser.ParseSVG(Doc(
            "<g><path id=\"a\" d=\"M0 0L1 0L1 1z\" fill=\"#000001\"/>" +
            "<g><path d=\"M0 0L2 0L2 2z\" fill=\"#000002\"/></g>" +
            "<g display=\"none\"><path d=\"M0 0L9 0L9 9z\" fill=\"#999999\"/></g></g>" +
            "<defs><path d=\"M0 0L8 0L8 8z\" fill=\"#888888\"/></defs>" +
            "<svg><path d=\"M0 0L7 0L7 7z\" fill=\"#777777\"/></svg>" +
            "<text>hello</text>" +
            "<path visibility=\"hidden\" d=\"M0 0L6 0L6 6z\" fill=\"#666666\"/>" +
            "<path d=\"M0 0L3 0L3 3z\" fill=\"#000003\"/>"));

        Assert.Equal(["#000001", "#000002", "#000003"], result.dataList.svgDatas.Select(p => p.color));
        // Dropped shapes use up no number: the last path is 3 although a hidden one stands just
        // before it. This differs from a circle, which stays in the tree and is counted.
        Assert.Equal([1, 2, 3], result.dataList.svgDatas.Select(p => p.id));
        // The nested groups and the shapes directly under the root end up together in one group,
        // whose children are all shapes.
        var group = Assert.Single(result.svgNode!.Childs);
        Assert.Equal(SVGElementKind.SVG_GROUP, group.Kind);
        Assert.All(group.Childs, s => Assert.Equal(SVGElementKind.SVG_SHAPE, s.Kind));
    }

    [Fact]
    public void A_polygon_becomes_a_path_with_d_then_fill_and_a_new_first_id()
    {
        var result = Parser.ParseSVG(Doc("<polygon class=\"x\" points=\"0,0 10,0 10,10\" fill=\"#abcdef\" id=\"old\"/>"));

        var shape = result.svgNode!.Childs.Single().Childs.Single();
        Assert.Equal("path", shape.Name);
        // The element is rebuilt rather than edited: class, points and the old id are gone, and
        // the new id leads the list.
        Assert.Equal(["id", "d", "fill"], shape.Attributes.Select(a => a.Key));
        // The point list is copied as written, between an added M and an added z. The z closes the
        // polygon.
        Assert.Equal("M0,0 10,0 10,10z", shape.GetAttributeValue("d"));
        Assert.Equal("M0,0 10,0 10,10z", Assert.Single(result.dataList.svgDatas).path);
    }

    [Fact]
    public void A_polyline_gains_a_d_attribute_and_gives_a_closed_piece()
    {
        var result = Parser.ParseSVG(Doc("<polyline points=\"0,0 4,0 4,4\" fill=\"#010101\"/>"));

        var shape = result.svgNode!.Childs.Single().Childs.Single();
        Assert.Equal("M0,0 4,0 4,4z", shape.GetAttributeValue("d"));
        // Unlike a polygon, a polyline keeps its points attribute beside the new d.
        Assert.Equal("0,0 4,0 4,4", shape.GetAttributeValue("points"));
        Assert.Equal("M0,0 4,0 4,4z", Assert.Single(result.dataList.svgDatas).path);
    }

    [Theory]
    [InlineData("fill=\"none\"")]
    [InlineData("FILL=\"None\"")]
    [InlineData("fill-opacity=\"none\"")]
    [InlineData("stroke=\"#000\"")]
    [InlineData("Stroke-Width=\"1\"")]
    public void Unpainted_shapes_are_dropped(string attribute)
    {
        // Attribute names match whatever their case, and so does the value none. The presence of a
        // stroke or stroke-width attribute is enough, as the two last rows show.
        var result = Parser.ParseSVG(Doc($"<path d=\"M0 0L1 0L1 1z\" {attribute}/>"));
        Assert.True(result.Success);
        Assert.Empty(result.dataList.svgDatas);
    }

    [Fact]
    public void A_style_attribute_is_not_interpreted()
    {
        var result = Parser.ParseSVG(Doc("<path d=\"M0 0L1 0L1 1z\" style=\"fill:#ff0000\"/>"));
        // The shape is still a piece, but its colour is empty text because the fill is looked for
        // as an attribute and not inside style.
        Assert.Equal("", Assert.Single(result.dataList.svgDatas).color);
    }

    [Fact]
    public void Keeping_ids_reads_them_as_integers_and_marks_others_minus_one()
    {
        // This test builds its own parser because it has to capture the log.
        var logged = new List<string>();
        var parser = new SVGDocumentParser(logged.Add);
        var result = parser.ParseSVGNoneModifyElementAttribute(Doc(
            "<path id=\"7\" d=\"M0 0L1 0L1 1z\" fill=\"#000001\"/>" +
            "<path id=\"path_index_2\" d=\"M0 0L2 0L2 2z\" fill=\"#000002\"/>" +
            "<path d=\"M0 0L3 0L3 3zM5 5L6 5L6 6z\" fill=\"#000003\"/>"));

        // An id that is not a number and an absent id both give -1, so ids in this mode need not
        // be unique.
        Assert.Equal([7, -1, -1], result.dataList.svgDatas.Select(p => p.id));
        // Keeping the ids does not switch off the cut to the first subpath.
        Assert.Equal("M0 0L3 0L3 3", result.dataList.svgDatas[2].path);
        Assert.Equal("7", result.svgNode!.Childs[0].Childs[0].GetAttributeValue("id"));
        // Both bad ids are gathered into one log line with a count and the first example, so a
        // large document does not flood the log.
        Assert.Equal(["SHAPE ID IS NOT A NUMBER: 2 shapes, the first \"path_index_2\"; their pieces get id -1"], logged);
    }

    [Theory]
    [InlineData("width=\"2048px\" height=\"1536px\"", 2048, 1536)]
    [InlineData("width=\"1024.5px\" height=\" 100% \"", 1024, 100)]
    [InlineData("WIDTH=\"300\" Height=\"200\"", 300, 200)]
    [InlineData("width=\"auto\" height=\"1536px\"", 0, 0)]
    [InlineData("width=\"0\" height=\"1536px\"", 0, 0)]
    [InlineData("height=\"1536px\" viewBox=\"0 0 2048 1536\"", 0, 0)]
    [InlineData("width=\"99999999999999\" height=\"10\"", 0, 0)]
    public void The_document_size_comes_from_the_first_digit_runs_of_width_and_height(string size, int width, int height)
    {
        var result = Parser.ParseSVG(Doc("<path d=\"M0 0L1 0L1 1z\" fill=\"#000000\"/>", size));
        // The first run of digits is taken, so "1024.5px" gives 1024. If either side is absent,
        // has no digits, is zero or is too large, both become 0: "auto" by 1536 gives 0 by 0. The
        // viewBox is not used instead.
        Assert.Equal((width, height), (result.documentSize.Width, result.documentSize.Height));
    }

    [Fact]
    public void A_document_without_an_svg_root_reports_invalid_document()
    {
        var result = Parser.ParseSVG("<html><body><p>no drawing</p></body></html>");
        // Well-formed XML without a drawing is reported through the result, whereas malformed text
        // throws. Callers have to handle both.
        Assert.False(result.Success);
        Assert.Equal("Invalid SVG Document", result.ErrorCode);
        Assert.Null(result.svgNode);
    }

    [Fact]
    public void An_svg_child_with_text_inside_another_root_is_found()
    {
        var result = Parser.ParseSVG("<html><svg width=\"10\" height=\"20\"><title>t</title><path d=\"M0 0L1 0L1 1z\" fill=\"#000000\"/></svg></html>");
        Assert.True(result.Success);
        Assert.Equal(20, result.documentSize.Height);
    }

    /// <summary>
    /// Builds a chain of exactly the given number of levels: the svg, levels - 2 groups and the
    /// path. An outer root adds one more. Levels must be at least 2, since Repeat refuses a
    /// negative count.
    /// </summary>
    private static string Nested(int levels, string root = "") =>
        (root.Length > 0 ? $"<{root}>" : "") + "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\">" +
        string.Concat(Enumerable.Repeat("<g>", levels - 2)) + "<path d=\"M0 0L1 0L1 1z\" fill=\"#000000\"/>" +
        string.Concat(Enumerable.Repeat("</g>", levels - 2)) + "</svg>" + (root.Length > 0 ? $"</{root}>" : "");

    [Theory]
    // 300,000 levels took the XML loader minutes and, inside another root, overflowed the stack (the process died).
    [InlineData(300_000, "")]
    [InlineData(300_000, "html")]
    [InlineData(XmlNesting.MaxDepth + 1, "")]
    public void A_document_nesting_deeper_than_the_limit_fails_while_it_is_read(int levels, string root)
    {
        var failure = Assert.Throws<XmlNestingException>(() => Parser.ParseSVG(Nested(levels, root)));
        Assert.Contains("elements nest more than 256 levels deep", failure.Message);
        // The loader has to refuse the text by itself, before there is a tree to walk.
        Assert.Throws<XmlNestingException>(() => SVGUtil.LoadXml(Nested(levels, root)));
    }

    [Fact]
    public void A_document_nesting_exactly_to_the_limit_parses()
    {
        // With the test above this fixes the boundary: MaxDepth levels pass and one more fails.
        var result = Parser.ParseSVG(Nested(XmlNesting.MaxDepth));
        Assert.True(result.Success);
        Assert.Single(result.dataList.svgDatas);
    }

    [Fact]
    public void A_hundred_thousand_shapes_parse_in_document_order()
    {
        // Walking the children backwards made this quadratic: 40,000 shapes took seconds, 100,000 never ended.
        const int shapes = 100_000;
        var body = new System.Text.StringBuilder();
        // Each path starts at its own x, so the last outline shows which shape it came from.
        for (int i = 0; i < shapes; i++) body.Append($"<path d=\"M{i} 0h1v1z\" fill=\"#000000\"/>");
        var result = Parser.ParseSVG(Doc(body.ToString()));
        Assert.Equal(shapes, result.dataList.svgDatas.Count);
        Assert.Equal(Enumerable.Range(1, shapes), result.dataList.svgDatas.Select(d => d.id));
        // Counting from 0 makes the last path start at 99999, while its id is 100000.
        Assert.Equal($"M{shapes - 1} 0h1v1z", result.dataList.svgDatas[^1].path);
    }

    [Theory]
    [InlineData("this is not xml")]
    [InlineData("<svg><path></svg>")]
    [InlineData("")]
    public void Text_that_is_not_well_formed_xml_fails_the_parse(string text)
    {
        // ThrowsAny also accepts types derived from XmlException. Empty text belongs here because
        // XML requires a root element.
        Assert.ThrowsAny<XmlException>(() => Parser.ParseSVG(text));
    }

    [Fact]
    public void A_doctype_is_accepted_and_nothing_external_is_fetched()
    {
        // The DTD is named by a loopback address, so even a reader that tried to fetch it would
        // stay on this machine.
        string doctype = "<!DOCTYPE svg PUBLIC \"-//W3C//DTD SVG 1.1//EN\" \"http://127.0.0.1:9/svg11.dtd\">";
        var result = Parser.ParseSVG(doctype + Doc("<path d=\"M0 0L1 0L1 1z\" fill=\"#000000\"/>"));
        Assert.True(result.Success);
        Assert.Single(result.dataList.svgDatas);
    }

    [Theory]
    [InlineData("<!DOCTYPE svg [<!ENTITY xxe SYSTEM \"{file}\">]><svg><title>&xxe;</title><path d=\"M0 0L1 0L1 1z\"/></svg>", "SECRET")]
    [InlineData("<!DOCTYPE svg [<!ENTITY xxe SYSTEM \"{file}\">]><svg><path d=\"M0 0L1 0L1 1z\" fill=\"&xxe;\"/></svg>", "SECRET")]
    [InlineData("<!DOCTYPE svg [<!ENTITY % ext SYSTEM \"{file}\"> %ext;]><svg><title>&leak;</title><path d=\"M0 0L1 0L1 1z\"/></svg>", "<!ENTITY leak \"SECRET\">")]
    [InlineData("<!DOCTYPE svg SYSTEM \"{file}\"><svg><title>&leak;</title><path d=\"M0 0L1 0L1 1z\"/></svg>", "<!ENTITY leak \"SECRET\">")]
    [InlineData("<!DOCTYPE svg [<!ENTITY xxe SYSTEM \"{url}\">]><svg><title>&xxe;</title><path d=\"M0 0L1 0L1 1z\"/></svg>", "")]
    [InlineData("<!DOCTYPE svg [<!ENTITY % ext SYSTEM \"{url}\"> %ext;]><svg><path d=\"M0 0L1 0L1 1z\"/></svg>", "")]
    [InlineData("<!DOCTYPE svg PUBLIC \"-//W3C//DTD SVG 1.1//EN\" \"{url}\"><svg><path d=\"M0 0L1 0L1 1z\"/></svg>", "")]
    public async Task Nothing_outside_the_document_is_ever_read(string template, string outsideFile)
    {
        // The file holds either the bare marker or a DTD that declares an entity containing it,
        // depending on how the row refers to it.
        string secret = Path.GetTempFileName();
        File.WriteAllText(secret, outsideFile);
        // Port 0 lets the system pick a free port, so parallel runs do not collide. Connections
        // are never accepted, so a reader that connected would be left waiting for an answer.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            string url = $"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/outside.dtd";
            // The path becomes a file URI here, because a system identifier in a DOCTYPE is a URI.
            string text = template.Replace("{file}", new Uri(secret).AbsoluteUri).Replace("{url}", url);
            // The read is synchronous, so it runs on another thread where the time limit below can
            // still expire if it blocks.
            var read = Task.Run(() =>
            {
                try
                {
                    return SVGUtil.LoadXml(text).OuterXml;
                }
                catch (XmlException)
                {
                    // Refusing the document is as good as ignoring the reference. Another kind of
                    // exception is rethrown by the await below and fails the test.
                    return string.Empty;
                }
            });

            var finished = await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10)));
            // If the delay finishes first, the reader is still blocked. The test then fails with a
            // reason instead of hanging.
            Assert.True(finished == read, "the reader waited for something outside the document");
            Assert.DoesNotContain("SECRET", await read);
            // Pending reports a connection still waiting to be accepted, which shows an attempt
            // even when the read returned in time. It has to be asked before the listener is
            // stopped.
            Assert.False(listener.Pending(), "the reader opened a connection");
        }
        finally
        {
            listener.Stop();
            File.Delete(secret);
        }
    }

    [Theory]
    [InlineData("<!DOCTYPE svg [<!ENTITY ns_svg \"http://www.w3.org/2000/svg\">]><svg xmlns=\"&ns_svg;\" width=\"10\" height=\"10\"><path d=\"M0 0L1 0L1 1z\" fill=\"#0000aa\"/></svg>", "#0000aa")]
    [InlineData("<!DOCTYPE svg [<!ENTITY red \"#ff0000\">]><svg width=\"10\" height=\"10\"><path d=\"M0 0L1 0L1 1z\" fill=\"&red;\"/></svg>", "#ff0000")]
    [InlineData("<!DOCTYPE svg PUBLIC \"-//W3C//DTD SVG 1.1//EN\" \"http://127.0.0.1:9/svg11.dtd\" [<!ENTITY c \"#00ff00\">]><svg width=\"10\" height=\"10\"><path d=\"M0 0L1 0L1 1z\" fill=\"&c;\"/></svg>", "#00ff00")]
    public void Entities_a_document_declares_for_itself_are_expanded(string text, string fill)
    {
        var result = Parser.ParseSVG(text);
        Assert.True(result.Success);
        // Entities from the internal subset must still work, since drawings use them for
        // namespaces and colours. The last row has an external DTD as well, which must not stop
        // the internal entity from expanding.
        Assert.Equal(fill, Assert.Single(result.dataList.svgDatas).color);
    }

    [Fact]
    public void Entities_that_expand_without_bound_fail_the_parse()
    {
        // e0 is 10 characters long and each later entity repeats the one before it ten times, so
        // e9 would expand to 10,000,000,000 characters from a very short text.
        var declarations = new System.Text.StringBuilder("<!ENTITY e0 \"aaaaaaaaaa\">");
        for (int i = 1; i < 10; i++)
            declarations.Append($"<!ENTITY e{i} \"{string.Concat(Enumerable.Repeat($"&e{i - 1};", 10))}\">");
        // The reference in fill is what starts the expansion. It has to end in an XmlException,
        // the same type as for malformed text.
        string text = $"<!DOCTYPE svg [{declarations}]>" + Doc("<path d=\"M0 0L1 0L1 1z\" fill=\"&e9;\"/>");
        Assert.ThrowsAny<XmlException>(() => Parser.ParseSVG(text));
    }

    [Theory]
    [InlineData("<svg:svg xmlns:svg=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><svg:path d=\"M0 0L1 0L1 1z\" fill=\"#000000\"/></svg:svg>", false, 0)]
    [InlineData("<SVG width=\"10\" height=\"10\"><path d=\"M0 0L1 0L1 1z\" fill=\"#000000\"/></SVG>", false, 0)]
    [InlineData("<svg xmlns:x=\"urn:x\" width=\"10\" height=\"10\"><x:path d=\"M0 0L1 0L1 1z\" fill=\"#000000\"/><x:g><path d=\"M0 0L2 0L2 2z\" fill=\"#000000\"/></x:g></svg>", true, 0)]
    [InlineData("<svg width=\"10\" height=\"10\"><Path d=\"M0 0L1 0L1 1z\" fill=\"#000000\"/><G><path d=\"M0 0L2 0L2 2z\" fill=\"#000000\"/></G><path d=\"M0 0L3 0L3 3z\" fill=\"#000000\"/></svg>", true, 1)]
    public void Element_names_are_matched_exactly_as_written(string text, bool success, int pieces)
    {
        var result = Parser.ParseSVG(text);
        // A prefixed or upper-case root is no drawing at all, while a prefixed or upper-case child
        // is skipped along with its content. In the last row that leaves one of three paths.
        // Attribute names, by contrast, ignore case.
        Assert.Equal(success, result.Success);
        Assert.Equal(success ? "" : "Invalid SVG Document", result.ErrorCode);
        Assert.Equal(pieces, result.dataList.svgDatas.Count);
    }

    [Theory]
    [InlineData("M0 0L10 0L10 10zM20 20L30 20L30 30z", "M0 0L10 0L10 10")]
    [InlineData("M0 0L10 0L10 10z z", "M0 0L10 0L10 10")]
    [InlineData("M0 0L10 0L10 10ZM5 5L6 6", "M0 0L10 0L10 10")]
    [InlineData("zM0 0L10 0L10 10z", "zM0 0L10 0L10 10z")]
    [InlineData("M0 0L10 0L10 10zz", "M0 0L10 0L10 10zz")]
    public void Only_the_first_of_several_subpaths_is_kept(string d, string expected)
    {
        var result = Parser.ParseSVG(Doc($"<path fill=\"#123456\" d=\"{d}\"/>"));
        // A second z after a space counts as a new subpath and causes the cut, but "zz" and a
        // leading z leave the outline as it was. An upper-case Z ends a subpath too.
        Assert.Equal(expected, Assert.Single(result.dataList.svgDatas).path);
    }

    [Fact]
    public void Attribute_values_are_cleaned_and_keep_their_order()
    {
        // The method that keeps ids is used here because ParseSVG would add an id and disturb the
        // order being checked.
        var result = Parser.ParseSVGNoneModifyElementAttribute(Doc("<path z=\"1\" d=\"M0 0\n  L1   0\r\nL1 1z \" a=\"2\" fill=\"#000000\"/>"));
        var shape = result.svgNode!.Childs.Single().Childs.Single();
        Assert.Equal(["z", "d", "a", "fill"], shape.Attributes.Select(a => a.Key));
        // Line breaks and runs of spaces shrink to one space and the trailing space goes, so the
        // outline stays on one line.
        Assert.Equal("M0 0 L1 0 L1 1z", shape.GetAttributeValue("d"));
    }
}
