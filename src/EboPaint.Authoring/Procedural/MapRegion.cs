namespace EboPaint.Authoring.Procedural;

/// <summary>One region of a map file: its id, its name and its outline as path data.</summary>
internal sealed record MapRegion(string Id, string Name, string PathData);
