using System.Numerics;
using EboPaint.Engine.Hosting;
using EboPaint.Engine.Scenes;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Startup;

/// <summary>
/// What a second instance shows when the app already runs with its data folder: a small window with the
/// reason and an OK button, as desktop programs do, so a player who started it from a menu learns why no
/// game appears. Nothing of the data folder is read or written.
/// </summary>
internal static class AlreadyRunningWindow
{
    private const int Width = 640;
    private const int Height = 300;

    /// <summary>Shows <paramref name="message"/> until the player presses OK or closes the window; nothing when no window can open.</summary>
    public static void Show(string message)
    {
        IBackend backend;
        try
        {
            backend = WindowBackend.Create(AppRunner.WindowTitle, Width, Height);
        }
        catch (InvalidOperationException)
        {
            return;
        }
        using var host = new EngineHost(backend) { ClearColor = Theme.Background };
        var scene = new MessageScene(message);
        host.Scenes.Register(MessageScene.SceneName, () => scene);
        host.Scenes.Load(MessageScene.SceneName);
        while (!host.Backend.CloseRequested && !scene.Dismissed) host.RunFrame();
    }

    private sealed class MessageScene(string message) : Scene(SceneName)
    {
        public const string SceneName = "AlreadyRunningScene";

        public bool Dismissed { get; private set; }

        public override void OnLoad()
        {
            var canvas = AddChild(new Canvas("Canvas"));
            canvas.Scaler.ReferenceResolution = new Vector2(Width, Height);
            var background = canvas.AddChild(new Image("Background") { Color = Theme.Background, GradientBottom = Theme.BackgroundDeep, RaycastTarget = false });
            background.Fill();
            var card = canvas.AddChild(PopupStyle.Card("Card", new Vector2(Width - 60, Height - 60)));
            var text = card.AddChild(PopupStyle.Text("Message", message, Theme.FontBody, Theme.TextStrong));
            text.Place(new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(Width - 120, Height - 170));
            text.Pivot = new Vector2(0.5f, 0f);
            var ok = card.AddChild(PopupStyle.PrimaryButton("OK", "OK", 160));
            ok.Place(new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(160, 56));
            ok.Pivot = new Vector2(0.5f, 1f);
            ok.OnClick.AddListener(() => Dismissed = true);
        }
    }
}
