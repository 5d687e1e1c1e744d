using EboPaint.Engine.Mathx;

namespace EboPaint.Game;

/// <summary>The colours a document gives as HTML colour strings, read with a fallback.</summary>
public static class PieceColors
{
    /// <summary>The colour <paramref name="html"/> names, or <paramref name="fallback"/> when it does not parse.</summary>
    public static Color Parse(string? html, Color fallback) => ColorUtility.TryParseHtmlString(html, out var c) ? c : fallback;

    /// <summary>The colour <paramref name="html"/> names, or opaque black.</summary>
    public static Color ParseOrBlack(string? html) => Parse(html, Color.Black);
}
