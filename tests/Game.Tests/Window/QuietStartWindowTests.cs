using System.Diagnostics;
using Threefold.TestSupport;

namespace Game.Tests.Window;

/// <summary>The real program, started as a player starts it, on a machine whose sound card is missing.</summary>
public sealed class QuietStartWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("threefold-quiet-start-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    [PointerWindowFact]
    public void without_a_sound_card_the_console_shows_only_the_games_own_line_about_it()
    {
        using var display = WindowTestLock.Acquire();
        var start = new ProcessStartInfo(DotnetHost.Path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(Threefold.Desktop.Program).Assembly.Location);
        start.ArgumentList.Add("--screenshot");
        start.ArgumentList.Add(Path.Combine(folder, "shot.png"));
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("2");
        start.Environment["THREEFOLD_DATA_DIR"] = Path.Combine(folder, "data");
        // A card that no machine has, whatever this one has, and no sound server to fall back on.
        start.Environment.Remove("ALSA_CONFIG_PATH");
        start.Environment["ALSA_CARD"] = "ThreefoldNoSuchCard";
        start.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(folder, "no-pulse");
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
