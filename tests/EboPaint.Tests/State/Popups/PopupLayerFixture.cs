using System.Numerics;
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Device;
using EboPaint.Engine.Scenes;
using EboPaint.Engine.Storage;
using EboPaint.Engine.Testing;
using EboPaint.Engine.UI;
using EboPaint.Foundation.Isolation;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.State.Sound;

namespace EboPaint.Tests.State.Popups;

/// <summary>
/// A headless app with the popup layer and the sound manager installed over a scene that holds one
/// big button, the player state in an empty temporary data folder, and the local calendar pinned.
/// Every clip the sound manager plays is recorded in <see cref="Played"/>.
/// </summary>
public sealed class PopupLayerFixture : IDisposable
{
    // First of all: every process-wide store this test touches is its own (see IsolationScope).
    private readonly IsolationScope _isolation = IsolationScope.Begin();

    public const string SceneA = "SceneA";
    public const string SceneB = "SceneB";

    public PopupLayerFixture(bool withLoadingPanel = false)
    {
        Folder = Directory.CreateTempSubdirectory("ebo-popups-").FullName;
        DeviceClock.Source = () => Now;
        RestartPreferences();
        GlobalData.DataFolder = Folder;
        GlobalData.userArts = GameDataList.Create();

        Host = HeadlessHost.Create();
        Host.Scenes.Register(SceneA, () => new ButtonScene());
        Host.Scenes.Register(SceneB, () => new ButtonScene());
        Host.Scenes.Load(SceneA);
        Layer = GlobalPopupController.Install(Host, withLoadingPanel);
        Host.Step();
        Sound = SoundManager.instance ?? throw new InvalidOperationException("no sound manager");
        Sound.ClipPlayed += clip => Played.Add(clip);
    }

    public string Folder { get; }
    public DateTime Now { get; set; } = new(2026, 3, 14, 10, 0, 0);
    public HeadlessHost Host { get; }
    public GlobalPopupController Layer { get; }
    public SoundManager Sound { get; }
    public List<SoundClip> Played { get; } = new();

    /// <summary>The big button of the active scene and how often it was clicked.</summary>
    public ButtonScene Scene => (ButtonScene)Host.Scenes.Active!;

    /// <summary>A new store over the same data folder, as after a restart of the app.</summary>
    public void RestartPreferences() => GlobalGameState.Load(PreferenceStore.Open(AppPaths.Resolve(Folder)));

    /// <summary>A real click (press, then release a frame later) on the middle of a node.</summary>
    public void Click(UINode node) => Host.Click(node.ScreenRect.Center);

    public void Dispose()
    {
        Host.Dispose();
        DeviceClock.Source = () => DateTime.Now;
        Constant.ResetDeployment();
        GlobalData.userArts = null;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        _isolation.Dispose();
    }

    /// <summary>A scene whose one button covers the middle of the screen, under anything the layer shows.</summary>
    public sealed class ButtonScene : Scene
    {
        public ButtonScene() : base(nameof(ButtonScene))
        {
            var canvas = AddChild(new Canvas("canvas"));
            Button = canvas.AddChild(new Button("sceneButton"));
            Button.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1200, 680));
            Button.OnClick.AddListener(() => Clicks++);
        }

        public Button Button { get; }
        public int Clicks { get; private set; }
    }
}
