using System.Diagnostics;
using Threefold.Engine;
using Threefold.TestSupport;

namespace Game.Tests.Window;

/// <summary>
/// The real program and the record of its start-up in the data folder: whatever is found under the
/// record's name (nothing, a damaged file, one it cannot replace) the game starts and draws as
/// always, and a record it can write is left there for the next start.
/// </summary>
public sealed class StartUpRecordProcessTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("threefold-start-record-").FullName;

    private string Record => Path.Combine(data, StartUpProfile.FileName);

    public void Dispose()
    {
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
            // A child still closing its log; the folder is in the temporary directory anyway.
        }
    }

    private (int Code, string Console, string Shot) Start()
    {
        var shot = data + "-shot.png";
        var start = new ProcessStartInfo(DotnetHost.Path);
        start.ArgumentList.Add(typeof(Threefold.Desktop.Program).Assembly.Location);
        foreach (var argument in new[] { "--screenshot", shot, "--frames", "2" })
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment[PlatformServices.DataDirectoryVariable] = data;
        var (code, console) = DotnetHost.RunToEnd(start);
        return (code, console, shot);
    }

    /// <summary>What lies under the record's name before the start; whether the start can write its own.</summary>
    public static TheoryData<string, Action<string>, bool> Found => new()
    {
        { "nothing", record => File.Delete(record), true },
        { "an empty file", record => File.WriteAllBytes(record, []), true },
        { "bytes of no record", record => File.WriteAllBytes(record, RandomBytes(4096)), true },
        { "a record cut short", record => File.WriteAllBytes(record, File.ReadAllBytes(record)[..(int)(new FileInfo(record).Length / 2)]), true },
        { "a folder", record => { File.Delete(record); Directory.CreateDirectory(record); }, false },
    };

    [WindowTheory]
    [MemberData(nameof(Found))]
    public void the_game_starts_as_always_whatever_lies_under_the_records_name_and_leaves_a_record_where_it_can(string what, Action<string> plant, bool writable)
    {
        using var display = WindowTestLock.Acquire();
        // A real record to damage first, as a returning player's start finds it.
        var first = Start();
        Assert.True(first.Code == 0, first.Console);
        Assert.True(File.Exists(Record), "the first start left its record");
        plant(Record);
        var planted = File.Exists(Record) ? File.ReadAllBytes(Record) : null;

        var (code, console, shot) = Start();

        Assert.True(code == 0, $"{what}: {console}");
        Assert.True(new FileInfo(shot).Length > 0, $"{what}: the front screen was saved");
        var log = File.ReadAllText(Path.Combine(data, EngineLog.LogFileName));
        Assert.DoesNotContain("[Error]", log);
        if (writable)
        {
            Assert.True(File.Exists(Record) && new FileInfo(Record).Length > 0, $"{what}: a record was written");
            Assert.False(planted is { Length: > 0 } && File.ReadAllBytes(Record).SequenceEqual(planted), $"{what}: the record was written anew");
        }
        else
        {
            Assert.True(Directory.Exists(Record), $"{what}: what stood there is left as it was");
        }
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        new Random(17).NextBytes(bytes);
        return bytes;
    }
}
