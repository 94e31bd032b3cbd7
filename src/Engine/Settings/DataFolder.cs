namespace Engine.Settings;
public static class DataFolder
{
    public static string Default() => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "CityMissions");
}
