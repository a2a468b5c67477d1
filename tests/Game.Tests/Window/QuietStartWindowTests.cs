using System.Diagnostics;
using Threefold.TestSupport;

namespace Game.Tests.Window;

/// <summary>The real program, started as a player starts it, on a machine whose sound card is missing.</summary>
public sealed class QuietStartWindowTests() : WindowTest("quiet-start")
{
    [PointerWindowFact]
    public void without_a_sound_card_the_console_shows_only_the_games_own_line_about_it()
    {
        var start = new ProcessStartInfo(DotnetHost.Path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(Threefold.Desktop.Program).Assembly.Location);
        start.ArgumentList.Add("--screenshot");
        start.ArgumentList.Add(Path.Combine(Folder, "shot.png"));
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("2");
        start.Environment["THREEFOLD_DATA_DIR"] = Path.Combine(Folder, "data");
        // A card that no machine has, whatever this one has, and no sound server to fall back on.
        start.Environment.Remove("ALSA_CONFIG_PATH");
        start.Environment["ALSA_CARD"] = "ThreefoldNoSuchCard";
        start.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(Folder, "no-pulse");
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        Assert.True(child.WaitForExit(60_000), "the program did not end");
        var console = output.Result + errors.Result;

        Assert.Equal(0, child.ExitCode);
        Assert.Contains("No sound device found; the game runs silent.", console);
        Assert.DoesNotContain("ALSA lib", console);
    }
}
