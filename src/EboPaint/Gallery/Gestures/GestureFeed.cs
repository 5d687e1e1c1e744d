using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Gallery.Gestures;

/// <summary>
/// The latest gestures, newest on top, in a soft panel: a tap or a hold takes a line of its own, while the steps
/// of one drag or one zoom keep updating the line they started.
/// </summary>
public sealed class GestureFeed : Image
{
    private const int Lines = 7;
    private const float LineHeight = 30f;
    private const float FirstLineTop = 46f;

    private readonly List<(string Kind, string Text)> _entries = new();
    private readonly Label[] _labels = new Label[Lines];

    public GestureFeed() : base("Gesture feed")
    {
        Color = Theme.PanelSoft;
        CornerRadius = Theme.RadiusMedium;
        RaycastTarget = false;
        var title = AddChild(new Label("Latest gestures", Theme.FontCaption, Theme.TextMuted, bold: true) { HorizontalAlignment = HorizontalAlignment.Left });
        title.Place(Vector2.Zero, new Vector2(18, 14), new Vector2(224, 24));
        for (int i = 0; i < Lines; i++)
        {
            var label = AddChild(new Label("", Theme.FontCaption, i == 0 ? Theme.TextStrong : Theme.Text) { HorizontalAlignment = HorizontalAlignment.Left });
            label.AnchorMin = Vector2.Zero;
            label.AnchorMax = new Vector2(1, 0);
            label.Pivot = Vector2.Zero;
            label.SizeDelta = new Vector2(-36, LineHeight);
            label.AnchoredPosition = new Vector2(18, FirstLineTop + i * LineHeight);
            _labels[i] = label;
        }
        Show();
    }

    /// <summary>Room kept free at the bottom of the panel (for its owner's controls); lines that would reach into it stay hidden.</summary>
    public float ReservedBottom { get; set; }

    /// <summary>The lines shown, newest first.</summary>
    public IEnumerable<string> Texts => _entries.Select(e => e.Text);

    /// <summary>Starts a new line.</summary>
    public void Add(string kind, string text)
    {
        _entries.Insert(0, (kind, text));
        if (_entries.Count > Lines) _entries.RemoveAt(_entries.Count - 1);
        Show();
    }

    /// <summary>Rewrites the newest line when it is of this kind (a drag or a zoom going on), else starts one.</summary>
    public void Update(string kind, string text)
    {
        if (_entries.Count > 0 && _entries[0].Kind == kind) _entries[0] = (kind, text);
        else _entries.Insert(0, (kind, text));
        if (_entries.Count > Lines) _entries.RemoveAt(_entries.Count - 1);
        Show();
    }

    protected override void OnLayout()
    {
        for (int i = 0; i < Lines; i++)
            _labels[i].SetActive(FirstLineTop + (i + 1) * LineHeight <= Height - ReservedBottom);
    }

    private void Show()
    {
        for (int i = 0; i < Lines; i++)
            _labels[i].Text = i < _entries.Count ? _entries[i].Text : i == 0 ? "Nothing yet: try the picture." : "";
    }
}
