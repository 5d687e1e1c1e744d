namespace EboPaint.Authoring.Svg;

/// <summary>What an element of the SVG model stands for.</summary>
public enum SVGElementKind
{
    SVG_ROOT = 0,
    SVG_DEF = 1,
    SVG_GRADIENT = 2,
    SVG_GROUP = 3,
    SVG_SHAPE = 4,
    SVG_STOP = 5,
}
