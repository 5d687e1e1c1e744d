/*
 * Builds the whole services stack for one test and takes it down again. The constructor fills the
 * process-wide stores first, then creates the host, and last the bridge that depends on both;
 * Start then steps the host until consent is applied. Tests act through Bridge and Host and read
 * the results from the logs. Thumbnails supplies the picture files, and its list stays shared with
 * the showcase source, so a test can add candidates later.
 */
using System.Collections.Concurrent;
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Engine.Storage;
using EboPaint.Engine.Testing;
using EboPaint.Foundation.Isolation;
using EboPaint.Net;
using EboPaint.Services;
using EboPaint.Services.Ads;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.Testing;

namespace EboPaint.Tests.Services;

/// <summary>
/// The services bridge on a headless host over a fresh data folder, as the app makes it, with a log that
/// remembers its lines and a showcase of real PNG thumbnails; the content endpoint points where the test says.
/// </summary>
internal sealed class ServicesFixture : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so the isolation is in place before
    /// the first process-wide store is touched.
    /// </summary>
    private readonly IsolationScope _isolation = IsolationScope.Begin();

    /// <summary>
    /// A folder passed in belongs to the caller and survives Dispose, so a later fixture can open
    /// the same data; without one, a temporary folder is made and deleted afterwards.
    /// </summary>
    public ServicesFixture(string consent = "required", int thumbnails = 4, string? contentEndpoint = null, string? folder = null)
    {
        Folder = folder ?? Directory.CreateTempSubdirectory("ebo-services-").FullName;
        OwnsFolder = folder is null;
        Preferences = PreferenceStore.Open(AppPaths.Resolve(Folder));
        GlobalGameState.Load(Preferences);
        GlobalData.Initialize(AppPaths.Resolve(Folder), new DeploymentSettings { embeddedServer = false });
        if (contentEndpoint is not null) Constant.Configure(new DeploymentSettings { embeddedServer = false, contentEndpoint = contentEndpoint });
        ServerUtil.Reset();
        Host = HeadlessHost.Create();
        WebUtil.UseMainThread(Host.MainThread.Post);
        GlobalPopupController.Install(Host);
        Candidates = Thumbnails.Write(Path.Combine(Folder, "thumbs"), thumbnails);
        Bridge = CloudServicesSetup.Create(Host, Folder, consent, Preferences, () => true,
            new ShowcaseSource(() => Candidates, () => new HashSet<int>(), seed: 7), new ServiceLog(Info.Add, Errors.Add));
    }

    public string Folder { get; }
    public bool OwnsFolder { get; }
    public PreferenceStore Preferences { get; }
    public HeadlessHost Host { get; }
    public CloudServicesUtil Bridge { get; }
    public List<ShowcaseCandidate> Candidates { get; }
    /// <summary>
    /// The bags can be added to from several threads but keep no order, so look for a line by its
    /// content, not its position.
    /// </summary>
    public ConcurrentBag<string> Info { get; } = new();
    public ConcurrentBag<string> Errors { get; } = new();

    public string EventLogPath => Bridge.Services.Analytics.Log.FilePath;

    /// <summary>Steps until the bridge has applied consent (answering the form with <paramref name="answer"/> when it shows).</summary>
    public void Start(Func<EboPaint.Services.Consent.ConsentForm, EboPaint.Engine.UI.Button>? answer = null)
    {
        // Waits for whichever comes first, since the form shows only for some consent values. When
        // it does show and answer is null, nothing here clicks it.
        Assert.True(Host.StepUntil(() => Bridge.servicesInitialized || Bridge.ShownConsentForm is { IsShown: true }, 10));
        if (Bridge.ShownConsentForm is { } form && answer is not null)
        {
            Host.StepSeconds(0.4f);
            Host.Click(answer(form).ScreenRect.Center);
        }
        Assert.True(Host.StepUntil(() => Bridge.servicesInitialized, 10));
    }

    public IReadOnlyList<AnalyticsEvent> LoggedEvents() => Bridge.Services.Analytics.Log.ReadCurrent();

    public void Dispose()
    {
        Host.Dispose();
        GlobalData.Clear();
        ServerUtil.Reset();
        Constant.ResetDeployment();
        // A file still held open must not fail a finished test, so an IOException leaves the
        // folder behind.
        if (OwnsFolder) try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        // Ends last, because the resets above must still act on this test's own stores.
        _isolation.Dispose();
    }
}

/// <summary>Real PNG thumbnails in a folder, as the showcase reads them.</summary>
internal static class Thumbnails
{
    /// <summary>
    /// Readable pictures come first, then corrupt ones, with ids from 500 on: count 3 and corrupt 1
    /// give 500 to 502 readable and 503 not. Each call starts at 500 again, so a second call on one
    /// folder overwrites its files.
    /// </summary>
    public static List<ShowcaseCandidate> Write(string folder, int count, int corrupt = 0)
    {
        Directory.CreateDirectory(folder);
        var list = new List<ShowcaseCandidate>();
        for (int i = 0; i < count + corrupt; i++)
        {
            string path = Path.Combine(folder, $"thumb_{500 + i}.png");
            // The red value wraps at a byte: picture 7 gets 280 - 256 = 24.
            File.WriteAllBytes(path, i < count ? ImageFiles.SolidPng(64, 48, ((byte)(40 * i), 120, 200, 255)) : [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
            list.Add(new ShowcaseCandidate(500 + i, $"Picture {i}", i % 2 == 0 ? "Animals" : "Food", path));
        }
        return list;
    }
}
