using System.Globalization;
using System.Text;

namespace Engine.Diagnostics;

/// <summary>
/// The order matters: CountAtLeast compares the numeric values, so a new level must be placed by
/// severity.
/// </summary>
public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Message);

/// <summary>
/// The engine's log. Every line goes to a bounded in-memory ring (read by tests and the
/// on-screen console), and optionally to a log file and to standard error (from a chosen
/// level up). Writing never
/// throws because of I/O: the first failure of the file is reported once on standard error
/// and the log carries on in memory.
/// </summary>
public sealed class EngineLog : IDisposable
{
    public const int DefaultCapacity = 20_000;

    /// <summary>
    /// Guards the ring, its two indexes and the file writer.
    /// </summary>
    private readonly object _gate = new();
    private readonly LogLine[] _ring;
    private readonly bool _writeToStandardError;
    /// <summary>
    /// Slot of the oldest line. The line at age i sits at (_start + i) % _ring.Length, for i from 0
    /// to _count - 1.
    /// </summary>
    private int _start;
    private int _count;
    private StreamWriter? _file;
    private bool _fileFailureReported;

    public EngineLog(string? filePath = null, bool writeToStandardError = true)
        : this(filePath, writeToStandardError, DefaultCapacity)
    {
    }

    public EngineLog(string? filePath, bool writeToStandardError, int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        // The ring must exist before OpenFile runs, because a failed open stores a warning in it.
        _ring = new LogLine[capacity];
        _writeToStandardError = writeToStandardError;
        FilePath = filePath;
        if (filePath is not null)
        {
            OpenFile(filePath);
        }
    }

    /// <summary>
    /// Raised on the thread that wrote the line, outside the lock, so with several writers handlers
    /// may see lines in another order than the ring. The file failure warning does not raise it. An
    /// exception from a handler reaches the caller of Write.
    /// </summary>
    public event Action<LogLine>? LineWritten;

    public string? FilePath { get; }

    /// <summary>
    /// The least level of the lines that also go to standard error (when that is switched on);
    /// the file and the in-memory ring keep every line whatever this is.
    /// </summary>
    public LogLevel StandardErrorLevel { get; set; } = LogLevel.Debug;

    public int Capacity => _ring.Length;

    /// <summary>A copy of the most recent lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                var copy = new LogLine[_count];
                for (int i = 0; i < _count; i++)
                {
                    copy[i] = _ring[(_start + i) % _ring.Length];
                }
                return copy;
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var line = new LogLine(level, message);
        lock (_gate)
        {
            Remember(line);
            string text = Format(line);
            if (_file is not null)
            {
                try
                {
                    _file.Write(text);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    ReportFileFailure(FilePath!, e);
                }
            }
            if (_writeToStandardError && level >= StandardErrorLevel)
            {
                try
                {
                    Console.Error.Write(text);
                }
                catch (IOException)
                {
                    // A closed standard error is not worth failing the game over.
                }
            }
        }
        LineWritten?.Invoke(line);
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Logs an error; the exception's type, message and stack follow on their own lines.</summary>
    public void Error(string message, Exception? exception = null)
    {
        if (exception is null)
        {
            Write(LogLevel.Error, message);
            return;
        }
        // The whole exception chain becomes one message, so it takes one ring slot and counts once
        // in CountAtLeast.
        var text = new StringBuilder(message);
        for (Exception? e = exception; e is not null; e = e.InnerException)
        {
            text.Append('\n').Append(e == exception ? "" : "inner: ").Append(e.GetType().FullName).Append(": ").Append(e.Message);
            if (e.StackTrace is { } stack)
            {
                text.Append('\n').Append(stack.ReplaceLineEndings("\n"));
            }
        }
        Write(LogLevel.Error, text.ToString());
    }

    /// <summary>
    /// Searches only the lines still in the ring, by ordinal, case-sensitive comparison;
    /// overwritten or cleared lines are not found.
    /// </summary>
    public bool Contains(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (_gate)
        {
            for (int i = 0; i < _count; i++)
            {
                if (_ring[(_start + i) % _ring.Length].Message.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }

    public int CountAtLeast(LogLevel level)
    {
        lock (_gate)
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
            {
                if (_ring[(_start + i) % _ring.Length].Level >= level)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Forgets the recent lines; the log file keeps them.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            // Emptying the slots also releases the message strings, which resetting the indexes
            // alone would keep alive.
            Array.Clear(_ring);
            _start = 0;
            _count = 0;
        }
    }

    /// <summary>Closes the log file; later lines are kept in memory only.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _file?.Dispose();
            }
            catch (IOException)
            {
            }
            // Write skips the file when this is null, which also makes a second Dispose harmless.
            _file = null;
        }
    }

    private void Remember(LogLine line)
    {
        if (_count < _ring.Length)
        {
            _ring[(_start + _count) % _ring.Length] = line;
            _count++;
        }
        else
        {
            // Full ring: the newest line replaces the oldest. With capacity 3, lines A, B, C fill
            // slots 0 to 2; D goes to slot 0 and _start becomes 1, so reading slots 1, 2, 0 gives
            // B, C, D.
            _ring[_start] = line;
            _start = (_start + 1) % _ring.Length;
        }
    }

    private void OpenFile(string filePath)
    {
        try
        {
            string full = Path.GetFullPath(filePath);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }
            // Appends to earlier content and lets others read, write or delete the file while it
            // is open. AutoFlush passes each line on at once instead of leaving it in the writer's
            // buffer.
            var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ReportFileFailure(filePath, e);
        }
    }

    // Called with the gate held, or from the constructor.
    private void ReportFileFailure(string filePath, Exception e)
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
        }
        _file = null;
        if (_fileFailureReported)
        {
            return;
        }
        // Set before the warning is issued; it goes to standard error even when
        // _writeToStandardError is false.
        _fileFailureReported = true;
        string message = $"The log file '{filePath}' cannot be written ({e.GetType().Name}: {e.Message}); the log carries on in memory only.";
        Remember(new LogLine(LogLevel.Warning, message));
        try
        {
            Console.Error.WriteLine(message);
        }
        catch (IOException)
        {
        }
    }

    private static string Format(LogLine line)
    {
        string stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        string head = $"{stamp} [{line.Level}] ";
        // Continuation lines are indented to the width of the head. For Info that is 24 characters
        // of stamp plus 8 for " [Info] ", so 32 spaces.
        string body = line.Message.ReplaceLineEndings("\n" + new string(' ', head.Length));
        return head + body + "\n";
    }
}
