using Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>Saves what has been drawn so far this frame, world and 2D alike, to an image file.</summary>
public static class Screenshot
{
    /// <summary>
    /// Call between the start and end of a frame's drawing. The queued 2D drawing is sent to the
    /// screen first (otherwise text and panels would be missing). The format follows the
    /// extension (.png when there is none). Returns false, with a logged reason, when it fails.
    /// </summary>
    public static bool SaveFrame(string path, EngineLog log)
    {
        try
        {
            if (string.IsNullOrEmpty(Path.GetExtension(path))) path += ".png";
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            bool ok = ExportImage(image, path);
            UnloadImage(image);
            if (ok) log.Info($"Screenshot saved to '{path}'.");
            else log.Error($"The screenshot could not be written to '{path}'.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"The screenshot could not be written to '{path}': {e.Message}");
            return false;
        }
    }
}
