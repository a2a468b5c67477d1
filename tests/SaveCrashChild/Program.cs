using SaveCrashChild;
using Threefold.Engine;
using Vorrel;

// Saves a rising counter until killed. Each value is printed only after Save reported it written,
// so the parent knows what must survive the kill. The data directory and the device id come from
// THREEFOLD_DATA_DIR and THREEFOLD_DEVICE_ID.
EngineLog.EchoToStandardError = false;
var counter = new CounterRecord();
counter.RegisterSaveData();
SaveGameManager.I.Load(true, true, true);
var progress = counter.Data!;
Console.Out.WriteLine("loaded " + progress.counter);
Console.Out.Flush();
var limit = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue;
for (var i = 0; i < limit; i++)
{
    progress.counter++;
    progress.stars.Add(progress.counter % 4);
    if (progress.stars.Count > 600)
    {
        progress.stars.RemoveAt(0);
    }
    progress.note = "saved " + progress.counter;
    counter.DataChanged = true;
    if (SaveGameManager.I.Save(true, true, true))
    {
        Console.Out.WriteLine(progress.counter);
        Console.Out.Flush();
    }
    else
    {
        Console.Out.WriteLine("failed " + progress.counter);
        Console.Out.Flush();
    }
}
