using System.Collections;
using System.Globalization;
using System.Numerics;
using EboPaint.Authoring.Tool;
using EboPaint.Engine.Routines;
using EboPaint.Engine.Scenes;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Authoring;

/// <summary>
/// The frame the authoring scenes share: the app's warm background, a header with the scene's title,
/// tabs to the other authoring scenes and a back button when the app gave a scene to return to, and a
/// working indicator while any of the scene's tool routines runs. The scene builds its controls into
/// <see cref="Content"/>, which follows every window size.
/// </summary>
public abstract class AuthoringScene : Scene
{
    public const float HeaderHeight = 76f;
    public const float Margin = 20f;

    private static readonly (string Scene, string Title)[] Tabs =
    [
        (AuthoringScenes.SvgEditor, "SVG editor"),
        (AuthoringScenes.Thumbnails, "Thumbnails"),
        (AuthoringScenes.MeshTest, "Mesh test"),
    ];

    private readonly List<RoutineHandle> _routines = new();
    private readonly List<Button> _leaveButtons = new();
    private readonly string _title;
    private readonly string _subtitle;
    private Canvas? _canvas;
    private UINode? _content;
    private UINode? _working;
    private Label? _workingLabel;
    private Image? _workingBar;

    protected AuthoringScene(string name, AuthoringContext context, string title, string subtitle) : base(name)
    {
        Context = context;
        _title = title;
        _subtitle = subtitle;
    }

    protected AuthoringContext Context { get; }

    public Canvas Canvas => _canvas ?? throw new InvalidOperationException("The scene is not loaded.");

    /// <summary>The area below the header, inset by the margins.</summary>
    protected UINode Content => _content ?? throw new InvalidOperationException("The scene is not loaded.");

    /// <summary>True while one of the routines the scene started is still running.</summary>
    public bool IsWorking => _routines.Exists(r => r.IsRunning);

    public sealed override void OnLoad()
    {
        _canvas = AddChild(new Canvas(Name + "Canvas"));
        _canvas.Scaler.MatchWidthOrHeight = 0.5f;
        _canvas.AddChild(new Image("Background") { Color = Theme.Background, GradientBottom = Theme.BackgroundDeep, RaycastTarget = false }).Fill();
        BuildHeader(_canvas.AddChild(new UINode("Header")).Row(0, HeaderHeight));
        _content = _canvas.AddChild(new UINode("Content")).Below(HeaderHeight, Margin, Margin, Margin);
        Build(_content);
    }

    /// <summary>Builds the scene's controls into <paramref name="content"/> and starts its controller.</summary>
    protected abstract void Build(UINode content);

    /// <summary>Starts a tool routine on this scene, so the header shows that work is going on.</summary>
    protected void StartToolRoutine(IEnumerator routine)
    {
        _routines.RemoveAll(r => !r.IsRunning);
        _routines.Add(StartRoutine(ToolRoutines.AsEngineRoutine(routine)));
    }

    /// <summary>The piece loop of the running step, shown in the working indicator when there is one.</summary>
    protected virtual ToolProgress? Progress => null;

    /// <summary>The scene's text fields in the order Tab walks through them (Shift+Tab walks back).</summary>
    protected virtual IReadOnlyList<TextField> TabOrder => [];

    protected override void Update()
    {
        MoveFocusOnTab();
        if (_working is null || _workingLabel is null) return;
        bool working = IsWorking;
        _working.SetActive(working);
        // Leaving the scene would stop its routines halfway, with files deleted and none written yet.
        foreach (var button in _leaveButtons) button.Interactable = !working;
        if (!working) return;
        var progress = Progress;
        _workingLabel.Text = progress is { } p
            ? string.Format(CultureInfo.InvariantCulture, "Working… {0} of {1}", p.Done, p.Total)
            : "Working…";
        float fraction = progress is { Total: > 0 } q ? Math.Clamp(q.Done / (float)q.Total, 0f, 1f) : 0f;
        _workingBar!.SetActive(fraction > 0);
        _workingBar.AnchorMax = new Vector2(fraction, 1);
    }

    private void MoveFocusOnTab()
    {
        if (Host is not { } host || !host.Input.IsKeyPressed(Engine.Input.Key.Tab)) return;
        var fields = TabOrder;
        int current = -1;
        for (int i = 0; i < fields.Count; i++)
            if (fields[i].IsFocused) current = i;
        if (current < 0) return;
        int step = host.Input.IsKeyDown(Engine.Input.Key.Shift) ? fields.Count - 1 : 1;
        for (int n = 1; n < fields.Count; n++)
        {
            var next = fields[(current + n * step) % fields.Count];
            if (!next.IsInteractable) continue;
            next.Focus();
            next.SelectAll();
            return;
        }
    }

    private void BuildHeader(UINode header)
    {
        var title = header.AddChild(new Label(_title, 30f, Theme.TextStrong, bold: true) { HorizontalAlignment = HorizontalAlignment.Left });
        title.Row(12, 36, Margin + 4, 560);
        var subtitle = header.AddChild(new Label(_subtitle, Theme.FontSmall, Theme.TextMuted) { HorizontalAlignment = HorizontalAlignment.Left });
        subtitle.Row(48, 20, Margin + 4, 560);

        var tabs = header.AddChild(new UINode("Tabs"));
        float width = 132f, gap = 8f;
        bool back = Context.ReturnScene is not null;
        int count = Tabs.Length + (back ? 1 : 0);
        tabs.AnchorMin = tabs.AnchorMax = tabs.Pivot = new Vector2(1, 0.5f);
        tabs.SizeDelta = new Vector2(count * width + (count - 1) * gap, ToolButton.Height);
        tabs.AnchoredPosition = new Vector2(-Margin, 2);
        float x = 0;
        foreach (var (scene, text) in Tabs)
        {
            var tab = tabs.AddChild(ToolButton.Create("Tab" + scene, text)).At(x, 0, width, ToolButton.Height);
            ToolButton.SetCurrent(tab, scene == Name);
            if (scene != Name)
            {
                tab.OnClick.AddListener(() => Host?.Scenes.Load(scene));
                _leaveButtons.Add(tab);
            }
            x += width + gap;
        }
        if (Context.ReturnScene is { } returnScene)
        {
            var backButton = tabs.AddChild(ToolButton.Create("btnBack", "Back")).At(x, 0, width, ToolButton.Height);
            backButton.OnClick.AddListener(() => Host?.Scenes.Load(returnScene));
            _leaveButtons.Add(backButton);
        }

        _working = header.AddChild(new Image("Working") { Color = Theme.GoldSoft, CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        _working.AnchorMin = _working.AnchorMax = _working.Pivot = new Vector2(1, 0.5f);
        _working.SizeDelta = new Vector2(210, 32);
        _working.AnchoredPosition = new Vector2(-Margin - tabs.SizeDelta.X - 16, 2);
        _workingBar = _working.AddChild(new Image("Bar") { Color = Theme.Gold, CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        _workingBar.Fill();
        _workingLabel = _working.AddChild(new Label("Working…", 15f, Theme.TextStrong, bold: true));
        _workingLabel.Fill(12, 0, 12, 0);
        _working.SetActive(false);
    }
}
