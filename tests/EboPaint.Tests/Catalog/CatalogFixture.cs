using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Device;
using EboPaint.Engine.Storage;
using EboPaint.Foundation.Isolation;

namespace EboPaint.Tests.Catalog;

/// <summary>
/// A fresh catalog store bound to an empty temporary data folder the way the app binds it at start-up,
/// with the local calendar pinned.
/// </summary>
public sealed class CatalogFixture : IDisposable
{
    // First of all: every process-wide store this test touches is its own (see IsolationScope).
    private readonly IsolationScope _isolation = IsolationScope.Begin();

    public CatalogFixture(DateTime now, DeploymentSettings? deployment = null)
    {
        Folder = Directory.CreateTempSubdirectory("ebo-catalog-").FullName;
        Deployment = deployment ?? new DeploymentSettings();
        Now = now;
        DeviceClock.Source = () => Now;
        GlobalData.Clear();
        GlobalData.Initialize(AppPaths.Resolve(Folder), Deployment);
    }

    public string Folder { get; }
    public DeploymentSettings Deployment { get; }
    public DateTime Now { get; set; }

    public string PathOf(string name) => Path.Combine(Folder, name);

    public void WriteLocal<T>(string name, T document) =>
        ZipUtil.WriteZipFile(PathOf(name), Constant.LocalPassword, Constant.Raw, Json.ToJson(document));

    public T ReadLocal<T>(string name) where T : class => ZipUtil.ReadDocument<T>(PathOf(name), Constant.LocalPassword);

    /// <summary>Forgets everything in memory and starts again from the files, as a new process would.</summary>
    public void Restart()
    {
        GlobalData.Clear();
        GlobalData.Initialize(AppPaths.Resolve(Folder), Deployment);
        GlobalData.InitGlobalData();
    }

    public static GameData Game(int id, bool isNew = false, int timeNew = 0) =>
        new() { itemID = id, title = "Art " + id, isNew = isNew, timeNew = timeNew, totalPieces = 10 };

    public void Dispose()
    {
        GlobalData.Clear();
        Constant.ResetDeployment();
        DeviceClock.Source = () => DateTime.Now;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        _isolation.Dispose();
    }
}
