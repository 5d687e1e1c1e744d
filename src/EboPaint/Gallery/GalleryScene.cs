using System.Numerics;
using EboPaint.Engine.Scenes;
using EboPaint.Engine.UI;
using EboPaint.Gallery.Navigation;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Gallery;

/// <summary>
/// The team's visual test bench: a navigation column on the left and, beside it, one page at a time
/// showing the engine's widgets, the popup layer, the drawing path, the authoring tools and the
/// credits, all live. It lays itself out again whenever the window changes size.
/// </summary>
public sealed class GalleryScene : Scene
{
    public const string SceneName = "GalleryScene";
    private const float HeaderHeight = 112f;

    private readonly GalleryContext _context;
    private readonly Dictionary<GalleryPageKind, GalleryPage> _pages = new();
    private GallerySidebar? _sidebar;
    private UINode? _pageArea;
    private Label? _title;
    private Label? _subtitle;

    public GalleryScene(GalleryContext context) : base(SceneName)
    {
        _context = context;
    }

    public GalleryPageKind? CurrentKind { get; private set; }

    public GalleryPage? CurrentPage => CurrentKind is { } kind ? _pages[kind] : null;

    public GallerySidebar Sidebar => _sidebar ?? throw new InvalidOperationException("The gallery is not loaded.");

    public override void OnLoad()
    {
        var canvas = AddChild(new Canvas("GalleryCanvas"));
        canvas.Scaler.MatchWidthOrHeight = 0.5f;

        var background = canvas.AddChild(new Image("Background") { Color = Theme.Background, GradientBottom = Theme.BackgroundDeep, RaycastTarget = false });
        background.Fill();

        var main = canvas.AddChild(new UINode("Main"));
        main.Fill(GallerySidebar.ColumnWidth, 0, 0, 0);

        _title = main.AddChild(new Label("", Theme.FontTitle, Theme.TextStrong, bold: true) { HorizontalAlignment = HorizontalAlignment.Left });
        PlaceHeaderLine(_title, 30, 48);
        _subtitle = main.AddChild(new Label("", Theme.FontCaption, Theme.TextMuted) { HorizontalAlignment = HorizontalAlignment.Left });
        PlaceHeaderLine(_subtitle, 78, 24);

        _pageArea = main.AddChild(new UINode("Page"));
        _pageArea.Fill(0, HeaderHeight, 0, 0);

        _sidebar = canvas.AddChild(new GallerySidebar(_context.DataFolder));
        _sidebar.PageChosen.AddListener(ShowPage);
        ShowPage(_context.LastPage);
        // Coming back from the game, whose way out goes behind the loading popup: the screen it returns to closes it.
        if (GlobalPopupController.keepInstance is { IsFullScreenPopupShown: true }) GlobalPopupController.CloseFullScreenPopup(null);
    }

    /// <summary>Shows a page, building it on its first visit.</summary>
    public void ShowPage(GalleryPageKind kind)
    {
        if (_pageArea is null || CurrentKind == kind) return;
        if (CurrentPage is { } old)
        {
            old.OnHidden();
            old.SetActive(false);
        }
        if (!_pages.TryGetValue(kind, out var page))
        {
            page = _pageArea.AddChild(GalleryPages.Create(kind, _context));
            _pages[kind] = page;
        }
        CurrentKind = kind;
        _context.LastPage = kind;
        page.SetActive(true);
        _title!.Text = page.Title;
        _subtitle!.Text = page.Subtitle;
        _sidebar!.Select(kind);
        page.OnShown();
    }

    private static void PlaceHeaderLine(Label label, float y, float height)
    {
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = new Vector2(1, 0);
        label.Pivot = Vector2.Zero;
        label.SizeDelta = new Vector2(-2 * 44, height);
        label.AnchoredPosition = new Vector2(44, y);
    }
}
