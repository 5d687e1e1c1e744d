namespace EboPaint.Data;

/// <summary>The rules a mesh document keeps before anything draws it.</summary>
internal static class MeshDocumentCheck
{
    /// <summary>The first record whose lists do not fit together, named "{name}: record k" (from 1) when there are several.</summary>
    public static PackageProblem? CheckRecords(IReadOnlyList<MD> records, string name)
    {
        for (int k = 0; k < records.Count; k++)
        {
            if (Fault(records[k]) is not { } fault) continue;
            string where = records.Count == 1 ? name : $"{name}: record {k + 1}";
            return new PackageProblem(fault.Failure, $"{where}: {fault.Reason}");
        }
        return null;
    }

    /// <summary>The records' own rules, then one record per piece of <paramref name="colors"/>.</summary>
    public static PackageProblem? CheckAgainst(MDL meshes, ColorNumberDataList colors, string name)
    {
        int pieces = colors.dataList.Sum(n => n.pieces.Count);
        if (meshes.l.Length != pieces)
            return new PackageProblem(PackageFailure.PieceCountDiffers,
                $"{name}: {meshes.l.Length} mesh records for the colour document's {pieces} pieces");
        return CheckRecords(meshes.l, name);
    }

    private static (PackageFailure Failure, string Reason)? Fault(MD record)
    {
        if (record.x.Length != record.y.Length)
            return (PackageFailure.VertexListsDiffer, $"{record.x.Length} x values but {record.y.Length} y values");
        if (record.z.Length % 3 != 0)
            return (PackageFailure.TriangleOutOfRange, $"{record.z.Length} triangle indexes, not a multiple of 3");
        foreach (int index in record.z)
        {
            if (index < 0 || index >= record.x.Length)
                return (PackageFailure.TriangleOutOfRange, $"a triangle names vertex {index} of {record.x.Length}");
        }
        return null;
    }
}
