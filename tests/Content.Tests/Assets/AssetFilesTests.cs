/*
 * Checks the picture, sound, icon and manifest files in the repository against the sizes, formats
 * and layouts the tests state, working from the real files on disk. Resource names carry no
 * extension; RepositoryFiles.Asset turns them into paths, and PngImage or WavClip then reads the
 * file, so a missing or unreadable one fails its test with an exception. TilePictures and
 * Backgrounds supply names to two of the theories, while the other tests name their files
 * themselves. The tests share only a constant, so they can run in any order.
 */
using System.Text.Json;

namespace Content.Tests.Assets;

public class AssetFilesTests
{
    /// <summary>
    /// A 128 px tile is one unit wide, so dividing a pixel size by this gives board units.
    /// </summary>
    private const float PixelsPerUnit = 128f;

    public static TheoryData<string> TilePictures()
    {
        // Gives 5 × 20 = 100 names, from tile01/1 to tile05/20. The zero is part of the literal,
        // so a tenth set would come out as tile010.
        var data = new TheoryData<string>();
        for (var n = 1; n <= 5; n++)
        {
            for (var i = 1; i <= 20; i++)
            {
                data.Add("Sprites/temp/tiles/tile0" + n + "/" + i);
            }
        }

        return data;
    }

    public static TheoryData<string> Backgrounds()
    {
        var data = new TheoryData<string>();
        for (var n = 1; n <= 20; n++)
        {
            data.Add("Bundle/Game/BG/" + n);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(TilePictures))]
    public void tile_picture_decodes_as_a_self_contained_128px_tile(string resource)
    {
        var png = PngImage.Read(RepositoryFiles.Asset(resource, ".png"));

        Assert.Equal((128, 128), (png.Width, png.Height));
        Assert.Equal(4, png.Channels);
        // Rounded corners stay clear; the face is solid from edge to edge along the middle, so
        // tiles one unit apart meet as separate tiles without gaps between their faces.
        Assert.True(png.Alpha(0, 0) < 16, "top-left corner should be transparent");
        Assert.True(png.Alpha(127, 127) < 64, "bottom-right corner should be transparent");
        Assert.Equal(255, png.Alpha(64, 64));
        // Columns 8 and 119 lie equally far in from their edges (127 - 119 = 8), so the face is
        // sampled evenly on both sides.
        Assert.Equal(255, png.Alpha(8, 60));
        Assert.Equal(255, png.Alpha(119, 60));
    }

    [Fact]
    public void tile_pictures_within_a_set_are_all_different()
    {
        for (var n = 1; n <= 5; n++)
        {
            // A fresh set for each n: pictures must differ within their set, but two sets may
            // share one.
            var seen = new HashSet<string>();
            for (var i = 1; i <= 20; i++)
            {
                var pixels = PngImage.Read(RepositoryFiles.Asset("Sprites/temp/tiles/tile0" + n + "/" + i, ".png")).Pixels;
                // The decoded pixels are hashed, not the file, so one picture compressed in two
                // ways still counts as a repeat. The hex string gives the set something to compare
                // by value, as byte arrays compare by reference. Add returns false on a repeat.
                Assert.True(seen.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(pixels))), $"set {n}: picture {i} repeats an earlier one");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Backgrounds))]
    public void background_decodes_as_opaque_portrait(string resource)
    {
        var png = PngImage.Read(RepositoryFiles.Asset(resource, ".png"));

        Assert.Equal((720, 1280), (png.Width, png.Height));
        // Alpha gives 255 for a picture without an alpha channel, so both RGB and RGBA backgrounds
        // can pass.
        Assert.Equal(255, png.Alpha(0, 0));
    }

    [Fact]
    public void bar_puts_slot_wells_where_the_board_computes_slots()
    {
        var png = PngImage.Read(RepositoryFiles.Asset("Sprites/board/bar", ".png"));
        var barWidth = png.Width / PixelsPerUnit;
        var tileWidth = 128 / PixelsPerUnit;

        // The board's slot 0 for a bar centred at x = 0; the wells are centred on -3 … 3.
        var xBar = tileWidth / 1.5f + barWidth * -0.5f;

        // With a tile one unit wide, xBar is 0.667 minus half the bar's width, so -3 needs a bar
        // about 7.33 units wide. The tolerance accepts 937 to 941 px; changing the picture's width
        // beyond that moves slot 0 off its well.
        Assert.InRange(xBar, -3.01f, -2.99f);
        // At 128 px per unit this allows heights from 154 to 230 px.
        Assert.InRange(png.Height / PixelsPerUnit, 1.2f, 1.8f);
    }

    [Theory]
    [InlineData("Audio/click", 0.02, 1.0)]
    [InlineData("Audio/clear", 0.05, 1.0)]
    [InlineData("Audio/button", 0.02, 1.0)]
    [InlineData("Audio/music", 30.0, 120.0)]
    [InlineData("Audio/win", 0.5, 3.0)]
    [InlineData("Audio/lose", 0.5, 3.0)]
    [InlineData("Audio/coin", 0.05, 0.4)]
    [InlineData("Audio/world", 1.0, 4.0)]
    public void sound_is_16bit_pcm_of_the_right_length(string resource, double minSeconds, double maxSeconds)
    {
        var clip = WavClip.Read(RepositoryFiles.Asset(resource, ".wav"));

        // Format 1 is the WAV tag for uncompressed PCM.
        Assert.Equal(1, clip.Format);
        Assert.Equal(16, clip.BitsPerSample);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Channels, 1, 2);
        Assert.InRange(clip.Seconds, minSeconds, maxSeconds);
    }

    [Fact]
    public void three_clearing_sounds_started_together_do_not_clip()
    {
        var clip = WavClip.Read(RepositoryFiles.Asset("Audio/clear", ".wav"));
        // Widening to int comes first because Math.Abs on a short throws for -32768, which has no
        // positive counterpart.
        var peak = clip.Samples.Max(s => Math.Abs((int)s));

        // Takes the worst case, three peaks landing on the same sample. The highest peak that
        // passes is 10922, as 3 × 10922 = 32766 and the limit is 32767.
        Assert.True(3 * peak <= short.MaxValue, $"peak {peak} would clip when three overlap");
    }

    [Fact]
    public void music_loop_has_no_jump_at_the_seam()
    {
        var samples = WavClip.Read(RepositoryFiles.Asset("Audio/music", ".wav")).Samples;
        var largestStep = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            largestStep = Math.Max(largestStep, Math.Abs(samples[i] - samples[i - 1]));
        }

        // When the loop restarts, the last sample is followed by the first, so this is the one
        // step the loop above can't see. It may be as large as the largest inner step, but no
        // larger.
        var seam = Math.Abs(samples[0] - samples[^1]);

        Assert.True(seam <= largestStep, $"seam step {seam} is larger than any step inside the loop ({largestStep})");
    }

    [Fact]
    public void every_manifest_picture_exists_with_its_size_and_valid_borders()
    {
        using var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepositoryFiles.Root, "assets", "Sprites", "ui", "manifest.json")));
        var pictures = manifest.RootElement.GetProperty("pictures").EnumerateArray().ToList();
        // Without this an empty list would pass, since the loop would check nothing.
        Assert.NotEmpty(pictures);
        foreach (var picture in pictures)
        {
            var path = picture.GetProperty("path").GetString()!;
            // ReadSize looks at the header alone, so this test proves the size but not that the
            // image data decodes.
            var (width, height) = PngImage.ReadSize(RepositoryFiles.Asset(path, ".png"));
            Assert.Equal(picture.GetProperty("width").GetInt32(), width);
            Assert.Equal(picture.GetProperty("height").GetInt32(), height);
            var border = picture.GetProperty("border").EnumerateArray().Select(b => b.GetInt32()).ToArray();
            Assert.Equal(4, border.Length);
            Assert.True(border.All(b => b >= 0), path + ": negative border");
            // Entries 0 and 2 are taken across the width, 1 and 3 down the height. The comparison
            // is strict so that at least one pixel is left between them: for a width of 64,
            // borders of 32 and 32 fail, while 32 and 31 pass.
            Assert.True(border[0] + border[2] < width && border[1] + border[3] < height, path + ": borders leave no middle to stretch");
        }
    }

    [Fact]
    public void manifest_names_the_pictures_menus_rely_on()
    {
        var text = File.ReadAllText(Path.Combine(RepositoryFiles.Root, "assets", "Sprites", "ui", "manifest.json"));
        string[] required =
        [
            "panel", "button_green", "button_blue", "button_orange", "undo", "shuffle", "hint", "pause", "play",
            "settings", "home", "shop", "coin", "star_full", "star_empty", "lock", "check", "close", "back",
            "replay", "next", "music", "sound", "switch_on", "switch_off", "flag", "map", "plus",
            "tab_selected", "tab_unselected", "timebar_frame", "timebar_fill", "level_open", "level_locked",
            "level_current", "world_1", "world_10",
        ];
        foreach (var name in required)
        {
            // The closing quote is part of the search, so "world_10" can't stand in for a missing
            // "world_1".
            Assert.Contains("\"Sprites/ui/" + name + "\"", text);
        }
    }

    [Theory]
    [InlineData("Ads/banner", 1080, 160)]
    [InlineData("Ads/interstitial", 1080, 1920)]
    [InlineData("Ads/rewarded", 1080, 1920)]
    [InlineData("Ads/promo", 1080, 608)]
    public void advert_picture_decodes_with_its_size(string resource, int width, int height)
    {
        var png = PngImage.Read(RepositoryFiles.Asset(resource, ".png"));

        Assert.Equal((width, height), (png.Width, png.Height));
    }

    [Fact]
    public void the_windows_icon_holds_every_size_as_a_picture_and_its_largest_is_the_window_icon()
    {
        var ico = File.ReadAllBytes(Path.Combine(RepositoryFiles.Root, "src", "Desktop", "Package", "threefold.ico"));
        var window = File.ReadAllBytes(RepositoryFiles.Asset("Icon/threefold", ".png"));

        // The icon starts with a 6-byte header: a zero, the type 1 for icons, then the entry count
        // that the loop reads at offset 4.
        Assert.Equal((0, 1), (BitConverter.ToUInt16(ico, 0), BitConverter.ToUInt16(ico, 2)));
        var sizes = new List<int>();
        for (var i = 0; i < BitConverter.ToUInt16(ico, 4); i++)
        {
            // Entries are 16 bytes each and follow the header, so entry 2 starts at 6 + 32 = 38.
            var entry = 6 + (16 * i);
            // The size is stored in one byte, which can't hold 256, so 0 stands for it.
            var size = ico[entry] == 0 ? 256 : ico[entry];
            Assert.Equal(ico[entry], ico[entry + 1]);
            Assert.Equal(32, BitConverter.ToUInt16(ico, entry + 6));
            // The entry holds the picture's length at offset 8 and its position in the file at
            // offset 12.
            var picture = ico.AsSpan(BitConverter.ToInt32(ico, entry + 12), BitConverter.ToInt32(ico, entry + 8)).ToArray();
            // Decode throws unless the data starts with the PNG signature, so an entry stored as a
            // bitmap fails here.
            var png = PngImage.Decode(picture);
            Assert.Equal((size, size, 4), (png.Width, png.Height, png.Channels));
            Assert.True(png.Alpha(0, 0) < 32, $"the {size} px picture keeps its rounded corners see-through");
            if (size == 256)
            {
                Assert.Equal(window, picture);
            }
            sizes.Add(size);
        }
        // Order counts, and a missing or repeated size fails. As 256 must be present, the
        // comparison with the window icon has surely run.
        Assert.Equal(new[] { 16, 24, 32, 48, 64, 128, 256 }, sizes);
    }
}
