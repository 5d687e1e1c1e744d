/*
 * Makes a background write fail and checks that the earlier file survives and that the log tells
 * of the failure without the password.
 */
using EboPaint.Data;
using EboPaint.Foundation.Files;
using EboPaint.Foundation.Testing;
using EboPaint.Startup;

namespace EboPaint.Tests.Startup;

public sealed class BackgroundWriteLogTests : IDisposable
{
    private readonly BootstrapFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public async Task A_failed_background_write_reaches_the_log_and_keeps_the_old_file()
    {
        var environment = _fixture.Start();
        string path = _fixture.File(Category.GetArticleFile(12));
        // Written before writes are refused, so there is an old file to keep.
        ZipUtil.WriteZipFile(path, Constant.Password, Constant.Raw, "{\"dataList\":[]}");
        using (RefusedWrites.In(_fixture.DataDir))
        {
            ZipUtil.AsyncWriteZipFile(path, Constant.Password, Constant.Raw, "{\"dataList\":[{\"itemID\":1}]}");
            // Waits inside the using block; otherwise the write could run after writes are allowed
            // again, and succeed.
            await AtomicFile.WhenPendingWritesDone(path);
        }

        Assert.Empty(ZipUtil.ReadDocument<GameDataList>(path, Constant.Password).dataList);
        environment.Dispose();
        string log = File.ReadAllText(_fixture.File(AppLog.FileName));
        Assert.Contains("writing articles_12 in the background failed", log);
        Assert.DoesNotContain(Constant.Password, log);
    }
}
