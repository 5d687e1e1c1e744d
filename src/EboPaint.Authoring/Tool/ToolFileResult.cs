namespace EboPaint.Authoring.Tool;

/// <summary>
/// How one file (or folder) of a tool step ended: <paramref name="Ok"/> false when it could not be
/// handled or left work for the author, with a message naming the reason. The scenes list these
/// results; the command line prints them and sets its exit code from them.
/// </summary>
public sealed record ToolFileResult(string File, bool Ok, string Message);
