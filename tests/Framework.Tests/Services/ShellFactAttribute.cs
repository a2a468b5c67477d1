namespace Framework.Tests.Services;

/// <summary>A test that runs a POSIX shell script; skipped with the reason on Windows.</summary>
public sealed class ShellFactAttribute : FactAttribute
{
    public ShellFactAttribute()
    {
        if (OperatingSystem.IsWindows() || !File.Exists("/bin/sh"))
        {
            Skip = "no POSIX shell";
        }
    }
}
