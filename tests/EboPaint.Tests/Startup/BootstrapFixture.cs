using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Foundation.Isolation;
using EboPaint.Startup;

namespace EboPaint.Tests.Startup;

/// <summary>An empty temporary data folder for start-up runs; the process-wide settings go back to their defaults afterwards.</summary>
public sealed class BootstrapFixture : IDisposable
{
    // First of all: every process-wide store this test touches is its own (see IsolationScope).
    private readonly IsolationScope _isolation = IsolationScope.Begin();

    private readonly List<AppEnvironment> _environments = new();

    public BootstrapFixture()
    {
        Folder = Directory.CreateTempSubdirectory("ebo-start-").FullName;
    }

    public string Folder { get; }

    public string DataDir => Path.Combine(Folder, "data");

    public string File(string name) => Path.Combine(DataDir, name);

    /// <summary>Prepares a run over <see cref="DataDir"/>, as the app does on start.</summary>
    public AppEnvironment Start(string? dataDir = null)
    {
        var environment = AppBootstrap.Prepare(new AppOptions { DataDir = dataDir ?? DataDir }, captureStandardError: false);
        _environments.Add(environment);
        return environment;
    }

    /// <summary>Writes a file into the data folder before the run starts.</summary>
    public void Plant(string name, string text)
    {
        Directory.CreateDirectory(DataDir);
        System.IO.File.WriteAllText(File(name), text);
    }

    public void Dispose()
    {
        foreach (var environment in _environments) environment.Dispose();
        Constant.ResetDeployment();
        GlobalData.DataFolder = Path.Combine(Path.GetTempPath(), "EboPaint-tests");
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        _isolation.Dispose();
    }
}
