/*
 * Plays a timed screen that ends in a yes or no on the reward. The constructor builds the fixed
 * parts, and entering the tree stamps the start time, makes the textures and adds a tile for each
 * showcase item. From then on Update reads the clock and hands the elapsed seconds to Arrange,
 * which works out positions, colouring and countdown afresh without keeping state between frames.
 * The clock running out, the close button and Esc all lead to End, which raises the event and
 * destroys the node, and OnDestroy then frees the textures.
 */
using System.Globalization;
using System.Numerics;
using EboPaint.Engine.Input;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;
using EboPaint.State.Sound;

namespace EboPaint.Services.Ads;

/// <summary>
/// The rewarded "sponsored break": a full-window showcase of artworks from the catalog that drift across the
/// window and colour themselves in one after another, each with its title, a countdown to the reward, and a close
/// button (or Esc) that ends it early without one. Everything on it follows from the time since it opened, so it
/// plays the same at any frame rate. <see cref="Finished"/> says whether it was watched to the end.
/// </summary>
public sealed class SponsoredBreak : UINode
{
    public const float Seconds = 15f;
    public const string Heading = "Sponsored break";
    public const string Subheading = "A few pictures from the library while your reward gets ready.";
    public const string RewardReady = "Reward earned!";

    private const float DriftPerSecond = 26f;
    /// <summary>
    /// Tile i starts colouring at 0.8 + 1.7 * i seconds and takes 2.4 s, so neighbours overlap. The
    /// seventh tile is done at 13.4 s, while an eighth would need until 15.1 s, just past the end;
    /// keep these in step with Seconds.
    /// </summary>
    private const float RevealStart = 0.8f, RevealEvery = 1.7f, RevealSeconds = 2.4f;
    private const float TileGap = 40f;

    private readonly Showcase showcase;
    /// <summary>
    /// Owned by this node: the tiles only draw with these textures, and OnDestroy disposes them.
    /// </summary>
    private readonly List<ITexture> textures = new();
    private readonly List<ShowcaseTile> tiles = new();
    private readonly UINode stage;
    private readonly Label countdown, countdownCaption;
    private readonly CountdownRing ring;
    /// <summary>
    /// NaN means not started. Test it with double.IsNaN, since NaN compares unequal even to itself.
    /// </summary>
    private double start = double.NaN;
    private bool finished;

    public SponsoredBreak(Showcase showcase) : base("pnlSponsoredBreak")
    {
        this.showcase = showcase;
        Fill();
        var backdrop = AddChild(new Image("backdrop") { Color = Theme.Hex(0x2A2030), GradientBottom = Theme.Hex(0x4A2F3A), RaycastTarget = true });
        backdrop.Fill();
        stage = AddChild(new UINode("stage"));
        stage.Fill(0, 150, 0, 70);

        var badge = AddChild(new Image("adBadge") { Color = Theme.Gold, CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        badge.Place(Vector2.Zero, new Vector2(40, 40), new Vector2(52, 30));
        badge.Pivot = Vector2.Zero;
        badge.AddChild(new Label("AD", Theme.FontSmall, Theme.TextStrong, bold: true)).Fill();
        var title = AddChild(new Label(Heading, Theme.FontHeading, Theme.TextOnAccent, bold: true) { HorizontalAlignment = HorizontalAlignment.Left });
        title.Place(Vector2.Zero, new Vector2(106, 34), new Vector2(600, 42));
        title.Pivot = Vector2.Zero;
        var subtitle = AddChild(new Label(Subheading, Theme.FontCaption, Theme.Hex(0xE9DCE6)) { HorizontalAlignment = HorizontalAlignment.Left });
        subtitle.Place(Vector2.Zero, new Vector2(40, 84), new Vector2(800, 30));
        subtitle.Pivot = Vector2.Zero;

        ring = AddChild(new CountdownRing());
        ring.Place(new Vector2(1, 0), new Vector2(-112, 30), new Vector2(64, 64));
        ring.Pivot = new Vector2(1, 0);
        countdown = ring.AddChild(new Label("15", Theme.FontBody, Theme.TextOnAccent, bold: true));
        countdown.Fill();
        countdownCaption = AddChild(new Label("", Theme.FontCaption, Theme.Hex(0xE9DCE6)) { HorizontalAlignment = HorizontalAlignment.Right });
        countdownCaption.Place(new Vector2(1, 0), new Vector2(-190, 50), new Vector2(300, 30));
        countdownCaption.Pivot = new Vector2(1, 0);

        CloseButton = AddChild(PopupStyle.CloseButton("btnCloseBreak"));
        CloseButton.Place(new Vector2(1, 0), new Vector2(-36, 36), new Vector2(52, 52));
        CloseButton.Pivot = new Vector2(1, 0);
        CloseButton.OnClick.AddListener(OnButtonCloseClicked);
    }

    /// <summary>Raised once: true when the countdown ran out, false when the player closed the break.</summary>
    public event Action<bool>? Finished;

    public Button CloseButton { get; }

    public IReadOnlyList<ShowcaseTile> Tiles => tiles;

    /// <summary>Seconds left until the reward; <see cref="Seconds"/> before the break has started.</summary>
    public float SecondsLeft => double.IsNaN(start) || Host is null ? Seconds : MathF.Max(0f, Seconds - Elapsed);

    /// <summary>
    /// Needs a host and a set start, which callers check first. The subtraction is done in double
    /// before narrowing, so a long-running clock does not coarsen the result.
    /// </summary>
    private float Elapsed => (float)(Host!.Clock.UnscaledNow - start);

    public void OnButtonCloseClicked()
    {
        SoundManager.PlayButtonClicked();
        End(watched: false);
    }

    protected override void OnEnterTree()
    {
        // Entering the tree again keeps the first start time and does not create the tiles and
        // textures twice.
        if (!double.IsNaN(start) || Host is not { } host) return;
        start = host.Clock.UnscaledNow;
        foreach (var item in showcase.Items)
        {
            var colour = host.Graphics.CreateTexture(item.Colour);
            var grey = host.Graphics.CreateTexture(item.Grey);
            textures.Add(colour);
            textures.Add(grey);
            tiles.Add(stage.AddChild(new ShowcaseTile(item.Title, colour, grey)));
        }
        SoundManager.PlayUISpawn();
        // Sets the opening layout at once, so the tiles have their places before the first Update.
        Arrange(0f);
    }

    protected override void Update()
    {
        if (finished || Host is not { } host || double.IsNaN(start)) return;
        // Checked before the time, so Esc in the very frame the countdown runs out still ends the
        // break without a reward.
        if (host.Input.IsKeyPressed(Key.Escape))
        {
            OnButtonCloseClicked();
            return;
        }
        float t = Elapsed;
        Arrange(t);
        RequestRedraw();
        // Comes after Arrange, so the countdown already reads 0 and the ring is full when
        // listeners are told.
        if (t >= Seconds) End(watched: true);
    }

    protected override void OnDestroy()
    {
        foreach (var texture in textures) texture.Dispose();
        textures.Clear();
    }

    /// <summary>Places the tiles, their colouring and the countdown for <paramref name="t"/> seconds into the break.</summary>
    private void Arrange(float t)
    {
        float step = ShowcaseTile.TileSize.X + TileGap;
        float width = tiles.Count * step;
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            // The row is centred, shifted 180 right, then drifts left. With five tiles the step is
            // 272 and the width 1360, so the middle tile starts at 544 - 680 + 136 + 180 = 180 and
            // ends at -210 after 15 s.
            float x = i * step - width / 2 + step / 2 + 180f - t * DriftPerSecond;
            // Even and odd tiles sit 18 to either side of the middle line and sway by up to 14,
            // each out of phase with its neighbour.
            float y = MathF.Sin(t * 0.9f + i * 1.3f) * 14f + (i % 2 == 0 ? -18f : 18f);
            tile.Place(new Vector2(0.5f), new Vector2(x, y), ShowcaseTile.TileSize);
            // Tile 2 at 5.4 s gives (5.4 - 0.8 - 3.4) / 2.4 = 0.5, half coloured; the clamp holds
            // 0 before its turn and 1 after.
            tile.Reveal = Math.Clamp((t - RevealStart - i * RevealEvery) / RevealSeconds, 0f, 1f);
            // A gentle pulse in size between 0.98 and 1.02, not a rotation.
            float tilt = 1f + 0.02f * MathF.Sin(t * 1.4f + i);
            tile.LocalScale = new Vector2(tilt);
        }
        float left = MathF.Max(0f, Seconds - t);
        // Rounding up keeps 1 on show through the last second, so 0 appears only together with the
        // reward text.
        countdown.Text = left > 0 ? ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture) : "0";
        countdownCaption.Text = left > 0 ? string.Create(CultureInfo.InvariantCulture, $"Reward in {(int)MathF.Ceiling(left)} s") : RewardReady;
        ring.Progress = 1f - left / Seconds;
    }

    private void End(bool watched)
    {
        if (finished) return;
        // Set before the event is raised, so a listener that closes the break again cannot raise
        // it twice.
        finished = true;
        Finished?.Invoke(watched);
        Destroy();
    }

    /// <summary>The countdown's ring: a faint full circle with the elapsed part in gold.</summary>
    private sealed class CountdownRing : UINode
    {
        public float Progress { get; set; }

        protected override void OnDraw(in UIDrawContext context)
        {
            var rect = context.ScreenRect;
            // The smaller side sets the radius, so the ring stays round and inside a rectangle
            // that is not square.
            float outer = MathF.Min(rect.Width, rect.Height) / 2;
            float inner = outer - context.Pixels(6f);
            var g = context.Graphics;
            g.FillCircle(rect.Center, outer, context.Fade(new Color(1, 1, 1, 0.08f)));
            g.DrawRing(rect.Center, inner, outer, 0, 360, context.Fade(new Color(1, 1, 1, 0.18f)));
            // The sweep grows with the elapsed share: 5 s of 15 gives 120 degrees. Nothing gold is
            // drawn at zero.
            if (Progress > 0) g.DrawRing(rect.Center, inner, outer, 0, 360 * Math.Clamp(Progress, 0f, 1f), context.Fade(Theme.Gold));
        }
    }
}
