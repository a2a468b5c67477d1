namespace Framework.Tests.Services;

/// <summary>
/// A shell script put where the ffmpeg program would be: it writes down its arguments and its
/// process number beside itself, then misbehaves as asked, so the player's limits can be seen
/// without a real decoder.
/// </summary>
public sealed class StandInDecoder
{
    private StandInDecoder(string program)
    {
        Program = program;
    }

    public enum Behaviour
    {
        /// <summary>Fails at once.</summary>
        Fail,

        /// <summary>Never ends and writes nothing.</summary>
        Hang,

        /// <summary>Writes megabyte frames without end.</summary>
        Flood,
    }

    public string Program { get; }

    public string[] Arguments => File.ReadAllLines(Program + ".args");

    public int ProcessId => int.Parse(File.ReadAllText(Program + ".pid").Trim(), System.Globalization.CultureInfo.InvariantCulture);

    public static StandInDecoder Make(string directory, Behaviour behaviour)
    {
        var program = Path.Combine(directory, "ffmpeg");
        var action = behaviour switch
        {
            Behaviour.Fail => "echo 'Invalid data found when processing input' >&2; exit 1",
            Behaviour.Hang => "sleep 600",
            _ => "i=0; while true; do i=$((i+1)); head -c 1048576 /dev/zero > \"$(dirname \"$last\")/frame$i.png\"; done",
        };
        File.WriteAllText(program, "#!/bin/sh\n"
            + "echo $$ > \"$0.pid\"\n"
            + ": > \"$0.args\"; for a in \"$@\"; do printf '%s\\n' \"$a\" >> \"$0.args\"; last=\"$a\"; done\n"
            + action + "\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return new StandInDecoder(program);
    }

    public bool IsRunning() => Directory.Exists("/proc/" + ProcessId);
}
