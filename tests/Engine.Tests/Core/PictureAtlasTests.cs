/*
 * Checks that picture settings, atlas packing, edge padding and mip chains fit together so that a
 * scaled-down picture never picks up its neighbour's colour. Settings text goes through
 * PictureSettings.Parse, whose padding limits the mip levels; AtlasLayout.Pack turns sizes into
 * positions, AtlasPixels.Place copies pixels there, and BuildMipChain halves them level by level.
 * The order matters: the pictures must be placed in level 0 before the chain is built. Fixed cases
 * pin down exact values, while generated ones check rules that hold for any input, such as the
 * banded chain equalling the whole one.
 */
using CsCheck;
using Threefold.Engine;
using Threefold.Engine.Raylib;
using Threefold.TestSupport;

namespace Engine.Tests.Core;

/// <summary>The folder settings, the atlas layout and the atlas pixels, without a window.</summary>
public sealed class PictureAtlasTests
{
    /// <summary>
    /// Each row gives the text, then the expected atlas, mipmaps, padding and copyAtDrawnSize.
    /// Comments and a trailing comma are accepted, and a padding out of range is clamped (-5
    /// becomes 0), but a wrong type, a non-object or cut-off text gives the defaults.
    /// </summary>
    public static TheoryData<string, bool, bool, int, bool> SettingsCases => new()
    {
        { "{ \"atlas\": true, \"mipmaps\": true, \"padding\": 32 }", true, true, 32, false },
        { "// comment\n{ \"copyAtDrawnSize\": true, }", false, false, 0, true },
        { "{ \"padding\": 100000 }", false, false, PictureSettings.MaxPadding, false },
        { "{ \"padding\": -5 }", false, false, 0, false },
        { "{ \"atlas\": \"yes\" }", false, false, 0, false },
        { "{ \"atlass\": true }", false, false, 0, false },
        { "[1, 2]", false, false, 0, false },
        { "{ \"atlas\": tru", false, false, 0, false },
    };

    [Theory]
    [MemberData(nameof(SettingsCases))]
    public void settings_read_what_they_say_and_anything_unreadable_draws_plainly(string json, bool atlas, bool mipmaps, int padding, bool copy)
    {
        var settings = PictureSettings.Parse(json, "/pictures");

        // The folder is compared too: it comes from the caller, so it must survive even when the
        // text is unreadable.
        Assert.Equal((atlas, mipmaps, padding, copy, "/pictures"), (settings.Atlas, settings.Mipmaps, settings.Padding, settings.CopyAtDrawnSize, settings.Folder));
    }

    /// <summary>
    /// A missing fullSizeAt leaves the atlas on, but a present and malformed one turns it off as
    /// well, although "atlas" is true in the same text. The sides must be exactly two positive
    /// whole numbers that fit an int, so 1080.5 and 1e12 are refused.
    /// </summary>
    [Theory]
    [InlineData("{ \"atlas\": true, \"fullSizeAt\": [1080, 1920] }", true, 1080, 1920)]
    [InlineData("{ \"fullSizeAt\": [1, 2,], \"atlas\": true }", true, 1, 2)]
    [InlineData("{ \"atlas\": true }", true, 0, 0)]
    [InlineData("{ \"atlas\": true, \"fullSizeAt\": [1080] }", false, 0, 0)]
    [InlineData("{ \"atlas\": true, \"fullSizeAt\": [1080, 1920, 1] }", false, 0, 0)]
    [InlineData("{ \"atlas\": true, \"fullSizeAt\": [0, 1920] }", false, 0, 0)]
    [InlineData("{ \"atlas\": true, \"fullSizeAt\": [1080, -1] }", false, 0, 0)]
    [InlineData("{ \"atlas\": true, \"fullSizeAt\": [1080.5, 1920] }", false, 0, 0)]
    [InlineData("{ \"atlas\": true, \"fullSizeAt\": [1e12, 1920] }", false, 0, 0)]
    [InlineData("{ \"atlas\": true, \"fullSizeAt\": [\"1080\", 1920] }", false, 0, 0)]
    [InlineData("{ \"atlas\": true, \"fullSizeAt\": { \"width\": 1080, \"height\": 1920 } }", false, 0, 0)]
    [InlineData("{ \"atlas\": true, \"fullSizeAt\": null }", false, 0, 0)]
    public void the_window_an_atlas_is_drawn_at_its_own_size_in_reads_as_two_positive_sides_or_draws_plainly(string json, bool atlas, int width, int height)
    {
        var settings = PictureSettings.Parse(json, "/pictures");

        // A width of 0 in a row stands for no size at all, so null is expected.
        Assert.Equal((atlas, width == 0 ? null : (width, height)), (settings.Atlas, settings.FullSizeAt));
    }

    /// <summary>
    /// A texel of level n covers 2^n pixels, so the top level, levels - 1, reaches 2^(levels - 2)
    /// pixels past an edge. Padding 32 allows 7 levels (64 / 2 = 32), and padding 3 allows 3 (4 / 2
    /// = 2), since a fourth would reach 4.
    /// </summary>
    [Theory]
    [InlineData(false, 32, 1)]
    [InlineData(true, 0, 1)]
    [InlineData(true, 1, 2)]
    [InlineData(true, 3, 3)]
    [InlineData(true, 32, 7)]
    public void an_atlas_keeps_only_the_mip_levels_its_padding_protects(bool mipmaps, int padding, int levels)
    {
        var settings = new PictureSettings { Mipmaps = mipmaps, Padding = padding };

        Assert.Equal(levels, settings.AtlasMipLevels);
        // The top level reaches half its texel past a picture's edge: inside the padding.
        Assert.True(levels == 1 || (1 << (levels - 2)) <= padding);
        // The other bound: one more level would reach past the padding, so no usable level is
        // given away.
        Assert.True((1 << (levels - 1)) > padding || !mipmaps || padding == 0);
    }

    [Fact]
    public void no_settings_text_stops_the_reader_and_what_it_reads_is_in_range()
    {
        var keys = Gen.OneOf(Gen.Const("atlas"), Gen.Const("mipmaps"), Gen.Const("padding"), Gen.Const("copyAtDrawnSize"), Gen.Const("fullSizeAt"), Gen.Const("other"));
        // Values are drawn without regard to their key, so most pairs have the wrong type, and
        // arrays of 0 to 3 numbers from -2 up give fullSizeAt wrong lengths and sides that aren't
        // positive.
        var values = Gen.OneOf(Gen.Bool.Select(b => b ? "true" : "false"), Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), Gen.OneOf(Gen.Const("null"), Gen.Const("\"x\""), Gen.Const("[]"), Gen.Const("{}"), Gen.Const("1.5")), Gen.Select(Gen.Int[-2, 3000].Array[0, 3], a => "[" + string.Join(",", a.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))) + "]"));
        var objects = Gen.Select(keys, values).Array[0, 5].Select(pairs => "{" + string.Join(",", pairs.Select(p => $"\"{p.Item1}\": {p.Item2}")) + "}");
        // Whole objects, cut objects and arbitrary strings are drawn 4 : 2 : 1. The remainder
        // keeps the cut within the text: for "{}" a cut of 100 gives 100 % 3 = 1, leaving "{".
        var texts = Gen.Frequency((4, objects), (2, Gen.Select(objects, Gen.Int[0, 100], (t, cut) => t[..(cut % (t.Length + 1))])), (1, Gen.String));
        FuzzBudget.RunGuarded(
            () => texts.Sample(
                text =>
                {
                    var settings = PictureSettings.Parse(text, "/f");
                    Assert.InRange(settings.Padding, 0, PictureSettings.MaxPadding);
                    // By the padding rule tested above, nine levels take a padding of at least
                    // 128.
                    Assert.InRange(settings.AtlasMipLevels, 1, 9);
                    Assert.True(settings.FullSizeAt is null or { Width: > 0, Height: > 0 });
                    Assert.Equal("/f", settings.Folder);
                },
                iter: FuzzBudget.Iterations(3000),
                time: FuzzBudget.Seconds,
                threads: FuzzBudget.Threads),
            "the picture settings fuzz");
    }

    [Fact]
    public void atlas_cells_never_overlap_stay_inside_and_start_on_the_alignment()
    {
        // No pictures at all is a valid case, and alignments run over the powers of two from 1 to
        // 64.
        var cases = Gen.Select(Gen.Select(Gen.Int[1, 300], Gen.Int[1, 300]).Array[0, 40], Gen.Int[0, 34], Gen.Int[0, 6]);
        cases.Sample((sizes, padding, log) =>
        {
            var alignment = 1 << log;
            var layout = AtlasLayout.Pack(sizes, padding, alignment);
            Assert.Equal(0, layout.Width % alignment);
            Assert.Equal(0, layout.Height % alignment);
            // Positions name the picture's own corner, inside its padding; the cell around it is
            // what gets aligned. With padding 3 and alignment 4, a first cell at 0 puts its
            // picture at 3.
            var cells = sizes.Select((s, i) => (X: layout.Positions[i].X - padding, Y: layout.Positions[i].Y - padding, W: s.Item1 + (2 * padding), H: s.Item2 + (2 * padding))).ToArray();
            foreach (var c in cells)
            {
                Assert.Equal(0, c.X % alignment);
                Assert.Equal(0, c.Y % alignment);
                Assert.True(c.X >= 0 && c.Y >= 0 && c.X + c.W <= layout.Width && c.Y + c.H <= layout.Height);
            }
            for (var i = 0; i < cells.Length; i++)
            {
                for (var j = i + 1; j < cells.Length; j++)
                {
                    var (a, b) = (cells[i], cells[j]);
                    // Strict comparisons let cells touch: one that ends at 16 and another that
                    // starts at 16 don't overlap.
                    Assert.False(a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H, $"cells {i} and {j} overlap");
                }
            }
        }, iter: 500);
    }

    [Fact]
    public void padding_repeats_the_pictures_own_edge()
    {
        // A 2 × 2 picture: red, green / blue, white; padding 2 in a 6 × 6 atlas.
        var picture = new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255 };
        var atlas = new byte[6 * 6 * 4];

        // The picture's corner is at (2, 2), so 2 + 2 + 2 pixels fill the atlas exactly and every
        // padding pixel can be checked.
        AtlasPixels.Place(atlas, 6, picture, 2, 2, 2, 2, 2);

        // Four bytes a pixel, row after row. A padding pixel takes the nearest picture pixel: (5,
        // 1) is nearest to (3, 2), the green one.
        string At(int x, int y) => string.Join(",", atlas.AsSpan(((y * 6) + x) * 4, 4).ToArray());
        Assert.Equal("255,0,0,255", At(0, 0));
        Assert.Equal("0,255,0,255", At(5, 1));
        Assert.Equal("0,0,255,255", At(1, 5));
        Assert.Equal("255,255,255,255", At(5, 5));
        Assert.Equal("255,255,255,255", At(3, 3));
    }

    [Fact]
    public void no_mip_level_of_a_tile_set_atlas_takes_a_neighbours_colour()
    {
        var settings = new PictureSettings { Atlas = true, Mipmaps = true, Padding = 32 };
        var sizes = Enumerable.Repeat((128, 128), 20).ToArray();
        var layout = AtlasLayout.Pack(sizes, settings.Padding, settings.AtlasAlignment);
        var levels = settings.AtlasMipLevels;
        // One buffer holds the levels end to end, largest first, so placing at its start writes
        // level 0.
        var chain = new byte[AtlasPixels.ChainLength(layout.Width, layout.Height, levels)];
        for (var i = 0; i < sizes.Length; i++)
        {
            var colour = Colour(i);
            var picture = Enumerable.Range(0, 128 * 128).SelectMany(_ => colour).ToArray();
            AtlasPixels.Place(chain, layout.Width, picture, 128, 128, layout.Positions[i].X, layout.Positions[i].Y, settings.Padding);
        }

        AtlasPixels.BuildMipChain(chain, layout.Width, layout.Height, levels);

        var offset = 0;
        for (var level = 0; level < levels; level++)
        {
            var w = layout.Width >> level;
            for (var i = 0; i < sizes.Length; i++)
            {
                // Everything a sample of this picture may reach at this level: the picture and its padding.
                var (x, y) = layout.Positions[i];
                // At level 6 a cell of 192 pixels is 3 texels wide, half of each outer one being
                // padding. Exact equality holds only if cells start on whole texels of that level;
                // otherwise a texel would average two cells.
                for (var py = (y - 32) >> level; py < (y + 128 + 32) >> level; py++)
                {
                    for (var px = (x - 32) >> level; px < (x + 128 + 32) >> level; px++)
                    {
                        Assert.Equal(Colour(i), chain.AsSpan(offset + (((py * w) + px) * 4), 4).ToArray());
                    }
                }
            }
            offset += w * (layout.Height >> level) * 4;
        }
    }

    [Fact]
    public void a_chain_made_a_band_at_a_time_is_the_chain_made_whole_and_holds_only_a_few_rows()
    {
        // Sides of any size (odd ones too, down to one pixel), bands of any power of two, pictures placed as an atlas would.
        var cases = Gen.Select(Gen.Int[1, 200], Gen.Int[1, 200], Gen.Int[0, 6], Gen.Int[0, 9], Gen.Int[0, 4]);
        cases.Sample((width, height, log, cut, padding) =>
        {
            // The full chain goes down to one pixel: 200 × 50 has 1 + 7 = 8 levels. The cut drops
            // up to nine of them, but level 0 stays.
            var levels = Math.Max(1, (1 + (int)Math.Log2(Math.Max(width, height))) - cut);
            var bandRows = 1 << log;
            var pictures = Pictures(width, height, padding);
            var whole = new byte[AtlasPixels.ChainLength(width, height, levels)];
            foreach (var (x, y, w, h, pixels) in pictures)
            {
                AtlasPixels.Place(whole, width, pixels, w, h, x, y, padding);
            }
            AtlasPixels.BuildMipChain(whole, width, height, levels);

            var banded = new byte[whole.Length];
            var rowsGiven = new int[levels];
            var held = AtlasPixels.BuildMipChainInBands(
                width,
                height,
                levels,
                bandRows,
                (_, first, rows, band) =>
                {
                    // Pictures don't cover the whole band, so bytes left from an earlier band
                    // would show up in the gaps between them.
                    Assert.True(band.ToArray().All(b => b == 0), "a band is given zeroed");
                    foreach (var (x, y, w, h, pixels) in pictures)
                    {
                        // Every picture is offered to every band; PlaceRows has to write just the
                        // rows that fall within first and rows.
                        AtlasPixels.PlaceRows(band, width, first, rows, pixels, w, h, x, y, padding);
                    }
                },
                (level, first, rows, pixels) =>
                {
                    // The length of a chain of that many levels is also the offset of the level
                    // that follows them.
                    var offset = AtlasPixels.ChainLength(width, height, level);
                    var w = Math.Max(1, width >> level);
                    // Within a level the bands must arrive top to bottom without gaps or repeats;
                    // how the levels interleave is left open.
                    Assert.Equal(rowsGiven[level], first);
                    Assert.Equal(rows * w * 4, pixels.Length);
                    pixels.CopyTo(banded.AsSpan(offset + (first * w * 4)));
                    rowsGiven[level] += rows;
                });

            Assert.Equal(Enumerable.Range(0, levels).Select(l => Math.Max(1, height >> l)), rowsGiven);
            Assert.True(whole.AsSpan().SequenceEqual(banded), $"{width}x{height}, {levels} levels, bands of {bandRows}");
            // A band of every level it halves, and the small rest whole.
            var banding = Math.Min(log, levels - 1);
            // For 200 × 100 with 8 levels and bands of 8 rows, banding is 3: 12800 bytes for the
            // bands, 1576 for the chain from 25 × 12 down, and 16 to spare, 14392 in all. Level 0
            // alone would take 80000.
            var bound = (2 * width * bandRows * 4) + (levels > banding + 1 ? AtlasPixels.ChainLength(Math.Max(1, width >> banding), Math.Max(1, height >> banding), levels - banding) : 0) + (4 * (banding + 1));
            Assert.InRange(held, 1, bound);
        }, iter: 400);
    }

    /// <summary>Pictures of random pixels laid out in rows inside a width × height atlas, with room for their padding.</summary>
    private static List<(int X, int Y, int W, int H, byte[] Pixels)> Pictures(int width, int height, int padding)
    {
        // Seeded from the size, so a failing case gets the same pictures when it is run again.
        var random = new Random((width * 7919) + height);
        var pictures = new List<(int, int, int, int, byte[])>();
        // The body adds the height and the step at least 2 * padding + 1, so the paddings of two
        // rows never meet. A side of 2 * padding or less yields no pictures.
        for (var y = padding; y + padding < height; y += random.Next(1, 20) + (2 * padding))
        {
            // Clipped to leave room for the lower padding; the loop condition keeps this at 1 or
            // more.
            var h = Math.Min(random.Next(1, 20), height - y - padding);
            for (var x = padding; x + padding < width; x += random.Next(1, 20) + (2 * padding) + 1)
            {
                var w = Math.Min(random.Next(1, 20), width - x - padding);
                var pixels = new byte[w * h * 4];
                random.NextBytes(pixels);
                pictures.Add((x, y, w, h, pixels));
                x += w;
            }
            y += h;
        }
        return pictures;
    }

    /// <summary>
    /// The first channel alone tells the twenty pictures apart, running from 0 to 228 in steps of
    /// 12.
    /// </summary>
    private static byte[] Colour(int i) => new[] { (byte)(i * 12), (byte)(255 - (i * 12)), (byte)(i * 7 % 256), (byte)255 };
}
