namespace EboPaint.Engine.Core;

/// <summary>Developer messages: plain lines on standard error. Players never see these.</summary>
public static class EngineLog
{
    /// <summary>A message at the normal level.</summary>
    public static void Info(string message) => Console.Error.WriteLine($"[engine] {message}");

    public static void Warn(string message) => Console.Error.WriteLine($"[engine] {message}");

    public static void Error(string message, Exception? error = null) =>
        Console.Error.WriteLine(error is null ? $"[engine] {message}" : $"[engine] {message}: {error}");
}
