using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using EboPaint.Data;

namespace EboPaint.Authoring.Library;

/// <summary>
/// What saved progress and served copies rely on in a package: each piece's index and map code and every
/// mesh, hashed. Palette numbers, colours, label boxes, greys and thumbnails may change freely (progress names
/// pieces, not numbers); the pieces themselves may not under one id.
/// </summary>
public static class PiecesFingerprint
{
    public static string Of(ColorNumberDataList colors, MDL meshes)
    {
        var text = new StringBuilder();
        foreach (var piece in colors.dataList.SelectMany(n => n.pieces).OrderBy(p => p.pieceIndex))
            text.Append(CultureInfo.InvariantCulture, $"{piece.pieceIndex} {piece.map}\n");
        // The mesh document lists meshes in palette order, which a palette change reorders; the pieces stay.
        foreach (var mesh in meshes.l.OrderBy(m => m.i))
            text.Append(Json.ToJson(mesh)).Append('\n');
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }
}
