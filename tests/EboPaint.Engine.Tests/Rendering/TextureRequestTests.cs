/*
 * Checks the life of a texture request: it is made from a file address, finishes while the host
 * steps frames, and ends with either a texture or an error text. Load covers the common path by
 * requesting an address and stepping until the request is done. Pictures are written to a
 * temporary folder that belongs to one test, since xUnit creates a new instance of the class for
 * each. Nothing completes unless the host is stepped.
 */
using EboPaint.Engine.Rendering;
using EboPaint.Engine.Testing;

namespace EboPaint.Engine.Tests.Rendering;

public sealed class TextureRequestTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ebo-tex-").FullName;
    private readonly HeadlessHost host = HeadlessHost.Create();

    /// <summary>
    /// The host goes first, so that it is no longer at work when its files are deleted.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private string WritePng(string name, int width = 6, int height = 3)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, ImageCodec.EncodePng(new ImageData(width, height)));
        return path;
    }

    private TextureRequest Load(string url)
    {
        var request = host.Textures.Request(url);
        Assert.True(host.StepUntil(() => request.IsDone), "the request never completed");
        return request;
    }

    [Theory]
    [InlineData("thumb_12.png")]
    [InlineData("with space #1.png")]
    public void A_file_address_loads_the_picture_as_a_texture(string name)
    {
        var path = WritePng(name);
        // The path is appended unescaped, so a space or # in the name must be taken literally and
        // not as URL syntax.
        var request = Load(TextureLoader.FileScheme + path);
        Assert.Null(request.Error);
        Assert.NotNull(request.Texture);
        Assert.Equal((6, 3), (request.Texture!.Width, request.Texture.Height));
    }

    [Fact]
    public void The_request_completes_on_the_frame_thread_during_a_frame()
    {
        var path = WritePng("a.png");
        var frameThread = Environment.CurrentManagedThreadId;
        int? completedOn = null;
        bool inFrame = false;
        var request = host.Textures.Request("file://" + path);
        // Subscribing after the request was made misses nothing, because completion is raised in a
        // frame and no frame has been stepped yet.
        request.Completed += _ =>
        {
            completedOn = Environment.CurrentManagedThreadId;
            inFrame = host.InFrame;
        };
        Assert.True(host.StepUntil(() => request.IsDone));
        Assert.Equal(frameThread, completedOn);
        Assert.True(inFrame);

        // A handler added after completion must run at once, as no later event would call it.
        var late = false;
        request.Completed += _ => late = true;
        Assert.True(late);
    }

    [Fact]
    public void A_routine_can_wait_for_the_texture()
    {
        var path = WritePng("b.png");
        ITexture? seen = null;
        host.Routines.Start(WaitFor(host.Textures.Request("file://" + path), t => seen = t));
        Assert.True(host.StepUntil(() => seen is not null));
    }

    /// <summary>
    /// Yielding the request suspends the routine until the request is done, so the texture can be
    /// read on the next line.
    /// </summary>
    private static IEnumerator<object?> WaitFor(TextureRequest request, Action<ITexture?> done)
    {
        yield return request;
        done(request.Texture);
    }

    /// <summary>
    /// Names without a slash are files in the test's folder. Those with one are used as whole
    /// addresses: another scheme, no scheme, and a file address whose path is not absolute.
    /// </summary>
    public static TheoryData<string> Failures => new()
    {
        "missing.png",
        "not-an-image.png",
        "truncated.png",
        "http://example.com/a.png",
        "relative/a.png",
        "file://relative/a.png",
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Anything_but_a_readable_local_picture_completes_without_a_texture_and_says_why(string name)
    {
        File.WriteAllText(Path.Combine(folder, "not-an-image.png"), "hello");
        var png = ImageCodec.EncodePng(new ImageData(32, 32));
        File.WriteAllBytes(Path.Combine(folder, "truncated.png"), png[..(png.Length / 2)]);
        var url = name.Contains("/") ? name : "file://" + Path.Combine(folder, name);

        var request = Load(url);

        Assert.Null(request.Texture);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void An_abandoned_request_completes_without_making_a_texture()
    {
        var path = WritePng("c.png");
        var request = host.Textures.Request("file://" + path);
        // Abandoning comes before the first step, so the request cannot have completed yet. It
        // must still reach IsDone, or whoever waits for it would wait for ever.
        request.Abandon();
        Assert.True(host.StepUntil(() => request.IsDone));
        Assert.Null(request.Texture);
        Assert.True(request.IsAbandoned);
    }

    /// <summary>
    /// 2048 × 1024 would fit the 4096 × 4096 limit for pictures, so its refusal shows that the
    /// limits passed with the request are the ones applied.
    /// </summary>
    [Theory]
    [InlineData(1024, 2048, true)]
    [InlineData(2048, 1024, false)]
    public void A_region_map_request_takes_the_maps_limits(int width, int height, bool loads)
    {
        var path = WritePng("region_1.png", width, height);
        var request = host.Textures.Request("file://" + path, ImageLimits.RegionMap);
        Assert.True(host.StepUntil(() => request.IsDone));
        Assert.Equal(loads, request.Texture is not null);
        if (!loads) Assert.Contains("larger than the 1024 × 8192", request.Error);
        request.Texture?.Dispose();
    }
}
