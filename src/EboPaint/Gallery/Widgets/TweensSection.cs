/*
 * Runs a looping demonstration in which a routine starts a batch of tweens, waits for them and a
 * pause, then runs the tracks the other way. Entering the tree or pressing "Replay" calls Restart,
 * which ends the old routine and its tweens before starting a new Loop. The tweens carry this
 * section as their id, and that is how Restart kills them and "Complete" finishes them together.
 * Their callbacks write to the tracks, the swatch and the pop image.
 */
using System.Collections;
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Routines;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;
using EboPaint.Gallery.Controls;
using EboPaint.State;

namespace EboPaint.Gallery.Widgets;

/// <summary>
/// Every easing the engine knows, each on its own track, replayed in a loop by a routine; beside them a
/// colour tween and a pop-in scale tween. "Replay" restarts the run and "Complete" jumps every tween to its end.
/// </summary>
public sealed class TweensSection : SectionCard
{
    public const float Duration = 1.2f;
    private const float Pause = 0.9f;

    private readonly List<EasingTrack> _tracks = new();
    private readonly Image _swatch;
    private readonly Image _pop;
    /// <summary>
    /// The running loop, kept so that Restart can stop it; null until the first start with a host.
    /// </summary>
    private RoutineHandle? _loop;

    public TweensSection() : base("Tweens", "Each easing moves its dot over 1.2 s; the curves beside the names show their shape.", 0)
    {
        var list = Body.AddChild(new VerticalStack(4, "Tracks"));
        list.AnchorMax = new Vector2(0.72f, 0);
        foreach (var ease in Enum.GetValues<Ease>())
            _tracks.Add(list.AddChild(new EasingTrack(ease)));
        // The rows are 34 high with the stack's gap of 4 between them, so ten tracks would take
        // 340 + 36 = 376. New easings are counted by themselves, but a change of row height or gap
        // must be repeated here.
        BodyHeight = _tracks.Count * 34 + (_tracks.Count - 1) * 4;

        var side = Body.AddChild(new UINode("Side"));
        side.AnchorMin = new Vector2(0.75f, 0);
        side.AnchorMax = new Vector2(1, 1);
        side.Pivot = Vector2.Zero;
        side.SizeDelta = Vector2.Zero;

        _swatch = side.AddChild(new Image("Colour") { Color = Theme.Accent, CornerRadius = Theme.RadiusMedium, RaycastTarget = false });
        _swatch.Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(120, 84));
        AddCaption(side, "Colour", 90);

        _pop = side.AddChild(new Image("Pop") { Color = Theme.Gold, CornerRadius = Theme.RadiusMedium, RaycastTarget = false });
        _pop.Place(new Vector2(0.5f, 0), new Vector2(0, 176), new Vector2(84, 84));
        // The centred pivot makes the image grow evenly to all sides, and makes 176 its middle: at
        // full size it spans 134 to 218, just above the caption at 224.
        _pop.Pivot = new Vector2(0.5f, 0.5f);
        AddCaption(side, "Scale, OutBack", 224);

        var replay = side.AddChild(GalleryButton.Create("Replay", ButtonLook.Primary, 180, 52));
        replay.Place(new Vector2(0.5f, 1), new Vector2(0, -60), replay.SizeDelta);
        replay.OnClick.AddListener(Restart);
        var complete = side.AddChild(GalleryButton.Create("Complete", ButtonLook.Secondary, 180, 52));
        complete.Place(new Vector2(0.5f, 1), Vector2.Zero, complete.SizeDelta);
        complete.OnClick.AddListener(() => Host?.Tweens.Complete(this));
    }

    public IReadOnlyList<EasingTrack> Tracks => _tracks;

    /// <summary>
    /// The loop starts here because Restart needs a host and returns without one.
    /// </summary>
    protected override void OnEnterTree() => Restart();

    /// <summary>Starts the demonstration over from the first frame.</summary>
    public void Restart()
    {
        if (Host is null) return;
        // Both steps are needed: stopping the routine does not end tweens it has started, and
        // killing the tweens alone would leave a loop that could start more.
        _loop?.Stop();
        Host.Tweens.Kill(this);
        _loop = StartRoutine(Loop());
    }

    private IEnumerator Loop()
    {
        bool forward = true;
        while (true)
        {
            var tweens = Host!.Tweens;
            float from = forward ? 0f : 1f, to = forward ? 1f : 0f;
            foreach (var track in _tracks)
            {
                var t = track;
                tweens.Float(from, to, Duration, v => t.Value = v, t.Ease).SetId(this).SetOwner(this);
            }
            // Starts from the swatch's present colour, so a restart in mid-blend does not jump,
            // whereas the dots go back to their starting end.
            tweens.Color(_swatch.Color, forward ? Theme.Success : Theme.Accent, Duration, c => _swatch.Color = c, Ease.InOutQuad).SetId(this).SetOwner(this);
            // Runs from 0.2 to full size in both directions, since only the tracks and the colour
            // alternate.
            var pop = tweens.Vector(new Vector2(0.2f), Vector2.One, Duration * 0.6f, v => _pop.LocalScale = v, Ease.OutBack).SetId(this).SetOwner(this);
            yield return pop;
            // The pop lasts 0.6 × 1.2 = 0.72 s; this adds the remaining 0.48 s of the track tweens
            // and the 0.9 s pause. A full round thus takes about 2.1 s, and the dots arrive before
            // the direction flips.
            yield return new WaitSeconds(Duration * 0.4f + Pause);
            forward = !forward;
        }
    }

    private static void AddCaption(UINode parent, string text, float y)
    {
        var label = parent.AddChild(new Label(text, Theme.FontSmall, Theme.TextMuted));
        label.Place(new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(200, 22));
    }
}
