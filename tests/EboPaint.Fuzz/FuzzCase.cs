namespace EboPaint.Fuzz;

/// <summary>
/// One case: an input kind, a run seed and a case number, from which the worker makes the input itself, so
/// a case is repeated exactly by naming those three (the report names every case that crashed or hung).
/// </summary>
public readonly record struct FuzzCase(string Kind, int Seed, int Index)
{
    public override string ToString() => $"{Kind} {Seed} {Index}";

    public static FuzzCase Parse(string line)
    {
        var parts = line.Split(' ');
        return new FuzzCase(parts[0], int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The case's random source: the same for the same case, on every machine.</summary>
    public Random Random()
    {
        // A stable mix of the three (string.GetHashCode differs per process).
        uint h = 2166136261;
        foreach (char c in Kind) h = (h ^ c) * 16777619;
        h = (h ^ (uint)Seed) * 16777619;
        h = (h ^ (uint)Index) * 16777619;
        return new Random((int)(h & 0x7FFFFFFF));
    }
}
