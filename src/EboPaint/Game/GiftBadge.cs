using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;
using EboPaint.State.Popups;

namespace EboPaint.Game;

/// <summary>
/// The special gift's badge: a round gold button with a gift, a soft glow behind it that breathes, and two sparkle
/// effects (a burst when it pops up, stars circling while it is shown). It is anchored to the canvas's top-right
/// corner, so its positions are offsets from there.
/// </summary>
public sealed class GiftBadge : UINode
{
    public const float Diameter = 60f;

    public readonly Button button;
    public readonly GiftParticles particle1, particle2;
    private readonly Image glow;

    public GiftBadge() : base("panelGift")
    {
        AnchorMin = AnchorMax = new Vector2(1, 0);
        Pivot = new Vector2(0.5f);
        SizeDelta = new Vector2(Diameter, Diameter);

        glow = AddChild(new Image("glow") { Color = Theme.Gold.WithAlpha(0.22f), CornerRadius = Theme.RadiusPill, RaycastTarget = false });
        glow.Fill(-12, -12, -12, -12);
        particle2 = AddChild(new GiftParticles("particle2", GiftParticleKind.Twinkle, 7, 52));
        button = AddChild(new Button("btnGift")
        {
            Color = Theme.Gold,
            HoverColor = Theme.Hex(0xFFCD63),
            PressedColor = Theme.Hex(0xF0B233),
            CornerRadius = Theme.RadiusPill,
            ShadowColor = Theme.Gold.WithAlpha(0.45f),
            ShadowBlur = 16f,
            ShadowOffset = new Vector2(0, 4),
            OutlineColor = Theme.Panel,
            OutlineWidth = 3f,
        });
        button.Fill();
        var icon = button.AddChild(new Icon(IconKind.Gift, Theme.Accent) { DetailColor = Theme.GoldSoft });
        icon.Fill(12, 11, 12, 13);
        particle1 = AddChild(new GiftParticles("particle1", GiftParticleKind.Burst, 14, 51));
        SetActive(false);
        LocalScale = Vector2.Zero;
    }

    /// <summary>The glow breathes while the badge is shown, so each of those frames is drawn.</summary>
    protected override void Update()
    {
        if (Host is not { } host) return;
        float breath = 0.5f + 0.5f * MathF.Sin((float)host.Clock.Now * 3.2f);
        glow.Color = Theme.Gold.WithAlpha(0.14f + 0.22f * breath);
        RequestRedraw();
    }

    /// <summary>Starts both sparkle effects.</summary>
    public void PlayParticles()
    {
        particle1.Play();
        particle2.Play();
    }

    public void StopParticles()
    {
        particle1.Stop();
        particle2.Stop();
    }
}
