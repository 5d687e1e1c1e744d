using System.Text;

namespace EboPaint.Foundation;

public static class TextEncodings
{
    /// <summary>UTF-8 without a byte-order mark: the encoding of every text the app writes.</summary>
    public static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
}
