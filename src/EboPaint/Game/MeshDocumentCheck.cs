using System.Globalization;
using EboPaint.Data;

namespace EboPaint.Game;

/// <summary>
/// Checks a mesh document against its colour document before any mesh is built from it: one record per piece in
/// document order, each with as many y as x coordinates and triangles that name only its own vertices.
/// </summary>
public static class MeshDocumentCheck
{
    /// <summary>Why the meshes cannot be drawn for these pieces, or null when they can.</summary>
    public static string? Problem(ColorNumberDataList colors, MDL meshes)
    {
        int pieces = colors.dataList.Sum(n => n.pieces?.Count ?? 0);
        if (meshes.l is null || meshes.l.Length != pieces)
            return Format("the mesh document has {0} records for {1} pieces", meshes.l?.Length ?? 0, pieces);
        for (int k = 0; k < meshes.l.Length; k++)
        {
            var mesh = meshes.l[k];
            if (mesh?.x is null || mesh.y is null || mesh.z is null) return Format("mesh {0} is incomplete", k);
            if (mesh.x.Length != mesh.y.Length) return Format("mesh {0} has {1} x and {2} y coordinates", k, mesh.x.Length, mesh.y.Length);
            if (mesh.z.Length % 3 != 0) return Format("mesh {0} has a triangle list of {1} indexes", k, mesh.z.Length);
            foreach (int v in mesh.z)
                if ((uint)v >= (uint)mesh.x.Length) return Format("mesh {0} names vertex {1} of {2}", k, v, mesh.x.Length);
        }
        return null;
    }

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
