/*
 * Runs fc-match itself and expects SystemFontFinder.FontConfigMatch to give the same path for the
 * same pattern. Outside Linux the test returns early and passes without checking anything.
 */
using System.Diagnostics;
using Threefold.Engine.Raylib;

namespace Engine.Tests.Platform;

public sealed class SystemFontFinderTests
{
    [Theory]
    [InlineData("sans-serif")]
    [InlineData("sans-serif:bold")]
    public void fontconfigs_answer_is_read_whole_as_fc_match_prints_it(string pattern)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(pattern);
        using var process = Process.Start(start)!;
        // Read to the end before waiting: a child blocked on a full pipe would never exit.
        var printed = process.StandardOutput.ReadToEnd().Trim();
        process.WaitForExit();
        Assert.True(printed.Length > 0, "The test needs fontconfig's fc-match.");

        // A match that is neither .ttf nor .otf, such as a .ttc collection, must come back as
        // null.
        Assert.Equal(printed.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || printed.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ? printed : null, SystemFontFinder.FontConfigMatch(pattern));
    }
}
