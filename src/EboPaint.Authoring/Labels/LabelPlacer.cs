using EboPaint.Data;

namespace EboPaint.Authoring.Labels;

/// <summary>
/// Places each piece's label at the pole of inaccessibility of its visible pixels on the region
/// map: the pixel farthest (chessboard distance) from any pixel of another piece or the map's
/// edge. Among equally far pixels it takes the one nearest their mean, so a long strip gets its
/// label in the middle. A pole at distance d leaves a (2d − 1)-pixel square of the piece around
/// it, that is 2(2d − 1) document units.
/// </summary>
public static class LabelPlacer
{
    /// <summary>Label boxes indexed by code; codes without pixels get none.</summary>
    public static LabelBox?[] Place(RegionMap map, int maxCode)
    {
        int w = map.Width;
        var codes = map.Codes;
        var distance = Distances(map);

        var best = new int[maxCode + 1];
        for (int i = 0; i < codes.Length; i++)
        {
            int c = codes[i];
            if (c <= maxCode && distance[i] > best[c]) best[c] = distance[i];
        }
        var sumX = new long[maxCode + 1];
        var sumY = new long[maxCode + 1];
        var count = new int[maxCode + 1];
        for (int i = 0; i < codes.Length; i++)
        {
            int c = codes[i];
            if (c > maxCode || distance[i] != best[c]) continue;
            sumX[c] += i % w;
            sumY[c] += i / w;
            count[c]++;
        }
        var chosen = new int[maxCode + 1];
        var chosenDistance = new double[maxCode + 1];
        Array.Fill(chosen, -1);
        for (int i = 0; i < codes.Length; i++)
        {
            int c = codes[i];
            if (c > maxCode || distance[i] != best[c]) continue;
            double dx = i % w - sumX[c] / (double)count[c], dy = i / w - sumY[c] / (double)count[c];
            double d2 = dx * dx + dy * dy;
            if (chosen[c] < 0 || d2 < chosenDistance[c])
            {
                chosen[c] = i;
                chosenDistance[c] = d2;
            }
        }

        var boxes = new LabelBox?[maxCode + 1];
        for (int c = 0; c <= maxCode; c++)
        {
            if (chosen[c] < 0) continue;
            int px = chosen[c] % w, py = chosen[c] / w;
            boxes[c] = new LabelBox(px * 2 + 1, py * 2 + 1, 2 * (2 * best[c] - 1));
        }
        return boxes;
    }

    /// <summary>Chessboard distance of every pixel to the nearest pixel outside its own code (the border counts as outside).</summary>
    internal static int[] Distances(RegionMap map)
    {
        int w = map.Width, h = map.Height;
        int[] codes = map.Codes.ToArray();
        var d = new int[codes.Length];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x, c = codes[i];
                int m = Same(x - 1, y, c) ? d[i - 1] : 0;
                if (y > 0)
                {
                    m = Math.Min(m, Same(x - 1, y - 1, c) ? d[i - w - 1] : 0);
                    m = Math.Min(m, Same(x, y - 1, c) ? d[i - w] : 0);
                    m = Math.Min(m, Same(x + 1, y - 1, c) ? d[i - w + 1] : 0);
                }
                else m = 0;
                d[i] = m + 1;
            }
        }
        for (int y = h - 1; y >= 0; y--)
        {
            for (int x = w - 1; x >= 0; x--)
            {
                int i = y * w + x, c = codes[i];
                int m = Same(x + 1, y, c) ? d[i + 1] : 0;
                if (y < h - 1)
                {
                    m = Math.Min(m, Same(x + 1, y + 1, c) ? d[i + w + 1] : 0);
                    m = Math.Min(m, Same(x, y + 1, c) ? d[i + w] : 0);
                    m = Math.Min(m, Same(x - 1, y + 1, c) ? d[i + w - 1] : 0);
                }
                else m = 0;
                d[i] = Math.Min(d[i], m + 1);
            }
        }
        return d;

        bool Same(int x, int y, int c) => x >= 0 && y >= 0 && x < w && y < h && codes[y * w + x] == c;
    }
}
