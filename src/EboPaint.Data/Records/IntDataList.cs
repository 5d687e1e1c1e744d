namespace EboPaint.Data;

/// <summary>
/// A document holding one list of integers: the progress document of an artwork
/// (pieceIndex of every coloured piece, in colouring order), the finished list and the played list.
/// A document read without <c>dataList</c> has an empty list.
/// </summary>
public class IntDataList
{
    public List<int> dataList = new();

    /// <summary>A document with an empty list.</summary>
    public static IntDataList Create() => new();
}
