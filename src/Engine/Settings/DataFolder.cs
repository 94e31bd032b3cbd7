namespace Engine.Settings;

/// <summary>Where the game keeps its settings store, configuration file and log.</summary>
public static class DataFolder
{
    public const string FolderName = "CityMissions";

    /// <summary>$XDG_DATA_HOME/CityMissions, or ~/.local/share/CityMissions when that is unset.</summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName);
        }
        return Resolve(
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>
    /// The data folder for the given XDG data home and home folder. A relative or empty
    /// XDG data home is ignored, as the XDG rules ask; with no home either, the folder
    /// sits under the system's temporary folder so that the game still runs.
    /// </summary>
    internal static string Resolve(string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, FolderName);
        }
        if (!string.IsNullOrWhiteSpace(home))
        {
            return Path.Combine(home, ".local", "share", FolderName);
        }
        return Path.Combine(Path.GetTempPath(), FolderName);
    }
}
