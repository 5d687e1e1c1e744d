/*
 * Draws a round colour swatch as a button and marks the chosen one with an animated ring. The
 * button holds two children, the ring and the swatch, and SetSelected drives the ring through its
 * Shown flag and its scale. With a host the scale is tweened; without one it is set at once.
 */
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Tweens;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Game;

/// <summary>One highlight swatch: a round button of one colour, with a ring around it that grows in while it is the chosen one.</summary>
public sealed class ColorButtonController : Button
{
    public readonly UINode imgSelected;

    public ColorButtonController(string name, Color color, float size) : base(name)
    {
        SizeDelta = new Vector2(size, size);
        // The button's own face is transparent; the colour is painted by the swatch child.
        Color = Color.Clear;
        imgSelected = AddChild(new SelectionRing());
        imgSelected.Fill();
        imgSelected.LocalScale = new Vector2(0.8f);
        imgSelected.SetActive(false);
        var swatch = AddChild(new Image("swatch") { Color = color, CornerRadius = Theme.RadiusPill, RaycastTarget = false, OutlineColor = Theme.PanelLine, OutlineWidth = 2 });
        // The inset leaves space for the ring: at size 50 each side gives up 8, so the swatch is
        // 34 across.
        swatch.Fill(size * 0.16f, size * 0.16f, size * 0.16f, size * 0.16f);
    }

    public void SetSelected(bool selected)
    {
        // The ring node stays active after deselection; Shown decides whether it draws, so it
        // vanishes at once while its scale still eases back to 0.8.
        imgSelected.SetActive(true);
        var target = new Vector2(selected ? 1f : 0.8f);
        var mark = (SelectionRing)imgSelected;
        mark.Shown = selected;
        if (Host is not { } host)
        {
            imgSelected.LocalScale = target;
            return;
        }
        // Ends the previous tween under the same id, or two tweens would write the scale on a
        // quick change of selection.
        host.Tweens.Kill(imgSelected);
        host.Tweens.Vector(imgSelected.LocalScale, target, 0.2f, s => imgSelected.LocalScale = s, Ease.OutCubic).SetId(imgSelected).SetOwner(this);
    }

    private sealed class SelectionRing : UINode
    {
        public SelectionRing() : base("imgSelected") { }

        public bool Shown { get; set; }

        protected override void OnDraw(in UIDrawContext context)
        {
            if (!Shown) return;
            var rect = context.ScreenRect;
            float outer = MathF.Min(rect.Width, rect.Height) / 2f;
            context.Graphics.DrawRing(rect.Center, outer - context.Pixels(4f), outer, 0f, 360f, context.Fade(Theme.Accent));
        }
    }
}
