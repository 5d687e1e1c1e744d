using System.Collections.Concurrent;
using EboPaint.Data;
using EboPaint.Engine.Testing;
using EboPaint.MPlayer;
using EboPaint.Net;
using EboPaint.State;
using EboPaint.Tests.Game;

namespace EboPaint.Tests.MPlayer;

/// <summary>
/// One player's app in a test: its own thread, its own isolation scope (so its own static session state, device
/// id and data folder) and a game opened inside a multiplayer session. Work runs on the device's thread through
/// <see cref="Run{T}"/>.
/// </summary>
internal sealed class PlayerDevice : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private GameFixture? _fixture;

    private PlayerDevice()
    {
        _thread = new Thread(() =>
        {
            foreach (var action in _work.GetConsumingEnumerable()) action();
        }) { IsBackground = true, Name = "player device" };
        _thread.Start();
    }

    public GameFixture F => _fixture!;

    /// <summary>
    /// Opens (<paramref name="joinSession"/> null) or joins a session on <paramref name="endpoint"/> and loads the
    /// game on <paramref name="artwork"/> inside it.
    /// </summary>
    public static PlayerDevice Enter(TestArtwork artwork, string endpoint, string name, int? joinSession = null, bool unlocked = false)
    {
        var device = new PlayerDevice();
        device.Run(() =>
        {
            device._fixture = GameFixture.Open(artwork, deployment: new DeploymentSettings { embeddedServer = false, multiplayerEndpoint = endpoint },
                beforeScene: host => EnterSession(host, artwork, name, joinSession, unlocked));
            WebUtil.UseMainThread(device._fixture.Host.MainThread.Post);
            if (!device._fixture.Host.StepUntil(() => MPlayerRequestHandler.MPlayerActive() && device._fixture.Ui.pnlMPlayer.ActiveSelf, 20))
                throw new TimeoutException("the session did not start");
            return 0;
        });
        return device;
    }

    private static void EnterSession(HeadlessHost host, TestArtwork artwork, string name, int? joinSession, bool unlocked)
    {
        WebUtil.UseMainThread(host.MainThread.Post);
        GlobalGameState.Preferences.SetString(MPlayerConfig.FullName, name);
        var handler = new MPlayerRequestHandler();
        var entry = new SessionEntry(handler);
        string? failure = null;
        bool ready = false;
        if (joinSession is { } id) entry.Join(id, _ => ready = true, m => failure = m);
        else entry.Open(artwork.CopyRecord(), unlocked, _ => ready = true, m => failure = m);
        if (!host.StepUntil(() => ready || failure is not null, 20) || failure is not null)
            throw new InvalidOperationException("entering the session failed: " + failure);
        MPlayerRequestHandler.mplayEnable = true;
    }

    public T Run<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Run(Action<GameFixture> work) => Run(() =>
    {
        work(F);
        return 0;
    });

    public T Get<T>(Func<GameFixture, T> read) => Run(() => read(F));

    /// <summary>Steps this device's frames until <paramref name="condition"/> holds (real seconds at most).</summary>
    public bool StepUntil(Func<GameFixture, bool> condition, float seconds = 20) => Run(() => F.Host.StepUntil(() => condition(F), seconds));

    public void Dispose()
    {
        try
        {
            Run(f => f.Dispose());
        }
        finally
        {
            _work.CompleteAdding();
            _thread.Join(TimeSpan.FromSeconds(10));
        }
    }
}
