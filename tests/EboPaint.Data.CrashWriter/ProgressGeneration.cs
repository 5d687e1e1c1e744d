namespace EboPaint.Data.CrashWriter;

/// <summary>
/// The progress documents the crash tests write: generation g holds 10,000 entries, g first, the rest a
/// permutation that depends on g, so a document mixed from two generations or cut short is recognised.
/// </summary>
public static class ProgressGeneration
{
    public const int Count = 10_000;

    public static IntDataList Create(int generation)
    {
        var list = new IntDataList();
        list.dataList.Add(generation);
        for (int i = 1; i < Count; i++) list.dataList.Add(Entry(generation, i));
        return list;
    }

    /// <summary>The generation of <paramref name="document"/>, or null when it is not a whole generation.</summary>
    public static int? GenerationOf(IntDataList document)
    {
        if (document.dataList.Count != Count) return null;
        int generation = document.dataList[0];
        for (int i = 1; i < Count; i++)
            if (document.dataList[i] != Entry(generation, i)) return null;
        return generation;
    }

    private static int Entry(int generation, int i) => (int)((i * 7919L + generation * 104729L) % Count);
}
