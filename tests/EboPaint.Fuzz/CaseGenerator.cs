namespace EboPaint.Fuzz;

/// <summary>
/// Makes a case's input from its kind, seed and number. The first cases of every run are the kind's hostile
/// originals exactly as they are; every other case is a seed (hostile or real) with one to four mutations,
/// mostly the kind's own, some blind byte-level ones.
/// </summary>
public sealed class CaseGenerator(string scratch)
{
    /// <summary>The largest input a mutation may make: far above any real file of these kinds.</summary>
    public const int MaxInputBytes = 4 * 1024 * 1024;

    private readonly Dictionary<string, IReadOnlyList<Seeds.Seed>> _seeds = [];

    /// <summary>The input of <paramref name="fuzzCase"/> and the name of the seed it grew from.</summary>
    public (byte[] Input, string Seed) Make(InputKind kind, FuzzCase fuzzCase)
    {
        var seeds = SeedsOf(kind);
        var hostile = seeds.Where(s => s.Hostile).ToList();
        if (fuzzCase.Index < hostile.Count) return (hostile[fuzzCase.Index].Bytes, hostile[fuzzCase.Index].Name);

        var random = fuzzCase.Random();
        var seed = Pick(seeds, random);
        var bytes = seed.Bytes;
        int mutations = 1 + random.Next(4);
        for (int i = 0; i < mutations; i++)
        {
            var next = random.Next(kind.OwnMutationWeight + 1) == 0 ? ByteMutations.ApplyOne(bytes, random) : kind.Mutate(bytes, random);
            if (next.Length <= Math.Max(MaxInputBytes, seed.Bytes.Length)) bytes = next;
        }
        return (bytes, seed.Name);
    }

    /// <summary>Makes the kind's seeds now (they take a moment: the bombs are a gigabyte of zeros compressed).</summary>
    public IReadOnlyList<Seeds.Seed> SeedsOf(InputKind kind)
    {
        if (!_seeds.TryGetValue(kind.Name, out var seeds)) _seeds[kind.Name] = seeds = kind.MakeSeeds(scratch);
        return seeds;
    }

    private static Seeds.Seed Pick(IReadOnlyList<Seeds.Seed> seeds, Random random)
    {
        int ticket = random.Next(seeds.Sum(s => s.Weight));
        foreach (var seed in seeds)
        {
            ticket -= seed.Weight;
            if (ticket < 0) return seed;
        }
        return seeds[^1];
    }
}
