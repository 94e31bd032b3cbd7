namespace Engine.Desktop;

/// <summary>How big the window opens: the size asked for, or, on a monitor too small for it, the largest size of the same shape that fits.</summary>
public static class WindowSize
{
    /// <summary>
    /// The window size for a <paramref name="monitorWidth"/> x <paramref name="monitorHeight"/>
    /// monitor: the asked size when it fits, otherwise the largest whole-pixel size with the asked
    /// size's proportions (16:9 for 1280x720) that does. A monitor of unknown size (0 or less)
    /// gets the asked size.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (monitorWidth <= 0 || monitorHeight <= 0) return (width, height);
        if (width <= monitorWidth && height <= monitorHeight) return (width, height);
        // Scale down by the tighter of the two sides, rounding down so it never spills over.
        long w = Math.Min(monitorWidth, (long)monitorHeight * width / height);
        long h = w * height / width;
        return ((int)Math.Max(1, w), (int)Math.Max(1, h));
    }
}
