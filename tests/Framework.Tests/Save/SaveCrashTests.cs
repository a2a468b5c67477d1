/*
 * Checks that progress survives the death of the process saving it, using a real child process and
 * real files. The test runs several lanes in parallel, each with its own folder, device name and
 * seeded delays; a lane repeatedly starts the child, kills it, and inspects the disk with a load
 * in this process. The value loaded after one kill is what the next child must report at its
 * start, so the rounds of a lane form a chain and have to run in order. Lanes share the problem
 * queue, which also ends their loops once it holds anything.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using SaveCrashChild;
using Threefold.Engine;
using Vorrel;

namespace Framework.Tests.Save;

/// <summary>
/// A real process saves a rising counter and is killed at random instants; after every kill a
/// fresh load must give the last value the process reported saved, or the one it was saving.
/// </summary>
public sealed class SaveCrashTests
{
    private const int Lanes = 6;
    private const int KillsPerLane = 50;

    [Fact]
    public void killing_a_saving_process_at_random_instants_never_loses_acknowledged_progress()
    {
        var problems = new ConcurrentQueue<string>();

        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane => RunLane(lane, problems));

        Assert.Empty(problems);
    }

    private static void RunLane(int lane, ConcurrentQueue<string> problems)
    {
        var directory = Path.Combine(Path.GetTempPath(), "threefold-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        var device = "crash-device-" + lane;
        // A fixed seed per lane repeats the same delays on each run, though where in a save the
        // kill lands still depends on the machine's timing.
        var random = new Random(1000 + lane);
        // Nothing is saved yet, so the first child has to report "loaded 0".
        var known = 0;
        try
        {
            for (var kill = 0; kill < KillsPerLane && problems.IsEmpty; kill++)
            {
                var where = $"lane {lane}, kill {kill}";
                // One kill in four lands anywhere from start-up on, the others once saving is under way.
                var duringStartUp = kill % 4 == 0;
                // The -1 selects timing from the start: kill 0 comes 0 to 149 ms after the start,
                // kill 1 comes 0 to 24 ms after the first reported save, as the upper bound of
                // Next is exclusive.
                var output = RunAndKill(directory, device, duringStartUp ? -1 : random.Next(0, 25), duringStartUp ? random.Next(0, 150) : 0);
                if (output == null)
                {
                    problems.Enqueue(where + ": the child never reported a save");
                    return;
                }
                var lines = output.Split('\n');
                // The last piece is not a whole line unless the output ended with a newline.
                var whole = lines[..^1];
                // A child killed before it finished its first line leaves no whole line to check,
                // which is not a problem in itself.
                if (whole.Length > 0 && whole[0] != "loaded " + known.ToString(CultureInfo.InvariantCulture))
                {
                    problems.Enqueue($"{where}: child started from '{whole[0]}', expected {known}");
                }
                var acknowledged = known;
                foreach (var line in whole.Skip(1))
                {
                    if (!int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out acknowledged))
                    {
                        problems.Enqueue($"{where}: child reported '{line}'");
                        break;
                    }
                }

                var (loaded, text) = LoadCounter(directory, device);
                if (acknowledged > 0 && string.IsNullOrEmpty(text))
                {
                    problems.Enqueue($"{where}: a fresh load found no progress after {acknowledged} was saved");
                }
                // The kill can fall between the file landing and the report of it, so after a
                // report of 7 both 7 and 8 are right, while 6 would be lost progress.
                if (loaded != acknowledged && loaded != acknowledged + 1)
                {
                    problems.Enqueue($"{where}: loaded {loaded} after {acknowledged} was acknowledged");
                }
                var setAside = Directory.GetFiles(directory, "*" + SaveGameManager.CorruptMarker + "*");
                if (setAside.Length > 0)
                {
                    problems.Enqueue($"{where}: a save file was found damaged: {string.Join(", ", setAside)}");
                }
                // Carries on with the value found on disk, not the reported one, because the next
                // child starts from the disk.
                known = loaded;
            }
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// Starts the child and kills it <paramref name="afterAckMs"/> after its first acknowledged save,
    /// or, when that is negative, <paramref name="afterStartMs"/> after it started. Returns its output.
    /// </summary>
    private static string? RunAndKill(string directory, string device, int afterAckMs, int afterStartMs)
    {
        var start = new ProcessStartInfo(Threefold.TestSupport.DotnetHost.Path, [typeof(CounterRecord).Assembly.Location])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.Environment[PlatformServices.DataDirectoryVariable] = directory;
        start.Environment[PlatformServices.DeviceIdentifierVariable] = device;
        using var child = Process.Start(start)!;
        var output = new StringBuilder();
        var lineCount = 0;
        using var firstAck = new ManualResetEventSlim();
        // Draining the pipe on its own task keeps the child from blocking on a full pipe. Reading
        // raw bytes instead of lines keeps a cut-off last line recognisable by its missing
        // newline.
        var reader = Task.Run(() =>
        {
            var stream = child.StandardOutput.BaseStream;
            var buffer = new byte[4096];
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                lock (output)
                {
                    var text = Encoding.UTF8.GetString(buffer, 0, read);
                    output.Append(text);
                    lineCount += text.Count(c => c == '\n');
                    // The first line is the "loaded" report and the second the first saved
                    // counter, so two newlines mean one acknowledged save.
                    if (lineCount >= 2)
                    {
                        firstAck.Set();
                    }
                }
            }
        });
        var reported = true;
        if (afterAckMs < 0)
        {
            Thread.Sleep(afterStartMs);
        }
        else
        {
            // A child that reports no save within 20 seconds is still killed and awaited, but the
            // result is then null.
            reported = firstAck.Wait(TimeSpan.FromSeconds(20));
            Thread.Sleep(afterAckMs);
        }
        try
        {
            child.Kill();
        }
        catch (InvalidOperationException)
        {
            // It had already ended.
        }
        child.WaitForExit();
        // The reader ends when the pipe does, after the child's exit, so from here the output is
        // complete and can be read without the lock.
        reader.Wait();
        return reported ? output.ToString() : null;
    }

    private static (int Counter, string Text) LoadCounter(string directory, string device)
    {
        var store = new SaveGameManager(directory + "/", device, DiskFileSystem.Instance);
        var record = new CounterRecord();
        // Sits between store and record because the counter alone would not show whether the store
        // handed over any text.
        var texts = new TextCapture(record);
        store.RegisterMandatoryData(CounterRecord.RecordName, texts);
        store.Load(true, true, true);
        return (record.Data!.counter, texts.Last);
    }

    /// <summary>Passes everything to the child's record and remembers the text it was handed.</summary>
    private sealed class TextCapture(CounterRecord inner) : ISaveData
    {
        public string Last { get; private set; } = "";

        public bool DataChanged
        {
            get => inner.DataChanged;
            set => inner.DataChanged = value;
        }

        public object GetData() => inner.GetData();

        public void SetData(string data)
        {
            Last = data;
            inner.SetData(data);
        }

        public void OnAllDataLoaded() => inner.OnAllDataLoaded();

        public void RegisterSaveData()
        {
        }
    }
}
