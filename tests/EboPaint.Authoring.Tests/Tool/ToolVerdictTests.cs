/*
 * Pins down small decisions of the authoring tool with exact boundary values: when a texture
 * counts as valid, how mesh coordinates are rounded and how a document's size is read. Each test
 * calls one static method directly, without a fixture or files.
 */
using EboPaint.Authoring.Meshing;
using EboPaint.Authoring.Svg;
using EboPaint.Authoring.Tool;
using EboPaint.Data;
using SkiaSharp;

namespace EboPaint.Authoring.Tests.Tool;

public class ToolVerdictTests
{
    [Theory]
    [InlineData(3, 255, 255, 255, 255, false)]
    [InlineData(4, 255, 255, 255, 255, true)]
    [InlineData(4, 255, 255, 255, 0, true)]
    [InlineData(9, 254, 255, 255, 255, false)]
    [InlineData(9, 255, 255, 254, 255, false)]
    public void A_texture_is_valid_from_its_fourth_pure_white_pixel_whatever_the_alpha(int count, byte r, byte g, byte b, byte a, bool valid)
    {
        using var texture = new SKBitmap(new SKImageInfo(3, 4, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        texture.Erase(SKColors.Black);
        // Fills the 3 by 4 picture column by column: k = 5 lands on x = 1, y = 1. The rest stays
        // black, so count is exactly the number of pixels in the tested colour.
        for (int k = 0; k < count && k < 12; k++) texture.SetPixel(k / 4, k % 4, new SKColor(r, g, b, a));

        Assert.Equal(valid, SVGEditorController.ValidTexture(texture));
    }

    /// <summary>
    /// Coordinates are multiplied by 100000 and cut off: -0.000019 gives -1.9 and is stored as -1,
    /// where rounding or flooring would give -2. An empty mesh still yields a record with its index
    /// and empty arrays.
    /// </summary>
    [Fact]
    public void A_triangulated_mesh_is_stored_in_fixed_point_truncated_toward_zero()
    {
        var mesh = new TriangulatedMesh([1.5f, -0.000019f, 0.0000199f], [-2.5f, 3f, -0.0000101f], [2, 0, 1]);

        var record = MeshUtil.SerializeMesh(mesh, 17);

        Assert.Equal(17, record.i);
        Assert.Equal([150000, -1, 1], record.x);
        Assert.Equal([-250000, 300000, -1], record.y);
        Assert.Equal([2, 0, 1], record.z);
        var empty = MeshUtil.SerializeMesh(TriangulatedMesh.Empty, 4);
        Assert.Equal((4, 0, 0, 0), (empty.i, empty.x.Length, empty.y.Length, empty.z.Length));
    }

    /// <summary>
    /// Only leading digits count, so "1024.5px" is 1024 and "100%" is 100, and attribute names
    /// match in any case. A missing or zero side makes the whole size 0 by 0, without falling back
    /// to the viewBox.
    /// </summary>
    [Theory]
    [InlineData("<svg width=\"1024.5px\" height=\"100%\"/>", 1024, 100)]
    [InlineData("<svg Width=\" 300 \" HEIGHT=\"200\" viewBox=\"0 0 10 10\"/>", 300, 200)]
    [InlineData("<svg viewBox=\"0 0 10 10\"/>", 0, 0)]
    [InlineData("<svg width=\"0\" height=\"10\"/>", 0, 0)]
    public void The_document_size_comes_from_the_first_digits_of_width_and_height(string xml, int width, int height)
    {
        var document = SVGUtil.LoadXml(xml);

        var size = SVGEditorController.GetDocumentSize(document.DocumentElement!);

        Assert.Equal((width, height), (size.Width, size.Height));
    }
}
