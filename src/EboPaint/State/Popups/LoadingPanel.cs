using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;

namespace EboPaint.State.Popups;

/// <summary>
/// The start-up screen that covers everything until the first real screen is ready: the app's name
/// over a row of paint dots, a progress bar the start-up flow fills (<see cref="progressBar"/> is the
/// track, <see cref="panelProgress"/> the filled part whose width changes) and a loading line.
/// It fades as one through its own alpha group.
/// </summary>
public sealed class LoadingPanel : AlphaGroup
{
    public const string Title = "Ebo Paint";
    public const string Subtitle = "Color by number";

    private static readonly Color[] DotColors =
    [
        Theme.Accent, Theme.Gold, Theme.Success, Theme.Hex(0x5B9BFF), Theme.Hex(0xB57BFF),
    ];

    /// <summary>How high the paint dots bob, in reference units, and how fast.</summary>
    private const float DotBob = 7f;
    private const float DotBobSeconds = 1.3f;

    private readonly List<Image> _dots = new();

    public readonly Image progressBar;
    public readonly Image panelProgress;
    public readonly Label lbLoading;

    public LoadingPanel() : base("panelLoading")
    {
        Fill();
        var background = AddChild(new Image("background") { Color = Theme.Background, GradientBottom = Theme.BackgroundDeep });
        background.Fill();

        var column = AddChild(new UINode("column"));
        column.Place(new Vector2(0.5f), new Vector2(0, -20), new Vector2(560, 330));

        var dots = column.AddChild(new UINode("dots"));
        dots.Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(DotColors.Length * 44, 36));
        dots.Pivot = new Vector2(0.5f, 0f);
        for (int i = 0; i < DotColors.Length; i++)
        {
            var dot = dots.AddChild(new Image($"dot{i}")
            {
                Color = DotColors[i],
                CornerRadius = Theme.RadiusPill,
                RaycastTarget = false,
                ShadowColor = DotColors[i].WithAlpha(0.35f),
                ShadowBlur = 10,
                ShadowOffset = new Vector2(0, 4),
            });
            dot.Place(new Vector2(0, 0.5f), new Vector2(22 + i * 44, 0), new Vector2(30, 30));
            _dots.Add(dot);
        }

        var title = column.AddChild(new Label(Title, 76, Theme.TextStrong, bold: true) { Name = "lbTitle" });
        title.Place(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(560, 90));
        title.Pivot = new Vector2(0.5f, 0f);

        var subtitle = column.AddChild(new Label(Subtitle, Theme.FontBody, Theme.TextMuted, bold: true) { Name = "lbSubtitle" });
        subtitle.Place(new Vector2(0.5f, 0f), new Vector2(0, 152), new Vector2(560, 32));
        subtitle.Pivot = new Vector2(0.5f, 0f);

        progressBar = column.AddChild(new Image("progressBar") { Color = Theme.PanelLine, CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        progressBar.Place(new Vector2(0.5f, 0f), new Vector2(0, 236), new Vector2(420, 16));
        progressBar.Pivot = new Vector2(0.5f, 0f);

        panelProgress = progressBar.AddChild(new Image("panelProgress") { Color = Theme.Accent, CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        panelProgress.AnchorMin = Vector2.Zero;
        panelProgress.AnchorMax = new Vector2(0, 1);
        panelProgress.Pivot = new Vector2(0, 0.5f);
        panelProgress.SizeDelta = Vector2.Zero;

        lbLoading = column.AddChild(new Label(InfoMessage.Info_Loading, Theme.FontCaption, Theme.TextMuted) { Name = "lbLoading" });
        lbLoading.Place(new Vector2(0.5f, 0f), new Vector2(0, 268), new Vector2(420, 28));
        lbLoading.Pivot = new Vector2(0.5f, 0f);
    }

    /// <summary>The dots bob one after the other, a small sign of life while the app starts.</summary>
    protected override void Update()
    {
        float t = (float)(Host?.Clock.UnscaledNow ?? 0);
        // The dots bob by time alone while the panel shows.
        if (Alpha > 0f) RequestRedraw();
        for (int i = 0; i < _dots.Count; i++)
        {
            float phase = (t / DotBobSeconds - i * 0.12f) * MathF.Tau;
            float lift = MathF.Max(0f, MathF.Sin(phase));
            _dots[i].AnchoredPosition = _dots[i].AnchoredPosition with { Y = -DotBob * lift * lift };
        }
    }

    /// <summary>The filled share of the bar, 0 to 1 (sets the fill's width).</summary>
    public float Progress
    {
        get => progressBar.SizeDelta.X > 0 ? panelProgress.SizeDelta.X / progressBar.SizeDelta.X : 0f;
        set => panelProgress.SizeDelta = panelProgress.SizeDelta with { X = progressBar.SizeDelta.X * Math.Clamp(value, 0f, 1f) };
    }
}
