namespace Engine.Diagnostics;

public enum LogLevel { Debug, Info, Warning, Error }
public readonly record struct LogLine(LogLevel Level, string Message);

// Placeholder until the full log lands.
public sealed class EngineLog
{
    private readonly List<LogLine> _lines = new();
    public EngineLog(string? filePath = null, bool writeToStandardError = true) { }
    public void Write(LogLevel level, string message) { lock (_lines) _lines.Add(new LogLine(level, message)); LineWritten?.Invoke(new LogLine(level, message)); }
    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message, Exception? exception = null) => Write(LogLevel.Error, exception == null ? message : message + "\n" + exception);
    public IReadOnlyList<LogLine> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public bool Contains(string text) => Lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));
    public int CountAtLeast(LogLevel level) => Lines.Count(l => l.Level >= level);
    public void Clear() { lock (_lines) _lines.Clear(); }
    public event Action<LogLine>? LineWritten;
}
