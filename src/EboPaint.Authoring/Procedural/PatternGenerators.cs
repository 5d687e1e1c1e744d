/*
 * Keeps one shared instance of each listed generator and looks them up by Kind, ignoring case; an
 * unknown kind gives null instead of an exception.
 */
namespace EboPaint.Authoring.Procedural;

/// <summary>The generators the library knows, by kind.</summary>
public static class PatternGenerators
{
    public const int DocumentSize = 2048;

    public static IReadOnlyList<IPatternGenerator> All { get; } =
        [new StainedGlassGenerator(), new MandalaGenerator(), new MosaicGenerator()];

    public static IPatternGenerator? Find(string kind) =>
        All.FirstOrDefault(g => string.Equals(g.Kind, kind, StringComparison.OrdinalIgnoreCase));
}
