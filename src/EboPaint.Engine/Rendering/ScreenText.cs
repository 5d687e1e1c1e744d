using System.Numerics;
using EboPaint.Engine.Mathx;

namespace EboPaint.Engine.Rendering;

/// <summary>One line of text as a backend draws it on the screen: from its top-left corner, at a size in pixels.</summary>
internal readonly record struct ScreenText(IFont Font, string Text, Vector2 TopLeft, float PixelSize, Color Color);
