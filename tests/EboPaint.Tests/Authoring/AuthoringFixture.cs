using System.Numerics;
using EboPaint.Authoring;
using EboPaint.Engine.Input;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.Storage;
using EboPaint.Engine.Testing;
using EboPaint.Engine.UI;

namespace EboPaint.Tests.Authoring;

/// <summary>
/// The authoring scenes on a headless host with a manual clock, over a temporary data folder and
/// working folder: the author's clicks, typing and waiting are driven as synthetic input.
/// </summary>
internal sealed class AuthoringFixture : IDisposable
{
    public const string GalleryName = "TestReturnScene";

    public AuthoringFixture(string scene = AuthoringScenes.SvgEditor, int width = 1280, int height = 720)
    {
        Root = Directory.CreateTempSubdirectory("ebo-authoring-").FullName;
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(WorkFolder);
        Preferences = new PreferenceStore(Path.Combine(DataFolder, PreferenceStore.FileName));
        Context = new AuthoringContext(Preferences, DataFolder) { ReturnScene = GalleryName, Log = Logs.Add };
        Host = HeadlessHost.Create(width, height);
        Host.Scenes.Register(GalleryName, () => new EmptyScene());
        AuthoringScenes.Open(Host, Context, scene);
        Host.Step(2);
    }

    public string Root { get; }
    public string DataFolder => Path.Combine(Root, "data");
    public string WorkFolder => Path.Combine(Root, "work");
    public PreferenceStore Preferences { get; }
    public AuthoringContext Context { get; }
    public HeadlessHost Host { get; }
    public List<string> Logs { get; } = new();

    public T Scene<T>() where T : AuthoringScene => Assert.IsType<T>(Host.Scenes.Active);

    public string Work(string name) => Path.Combine(WorkFolder, name);

    public string Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public string[] SvgFiles(string? folder = null) =>
        Directory.GetFiles(folder ?? WorkFolder, "*.svg").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>A press and release over the node's centre, as the mouse does it.</summary>
    public void Click(UINode node) => Host.Click(node.ScreenRect.Center);

    /// <summary>Clicks into the field, selects what it holds and types <paramref name="text"/> over it; Enter when <paramref name="submit"/>.</summary>
    public void TypeInto(TextField field, string text, bool submit = false)
    {
        Click(field);
        Host.HeadlessBackend.NextInput.KeysDown.Add(Key.Control);
        Host.Key(Key.A);
        Host.HeadlessBackend.NextInput.KeysDown.Remove(Key.Control);
        Host.Type(text);
        if (submit) Host.Key(Key.Enter);
    }

    /// <summary>Presses Tab, with Shift held when <paramref name="back"/>.</summary>
    public void Tab(bool back = false)
    {
        if (back) Host.HeadlessBackend.NextInput.KeysDown.Add(Key.Shift);
        Host.Key(Key.Tab);
        Host.HeadlessBackend.NextInput.KeysDown.Remove(Key.Shift);
    }

    /// <summary>Runs frames until the scene's tool routines have all ended.</summary>
    public void WaitUntilIdle(float maxSeconds = 60)
    {
        var scene = (AuthoringScene)Host.Scenes.Active!;
        for (float t = 0; t < maxSeconds && scene.IsWorking; t += 0.1f) Host.StepSeconds(0.1f);
        Assert.False(scene.IsWorking, "the tool was still working");
        Host.Step();
    }

    public ImageData Screen() => Host.Graphics.CaptureScreen();

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class EmptyScene : Engine.Scenes.Scene
    {
    }
}
