using System.Globalization;
using Heist.Platform.Core;
using Heist.Platform.Hosting;
using Heist.Platform.Sdk.Analytics;

// Writes progress and events as fast as the game's own store and event log take them, for a test to kill at
// any moment: the saved "a", "b" and "c" always change together, and each new value n also goes to the event
// log as the stage of one event. It says "set n" before it changes them, and "saved n" once n is on disk.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Heist.ProgressWriter DATA-DIR");
    return 2;
}
var data = new DataFolder(args[0], "writer");
using var log = new DebugLog(data.LogFile, null);
using var store = new KeyValueStore(data.StoreFile, log);
var analytics = new AnalyticsClient(log, new Settings(data.SettingsFile, log), data.AnalyticsFile);
analytics.Initialize();
int n = store.GetInt("a");
Console.Out.WriteLine($"ready {n.ToString(CultureInfo.InvariantCulture)}");
var random = new Random(n);
while (true)
{
    n++;
    var text = n.ToString(CultureInfo.InvariantCulture);
    Console.Out.WriteLine($"set {text}");
    store.SetInt("a", n);
    store.SetInt("b", n);
    store.SetInt("c", n);
    analytics.NewProgressionEvent(ProgressionStatus.Started, "Level", text);
    if (random.Next(4) == 0)
    {
        store.Flush();
        if (analytics.Flush(TimeSpan.FromSeconds(5))) Console.Out.WriteLine($"saved {text}");
    }
    Thread.Sleep(random.Next(3));
}
