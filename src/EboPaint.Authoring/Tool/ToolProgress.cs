namespace EboPaint.Authoring.Tool;

/// <summary>How far the piece loop of a running step has got: <paramref name="Done"/> of <paramref name="Total"/> pieces.</summary>
public readonly record struct ToolProgress(int Done, int Total);
