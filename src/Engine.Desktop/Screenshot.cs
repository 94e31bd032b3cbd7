using Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>Saves what has been drawn so far this frame, world and 2D alike, to an image file.</summary>
public static class Screenshot
{
    /// <summary>
    /// Call between the start and end of a frame's drawing. The queued 2D drawing is sent to the
    /// screen first (otherwise text and panels would be missing). The picture is saved at exactly
    /// <paramref name="path"/>; its format follows the extension, PNG when there is none or raylib
    /// does not know it. It is written beside the target first and then moved over it, so a failed
    /// save leaves an earlier file as it was. Returns false, with a logged reason, when it fails
    /// (a folder is never written over).
    /// </summary>
    public static bool SaveFrame(string path, EngineLog log)
    {
        string? temp = null;
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                log.Error($"The screenshot could not be written to '{path}': it is a folder.");
                return false;
            }
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            temp = $"{full}.{Environment.ProcessId}.tmp{FormatExtension(full)}";
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            bool ok = ExportImage(image, temp);
            UnloadImage(image);
            if (ok) File.Move(temp, full, overwrite: true);
            if (ok) log.Info($"Screenshot saved to '{path}'.");
            else log.Error($"The screenshot could not be written to '{path}'.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"The screenshot could not be written to '{path}': {e.Message}");
            return false;
        }
        finally
        {
            if (temp != null) TryDelete(temp);
        }
    }

    private static readonly string[] KnownExtensions = [".png", ".bmp", ".tga", ".jpg", ".jpeg", ".qoi"];

    /// <summary>The extension that picks the picture's format: the path's own when raylib writes it, else .png.</summary>
    private static string FormatExtension(string path)
    {
        string ext = Path.GetExtension(path).ToLowerInvariant();
        return Array.IndexOf(KnownExtensions, ext) >= 0 ? ext : ".png";
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
