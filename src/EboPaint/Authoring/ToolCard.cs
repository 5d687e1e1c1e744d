using System.Numerics;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Authoring;

/// <summary>A white rounded panel with a soft shadow, the surface every group of tool controls sits on.</summary>
internal class ToolCard : Image
{
    public ToolCard(string name) : base(name)
    {
        Color = Theme.Panel;
        CornerRadius = Theme.RadiusMedium;
        ShadowColor = Theme.ShadowColor;
        ShadowBlur = Theme.ShadowBlurSmall;
        ShadowOffset = new Vector2(0, 4);
    }
}
