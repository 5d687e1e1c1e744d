namespace EboPaint.Authoring.Prepare;

/// <summary>An input file that cannot become an artwork; the message says why, for the author.</summary>
public sealed class PrepareException(string message) : Exception(message);
