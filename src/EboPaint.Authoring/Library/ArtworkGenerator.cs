namespace EboPaint.Authoring.Library;

/// <summary>
/// How a source file is made by the <c>generate</c> command: a procedural pattern
/// (<see cref="Pieces"/> about the piece count) or a colouring of the map in <see cref="Input"/>.
/// </summary>
public sealed record ArtworkGenerator(string Kind, int Seed, int Pieces = 0, string? Input = null);
