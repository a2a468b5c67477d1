/*
 * Starts a program, waits for it within a time limit and returns its exit code and both output
 * streams as one result. A caller takes the copy from CurrentEnvironment, edits it and passes it
 * to Run, which gives the child those variables alone. Overrunning is reported in the result, not
 * thrown.
 */
using System.Diagnostics;

namespace Publish.Tests;

/// <summary>What a finished child process left behind.</summary>
public sealed record ChildResult(int ExitCode, string Output, string Errors)
{
    public string Describe() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}";
}

/// <summary>Runs a program to its end with its own environment and working folder, killed if it overruns.</summary>
internal static class ChildProcess
{
    public static ChildResult Run(string program, IEnumerable<string> args, string workingDirectory, IReadOnlyDictionary<string, string?> environment, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(program)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        // The start info comes filled with this process's variables, so without clearing, a name
        // the caller removed would still reach the child.
        start.Environment.Clear();
        foreach (var (name, value) in environment)
        {
            if (value is not null)
            {
                start.Environment[name] = value;
            }
        }
        using var process = Process.Start(start)!;
        // A child that reads its input sees the end at once instead of waiting until the timeout.
        process.StandardInput.Close();
        // Both pipes are drained while waiting; a child blocked on a full pipe would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // Surviving grandchildren could hold the pipes open and keep the reads below from
            // finishing.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return new ChildResult(-1, output.Result, errors.Result + $"\n(killed after {timeout.TotalSeconds:0} s)");
        }
        process.WaitForExit();
        return new ChildResult(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>This process's environment as a dictionary to change for a child.</summary>
    public static Dictionary<string, string?> CurrentEnvironment()
    {
        var copy = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry entry in Environment.GetEnvironmentVariables())
        {
            copy[(string)entry.Key] = (string?)entry.Value;
        }
        return copy;
    }
}
