namespace EboPaint.Startup;

/// <summary>The data folder could not be created or used; the app cannot keep anything and stops with this message.</summary>
public sealed class DataFolderException(string? requested, Exception inner)
    : Exception($"The data folder {(requested is null ? "of this desktop" : $"\"{requested}\"")} cannot be used: {inner.Message}", inner);
