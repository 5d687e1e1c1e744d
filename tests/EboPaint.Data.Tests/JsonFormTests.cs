/*
 * Pins the JSON text form of the data records by comparing exact strings and by reading
 * hand-written documents. Records are written with Json.ToJson and read in two ways: Json.Parse
 * throws JsonException on bad text, while ParseOrNull, TryParse and ParseAsciiOrNull report
 * failure through their result. A missing or null value falls back to the record's default, but a
 * null inside a list fails the whole document. Two tests cover MeshScale, which turns drawing
 * coordinates into the integers a mesh document holds. The tests share no state, so they can run
 * in any order.
 */
using System.Text;

namespace EboPaint.Data.Tests;

public class JsonFormTests
{
    /// <summary>
    /// The whole text is compared, so moving, renaming or adding a field in GameData breaks this
    /// test. Only four fields are set, yet sixteen keys come out: zeros and false are written
    /// rather than left out.
    /// </summary>
    [Fact]
    public void GameData_writes_every_field_in_declaration_order_compactly()
    {
        var g = new GameData { itemID = 42, itemKind = 1001, title = "Cat", dateCreated = "2024-05-01 09:30:12" };
        Assert.Equal(
            "{\"itemID\":42,\"itemKind\":1001,\"width\":0,\"height\":0,\"finishedPieces\":0,\"isFinished\":false," +
            "\"isNew\":false,\"isSelected\":false,\"downloaded\":false,\"dateCreated\":\"2024-05-01 09:30:12\"," +
            "\"dailyDay\":0,\"timeNew\":0,\"totalPieces\":0,\"totalColors\":0,\"hardLevel\":0,\"title\":\"Cat\"}",
            Json.ToJson(g));
    }

    /// <summary>
    /// The unknown key holds a nested object with an array, and the reader must step over all of it
    /// to reach totalPieces. Absent strings read as empty, not null.
    /// </summary>
    [Fact]
    public void GameData_without_title_reads_empty_title_and_ignores_unknown_keys()
    {
        var g = Json.Parse<GameData>("{\"itemID\":7,\"somethingNew\":{\"a\":[1,2]},\"totalPieces\":3}");
        Assert.Equal(7, g.itemID);
        Assert.Equal(3, g.totalPieces);
        Assert.Equal("", g.title);
        Assert.Equal("", g.dateCreated);
    }

    /// <summary>
    /// The default of -1 keeps an entry that lacks a number apart from one that states 0.
    /// </summary>
    [Fact]
    public void Colour_document_without_dataList_has_empty_palette_and_ColorNumber_defaults_to_minus_one()
    {
        var doc = Json.Parse<ColorNumberDataList>("{\"width\":100,\"height\":50}");
        Assert.NotNull(doc.dataList);
        Assert.Empty(doc.dataList);

        var withNumber = Json.Parse<ColorNumberDataList>("{\"dataList\":[{\"color\":\"#ff0000\"}]}");
        Assert.Equal(-1, withNumber.dataList[0].number);
        Assert.Empty(withNumber.dataList[0].pieces);
    }

    /// <summary>
    /// An empty object, an explicit null and a document with only a foreign key must all give a
    /// usable list, so callers need no null check.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"dataList\":null}")]
    [InlineData("{\"other\":5}")]
    public void IntDataList_without_list_reads_as_empty_list(string text)
    {
        var doc = Json.Parse<IntDataList>(text);
        Assert.NotNull(doc.dataList);
        Assert.Empty(doc.dataList);
    }

    /// <summary>
    /// An explicit null counts like an absent key. The map value after the two nulls shows that
    /// reading goes on past them.
    /// </summary>
    [Fact]
    public void Json_null_leaves_string_and_record_defaults()
    {
        var piece = Json.Parse<TexturePiece>("{\"path\":null,\"rect\":null,\"map\":9}");
        Assert.Equal("", piece.path);
        Assert.NotNull(piece.rect);
        Assert.Equal(9, piece.map);
    }

    /// <summary>
    /// Each row carries its own parse call, because the record type differs per row and one theory
    /// cannot take a type argument from its data. The null stands alone, last, between two good
    /// elements, or one level down in pieces; the last row tries it in a list of integers.
    /// </summary>
    public static TheoryData<string, Func<string, object?>> NullElements => new()
    {
        { "{\"width\":2,\"dataList\":[null]}", t => Json.ParseOrNull<ColorNumberDataList>(t) },
        { "{\"dataList\":[{\"number\":1,\"pieces\":[{\"map\":1},null]}]}", t => Json.ParseOrNull<ColorNumberDataList>(t) },
        { "{\"l\":[{\"i\":0},null,{\"i\":2}]}", t => Json.ParseOrNull<MDL>(t) },
        { "{\"dataList\":[{\"itemID\":1},null]}", t => Json.ParseOrNull<GameDataList>(t) },
        { "{\"dataList\":[null]}", t => Json.ParseOrNull<CategoryList>(t) },
        { "{\"arrayFontSize\":[null]}", t => Json.ParseOrNull<TMPFontSizeDataList>(t) },
        { "{\"dataList\":[1,null]}", t => Json.ParseOrNull<IntDataList>(t) },
    };

    [Theory]
    [MemberData(nameof(NullElements))]
    public void Null_element_in_a_list_makes_the_document_unreadable(string text, Func<string, object?> parse)
    {
        // Readers index these lists (the k-th mesh record is the k-th piece's), so a hole cannot be skipped.
        Assert.Null(parse(text));
        // The same kind of hole makes the strict reader throw, where ParseOrNull gives null.
        Assert.Throws<System.Text.Json.JsonException>(() => Json.Parse<MDL>("{\"l\":[null]}"));
    }

    /// <summary>
    /// A null in place of a list is harmless and reads as empty, at the top level and inside an
    /// element. Only a null as an element of a list is refused.
    /// </summary>
    [Fact]
    public void Empty_and_null_lists_still_read_as_empty()
    {
        Assert.Empty(Json.Parse<MDL>("{\"l\":[]}").l);
        Assert.Empty(Json.Parse<MDL>("{\"l\":null}").l);
        Assert.Empty(Json.Parse<ColorNumberDataList>("{\"dataList\":[{\"pieces\":null}]}").dataList[0].pieces);
    }

    [Fact]
    public void Mesh_document_example_reads_and_writes_back_identically()
    {
        // The keys stand in the order the writer uses, x, y, z, i, without spaces; otherwise the
        // final comparison of the texts would fail.
        const string text = "{\"l\":[{\"x\":[0,100000,100000],\"y\":[0,0,-100000],\"z\":[0,1,2],\"i\":7}]}";
        var mdl = Json.Parse<MDL>(text);
        Assert.Single(mdl.l);
        Assert.Equal(7, mdl.l[0].i);
        Assert.Equal(new[] { 0, 1, 2 }, mdl.l[0].z);
        Assert.Equal(text, Json.ToJson(mdl));
    }

    [Fact]
    public void MD_arrays_default_to_empty()
    {
        var md = Json.Parse<MDL>("{\"l\":[{\"i\":3}]}").l[0];
        Assert.Empty(md.x);
        Assert.Empty(md.y);
        Assert.Empty(md.z);
        Assert.Empty(new MDL().l);
    }

    /// <summary>
    /// A document unit is 1/20 of a world unit and the stored integer is world times 100,000, with
    /// Y flipped. So X 30 gives 1.5 and then 150000, while Y 50 gives -2.5 and then -250000.
    /// </summary>
    [Theory]
    [InlineData(30f, 50f, 150000, -250000)]
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(0.0001f, 0.0001f, 0, 0)] // |world| = 0.000005 < 0.00001: truncates to 0, also when negative
    [InlineData(-0.0001f, -0.0001f, 0, 0)]
    [InlineData(-20f, -40f, -100000, 200000)]
    public void Mesh_coordinates_are_fixed_point_truncated_toward_zero(float docX, float docY, int x, int y)
    {
        Assert.Equal(x, MeshScale.DocumentToFixedX(docX));
        Assert.Equal(y, MeshScale.DocumentToFixedY(docY));
    }

    /// <summary>
    /// The first value scales to -1.99 and must give -1, where rounding or flooring would give -2.
    /// The second scales to -0.99 and must give 0, where flooring would give -1. FromFixed divides
    /// by the same 100,000.
    /// </summary>
    [Fact]
    public void Mesh_fixed_point_truncates_negative_values_toward_zero()
    {
        Assert.Equal(-1, MeshScale.ToFixed(-0.0000199f));
        Assert.Equal(0, MeshScale.ToFixed(-0.0000099f));
        Assert.Equal(1.5f, MeshScale.FromFixed(150000));
    }

    /// <summary>
    /// Output is pure ASCII, so it survives a reader that decodes bytes as ASCII. The escapes use
    /// upper-case hex digits, and parsing them restores the title unchanged.
    /// </summary>
    [Fact]
    public void Non_ASCII_text_is_written_as_unicode_escapes()
    {
        var json = Json.ToJson(new GameData { title = "Café ☕ 日本" });
        Assert.Contains("Caf\\u00E9 \\u2615 \\u65E5\\u672C", json);
        Assert.All(json, c => Assert.True(c < 0x80));
        Assert.Equal("Café ☕ 日本", Json.Parse<GameData>(json).title);
    }

    /// <summary>
    /// The accented letter takes two bytes in UTF-8, and ASCII decoding replaces each with a
    /// question mark, hence two of them. Written as an escape, the same letter comes through whole,
    /// here with lower-case hex digits.
    /// </summary>
    [Fact]
    public void Raw_UTF8_read_as_ASCII_gives_one_question_mark_per_byte()
    {
        var bytes = Encoding.UTF8.GetBytes("{\"title\":\"Café\"}");
        Assert.Equal("Caf??", Json.ParseAsciiOrNull<GameData>(bytes)!.title);
        var escaped = Encoding.ASCII.GetBytes("{\"title\":\"Caf\\u00e9\"}");
        Assert.Equal("Café", Json.ParseAsciiOrNull<GameData>(escaped)!.title);
    }

    /// <summary>
    /// The rows cover missing and blank text, the literal null, wrong value types, an array where
    /// an object is due, and a document cut short. 99999999999 fails because it exceeds the largest
    /// int, 2,147,483,647.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("not json")]
    [InlineData("{\"itemID\":1.5}")]      // no floating point in documents
    [InlineData("{\"itemID\":\"42\"}")]   // numbers are numbers
    [InlineData("{\"itemID\":99999999999}")]
    [InlineData("{\"title\":{}}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"itemID\":1")]
    public void Unreadable_text_counts_as_absent_and_never_throws(string? text)
    {
        Assert.Null(Json.ParseOrNull<GameData>(text));
        Assert.False(Json.TryParse<GameData>(text, out _));
        // Json.Parse must throw for the same texts, the literal null included. The null string is
        // tried only with the two forgiving calls.
        if (text is not null) Assert.Throws<System.Text.Json.JsonException>(() => Json.Parse<GameData>(text));
    }

    [Fact]
    public void Keys_are_case_sensitive_field_names()
    {
        var g = Json.Parse<GameData>("{\"ItemID\":5,\"itemID\":6}");
        Assert.Equal(6, g.itemID);
    }

    /// <summary>
    /// The three mark bytes are not ASCII, so unless they are dropped before decoding they would
    /// turn into question marks ahead of the brace and spoil the document.
    /// </summary>
    [Fact]
    public void Leading_byte_order_mark_is_skipped_on_ASCII_reading()
    {
        var bytes = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.ASCII.GetBytes("{\"dataList\":[3]}")).ToArray();
        Assert.Equal(new[] { 3 }, Json.ParseAsciiOrNull<IntDataList>(bytes)!.dataList);
    }

    /// <summary>
    /// Keys copy the field names exactly, case included, so RectangleI and the size types have
    /// capitals where the other records start in lower case. An untouched record still writes each
    /// nested part: TexturePiece gives a rect of zeros, not null.
    /// </summary>
    [Fact]
    public void Every_record_round_trips_with_field_order_keys()
    {
        Assert.Equal("{\"X\":1,\"Y\":2,\"Width\":3,\"Height\":4}", Json.ToJson(new RectangleI(1, 2, 3, 4)));
        Assert.Equal("{\"Width\":3,\"Height\":4}", Json.ToJson(new SizeI(3, 4)));
        Assert.Equal("{\"Width\":3,\"Height\":4}", Json.ToJson(new Size(3, 4)));
        Assert.Equal("{\"dataList\":[]}", Json.ToJson(IntDataList.Create()));
        Assert.Equal("{\"totalHint\":1,\"totalFill\":2,\"dailyDay\":3}", Json.ToJson(new DailyReward { totalHint = 1, totalFill = 2, dailyDay = 3 }));
        Assert.Equal("{\"number\":-1,\"color\":\"\",\"pieces\":[]}", Json.ToJson(new ColorNumber()));
        // The braces after arrayFontSize add to the list the record already holds, so this relies
        // on a new record starting with a list and not null. The same goes for svgDatas below.
        Assert.Equal("{\"arrayFontSize\":[{\"fontSize\":48,\"width\":10,\"height\":5}]}",
            Json.ToJson(new TMPFontSizeDataList { arrayFontSize = { new TMPFontSize { fontSize = 48, width = 10, height = 5 } } }));
        Assert.Equal("{\"svgDatas\":[{\"path\":\"M0 0\",\"color\":\"#fff\",\"id\":1}]}",
            Json.ToJson(new SVGDataList { svgDatas = { new SVGJsonData { path = "M0 0", color = "#fff", id = 1 } } }));
        Assert.Equal(
            "{\"path\":\"\",\"fontSize\":0,\"rect\":{\"X\":0,\"Y\":0,\"Width\":0,\"Height\":0},\"colorNumber\":0,\"pieceIndex\":0," +
            "\"pieceInnerIndex\":0,\"color\":\"\",\"gray\":\"\",\"text\":\"\",\"map\":0,\"error\":false}",
            Json.ToJson(new TexturePiece()));
        Assert.Equal(
            "{\"title\":\"\",\"categoryID\":0,\"requestUrl\":\"\",\"columns\":0,\"columnWidth\":0,\"columnSpacing\":0," +
            "\"target\":0,\"local\":false,\"total\":0,\"selected\":false}",
            Json.ToJson(new Category()));
    }

    [Fact]
    public void GameConfig_keys_follow_the_protocol_order()
    {
        string[] expected =
        [
            "RQCategory", "RQDaily", "RQTopPage", "RQTopPageThumb", "RQArticle", "RQArticleDetail", "RQDailyArticle",
            "RQArticleThumb", "RQArticleRaw", "RQArticleRegion", "RQArticleMesh", "RQCommitFeedback", "RQAdConfig",
            "RQCommitDeviceInfo", "RQPing", "UniqueDeviceKey", "IPAdress", "DefaultColumns", "DefaultColumnWidth",
            "DefaultColumnSpacing", "MinVersionCode", "RQNation", "IPInfo", "MPlayerEnable", "MPlayerMenuIndex",
            "RQCommitArtPlay", "RQTrendingArticle", "EnableTrending", "TrendingIndex", "RewindEnable", "RewindIndex",
            "RQRewindArticle",
        ];
        // EnumerateObject yields properties in document order, so names and order are both
        // checked, but not values. The key IPAdress is spelled as the field is; correcting one
        // alone would fail here.
        using var doc = System.Text.Json.JsonDocument.Parse(Json.ToJson(new GameConfig()));
        Assert.Equal(expected, doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray());

        var config = Json.Parse<GameConfig>("{\"RQCategory\":4002,\"EnableTrending\":true,\"TrendingIndex\":2}");
        Assert.Equal(4002, config.RQCategory);
        Assert.True(config.EnableTrending);
        Assert.Equal("", config.IPAdress);
    }
}
