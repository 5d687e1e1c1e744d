using EboPaint.Device;
using EboPaint.Engine.Storage;
using EboPaint.Foundation.Isolation;
using EboPaint.State;

namespace EboPaint.Tests.State;

/// <summary>
/// The player state over the preference store of an empty temporary data folder, opened the way the app
/// opens it at start-up, with the local calendar pinned.
/// </summary>
public sealed class PlayerStateFixture : IDisposable
{
    // First of all: every process-wide store this test touches is its own (see IsolationScope).
    private readonly IsolationScope _isolation = IsolationScope.Begin();

    public PlayerStateFixture(DateTime now)
    {
        Folder = Directory.CreateTempSubdirectory("ebo-state-").FullName;
        Now = now;
        DeviceClock.Source = () => Now;
        Restart();
    }

    public string Folder { get; }
    public DateTime Now { get; set; }

    /// <summary>A new store over the same data folder, as after the app was closed and started again.</summary>
    public void Restart() => GlobalGameState.Load(PreferenceStore.Open(AppPaths.Resolve(Folder)));

    public void Dispose()
    {
        DeviceClock.Source = () => DateTime.Now;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        _isolation.Dispose();
    }
}
