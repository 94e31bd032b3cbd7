using System.Globalization;
using Engine.Diagnostics;
using Engine.Settings;

namespace StoreWriter;

/// <summary>
/// Writes ever larger values to a settings store until it is killed; the durability test
/// kills it at random moments and checks what the store holds afterwards.
/// Usage: StoreWriter &lt;store file&gt; &lt;run number&gt;
/// Each write sets "Counter" to the next value and "Run&lt;n&gt;" to the same value. Once the
/// first write of this run is on disk, the line "ready" is printed.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int run))
        {
            Console.Error.WriteLine("usage: StoreWriter <store file> <run number>");
            return 2;
        }
        var log = new EngineLog(filePath: null, writeToStandardError: true);
        var store = new SettingsStore(args[0], log);
        string runKey = "Run" + run.ToString(CultureInfo.InvariantCulture);
        int counter = store.GetInt("Counter");
        bool announced = false;
        while (true)
        {
            counter++;
            store.SetInt("Counter", counter);
            store.SetInt(runKey, counter);
            if (store.HasUnsavedChanges)
            {
                Console.Error.WriteLine("the store could not be written");
                return 1;
            }
            if (!announced)
            {
                Console.Out.WriteLine("ready");
                Console.Out.Flush();
                announced = true;
            }
        }
    }
}
