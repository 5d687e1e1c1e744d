namespace EboPaint.Engine.UI;

/// <summary>What a text field accepts.</summary>
public enum TextContentType
{
    /// <summary>Any printable text on one line.</summary>
    Standard,

    /// <summary>Decimal digits, with an optional minus sign in front.</summary>
    IntegerNumber,

    /// <summary>Decimal digits with at most one decimal point, and an optional minus sign in front.</summary>
    DecimalNumber,
}
