/*
 * Checks the window icon from both ends: what the X server holds for an open window, and what
 * RaylibHost.LoadIconImage makes of a file. The first test finds the window by its title with
 * xdotool, reads its icon property and compares it with the source PNG. The other two need no
 * window and use files written to a temporary folder.
 */
using System.Globalization;
using Threefold.Engine;
using Threefold.Engine.Raylib;
using Threefold.TestSupport;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Tests.Window;

/// <summary>The icon the window system shows for the game's window (task bar, window switcher).</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowIconWindowTests : IDisposable
{
    private const string Title = "Threefold icon window test";
    private const string Icon = "Icon/threefold";
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder, which Dispose
    /// removes.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("threefold-icon-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [WindowFact]
    public void the_window_carries_the_icon_picture_pixel_for_pixel()
    {
        // Taken before the host and so released after it: using declarations are disposed in
        // reverse order, and the window is gone before the lock is.
        using var display = WindowTestLock.Acquire();
        using var host = new RaylibHost(new Scene("Icon test"), new RaylibHostOptions
        {
            Title = Title,
            EnableAudio = false,
            FitToMonitor = false,
            IconResource = Icon,
        });
        host.Open();
        host.Run(2);
        // The search waits for the window to appear and matches the whole title. It may print
        // several ids, one per line, and the first is used.
        var window = ulong.Parse(Xdotool.Run("search", "--sync", "--name", "^" + Title + "$").Split('\n')[0], CultureInfo.InvariantCulture);

        var icon = X11Properties.Read(window, "_NET_WM_ICON");

        Assert.NotNull(icon);
        var file = Resources.FindFile(Icon, [".png"])!;
        var (width, height) = PngInfo.ReadSize(file);
        Assert.Equal((width, height), ((int)icon[0], (int)icon[1]));
        // The property holds width, height and then one ARGB value per pixel, row by row. This
        // exact length means that it carries a single size.
        Assert.Equal(2 + (width * height), icon.Length);
        var picture = Rl.LoadImage(file);
        try
        {
            foreach (var (x, y) in new[] { (width / 2, height / 2), (width / 4, height / 3), (0, 0), (width - 1, height - 1) })
            {
                var expected = Rl.GetImageColor(picture, x, y);
                // Each item arrives as a 64-bit long; the cast keeps the low 32 bits, with alpha
                // in the top byte.
                var argb = (uint)icon[2 + (y * width) + x];
                Assert.Equal((expected.A, expected.R, expected.G, expected.B), ((byte)(argb >> 24), (byte)(argb >> 16), (byte)(argb >> 8), (byte)argb));
            }
        }
        finally
        {
            Rl.UnloadImage(picture);
        }
    }

    [Fact]
    public void an_icon_without_alpha_is_handed_on_as_rgba_with_its_colours()
    {
        var file = Path.Combine(folder, "opaque.png");
        // The sides differ, 32 by 16, so swapped dimensions would show. The colour changes at x =
        // 16, between the samples at 3 and 30.
        TestPng.Write(file, 32, 16, (x, _) => x < 16 ? ((byte)200, (byte)40, (byte)10) : ((byte)10, (byte)90, (byte)250));

        var image = RaylibHost.LoadIconImage(file);

        Assert.NotNull(image);
        try
        {
            Assert.Equal((PixelFormat.UncompressedR8G8B8A8, 32, 16), (image.Value.Format, image.Value.Width, image.Value.Height));
            var left = Rl.GetImageColor(image.Value, 3, 8);
            var right = Rl.GetImageColor(image.Value, 30, 8);
            Assert.Equal(((byte)200, (byte)40, (byte)10, (byte)255), (left.R, left.G, left.B, left.A));
            Assert.Equal(((byte)10, (byte)90, (byte)250, (byte)255), (right.R, right.G, right.B, right.A));
        }
        finally
        {
            Rl.UnloadImage(image.Value);
        }
    }

    [Fact]
    public void an_unreadable_icon_file_gives_no_picture()
    {
        var file = Path.Combine(folder, "broken.png");
        File.WriteAllText(file, "not a picture");

        Assert.Null(RaylibHost.LoadIconImage(file));
    }
}
