using System.Globalization;
using System.Text;

namespace EboPaint.Startup;

/// <summary>
/// The run's log file in the data folder. It takes over standard error, so every developer message of the
/// engine and the app lands both on the console and, stamped with the time, in "ebopaint.log". The file is
/// appended to line by line; when it has grown past <see cref="MaxBytes"/> it is moved to
/// "ebopaint.log.1" at start-up, so two runs' worth of history stay. When the file cannot be opened
/// (a read-only folder) the messages still reach the console.
/// </summary>
public sealed class AppLog : IDisposable
{
    public const string FileName = "ebopaint.log";
    public const string PreviousSuffix = ".1";
    public const long MaxBytes = 1024 * 1024;

    private readonly TextWriter? originalError;
    private readonly LineStampingWriter? fileWriter;

    private AppLog(string filePath, LineStampingWriter? fileWriter, TextWriter? originalError)
    {
        FilePath = filePath;
        this.fileWriter = fileWriter;
        this.originalError = originalError;
    }

    public string FilePath { get; }

    /// <summary>False when the file could not be opened and messages reach the console only.</summary>
    public bool WritesFile => fileWriter is not null;

    /// <summary>Opens the log in <paramref name="folder"/> and, when <paramref name="captureStandardError"/>, routes standard error through it.</summary>
    public static AppLog Open(string folder, bool captureStandardError = true)
    {
        string path = Path.Combine(folder, FileName);
        LineStampingWriter? writer = null;
        try
        {
            RotateIfLarge(path);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            writer = new LineStampingWriter(new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[app] the log file {path} could not be opened ({e.Message}); messages go to the console only");
        }

        TextWriter? original = null;
        if (captureStandardError && writer is not null)
        {
            original = Console.Error;
            Console.SetError(TextWriter.Synchronized(new TeeWriter(original, writer)));
        }
        return new AppLog(path, writer, original);
    }

    public void Info(string message) => Write($"[app] {message}");

    public void Error(string message, Exception? error = null) =>
        Write(error is null ? $"[app] {message}" : $"[app] {message}: {error}");

    private void Write(string line)
    {
        if (originalError is not null) Console.Error.WriteLine(line);
        else if (fileWriter is not null) fileWriter.WriteLine(line);
        else Console.Error.WriteLine(line);
    }

    public void Dispose()
    {
        if (originalError is not null) Console.SetError(originalError);
        fileWriter?.Dispose();
    }

    private static void RotateIfLarge(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length > MaxBytes) File.Move(path, path + PreviousSuffix, overwrite: true);
    }

    /// <summary>Writes to two writers at once (the console and the log file).</summary>
    private sealed class TeeWriter(TextWriter first, TextWriter second) : TextWriter
    {
        public override Encoding Encoding => first.Encoding;

        public override void Write(char value)
        {
            first.Write(value);
            Safely(() => second.Write(value));
        }

        public override void Write(string? value)
        {
            first.Write(value);
            Safely(() => second.Write(value));
        }

        public override void WriteLine(string? value)
        {
            first.WriteLine(value);
            Safely(() => second.WriteLine(value));
        }

        public override void Flush()
        {
            first.Flush();
            Safely(second.Flush);
        }

        // A full disk must not take the console down with the log.
        private static void Safely(Action write)
        {
            try
            {
                write();
            }
            catch (IOException)
            {
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>
    /// Starts every line with the UTC time, so the file tells when each message came; a line reaches the file
    /// whole, in one write, once its end arrives.
    /// </summary>
    private sealed class LineStampingWriter(TextWriter inner) : TextWriter
    {
        private readonly StringBuilder line = new();

        public override Encoding Encoding => inner.Encoding;

        public override void Write(char value)
        {
            if (value == '\r') return;
            if (value != '\n')
            {
                line.Append(value);
                return;
            }
            inner.Write(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + line + "\n");
            line.Clear();
        }

        public override void Write(string? value)
        {
            if (value is null) return;
            foreach (char c in value) Write(c);
        }

        public override void WriteLine(string? value)
        {
            Write(value);
            Write('\n');
        }

        public override void Flush() => inner.Flush();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                if (line.Length > 0) Write('\n');
                inner.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
