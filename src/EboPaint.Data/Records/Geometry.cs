using System.Globalization;

namespace EboPaint.Data;

/// <summary>An integer rectangle. Fields in JSON order: X, Y, Width, Height.</summary>
public class RectangleI
{
    public int X;
    public int Y;
    public int Width;
    public int Height;

    public RectangleI() { }

    public RectangleI(int x, int y, int width, int height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    /// <summary>A new rectangle with all four values zero (a fresh object each time: the class is mutable).</summary>
    public static RectangleI Empty => new();

    public int GetArea() => Width * Height;

    /// <summary>"{0} {1} {2} {3}" in field order, e.g. "1 2 3 4".</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{X} {Y} {Width} {Height}");
}

/// <summary>An integer size used by the authoring tool for document sizes.</summary>
public class SizeI
{
    public int Width;
    public int Height;

    public SizeI() { }

    public SizeI(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public static SizeI Empty => new();

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width} {Height}");
}

/// <summary>An integer size used by the card strip, the grid, the menu and the game scene.</summary>
public class Size
{
    public int Width;
    public int Height;

    public Size() { }

    public Size(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public static Size Empty => new();

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width} {Height}");
}
