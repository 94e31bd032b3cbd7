using System.Globalization;
using Engine.Diagnostics;

namespace Content;

/// <summary>
/// The default settings that ship beside the game: every Settings/*.cfg file (defaults.cfg first,
/// then the others in name order, a later file overriding an earlier one): key=value lines,
/// blank lines and lines starting with '#' skipped. These are the lowest layer of the game's
/// configuration; the user's file and the environment override them.
/// </summary>
public static class DefaultSettings
{
    public const string FolderName = "Settings";
    public const string FileName = "defaults.cfg";

    /// <summary>Where the shipped file is: beside the game's assemblies.</summary>
    public static string FilePath => Path.Combine(AppContext.BaseDirectory, FolderName, FileName);

    /// <summary>The shipped defaults of every settings file; empty, with a log line, when none can be read.</summary>
    public static Dictionary<string, string> Load(EngineLog? log = null)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, FolderName);
        string[] others = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.cfg").Where(f => Path.GetFileName(f) != FileName).Order(StringComparer.Ordinal).ToArray()
            : [];
        var values = Load(FilePath, log);
        foreach (var file in others)
            foreach (var (key, value) in Load(file, log)) values[key] = value;
        return values;
    }

    public static Dictionary<string, string> Load(string path, EngineLog? log)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log?.Error($"The default settings '{path}' could not be read ({e.GetType().Name}); the game runs on built-in fallbacks.");
            return values;
        }
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].AsSpan().Trim();
            if (line.IsEmpty || line[0] == '#') continue;
            int equals = line.IndexOf('=');
            if (equals <= 0 || line[..equals].Trim().IsEmpty)
            {
                // The line may hold a secret, so only its number is logged.
                log?.Warning($"The default settings line {(i + 1).ToString(CultureInfo.InvariantCulture)} is not a key=value line and is skipped.");
                continue;
            }
            values[line[..equals].Trim().ToString()] = line[(equals + 1)..].Trim().ToString();
        }
        return values;
    }
}
