namespace EboPaint.Authoring.Procedural;

/// <summary>A procedural artwork: the same seed and piece count always give the same SVG text.</summary>
public interface IPatternGenerator
{
    /// <summary>The name used in the manifest and on the command line, e.g. "mosaic".</summary>
    string Kind { get; }

    /// <summary>A square document of <see cref="PatternGenerators.DocumentSize"/> units with about <paramref name="pieces"/> filled shapes.</summary>
    string Generate(int seed, int pieces);
}
