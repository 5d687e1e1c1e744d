using EboPaint.Authoring.Meshing;
using EboPaint.Data;

namespace EboPaint.Authoring.Tool;

/// <summary>The mesh document's fixed-point form of a mesh from the path triangulator.</summary>
public static class MeshUtilTriangulatorForm
{
    extension(MeshUtil)
    {
        /// <summary>
        /// The record of <paramref name="mesh"/> with <c>i</c> = <paramref name="id"/>: each coordinate × 100000 in
        /// single precision, truncated toward zero; the triangle list as it is. An invalid mesh gives empty arrays.
        /// </summary>
        public static MD SerializeMesh(TriangulatedMesh mesh, int id)
        {
            var record = new MD { i = id, x = new int[mesh.VertexCount], y = new int[mesh.VertexCount], z = (int[])mesh.Triangles.Clone() };
            for (int k = 0; k < mesh.VertexCount; k++)
            {
                record.x[k] = MeshScale.ToFixed(mesh.X[k]);
                record.y[k] = MeshScale.ToFixed(mesh.Y[k]);
            }
            return record;
        }
    }
}
