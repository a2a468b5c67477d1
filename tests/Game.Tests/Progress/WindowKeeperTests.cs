/*
 * Checks that a window's size, position and full-screen flag survive the trip through Remember,
 * the settings JSON and Placement, and that Placement gives null when there is nothing usable to
 * restore.
 */
using Threefold;
using Threefold.Desktop;
using Threefold.Engine.Raylib;

namespace Game.Tests.Progress;

/// <summary>The window's place, from the window into the settings file and out again at the next start.</summary>
public sealed class WindowKeeperTests
{
    /// <summary>
    /// The negative positions matter: a window can stand left of or above the main monitor, so
    /// clamping to zero would fail here.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 100, -30, true)]
    [InlineData(540, 960, -1900, 0, false)]
    public void the_window_of_the_last_run_is_the_window_of_the_next(int width, int height, int x, int y, bool fullScreen)
    {
        var closed = new WindowPlacement(width, height, x, y, fullScreen);
        var settings = new DesktopSettings();

        WindowKeeper.Remember(settings.Window, closed);
        var reopened = WindowKeeper.Placement(DesktopSettings.Parse(settings.ToJson()).Window);

        Assert.Equal(closed, reopened);
    }

    [Fact]
    public void a_first_run_or_a_size_the_file_cannot_hold_opens_the_default_window()
    {
        Assert.Null(WindowKeeper.Placement(new DesktopSettings().Window));

        var settings = new DesktopSettings();
        // Remember takes the impossible size without throwing; the refusal shows only as a null
        // placement.
        WindowKeeper.Remember(settings.Window, new WindowPlacement(50, 20_000, 0, 0, false));

        Assert.Null(WindowKeeper.Placement(settings.Window));
    }
}
