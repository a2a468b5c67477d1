namespace Threefold.TestSupport;

/// <summary>The dotnet executable that runs this test, for starting a built program as a child.</summary>
internal static class DotnetHost
{
    public static string Path
    {
        get
        {
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host))
            {
                return host;
            }
            var current = Environment.ProcessPath;
            return current != null && System.IO.Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
        }
    }

    /// <summary>Runs a child to its end and gives its exit code and everything it wrote.</summary>
    public static (int Code, string Console) RunToEnd(System.Diagnostics.ProcessStartInfo start, int timeoutMilliseconds = 60_000)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var child = System.Diagnostics.Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(timeoutMilliseconds))
        {
            child.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not end");
        }
        return (child.ExitCode, output.Result + errors.Result);
    }
}
