/*
 * Exercises the mesh test scene along its two ways in: the stored test record, read shortly after
 * the start, and a path submitted in the file field. Square builds the records in whole numbers,
 * 100000 to a world unit, and the tests then read the scene's list, its selection, its status text
 * and the pixels drawn.
 */
using EboPaint.Authoring;
using EboPaint.Data;
using static EboPaint.Tests.Authoring.AuthoringFixture;

namespace EboPaint.Tests.Authoring;

/// <summary>The mesh test scene: the stored test record shown as an engine mesh, other files loaded through its field.</summary>
public class TestSVGMeshTests
{
    /// <summary>A square of world units (1..3, -3..-1) as two triangles.</summary>
    private static MD Square(int index) => new()
    {
        i = index,
        x = [100000, 300000, 300000, 100000],
        y = [-100000, -100000, -300000, -300000],
        z = [0, 1, 2, 0, 2, 3],
    };

    private static string TestFile(AuthoringFixture f) => Path.Combine(f.Context.DiagnosticFolder, TestSVGMesh.TestFileName);

    [Fact]
    public void The_test_file_is_read_one_frame_after_the_start_and_drawn_through_the_camera()
    {
        using var f = new AuthoringFixture();
        Directory.CreateDirectory(f.Context.DiagnosticFolder);
        // The file has to exist before the scene is loaded, because the scene looks for it by
        // itself soon after its start.
        File.WriteAllText(TestFile(f), Json.ToJson(Square(7)));

        f.Host.Scenes.Load(AuthoringScenes.MeshTest);
        var scene = f.Scene<TestSVGMesh>();
        Assert.Empty(scene.mesh);
        f.Host.Step(3);

        var record = Assert.Single(scene.mesh);
        Assert.Equal(7, record.i);
        // The two triangles share their corners through the index list, so there are four vertices
        // and not six.
        Assert.Equal(4, scene.quad.Batch!.VertexCount);
        // The x values 100000 to 300000 become 1 to 3 and the y values -3 to -1, hence a 2 by 2
        // box whose origin is the lower y.
        Assert.Equal(new Engine.Mathx.RectF(1, -3, 2, 2), scene.quad.Batch.Bounds);
        // The camera frames the square: its centre pixel shows the mesh, the panel's corner the background.
        var rect = scene.quad.ScreenRect;
        var screen = f.Screen();
        var centre = screen.GetPixel((int)rect.Center.X, (int)rect.Center.Y);
        var background = EboPaint.State.Theme.Panel.ToRgba32();
        Assert.NotEqual((background.R, background.G, background.B), (centre.R, centre.G, centre.B));
        var corner = screen.GetPixel((int)rect.Left + 30, (int)rect.Bottom - 60);
        Assert.Equal((background.R, background.G, background.B), (corner.R, corner.G, corner.B));
    }

    [Fact]
    public void Without_a_test_file_the_scene_says_so_and_a_mesh_document_loads_from_the_field()
    {
        using var f = new AuthoringFixture(AuthoringScenes.MeshTest);
        var scene = f.Scene<TestSVGMesh>();
        f.Host.Step(2);
        Assert.Contains("no such file", scene.StatusLabel.Text);

        string document = f.Work("3.raw");
        // The third record has an index but no points, and it is still counted and can still be
        // selected.
        MeshUtil.SaveToFile(new MDL { l = [Square(0), Square(1), new MD { i = 2 }] }, document);
        f.TypeInto(scene.FileField, document, submit: true);
        Assert.Equal(3, scene.mesh.Count);
        Assert.Equal(0, scene.SelectedRecord);

        // Stepping back from record 0 wraps round to the last one, 2.
        f.Click(scene.ButtonNamed("btnPrevious"));
        Assert.Equal(2, scene.SelectedRecord);
        f.Click(scene.ButtonNamed("btnSaveTest"));
        // Only the selected record is stored, so the file parses as a single MD and not as a list.
        Assert.Equal(2, Json.ParseOrNull<MD>(File.ReadAllText(TestFile(f)))!.i);
    }

    /// <summary>
    /// The rows break a record in turn by unequal coordinate counts, by an index of 5 where only
    /// vertices 0 to 2 exist, by an array in place of an object, and by text that is no JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"x\":[1,2],\"y\":[1],\"z\":[]}", "2 x values but 1 y values")]
    [InlineData("{\"x\":[1,2,3],\"y\":[1,2,3],\"z\":[0,1,5]}", "names vertex 5")]
    [InlineData("[1, 2]", "not a mesh record")]
    [InlineData("garbage", "not a mesh record")]
    public void A_broken_record_file_keeps_the_view_and_names_the_fault(string text, string fault)
    {
        using var f = new AuthoringFixture(AuthoringScenes.MeshTest);
        var scene = f.Scene<TestSVGMesh>();
        f.Host.Step(2);
        // A good record with index 4 is loaded first, so the last assertion can show that the bad
        // file did not replace it.
        string good = f.Write(f.Work("good.json"), Json.ToJson(Square(4)));
        f.TypeInto(scene.FileField, good, submit: true);
        string bad = f.Write(f.Work("bad.json"), text);

        f.TypeInto(scene.FileField, bad, submit: true);

        Assert.Contains(fault, scene.StatusLabel.Text);
        Assert.StartsWith("bad.json: ", scene.StatusLabel.Text);
        Assert.Equal(4, Assert.Single(scene.mesh).i);
    }
}
