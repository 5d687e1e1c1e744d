/*
 * Loops between drawing the region map and changing the piece list until no piece shows fewer
 * pixels than the minimum. Each pass renders the pieces, collects the small ones, picks a target
 * or a drop for each from pixel borders in that map, then unions the outlines of each group and
 * triangulates them again. Piece indices tie the steps together: they are list positions, map
 * codes are those positions plus one, and both hold only until the list is rebuilt. Pieces are
 * modified in place, so the caller's objects change too.
 */
using EboPaint.Authoring.Budget;
using EboPaint.Authoring.Prepare;
using EboPaint.Data;
using NetTopologySuite.Geometries;
using NetTopologySuite.Geometries.Utilities;
using NetTopologySuite.Operation.Union;

namespace EboPaint.Authoring.Build;

/// <summary>
/// Removes what cannot be played, judged on the region map: a piece with no visible pixel that is
/// hidden by later pieces is dropped; a piece too small to see or tap is merged into the piece it
/// shares the most border with (so the picture keeps no holes), or dropped when it touches none.
/// Repeats until every piece is playable, then returns the final map.
/// </summary>
internal static class PlayabilityRepair
{
    /// <summary>
    /// Passes 0 to 11 may merge; pass 12 drops what is still small instead.
    /// </summary>
    private const int MaxPasses = 12;

    public static (List<Piece> Pieces, RegionMap Map) Run(List<Piece> pieces, int width, int height,
        BuildOptions options, int parallelism, PrepareReport report, WorkBudget budget)
    {
        for (int pass = 0; ; pass++)
        {
            var (map, _) = RegionMapRenderer.Render(pieces, width, height, encode: false, budget);
            // Indexed by map code, so piece 4 has its count at visible[5].
            var visible = map.CountPixels(pieces.Count);
            var small = new List<int>();
            for (int k = 0; k < pieces.Count; k++)
                if (visible[k + 1] < options.MinVisiblePixels) small.Add(k);
            if (small.Count == 0) return (pieces, map);

            if (pass == MaxPasses)
            {
                report.Count("pieces still too small after merging, dropped", small.Count);
                pieces = Without(pieces, small.ToHashSet());
                // Dropping pieces can only uncover others, so the remaining counts do not fall and
                // the next render ends the loop with a map that matches the shortened list.
                continue;
            }

            var targets = ChooseTargets(pieces, map, visible, small, report);
            pieces = Merge(pieces, targets, visible, small.ToHashSet(), options.FlattenTolerance, parallelism, report, budget);
        }
    }

    /// <summary>For each small piece, the index it merges into, or −1 to drop it.</summary>
    private static Dictionary<int, int> ChooseTargets(List<Piece> pieces, RegionMap map, int[] visible, List<int> small, PrepareReport report)
    {
        var smallSet = small.ToHashSet();
        var borders = BorderCounts(map, smallSet);
        var targets = new Dictionary<int, int>();
        foreach (int k in small)
        {
            int target = -1;
            if (borders.TryGetValue(k, out var counts))
            {
                int best = 0;
                // Ascending index with a strict comparison settles ties on the lowest index:
                // borders of 5 pixels with piece 2 and 5 with piece 4 choose 2. Dictionary order
                // alone would not guarantee that.
                foreach (var (other, n) in counts.OrderBy(c => c.Key))
                    if (n > best)
                    {
                        best = n;
                        target = other;
                    }
            }
            // A piece without pixels has no borders either. If it would draw some when alone,
            // later pieces hide it and it can go; otherwise it is too thin to register in the map
            // and joins whatever lies at its centre.
            if (visible[k + 1] == 0)
            {
                if (RegionMapRenderer.PixelsAlone(pieces[k]) > 0)
                {
                    report.Count("pieces fully covered by later shapes, dropped");
                    targets[k] = -1;
                    continue;
                }
                target = CodeUnder(pieces[k], map) - 1;
            }
            if (target < 0 || target == k) report.Count("tiny pieces touching no other piece, dropped");
            else report.Count("tiny pieces merged into a neighbour");
            targets[k] = target == k ? -1 : target;
        }
        return targets;
    }

    // Border length between each small piece and every other piece, as 4-neighbour pixel pairs.
    private static Dictionary<int, Dictionary<int, int>> BorderCounts(RegionMap map, HashSet<int> small)
    {
        var result = new Dictionary<int, Dictionary<int, int>>();
        int w = map.Width, h = map.Height;
        var codes = map.Codes;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int c = codes[y * w + x];
                if (c == RegionCode.Background || !small.Contains(c - 1)) continue;
                // Pairs are counted from the small piece's side only. A one-pixel piece with A on
                // its left and right, B above and background below gets A = 2, B = 1. The edge
                // tests keep x from wrapping into the next row.
                if (x > 0) Note(c, codes[y * w + x - 1]);
                if (x < w - 1) Note(c, codes[y * w + x + 1]);
                if (y > 0) Note(c, codes[(y - 1) * w + x]);
                if (y < h - 1) Note(c, codes[(y + 1) * w + x]);
            }
        }
        return result;

        void Note(int code, int other)
        {
            if (other == code || other == RegionCode.Background) return;
            if (!result.TryGetValue(code - 1, out var counts)) result[code - 1] = counts = new Dictionary<int, int>();
            counts[other - 1] = counts.GetValueOrDefault(other - 1) + 1;
        }
    }

    private static int CodeUnder(Piece piece, RegionMap map)
    {
        // The map is half the document's size, so a centre at (101, 40) reads pixel (50, 20).
        var centre = piece.Area.EnvelopeInternal.Centre;
        return map.CodeAtPixel((int)(centre.X / 2), (int)(centre.Y / 2));
    }

    private static List<Piece> Merge(List<Piece> pieces, Dictionary<int, int> targets, int[] visible, HashSet<int> small,
        float tolerance, int parallelism, PrepareReport report, WorkBudget budget)
    {
        // Union-find over piece indices, each piece starting as its own root. Targets may
        // themselves be small, so chains such as 7 to 5 to 2, or two pieces naming each other, end
        // up as one group.
        var parent = Enumerable.Range(0, pieces.Count).ToArray();
        var dropped = new HashSet<int>();
        foreach (var (k, target) in targets.OrderBy(t => t.Key))
        {
            if (target < 0) dropped.Add(k);
            else Union(k, target);
        }

        var groups = new Dictionary<int, List<int>>();
        for (int k = 0; k < pieces.Count; k++)
        {
            // A dropped piece may still be another's target, so it is kept out of the members and
            // its area never enters a union.
            if (dropped.Contains(k)) continue;
            int root = Find(k);
            if (!groups.TryGetValue(root, out var members)) groups[root] = members = [];
            members.Add(k);
        }

        var keep = new List<Piece>();
        var changed = new List<Piece>();
        for (int k = 0; k < pieces.Count; k++)
        {
            // Emits each group once, at its representative's position, which preserves the drawing
            // order of the pieces that stay.
            if (!groups.TryGetValue(Find(k), out var members) || Representative(members) != k) continue;
            var piece = pieces[k];
            if (members.Count > 1)
            {
                var areas = members.Select(m => pieces[m].Area).ToList();
                // Charged before the union runs, in proportion to the vertices going in.
                budget.Charge(areas.Sum(a => (long)a.NumPoints) * PathWork.OverlayVertexUnits, "merges");
                piece.Area = UnionOf(areas);
                piece.Path = PathDataWriter.Write(piece.Area);
                changed.Add(piece);
            }
            keep.Add(piece);
        }
        // The next render draws meshes, not areas, so merged pieces need new ones first.
        PieceMesher.Triangulate(changed, tolerance, parallelism, budget);
        foreach (var piece in changed.Where(p => !p.Mesh.IsValid))
            report.Add($"a merged piece of shape {piece.Shape + 1} could not be triangulated; its pieces were dropped");
        return keep.Where(p => p.Mesh.IsValid).ToList();

        // The group's piece that stays: a playable one if any, else the most visible, then the earliest.
        int Representative(List<int> members) =>
            members.OrderBy(m => small.Contains(m) ? 1 : 0).ThenByDescending(m => visible[m + 1]).ThenBy(m => m).First();

        int Find(int k)
        {
            while (parent[k] != k) k = parent[k] = parent[parent[k]];
            return k;
        }

        void Union(int a, int b)
        {
            int ra = Find(a), rb = Find(b);
            // The lower index becomes the root, which only names the group; Representative decides
            // which piece survives.
            if (ra != rb) parent[Math.Max(ra, rb)] = Math.Min(ra, rb);
        }
    }

    private static Geometry UnionOf(List<Geometry> list)
    {
        try
        {
            var union = CascadedPolygonUnion.Union(list);
            return union.IsValid ? union : GeometryFixer.Fix(union);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // When the overlay throws, the parts are gathered into one geometry and repaired
            // instead. The list comes from a group of at least two, so its first element exists.
            return GeometryFixer.Fix(list[0].Factory.BuildGeometry(list));
        }
    }

    /// <summary>
    /// Positions shift in the returned list, so earlier counts and codes no longer apply to it.
    /// </summary>
    private static List<Piece> Without(List<Piece> pieces, HashSet<int> drop) =>
        pieces.Where((_, k) => !drop.Contains(k)).ToList();
}
