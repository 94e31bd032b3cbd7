/*
 * Turns the command line into an options object, or into one error message for the caller to
 * print. Parse walks the arguments once; options that take a value go through Value, which steps
 * the shared index past it, and whole-number counts go through Count, which builds on Value. Rules
 * that span several options are checked after the walk, when order no longer matters. Whether a
 * scene exists or a path is usable is left to the caller.
 */
using System.Globalization;

namespace App;

/// <summary>The command line of the game.</summary>
internal sealed class AppOptions
{
    public const string Usage = """
        Usage: CityMissions [options]

          --frames N          quit after N frames
          --screenshot PATH   save the last frame (world and UI) at exactly PATH, as PNG
                              unless PATH ends in .bmp, .tga, .jpg or .qoi
          --scene NAME        start in this scene instead of the first one
          --offline           behave as if there were no network
          --seed N            seed of the game's random numbers
          --data-dir PATH     folder of the settings file (settings.json) and the log (game.log)
          --headless          run without a window at 1/60 s per frame (needs --frames)
          --no-audio          do not open the sound device
          --boxes N           buildings in the demo street
          --help              show this text
        """;

    /// <summary>The usage text followed by the names <c>--scene</c> takes.</summary>
    public static string UsageWithScenes(IEnumerable<string> scenes) =>
        Usage + "\n\nScenes (for --scene), in build order:\n  " + string.Join(", ", scenes);

    /// <summary>
    /// Null means the option was not given, which differs from any value that can be given: --boxes
    /// 0 overrides the configured number, while leaving it out keeps that number.
    /// </summary>
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? Scene { get; private set; }
    public bool Offline { get; private set; }
    public int? Seed { get; private set; }
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    public bool NoAudio { get; private set; }
    public int? Boxes { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Reads the arguments; on a mistake returns null and says what is wrong in <paramref name="error"/>.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        // Value and Count take i by reference and leave it on the value they used, so the loop's
        // own step lands on the next option. An option given twice keeps its last value.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--help" or "-h" or "-?":
                    o.Help = true;
                    break;
                case "--offline":
                    o.Offline = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--no-audio":
                    o.NoAudio = true;
                    break;
                case "--frames":
                    if (!Count(args, ref i, a, min: 1, out int frames, out error)) return null;
                    o.Frames = frames;
                    break;
                case "--boxes":
                    if (!Count(args, ref i, a, min: 0, out int boxes, out error)) return null;
                    o.Boxes = boxes;
                    break;
                case "--seed":
                    if (!Value(args, ref i, a, out string? seedText, out error)) return null;
                    // A sign is allowed here, unlike in Count: --seed -5 gives -5. Text beyond the
                    // range of int is refused.
                    if (!int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"--seed needs a whole number; got '{seedText}'.";
                        return null;
                    }
                    o.Seed = seed;
                    break;
                case "--screenshot":
                    if (!Value(args, ref i, a, out string? shot, out error)) return null;
                    o.ScreenshotPath = shot;
                    break;
                case "--scene":
                    if (!Value(args, ref i, a, out string? scene, out error)) return null;
                    o.Scene = scene;
                    break;
                case "--data-dir":
                    if (!Value(args, ref i, a, out string? dir, out error)) return null;
                    o.DataDir = dir;
                    break;
                default:
                    error = $"Unknown option '{a}'.";
                    return null;
            }
        }

        // Help skips the combination rules below, so --help --headless is accepted; an unknown
        // option or a bad value has already failed in the loop, even beside --help.
        if (o.Help) return o;
        if (o.Headless && o.Frames == null) error = "--headless needs --frames N (a run without a window has no close button).";
        else if (o.Headless && o.ScreenshotPath != null) error = "--screenshot needs a window; it cannot be used with --headless.";
        // A non-null error always goes with a null result, which is how the caller tells failure
        // from success.
        return error == null ? o : null;
    }

    private static bool Value(IReadOnlyList<string> args, ref int i, string option, out string? value, out string? error)
    {
        value = null;
        error = null;
        // A following option is not swallowed as a value: --scene --offline reports that --scene
        // needs one. A single dash passes, which lets negative seeds through.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            error = $"{option} needs a value.";
            return false;
        }
        value = args[++i];
        return true;
    }

    private static bool Count(IReadOnlyList<string> args, ref int i, string option, int min, out int value, out string? error)
    {
        value = 0;
        if (!Value(args, ref i, option, out string? text, out error)) return false;
        // NumberStyles.None takes digits only, so "-5", "+5" and " 5" fail, as does a number too
        // large for int. With min 1, "0" parses but is refused by the second test.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) || value < min)
        {
            error = $"{option} needs a whole number of at least {min}; got '{text}'.";
            return false;
        }
        return true;
    }
}
