namespace EboPaint.Authoring.Tool;

/// <summary>
/// Yielded by a tool routine to wait a number of seconds. A routine yields null to wait one frame and
/// another enumerator to run it to its end first.
/// </summary>
public sealed record ToolDelay(float Seconds);
