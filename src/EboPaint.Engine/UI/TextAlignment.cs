namespace EboPaint.Engine.UI;

public enum HorizontalAlignment { Left, Center, Right }

public enum VerticalAlignment { Top, Middle, Bottom }

/// <summary>What a label does with text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Draws it anyway, past the rectangle.</summary>
    Overflow,

    /// <summary>Cuts the last line that fits and ends it with "...".</summary>
    Ellipsis,
}
