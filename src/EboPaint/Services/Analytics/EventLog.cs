using System.Text;
using EboPaint.Data;
using EboPaint.Engine.Core;

namespace EboPaint.Services.Analytics;

/// <summary>
/// The local record of analytics events in the data folder's "analytics" folder: "events.jsonl" holds one JSON
/// event per line; past <see cref="MaxBytes"/> it moves to "events.1.jsonl" (the older ones shift up, the
/// <see cref="KeptFiles"/>th is dropped). Events also wait in "outbox.jsonl" until the content server has them.
/// A write that fails is logged and the event is lost; the game goes on.
/// </summary>
public sealed class EventLog
{
    public const string FolderName = "analytics";
    public const string FileName = "events.jsonl";
    public const string OutboxName = "outbox.jsonl";
    public const long MaxBytes = 256 * 1024;
    public const int KeptFiles = 3;

    /// <summary>The outbox stops taking events at this size, so an app that is never online does not fill the disk.</summary>
    public const long MaxOutboxBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(false);
    private readonly object gate = new();

    public EventLog(string dataFolder)
    {
        Folder = Path.Combine(dataFolder, FolderName);
    }

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);
    public string OutboxPath => Path.Combine(Folder, OutboxName);

    /// <summary>The file the <paramref name="generation"/>th rotation left (1 is the newest).</summary>
    public string RotatedPath(int generation) => Path.Combine(Folder, $"events.{generation}.jsonl");

    public void Append(AnalyticsEvent e)
    {
        string line = Json.ToJson(e) + "\n";
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Folder);
                RotateIfFull();
                File.AppendAllText(FilePath, line, Utf8);
                if (!File.Exists(OutboxPath) || new FileInfo(OutboxPath).Length < MaxOutboxBytes) File.AppendAllText(OutboxPath, line, Utf8);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warn($"analytics: the event {e.name} could not be written ({ex.Message})");
            }
        }
    }

    /// <summary>Every event of the current file, oldest first (unreadable lines are skipped).</summary>
    public IReadOnlyList<AnalyticsEvent> ReadCurrent() => ReadLines(FilePath, int.MaxValue);

    /// <summary>Up to <paramref name="count"/> events waiting for the server, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> PeekOutbox(int count)
    {
        lock (gate) return ReadLines(OutboxPath, count);
    }

    /// <summary>Drops the first <paramref name="count"/> waiting events (the server has them).</summary>
    public void RemoveFromOutbox(int count)
    {
        lock (gate)
        {
            try
            {
                if (!File.Exists(OutboxPath)) return;
                var rest = File.ReadAllLines(OutboxPath, Utf8).Where(l => l.Length > 0).Skip(count).ToArray();
                if (rest.Length == 0) File.Delete(OutboxPath);
                else EboPaint.Foundation.Files.AtomicFile.WriteAllText(OutboxPath, string.Join("\n", rest) + "\n");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warn($"analytics: the outbox could not be trimmed ({ex.Message}); its events may be sent again");
            }
        }
    }

    private void RotateIfFull()
    {
        var current = new FileInfo(FilePath);
        if (!current.Exists || current.Length < MaxBytes) return;
        File.Delete(RotatedPath(KeptFiles));
        for (int g = KeptFiles - 1; g >= 1; g--)
            if (File.Exists(RotatedPath(g))) File.Move(RotatedPath(g), RotatedPath(g + 1));
        File.Move(FilePath, RotatedPath(1));
    }

    private static List<AnalyticsEvent> ReadLines(string path, int count)
    {
        var events = new List<AnalyticsEvent>();
        try
        {
            if (!File.Exists(path)) return events;
            foreach (string line in File.ReadLines(path, Utf8))
            {
                if (events.Count >= count) break;
                if (Json.ParseOrNull<AnalyticsEvent>(line) is { name.Length: > 0 } e) events.Add(e);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"analytics: {Path.GetFileName(path)} could not be read ({ex.Message})");
        }
        return events;
    }
}
