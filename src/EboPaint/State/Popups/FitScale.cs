using System.Numerics;
using EboPaint.Engine.UI;

namespace EboPaint.State.Popups;

/// <summary>
/// A centred box of a dialog's design size that shrinks (never grows) to fit its parent with a margin,
/// so a dialog stays whole in a small or narrow window. The dialog card inside keeps its own scale
/// for its pop-in animation.
/// </summary>
public sealed class FitScale : UINode
{
    public const float Margin = 24f;

    private FitScale(Vector2 designSize) : base(nameof(FitScale))
    {
        Place(new Vector2(0.5f), Vector2.Zero, designSize);
    }

    /// <summary>Puts <paramref name="card"/> (centred, of its own size) inside a new fitting box under <paramref name="parent"/>.</summary>
    public static T Wrap<T>(UINode parent, T card) where T : UINode
    {
        var box = parent.AddChild(new FitScale(card.SizeDelta));
        box.AddChild(card);
        card.Place(new Vector2(0.5f), Vector2.Zero, card.SizeDelta);
        return card;
    }

    protected override void OnLayout()
    {
        if (Parent is not UINode parent) return;
        var room = parent.Size - new Vector2(Margin * 2);
        var design = SizeDelta;
        if (design.X <= 0 || design.Y <= 0) return;
        float scale = MathF.Min(1f, MathF.Max(0.1f, MathF.Min(room.X / design.X, room.Y / design.Y)));
        LocalScale = new Vector2(scale);
    }
}
