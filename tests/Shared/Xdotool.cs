/*
 * Finds xdotool on the PATH and runs it as a child process, blocking until it ends and returning
 * its trimmed output.
 */
using System.Diagnostics;

namespace Threefold.TestSupport;

/// <summary>Runs xdotool, which sends real pointer events to the X server.</summary>
internal static class Xdotool
{
    public static bool IsInstalled => Environment.GetEnvironmentVariable("PATH")?.Split(Path.PathSeparator)
        .Any(dir => File.Exists(Path.Combine(dir, "xdotool"))) ?? false;

    public static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList does the quoting, so a window title with spaces stays one argument.
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        // A non-zero exit becomes an exception with the tool's error text, so callers need not
        // check a result.
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {errors}");
        }
        return output.Trim();
    }
}
