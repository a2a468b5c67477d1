/*
 * Checks how the texture cache loads, packs, copies and unloads pictures by drawing them in a real
 * window and reading the screen back. A test writes PNG files and a settings file into its folder,
 * reads the settings, wraps the files in Texture2D objects and puts draw items in a ListSource
 * that the scene collects from. It then opens a RaylibHost, runs some frames, and compares
 * captured pixels with the known colours and the counters of host.Textures with exact numbers.
 * Between runs the item list is changed to make the cache grow, shrink, copy again or unload. The
 * settings file must exist before PictureSettings.ForFolder reads it, and host.Textures is read
 * after the host has been opened. The frame counts matter, since several results appear on a given
 * frame or after TextureCache.KeepFrames.
 */
using Threefold.Engine;
using Threefold.Engine.Raylib;
using Threefold.TestSupport;

namespace Engine.Tests.Window;

/// <summary>Atlases, copies at the drawn size and unloading, drawn by the real window and read back.</summary>
[Collection(WindowCollection.Name)]
public sealed class TextureCacheWindowTests() : WindowTest("atlas")
{
    /// <summary>
    /// Any two of these differ by at least 150 in some channel, far more than the tolerances of 4
    /// to 8 used below, so a pixel taken from the wrong picture, or mixed with a neighbour, fails
    /// the comparison. Tests index into the array and wrap around its length, so a changed order or
    /// count changes what they expect.
    /// </summary>
    private static readonly (byte R, byte G, byte B)[] Colours = { (220, 30, 30), (30, 200, 60), (30, 60, 230), (240, 220, 40), (200, 40, 200), (40, 210, 210) };
    private static readonly Color Background = Color.FromBytes(0, 0, 0);
    /// <summary>
    /// Writes the settings file first and reads it back once, so the six pictures share one
    /// settings object. Picture i is a square of the single colour Colours[i], stored as file i +
    /// 1, which is why failure messages add one to the index.
    /// </summary>
    private Texture2D[] Pictures(string settings, int size)
    {
        File.WriteAllText(Path.Combine(Folder, PictureSettings.FileName), settings);
        var read = PictureSettings.ForFolder(Folder);
        return Colours.Select((c, i) =>
        {
            var file = Path.Combine(Folder, $"{i + 1}.png");
            TestPng.Write(file, size, size, c.R, c.G, c.B);
            return new Texture2D($"test/{i + 1}", file, size, size) { Settings = read };
        }).ToArray();
    }

    /// <summary>
    /// The returned list is the one the scene draws from, so a test changes the screen by editing
    /// it between frames. The black camera background differs from all six colours in at least one
    /// channel by 200 or more, so a picture that is missing is noticed.
    /// </summary>
    private static (ListSource Source, Scene Scene) NewScene()
    {
        var scene = new Scene("Atlas");
        scene.CreateObject("Camera").AddComponent<Camera>(c => c.BackgroundColor = Background);
        var source = new ListSource();
        scene.AddRenderSource(source);
        return (source, scene);
    }

    /// <summary>The largest difference of a colour channel between two captures, over the top left of the window.</summary>
    private static int WorstDifference(ScreenPixels one, ScreenPixels other, int width, int height)
    {
        // Starts at 0, which is also the result for two equal areas. One bad pixel is enough to
        // raise the result, where an average would hide it. Alpha is not compared.
        var worst = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (a, b) = (one[x, y], other[x, y]);
                worst = Math.Max(worst, Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))));
            }
        }
        return worst;
    }

    /// <summary>
    /// The window is 300 by 400, and the positions, sample points and fullSizeAt values in the
    /// tests are worked out for that size. Pass false for drawOnlyChanges when a test needs an
    /// unchanged screen to be drawn on every frame, as those do that count frames up to a copy or a
    /// new atlas layout. The caller owns the host and disposes it.
    /// </summary>
    private static RaylibHost Open(Scene scene, bool drawOnlyChanges = true)
    {
        var host = new RaylibHost(scene, new RaylibHostOptions { Width = 300, Height = 400, MinWidth = 200, MinHeight = 300, EnableAudio = false, FitToMonitor = false, VSync = false, TargetFps = 0, DrawOnlyChanges = drawOnlyChanges });
        host.Open();
        return host;
    }

    /// <summary>
    /// Puts the six pictures in rows and the four sizes in columns, then checks the middle of each
    /// square. A 64-pixel picture drawn at 2 pixels is shrunk 32 times, or five halvings, which is
    /// the hardest case for keeping neighbours in the atlas apart.
    /// </summary>
    [WindowFact]
    public void pictures_of_an_atlas_share_one_texture_and_keep_their_own_colours_at_every_size()
    {
        var pictures = Pictures("{ \"atlas\": true, \"mipmaps\": true, \"padding\": 32 }", 64);
        var (source, scene) = NewScene();
        // Each picture at full size, at 16, 6 and 2 pixels: the small ones are drawn from the smallest levels.
        var sizes = new[] { 64f, 16f, 6f, 2f };
        for (var i = 0; i < pictures.Length; i++)
        {
            // The columns start at x 4, 76, 100 and 114, since each step adds the size and a gap
            // of 8. Rows are 66 apart, so the last one ends at 4 + 330 + 64 = 398, just inside the
            // window. The checking loop below must step in the same way.
            var x = 4f;
            foreach (var size in sizes)
            {
                source.Items.Add(new DrawItem { Kind = DrawKind.Picture, Texture = pictures[i], Destination = new(x, 4f + (i * 66f), size, size), Color = Color.White });
                x += size + 8f;
            }
        }
        using var host = Open(scene);
        host.Run(2);
        var pixels = host.CaptureScreen();

        // Six pictures but one texture: this is what shows that they were packed together and not
        // uploaded one by one.
        Assert.Equal(1, host.Textures!.LoadedTextures);
        // Made a band of rows at a time: never its whole chain on the processor.
        var (width, height) = host.Textures.AtlasSizeOf(pictures[0]);
        Assert.InRange(host.Textures.AtlasPixelsHeld, 1, width * 4 * height / 4);
        // Walks the same grid as above and samples the middle of each square, for example (115, 5)
        // for the first picture at 2 pixels. Edges are avoided, since filtering may blend them
        // with the background.
        for (var i = 0; i < pictures.Length; i++)
        {
            var x = 4f;
            foreach (var size in sizes)
            {
                var at = pixels[(int)(x + (size / 2f)), (int)(4f + (i * 66f) + (size / 2f))];
                var (r, g, b) = Colours[i];
                Assert.True(Math.Abs(at.R - r) <= 6 && Math.Abs(at.G - g) <= 6 && Math.Abs(at.B - b) <= 6, $"picture {i + 1} at {size} px shows ({at.R}, {at.G}, {at.B}), not ({r}, {g}, {b})");
                x += size + 8f;
            }
        }
    }

    /// <summary>
    /// Draws eight pictures of a folder of 32, yet expects all 32 to be decoded, because a
    /// mipmapped atlas is built from the whole folder at once. The counters then show that decoding
    /// ran ahead of the building without piling up the whole folder in memory.
    /// </summary>
    [WindowFact]
    public void an_atlas_built_whole_decodes_its_pictures_ahead_of_the_rows_that_reach_them_and_never_holds_the_folder_decoded()
    {
        // A folder of 32, each a colour of its own; eight of them drawn.
        File.WriteAllText(Path.Combine(Folder, PictureSettings.FileName), "{ \"atlas\": true, \"mipmaps\": true, \"padding\": 32 }");
        var settings = PictureSettings.ForFolder(Folder);
        (byte R, byte G, byte B) Colour(int i) => ((byte)(40 + (i * 6)), (byte)(230 - (i * 5)), (byte)(i % 2 == 0 ? 30 : 200));
        // The colour formula keeps in byte range up to i = 31, which gives (226, 75, 200).
        // Neighbours differ by 170 in blue, and pictures two apart by 12 in red and 10 in green,
        // both beyond the tolerance of 6, so a picture shown from another's cell is caught.
        var pictures = Enumerable.Range(0, 32).Select(i =>
        {
            var file = Path.Combine(Folder, $"{i + 1:D2}.png");
            var (r, g, b) = Colour(i);
            TestPng.Write(file, 64, 64, r, g, b);
            return new Texture2D($"test/{i + 1}", file, 64, 64) { Settings = settings };
        }).ToArray();
        // Indices from 0, spread over the folder and including its first and last picture, so that
        // the start, the middle and the end of the atlas are all sampled.
        var drawn = new[] { 0, 5, 11, 16, 21, 26, 30, 31 };
        var (source, scene) = NewScene();
        for (var k = 0; k < drawn.Length; k++)
        {
            // Two columns and four rows, 80 pixels apart. The checks below read at 42, which is
            // the offset of 10 plus half of the 64 drawn.
            source.Items.Add(new DrawItem { Kind = DrawKind.Picture, Texture = pictures[drawn[k]], Destination = new(10f + (k % 2 * 80f), 10f + (k / 2 * 80f), 64f, 64f), Color = Color.White });
        }
        using var host = Open(scene);
        host.Run(2);
        var pixels = host.CaptureScreen();

        Assert.Equal(1, host.Textures!.LoadedTextures);
        // Every picture decoded ahead on a worker and taken, none decoded twice.
        Assert.Equal((0, 32, 0), host.Textures.Decodes);
        // One decoded picture takes 64 * 64 * 4 = 16384 bytes. The upper bound is sixteen of them,
        // half the folder, so decoding all 32 before building would fail; the lower bound makes
        // sure that the counter recorded at least one.
        Assert.InRange(host.Textures.AtlasPicturesHeld, 64 * 64 * 4, 16 * 64 * 64 * 4);
        for (var k = 0; k < drawn.Length; k++)
        {
            var at = pixels[42 + (k % 2 * 80), 42 + (k / 2 * 80)];
            var (r, g, b) = Colour(drawn[k]);
            Assert.True(Math.Abs(at.R - r) <= 6 && Math.Abs(at.G - g) <= 6 && Math.Abs(at.B - b) <= 6, $"picture {drawn[k] + 1} shows ({at.R}, {at.G}, {at.B}), not ({r}, {g}, {b})");
        }
    }

    /// <summary>
    /// Shrinking 8 pixels to 1 takes three halvings, one more than the padding covers. The colours
    /// must still be right within 6, so the drawing may not sample a level in which neighbours have
    /// run together.
    /// </summary>
    [WindowFact]
    public void a_picture_drawn_smaller_than_its_padding_protects_is_not_mixed_with_its_neighbours()
    {
        // Padding 2 protects levels 0 to 2; drawn at one pixel, an 8-pixel picture asks for level 3.
        var pictures = Pictures("{ \"atlas\": true, \"mipmaps\": true, \"padding\": 2 }", 8);
        var (source, scene) = NewScene();
        for (var i = 0; i < pictures.Length; i++)
        {
            source.Items.Add(new DrawItem { Kind = DrawKind.Picture, Texture = pictures[i], Destination = new(4f + (i * 4f), 4f, 1f, 1f), Color = Color.White });
        }
        using var host = Open(scene);
        host.Run(2);
        var pixels = host.CaptureScreen();

        for (var i = 0; i < pictures.Length; i++)
        {
            // Each picture covers a single screen pixel, so this reads exactly the pixel drawn at
            // x = 4 + 4i. The three pixels between them stay background.
            var at = pixels[4 + (i * 4), 4];
            var (r, g, b) = Colours[i];
            Assert.True(Math.Abs(at.R - r) <= 6 && Math.Abs(at.G - g) <= 6 && Math.Abs(at.B - b) <= 6, $"picture {i + 1} shows ({at.R}, {at.G}, {at.B}), not ({r}, {g}, {b})");
        }
    }

    /// <summary>
    /// Draws the same file twice in the same place, first through a copy and then straight from the
    /// picture, and compares the two captures. After that it empties the screen and waits for both
    /// textures to go.
    /// </summary>
    [WindowFact]
    public void a_picture_copied_at_its_drawn_size_looks_as_drawn_directly_and_unused_pictures_are_unloaded()
    {
        File.WriteAllText(Path.Combine(Folder, PictureSettings.FileName), "{ \"copyAtDrawnSize\": true }");
        var file = Path.Combine(Folder, "stripes.png");
        // The red and green ramps reveal a shift or a wrong scale, and the blue channel, which
        // flips at every pixel, reveals a difference in filtering. The ramps end at 178 and 238,
        // so no value wraps around.
        TestPng.Write(file, 90, 120, (x, y) => ((byte)(x * 2), (byte)(y * 2), (byte)((x + y) % 2 == 0 ? 255 : 0)));
        var copied = new Texture2D("test/stripes", file, 90, 120) { Settings = PictureSettings.ForFolder(Folder) };
        // Has no settings given, so it does not ask for a copy at its drawn size and serves as the
        // reference. It is an object of its own, so its texture is tracked apart from the first
        // one's.
        var direct = new Texture2D("test/stripes-direct", file, 90, 120);
        var (source, scene) = NewScene();
        // Half off the window's left edge, scaled by a fraction: the copy holds only what shows.
        var destination = new System.Numerics.Vector4(-40.5f, 10.25f, 190f, 253f);
        source.Items.Add(new DrawItem { Kind = DrawKind.Picture, Texture = copied, Destination = destination, Color = Color.White });
        using var host = Open(scene);
        host.Run(3);
        var viaCopy = host.CaptureScreen();
        // Changes the texture and nothing else, so the fractional destination is identical and any
        // difference comes from the way of drawing.
        source.Items[0] = source.Items[0] with { Texture = direct };
        host.Run(1);
        var drawnDirectly = host.CaptureScreen();

        // The picture ends at x = 149.5 and y = 263.25, so an area of 160 by 300 takes in its
        // right and bottom edges too, where a copy cut to the visible part could go wrong.
        // Differences up to 2 are accepted as rounding.
        Assert.InRange(WorstDifference(viaCopy, drawnDirectly, 160, 300), 0, 2);

        // With no items left nothing uses the textures. The 30 frames beyond the keep time give
        // room for the unloading to take place, and the null handle shows that the picture itself
        // was released as well as the counter lowered.
        source.Items.Clear();
        host.Run(TextureCache.KeepFrames + 30);
        Assert.Equal(0, host.Textures!.LoadedTextures);
        Assert.Null(copied.BackendHandle);
    }

    /// <summary>
    /// Makes the same copy in two ways, once from bands of rows while the file is being decoded and
    /// once by drawing the loaded picture into a target, and expects them to agree within 1. The
    /// third case starts at half pixels with whole sizes, so its far edges, 290.5 and 395.5, also
    /// fall on pixel centres.
    /// </summary>
    [WindowTheory]
    [InlineData(true, -20.25f, 5.5f, 310.5f, 390.75f)]
    [InlineData(false, -20.25f, 5.5f, 310.5f, 390.75f)]
    [InlineData(true, 10.5f, 7.5f, 280f, 388f)]
    public void a_copy_first_drawn_is_made_while_decoding_a_band_at_a_time_uploading_only_itself_and_looks_as_one_drawn_into_a_target(bool withAlpha, float left, float top, float width, float height)
    {
        File.WriteAllText(Path.Combine(Folder, PictureSettings.FileName), "{ \"copyAtDrawnSize\": true }");
        var file = Path.Combine(Folder, "large.png");
        // Larger than drawn (so halved first), every channel varying, partly see-through when it has alpha.
        Func<int, int, (byte R, byte G, byte B, byte A)> colour = (x, y) => ((byte)(x * 3), (byte)(y * 5), (byte)((x + y) % 3 * 120), (byte)(x < 400 ? 255 : x * 7 + y));
        // The casts to byte wrap around, for example x = 86 gives 258 and so a red of 2, which
        // puts sharp steps throughout the picture. To the right of x = 400 the alpha varies in the
        // same way, so the blending of see-through pixels is compared too.
        if (withAlpha)
        {
            TestPng.WriteWithAlpha(file, 700, 900, colour);
        }
        else
        {
            // Uses the same colours with the alpha left out, so the file has no alpha channel and
            // the decoder's path for such files is taken.
            TestPng.Write(file, 700, 900, (x, y) => (colour(x, y).R, colour(x, y).G, colour(x, y).B));
        }
        var picture = new Texture2D("test/large", file, 700, 900) { Settings = PictureSettings.ForFolder(Folder) };
        var (source, scene) = NewScene();
        // At fractions of a pixel, off the window's left edge or with every edge through pixels' centres.
        var destination = new System.Numerics.Vector4(left, top, width, height);
        source.Items.Add(new DrawItem { Kind = DrawKind.Picture, Texture = picture, Destination = destination, Color = Color.White });
        // Every frame drawn: a copy is made on the second frame a picture is drawn at a new place.
        using var host = Open(scene, drawOnlyChanges: false);
        // One frame must be enough. A first copy comes straight from decoding, so one texture and
        // one copy are counted: the picture of 700 by 900 was not uploaded beside it.
        host.Run(1);
        Assert.Equal((1, 1), (host.Textures!.LoadedTextures, host.Textures.CopiesMade));
        // Never held whole on the processor beside its texture: a few bands of it at a time.
        Assert.InRange(host.Textures.CopyPixelsHeld, 1, 300 * 400 * 4 / 3);
        var madeWhileDecoding = host.CaptureScreen();

        // Moved away and back: made again by drawing the picture into a target.
        source.Items[0] = source.Items[0] with { Destination = destination + new System.Numerics.Vector4(7f, 3f, 0f, 0f) };
        // Two frames at each place, because the copy for a new place is made on the second. With a
        // single frame the picture would be drawn directly and the copy under test would not
        // exist.
        host.Run(2);
        source.Items[0] = source.Items[0] with { Destination = destination };
        host.Run(2);
        // Three copies made in all: the first, one at the moved place and one back again. Two
        // textures remain, the picture itself, now needed as the source of the drawing, and the
        // latest copy, so the earlier copies have been let go.
        Assert.Equal((2, 3), (host.Textures.LoadedTextures, host.Textures.CopiesMade));
        var drawnIntoTarget = host.CaptureScreen();

        Assert.InRange(WorstDifference(madeWhileDecoding, drawnIntoTarget, 300, 400), 0, 1);
    }

    /// <summary>
    /// When the new background replaces the old, its copy and the strip's remain, so 2 are loaded.
    /// When it is drawn beside the old one, 3 are. In both cases exactly one more copy may be made,
    /// which would fail if the copies still on screen were dropped and made again.
    /// </summary>
    [WindowTheory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void a_copy_made_for_a_picture_that_replaces_another_unloads_the_others_copy_first_and_copies_still_drawn_stay(bool together, int loaded)
    {
        File.WriteAllText(Path.Combine(Folder, PictureSettings.FileName), "{ \"copyAtDrawnSize\": true }");
        var (source, scene) = NewScene();
        var pictures = new[] { ((byte)200, (byte)40, (byte)40), ((byte)40, (byte)40, (byte)200), ((byte)40, (byte)200, (byte)40) }.Select((c, i) =>
        {
            var file = Path.Combine(Folder, $"cover{i}.png");
            TestPng.Write(file, 120, 160, c.Item1, c.Item2, c.Item3);
            return (Texture: new Texture2D($"test/cover{i}", file, 120, 160) { Settings = PictureSettings.ForFolder(Folder) }, Colour: c);
        }).ToArray();
        // A background as large as the window, and a strip drawn over its foot after it.
        source.Items.Add(new DrawItem { Kind = DrawKind.Picture, Texture = pictures[0].Texture, Destination = new(0f, 0f, 300f, 400f), Color = Color.White });
        // Comes later in the list and so is drawn over the background. It stays there through the
        // change, standing for the copies that must survive it.
        source.Items.Add(new DrawItem { Kind = DrawKind.Picture, Texture = pictures[2].Texture, Destination = new(0f, 340f, 300f, 60f), Color = Color.White });
        using var host = Open(scene);
        host.Run(3);
        // Taken as a base line, so the checks below count the copies caused by the change and do
        // not depend on how many the first frames needed.
        var made = host.Textures!.CopiesMade;

        // Another background in the first one's place, or over its right half.
        var second = new DrawItem { Kind = DrawKind.Picture, Texture = pictures[1].Texture, Destination = new(0f, 0f, 300f, 400f), Color = Color.White };
        if (together)
        {
            // Inserted between the background and the strip, so that the strip is still drawn last
            // and its sample at (150, 370) stays green. Adding it at the end would cover the
            // strip's right half.
            source.Items.Insert(1, second with { Destination = new(150f, 0f, 150f, 400f) });
        }
        else
        {
            source.Items[0] = second;
        }
        // A single frame, so the replaced copy has to go in the frame that brings the new one.
        // Waiting for the keep time would leave one texture too many here.
        host.Run(1);

        // Each copy drawn (made while the picture was decoded: the picture itself is never uploaded); the replaced picture's is gone, and the strip's was not made again.
        Assert.Equal((loaded, made + 1), (host.Textures.LoadedTextures, host.Textures.CopiesMade));
        // Ten more frames with the same items must change neither number, so a copy that is made
        // or unloaded late would show.
        host.Run(10);
        Assert.Equal((loaded, made + 1), (host.Textures.LoadedTextures, host.Textures.CopiesMade));
        var pixels = host.CaptureScreen();
        // The left half, the right half and the strip. When the background was replaced, the first
        // two samples both expect the new picture; when both are drawn, the left one still expects
        // the old.
        var shown = new[] { (pixels[75, 200], pictures[together ? 0 : 1].Colour), (pixels[225, 200], pictures[1].Colour), (pixels[150, 370], pictures[2].Colour) };
        foreach (var (at, (r, g, b)) in shown)
        {
            Assert.True(Math.Abs(at.R - r) <= 4 && Math.Abs(at.G - g) <= 4 && Math.Abs(at.B - b) <= 4, $"({at.R}, {at.G}, {at.B}) instead of ({r}, {g}, {b})");
        }
    }

    /// <summary>
    /// The counterpart for atlases: replacing the set on screen leaves 1 texture, drawing the
    /// second set below the first leaves 2. The count is checked one frame after the change and
    /// again ten frames later.
    /// </summary>
    [WindowTheory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void a_mipmapped_atlas_built_for_pictures_that_replace_another_sets_unloads_that_sets_atlas_first_and_atlases_still_drawn_stay(bool together, int loaded)
    {
        // Two tile sets, each a folder of two pictures in one mipmapped atlas.
        var sets = new[] { (Name: "first", Colours: Colours[..2]), (Name: "second", Colours: Colours[2..4]) }.Select(set =>
        {
            // Each set has a folder and a settings file of its own, which is what puts the two
            // sets in separate atlases. In a common folder they would share one, and there would
            // be nothing to unload.
            var folder = Directory.CreateDirectory(Path.Combine(Folder, set.Name)).FullName;
            File.WriteAllText(Path.Combine(folder, PictureSettings.FileName), "{ \"atlas\": true, \"mipmaps\": true, \"padding\": 32 }");
            var settings = PictureSettings.ForFolder(folder);
            return set.Colours.Select((c, i) =>
            {
                var file = Path.Combine(folder, $"{i + 1}.png");
                TestPng.Write(file, 64, 64, c.R, c.G, c.B);
                return (Texture: new Texture2D($"test/{set.Name}/{i + 1}", file, 64, 64) { Settings = settings }, Colour: c);
            }).ToArray();
        }).ToArray();
        var (source, scene) = NewScene();
        DrawItem At(Texture2D texture, float x, float y) => new() { Kind = DrawKind.Picture, Texture = texture, Destination = new(x, y, 64f, 64f), Color = Color.White };
        source.Items.Add(At(sets[0][0].Texture, 10f, 10f));
        source.Items.Add(At(sets[0][1].Texture, 100f, 10f));
        using var host = Open(scene);
        host.Run(3);
        Assert.Equal(1, host.Textures!.LoadedTextures);

        // The other set in the first one's places, or below it.
        if (together)
        {
            source.Items.Add(At(sets[1][0].Texture, 10f, 100f));
            source.Items.Add(At(sets[1][1].Texture, 100f, 100f));
        }
        else
        {
            source.Items[0] = At(sets[1][0].Texture, 10f, 10f);
            source.Items[1] = At(sets[1][1].Texture, 100f, 10f);
        }
        // Checked after one frame, since the old atlas must make way as the new one is built and
        // not after the keep time.
        host.Run(1);

        Assert.Equal(loaded, host.Textures.LoadedTextures);
        host.Run(10);
        Assert.Equal(loaded, host.Textures.LoadedTextures);
        var pixels = host.CaptureScreen();
        // Holds the top left corner and the colour of each picture expected on screen; the loop
        // adds 32 to read the middle of the 64 drawn.
        var shown = together
            ? new[] { (10, 10, sets[0][0].Colour), (100, 10, sets[0][1].Colour), (10, 100, sets[1][0].Colour), (100, 100, sets[1][1].Colour) }
            : new[] { (10, 10, sets[1][0].Colour), (100, 10, sets[1][1].Colour) };
        foreach (var (x, y, (r, g, b)) in shown)
        {
            var at = pixels[x + 32, y + 32];
            Assert.True(Math.Abs(at.R - r) <= 6 && Math.Abs(at.G - g) <= 6 && Math.Abs(at.B - b) <= 6, $"({at.R}, {at.G}, {at.B}) instead of ({r}, {g}, {b})");
        }
    }

    /// <summary>
    /// Follows the three numbers of Decodes through a whole life: decoded and waiting, taken by the
    /// drawing, and thrown away. The number expected depends on the settings: 3 for the pictures
    /// drawn, 6 when the whole folder goes into a mipmapped atlas, and 2 when a copy is wanted and
    /// the picture beside the window shows nothing to copy.
    /// </summary>
    [WindowTheory]
    [InlineData("{ \"atlas\": true, \"padding\": 2 }", 3)]
    [InlineData("{ \"atlas\": true, \"mipmaps\": true, \"padding\": 32 }", 6)]
    [InlineData("{ \"mipmaps\": true }", 3)]
    [InlineData("{ }", 3)]
    [InlineData("{ \"copyAtDrawnSize\": true }", 2)]
    public void a_frames_new_pictures_are_decoded_ahead_and_its_drawing_uploads_those_and_wastes_none(string settings, int decodedAhead)
    {
        // Two of the folder's six pictures drawn and one beside the window (uploaded all the same,
        // unless it is a copy at its drawn size); a mipmapped atlas is built from all of them at once.
        var pictures = Pictures(settings, 64);
        var (source, scene) = NewScene();
        source.Items.Add(new DrawItem { Kind = DrawKind.Picture, Texture = pictures[1], Destination = new(10f, 10f, 64f, 64f), Color = Color.White });
        source.Items.Add(new DrawItem { Kind = DrawKind.Picture, Texture = pictures[4], Destination = new(100f, 10f, 64f, 64f), Color = Color.White });
        source.Items.Add(new DrawItem { Kind = DrawKind.Picture, Texture = pictures[2], Destination = new(310f, 10f, 64f, 64f), Color = Color.White });
        using var host = Open(scene);
        // Collected by hand so that Prepare can be called without drawing. That makes it possible
        // to look at the pictures while they are waiting, before a frame takes them.
        var frame = new RenderFrame();
        scene.Collect(frame);

        // Decoded for a frame that was not drawn: freed at its end.
        host.Textures!.Prepare(frame, (300, 400));
        // All are waiting, none has been taken and none thrown away. EndFrame then moves the whole
        // number from the first place to the last, because no drawing asked for them.
        Assert.Equal((decodedAhead, 0, 0), host.Textures.Decodes);
        host.Textures.EndFrame();
        Assert.Equal((0, 0, decodedAhead), host.Textures.Decodes);

        host.Textures.Prepare(frame, (300, 400));
        host.Run(2);
        // The last number is left over from the frame that was not drawn. The middle one equals
        // what this Prepare decoded, so the frames took every picture waiting and decoded no
        // others.
        Assert.Equal((0, decodedAhead, decodedAhead), host.Textures.Decodes);
        var pixels = host.CaptureScreen();
        foreach (var (at, colour) in new[] { (pixels[42, 42], Colours[1]), (pixels[132, 42], Colours[4]) })
        {
            Assert.True(Math.Abs(at.R - colour.R) <= 6 && Math.Abs(at.G - colour.G) <= 6 && Math.Abs(at.B - colour.B) <= 6, $"({at.R}, {at.G}, {at.B}) instead of {colour}");
        }
        // Uploaded: later frames decode nothing, and throw nothing away.
        host.Run(20);
        // The pictures are in textures by now, so preparing the same frame again must leave all
        // three numbers as they were.
        host.Textures.Prepare(frame, (300, 400));
        Assert.Equal((0, decodedAhead, decodedAhead), host.Textures.Decodes);
    }

    /// <summary>
    /// Without fullSizeAt, or with the window's own size, the atlas stays at full scale. With twice
    /// the window it may be halved and with four times quartered, unless a picture is drawn larger
    /// than that: 24 of 64 pixels is 0.375, more than a quarter, so the atlas goes up to a half. At
    /// 64 of 64 it goes back to full scale.
    /// </summary>
    [WindowTheory]
    [InlineData("", 32, 1f)]
    [InlineData(", \"fullSizeAt\": [300, 400]", 32, 1f)]
    [InlineData(", \"fullSizeAt\": [600, 800]", 32, 0.5f)]
    [InlineData(", \"fullSizeAt\": [1200, 1600]", 16, 0.25f)]
    [InlineData(", \"fullSizeAt\": [1200, 1600]", 24, 0.5f)]
    [InlineData(", \"fullSizeAt\": [600, 800]", 64, 1f)]
    public void an_atlas_is_kept_as_small_as_the_window_draws_it_and_grows_for_a_picture_drawn_larger(string fullSizeAt, int side, float scale)
    {
        // A picture red but for a blue square right of its middle, within a ring 16 pixels wide; a green one beside it in the atlas.
        File.WriteAllText(Path.Combine(Folder, PictureSettings.FileName), $"{{ \"atlas\": true, \"padding\": 2{fullSizeAt} }}");
        var settings = PictureSettings.ForFolder(Folder);
        // The casts give the three tuples the byte types that the picture's colour function has to
        // return.
        var (red, blue, green) = (((byte)220, (byte)30, (byte)30), ((byte)30, (byte)60, (byte)230), ((byte)30, (byte)200, (byte)60));
        // The whole chain of conditions chooses red, so blue is left for x from 32 to 47 and y
        // from 16 to 47. Since the colours are not symmetric, a source rectangle that is scaled
        // wrongly in a smaller atlas lands on the wrong colour.
        TestPng.Write(Path.Combine(Folder, "1.png"), 64, 64, (x, y) => x is < 16 or >= 48 || y is < 16 or >= 48 || x < 32 ? red : blue);
        TestPng.Write(Path.Combine(Folder, "2.png"), 64, 64, green.Item1, green.Item2, green.Item3);
        var picture = new Texture2D("test/1", Path.Combine(Folder, "1.png"), 64, 64) { Settings = settings };
        var other = new Texture2D("test/2", Path.Combine(Folder, "2.png"), 64, 64) { Settings = settings };
        var (source, scene) = NewScene();
        var k = side / 64f;
        source.Items.Add(new DrawItem { Kind = DrawKind.Picture, Texture = picture, Destination = new(10f, 10f, side, side), Color = Color.White });
        // Its right half alone, and the whole of it in nine slices: their sources are in picture pixels.
        source.Items.Add(new DrawItem { Kind = DrawKind.Picture, Texture = picture, Source = new(32f, 0f, 32f, 64f), Destination = new(10f, 100f, side / 2f, side), Color = Color.White });
        // The border is given in picture pixels and drawn at k times that size. For side 32 the
        // ring is 8 pixels wide, and the middle 32 by 32 of the picture is stretched over the 104
        // that remain.
        source.Items.Add(new DrawItem { Kind = DrawKind.NineSlice, Texture = picture, Border = new(16f, 16f, 16f, 16f), BorderScale = k, Destination = new(150f, 10f, 120f, 120f), Color = Color.White });
        source.Items.Add(new DrawItem { Kind = DrawKind.Picture, Texture = other, Destination = new(10f, 200f, side, side), Color = Color.White });
        using var host = Open(scene);
        host.Run(4);
        var pixels = host.CaptureScreen();

        Assert.Equal((scale, 1), (host.Textures!.AtlasScaleOf(picture), host.Textures.LoadedTextures));
        var ring = 16f * k;
        // The fractions lead back to picture pixels. In the whole picture 0.4 is pixel 25, red,
        // and 0.62 is pixel 39, blue. In the right half, drawn side / 2 wide, 0.14 of side is 28
        // percent of its 32 pixels, so pixel 41, blue. Three quarters across the stretched middle
        // is pixel 40, blue as well.
        var expected = new (float X, float Y, (byte R, byte G, byte B) Colour)[]
        {
            (10f + (side * 0.1f), 10f + (side * 0.5f), red),
            (10f + (side * 0.4f), 10f + (side * 0.5f), red),
            (10f + (side * 0.62f), 10f + (side * 0.5f), blue),
            (10f + (side * 0.14f), 100f + (side * 0.5f), blue),
            (150f + (ring / 2f), 10f + (ring / 2f), red),
            (150f + (ring / 2f), 70f, red),
            (150f + ring + (0.75f * (120f - (2f * ring))), 70f, blue),
            (10f + (side * 0.5f), 200f + (side * 0.5f), green),
        };
        foreach (var (x, y, (r, g, b)) in expected)
        {
            var at = pixels[(int)x, (int)y];
            Assert.True(Math.Abs(at.R - r) <= 8 && Math.Abs(at.G - g) <= 8 && Math.Abs(at.B - b) <= 8, $"({x}, {y}) shows ({at.R}, {at.G}, {at.B}), not ({r}, {g}, {b})");
        }
    }

    /// <summary>
    /// Takes one atlas through three layouts, for two pictures, then four, then two others, at full
    /// and at half scale. At each step its size must be that of the pictures in use, and pictures
    /// that stay must look as before.
    /// </summary>
    [WindowTheory]
    [InlineData("", 64)]
    [InlineData(", \"fullSizeAt\": [600, 800]", 32)]
    public void an_atlas_without_mipmaps_holds_the_pictures_drawn_lately_and_keeps_their_pixels_as_it_grows_and_shrinks(string fullSizeAt, int side)
    {
        // Six pictures of four quarters each, every quarter a colour of its own, drawn each in its own place.
        File.WriteAllText(Path.Combine(Folder, PictureSettings.FileName), $"{{ \"atlas\": true, \"padding\": 2{fullSizeAt} }}");
        var settings = PictureSettings.ForFolder(Folder);
        (byte R, byte G, byte B) Quarter(int picture, int x, int y) => Colours[(picture + (x < 32 ? 0 : 1) + (y < 32 ? 0 : 2)) % Colours.Length];
        // A quarter's colour is the picture's index plus 1 for the right half and 2 for the lower
        // half, modulo 6. Picture 5 thus shows colours 5, 0, 1 and 2. The four differ within a
        // picture, so a cell that is flipped or shifted by half its size is seen.
        var pictures = Enumerable.Range(0, 6).Select(i =>
        {
            var file = Path.Combine(Folder, $"{i + 1}.png");
            TestPng.Write(file, 64, 64, (x, y) => Quarter(i, x, y));
            return new Texture2D($"test/{i + 1}", file, 64, 64) { Settings = settings };
        }).ToArray();
        var (source, scene) = NewScene();
        (float X, float Y) At(int picture) => (10f + (picture % 3 * 90f), 10f + (picture / 3 * 90f));
        // Replaces the whole list, and pictures left out begin to age towards the keep time. A
        // picture is drawn in the same place whatever else is drawn, so captures from different
        // steps can be compared pixel by pixel.
        void Draw(params int[] which)
        {
            source.Items.Clear();
            foreach (var i in which)
            {
                source.Items.Add(new DrawItem { Kind = DrawKind.Picture, Texture = pictures[i], Destination = new(At(i).X, At(i).Y, side, side), Color = Color.White });
            }
        }
        var cell = side == 64 ? 64 : 32;
        (int, int) Holding(int count)
        {
            // Gets the expected size from the same packer, with the padding of 2 from the
            // settings, so the test needs no fixed sizes and follows a change in the packing.
            var layout = AtlasLayout.Pack(Enumerable.Repeat((cell, cell), count).ToArray(), 2, 1);
            return (layout.Width, layout.Height);
        }
        // The largest difference of a channel over a picture's place in two captures.
        int Moved(ScreenPixels one, ScreenPixels other, int picture)
        {
            var worst = 0;
            for (var y = (int)At(picture).Y; y < At(picture).Y + side; y++)
            {
                for (var x = (int)At(picture).X; x < At(picture).X + side; x++)
                {
                    var (a, b) = (one[x, y], other[x, y]);
                    worst = Math.Max(worst, Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))));
                }
            }
            return worst;
        }
        void AssertShows(ScreenPixels pixels, int picture)
        {
            // Reads the middle of each quarter, scaled to the drawn size: 48 of 64 becomes 24 when
            // the side is 32.
            foreach (var (qx, qy) in new[] { (16, 16), (48, 16), (16, 48), (48, 48) })
            {
                var at = pixels[(int)(At(picture).X + (qx * side / 64f)), (int)(At(picture).Y + (qy * side / 64f))];
                var (r, g, b) = Quarter(picture, qx, qy);
                Assert.True(Math.Abs(at.R - r) <= 6 && Math.Abs(at.G - g) <= 6 && Math.Abs(at.B - b) <= 6, $"picture {picture + 1} at ({qx}, {qy}) shows ({at.R}, {at.G}, {at.B}), not ({r}, {g}, {b})");
            }
        }
        Draw(0, 1);
        using var host = Open(scene, drawOnlyChanges: false);
        host.Run(3);
        var first = host.CaptureScreen();

        // The folder has six pictures, but an atlas without mipmaps has room for just the two
        // drawn.
        Assert.Equal((Holding(2), 1), (host.Textures!.AtlasSizeOf(pictures[0]), host.Textures.LoadedTextures));
        AssertShows(first, 0);
        AssertShows(first, 1);

        // Their files now hold other pixels: what the page keeps as it is laid out again is what it read.
        TestPng.Write(Path.Combine(Folder, "1.png"), 64, 64, 128, 128, 128);
        TestPng.Write(Path.Combine(Folder, "2.png"), 64, 64, 128, 128, 128);
        Draw(0, 1, 2, 3);
        host.Run(2);
        var grown = host.CaptureScreen();

        Assert.Equal((Holding(4), 1), (host.Textures.AtlasSizeOf(pictures[2]), host.Textures.LoadedTextures));
        // The files are grey by now, so a cell read again from its file would differ from the
        // first capture by far more than 2. This shows that the cells were carried over when the
        // atlas grew.
        Assert.InRange(Math.Max(Moved(first, grown, 0), Moved(first, grown, 1)), 0, 2);
        AssertShows(grown, 2);
        AssertShows(grown, 3);

        // Two not drawn for the keep time: laid out again for the two still drawn. Each capture
        // draws a frame, so the frame drawn as that happens is captured too: what it drew from the
        // texture let go stays as drawn.
        Draw(1, 2);
        host.Run(1);
        // Counts the frames in which pictures 0 and 3 are not drawn, the one just run included.
        // The loop goes on until the atlas has the size for two, and its upper limit ends it if
        // that does not happen.
        var frames = 1;
        ScreenPixels shrunk;
        do
        {
            shrunk = host.CaptureScreen();
            frames++;
        }
        while (host.Textures.AtlasSizeOf(pictures[1]) != Holding(2) && frames <= TextureCache.KeepFrames + 30);
        var after = host.CaptureScreen();

        Assert.Equal((Holding(2), 1), (host.Textures.AtlasSizeOf(pictures[1]), host.Textures.LoadedTextures));
        // The lower bound catches an atlas laid out again too early, while the unused pictures
        // should still be kept; the upper one catches an atlas that never shrank.
        Assert.InRange(frames, TextureCache.KeepFrames - 2, TextureCache.KeepFrames + 30);
        foreach (var pixels in new[] { shrunk, after })
        {
            // Each picture is compared with the first capture that shows it: picture 1 was there
            // from the start, picture 2 came with the growth.
            Assert.InRange(Math.Max(Moved(first, pixels, 1), Moved(grown, pixels, 2)), 0, 2);
        }
        // The kept cells went from texture to texture: none of the atlas was read back.
        Assert.Equal(0, host.Textures.AtlasPixelsHeld);
    }

    /// <summary>Six large pictures of four quarters each, every quarter a colour of its own, drawn each in its own place and smaller.</summary>
    private sealed class LargePictures
    {
        /// <summary>
        /// Large enough that an atlas of two reaches TextureCache.LargeAtlasBytes, which the first
        /// test that uses this class asserts. Make it smaller and the tests would no longer reach
        /// the handling of large atlases.
        /// </summary>
        public const int Side = 384;
        public const float Drawn = 90f;

        public LargePictures(string folder)
        {
            File.WriteAllText(Path.Combine(folder, PictureSettings.FileName), "{ \"atlas\": true, \"padding\": 2 }");
            var settings = PictureSettings.ForFolder(folder);
            Pictures = Enumerable.Range(0, 6).Select(i =>
            {
                var file = Path.Combine(folder, $"{i + 1}.png");
                TestPng.Write(file, Side, Side, (x, y) => Quarter(i, x, y));
                return new Texture2D($"test/{i + 1}", file, Side, Side) { Settings = settings };
            }).ToArray();
        }

        public Texture2D[] Pictures { get; }

        /// <summary>
        /// The size of an atlas or a sheet with that many of these pictures at full size, found
        /// with the real packer. The static type has it so that tests can compare without knowing
        /// the layout.
        /// </summary>
        public static (int Width, int Height) Holding(int count)
        {
            var layout = AtlasLayout.Pack(Enumerable.Repeat((Side, Side), count).ToArray(), 2, 1);
            return (layout.Width, layout.Height);
        }

        /// <summary>
        /// Four bytes a pixel. The cast comes before the multiplication, so the product is worked
        /// out as a long and cannot overflow an int.
        /// </summary>
        public static long Bytes((int Width, int Height) size) => (long)size.Width * size.Height * 4;

        /// <summary>
        /// Three in a row, 95 apart with 90 drawn, so the third ends at 290 and stays inside the
        /// window of 300.
        /// </summary>
        public static (float X, float Y) At(int picture) => (10f + (picture % 3 * 95f), 10f + (picture / 3 * 95f));

        public static (byte R, byte G, byte B) Quarter(int picture, int x, int y) => Colours[(picture + (x < Side / 2 ? 0 : 1) + (y < Side / 2 ? 0 : 2)) % Colours.Length];

        public void Draw(ListSource source, params int[] which)
        {
            source.Items.Clear();
            foreach (var i in which)
            {
                source.Items.Add(new DrawItem { Kind = DrawKind.Picture, Texture = Pictures[i], Destination = new(At(i).X, At(i).Y, Drawn, Drawn), Color = Color.White });
            }
        }

        public static void AssertShows(ScreenPixels pixels, params int[] which)
        {
            foreach (var picture in which)
            {
                foreach (var (qx, qy) in new[] { (0.25f, 0.25f), (0.75f, 0.25f), (0.25f, 0.75f), (0.75f, 0.75f) })
                {
                    // The same fraction is used for the screen and for the picture: 0.25 is 22
                    // pixels into the 90 drawn and pixel 96 of the 384, the middle of a quarter in
                    // both.
                    var at = pixels[(int)(At(picture).X + (qx * Drawn)), (int)(At(picture).Y + (qy * Drawn))];
                    var (r, g, b) = Quarter(picture, (int)(qx * Side), (int)(qy * Side));
                    Assert.True(Math.Abs(at.R - r) <= 6 && Math.Abs(at.G - g) <= 6 && Math.Abs(at.B - b) <= 6, $"picture {picture + 1} at ({qx}, {qy}) shows ({at.R}, {at.G}, {at.B}), not ({r}, {g}, {b})");
                }
            }
        }
    }

    /// <summary>
    /// A large atlas is not laid out again as a small one is. It gains a second texture for new
    /// pictures and drops a texture when all the pictures on it have gone unused.
    /// </summary>
    [WindowFact]
    public void a_large_atlas_grows_by_a_sheet_for_the_pictures_it_lacks_and_lets_a_sheet_go_whole_once_its_pictures_go_unused()
    {
        var large = new LargePictures(Folder);
        var pictures = large.Pictures;
        var two = LargePictures.Holding(2);
        // A condition for the rest of the test: if two pictures fell below the limit, the atlas
        // would be handled as a small one and the counts below would mean something else.
        Assert.True(LargePictures.Bytes(two) >= TextureCache.LargeAtlasBytes);
        var (source, scene) = NewScene();
        large.Draw(source, 0, 1);
        using var host = Open(scene, drawOnlyChanges: false);
        host.Run(3);
        Assert.Equal((two, 1), (host.Textures!.AtlasSizeOf(pictures[0]), host.Textures.LoadedTextures));

        // Drawn beside the two: they stay where they are, and the two new ones get a sheet of their own.
        large.Draw(source, 0, 1, 2, 3);
        host.Run(2);
        var grown = host.CaptureScreen();

        // Both sheets have the size for two pictures, and two textures are loaded. One atlas laid
        // out again for four would have given another size and a count of 1.
        Assert.Equal((two, two, 2), (host.Textures.AtlasSizeOf(pictures[1]), host.Textures.AtlasSizeOf(pictures[3]), host.Textures.LoadedTextures));
        LargePictures.AssertShows(grown, 0, 1, 2, 3);

        // The first two unused for the keep time: their sheet goes, the other stays as it is.
        large.Draw(source, 2, 3);
        host.Run(TextureCache.KeepFrames + 30);
        var after = host.CaptureScreen();

        // One sheet is left, unchanged in size. AtlasBytesHeld still gives two sheets after this,
        // so it records the most held at one time and not what is held now.
        Assert.Equal((two, 1), (host.Textures.AtlasSizeOf(pictures[2]), host.Textures.LoadedTextures));
        LargePictures.AssertShows(after, 2, 3);
        // No texture was ever held beside a larger copy of itself.
        Assert.Equal(LargePictures.Bytes(two) * 2, host.Textures.AtlasBytesHeld);
    }

    /// <summary>
    /// Adds one small picture per round to a large atlas. The count must stay at two textures, the
    /// large sheet and one for the small pictures, and not rise by one for every picture met.
    /// </summary>
    [WindowFact]
    public void pictures_a_large_atlas_meets_one_frame_after_another_share_one_small_sheet()
    {
        var large = new LargePictures(Folder);
        var small = Enumerable.Range(0, 3).Select(i =>
        {
            var file = Path.Combine(Folder, $"small{i + 1}.png");
            TestPng.Write(file, 24, 24, Colours[i + 3].R, Colours[i + 3].G, Colours[i + 3].B);
            // Takes the settings object of the large pictures, which makes the small ones part of
            // the same atlas.
            return new Texture2D($"test/small{i + 1}", file, 24, 24) { Settings = large.Pictures[0].Settings };
        }).ToArray();
        var (source, scene) = NewScene();
        large.Draw(source, 0, 1);
        using var host = Open(scene, drawOnlyChanges: false);
        host.Run(3);

        for (var met = 1; met <= small.Length; met++)
        {
            // Clears the list and puts the large pictures back, so the small ones met so far have
            // to be added again in each round.
            large.Draw(source, 0, 1);
            for (var i = 0; i < met; i++)
            {
                source.Items.Add(new DrawItem { Kind = DrawKind.Picture, Texture = small[i], Destination = new(10f + (i * 40f), 300f, 24f, 24f), Color = Color.White });
            }
            host.Run(2);
            var pixels = host.CaptureScreen();

            Assert.Equal((LargePictures.Holding(2), 2), (host.Textures!.AtlasSizeOf(large.Pictures[0]), host.Textures.LoadedTextures));
            // Compares the first small picture's sheet with the newest one's. Together with the
            // count of two textures this shows that they are on the same sheet.
            Assert.Equal(host.Textures.AtlasSizeOf(small[0]), host.Textures.AtlasSizeOf(small[met - 1]));
            LargePictures.AssertShows(pixels, 0, 1);
            for (var i = 0; i < met; i++)
            {
                var at = pixels[22 + (i * 40), 312];
                var (r, g, b) = Colours[i + 3];
                Assert.True(Math.Abs(at.R - r) <= 6 && Math.Abs(at.G - g) <= 6 && Math.Abs(at.B - b) <= 6, $"small picture {i + 1} with {met} met shows ({at.R}, {at.G}, {at.B})");
            }
        }
    }

    /// <summary>
    /// Covers a change of screen in which one picture is kept. Picture 2 moves to the sheet made
    /// for 3 and 4, so the new frame draws from one texture, and the sheet that held 0, 1 and 2
    /// need not wait for the keep time.
    /// </summary>
    [WindowFact]
    public void a_frame_of_another_screen_draws_the_pictures_it_shares_with_a_large_atlas_from_the_sheet_made_for_it()
    {
        var large = new LargePictures(Folder);
        var pictures = large.Pictures;
        var (source, scene) = NewScene();
        large.Draw(source, 0, 1, 2);
        using var host = Open(scene, drawOnlyChanges: false);
        host.Run(3);
        var first = host.CaptureScreen();
        // Kept for comparison after the change. Three pictures from one texture are drawn before
        // and after, so equal counts show that the shared picture did not cost a further batch.
        var batches = host.LastDrawCounts;

        // Of the three, the next frame draws one, with two pictures new to the atlas: the one comes
        // along into their sheet, and the sheet left with none the frame draws goes at once.
        large.Draw(source, 2, 3, 4);
        host.Run(2);
        var next = host.CaptureScreen();

        var three = LargePictures.Holding(3);
        Assert.Equal((three, three, 1), (host.Textures!.AtlasSizeOf(pictures[2]), host.Textures.AtlasSizeOf(pictures[4]), host.Textures.LoadedTextures));
        Assert.Equal(batches, host.LastDrawCounts);
        // One sheet is loaded now, but the most held at one time was two: the old sheet was still
        // there as the new one was made.
        Assert.Equal(LargePictures.Bytes(three) * 2, host.Textures.AtlasBytesHeld);
        LargePictures.AssertShows(first, 0, 1, 2);
        LargePictures.AssertShows(next, 2, 3, 4);

        // The two let go are made again when drawn again, with the one they were drawn with.
        large.Draw(source, 0, 1, 2);
        host.Run(2);
        LargePictures.AssertShows(host.CaptureScreen(), 0, 1, 2);
        // Picture 2 was still loaded on the other sheet when 0 and 1 came back. Equal sizes here
        // mean that it was brought along again and the three are drawn from sheets of one size.
        Assert.Equal(host.Textures.AtlasSizeOf(pictures[0]), host.Textures.AtlasSizeOf(pictures[2]));
    }

    /// <summary>
    /// With the large picture drawn on, leaving out the small one gains little, so the atlas keeps
    /// its size even past the keep time. With the small one drawn on, nearly all of it is freed and
    /// it is laid out again.
    /// </summary>
    [WindowTheory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void an_atlas_without_mipmaps_is_laid_out_again_without_the_pictures_gone_unused_only_when_that_frees_a_quarter_of_it(int drawnOn, bool shrinks)
    {
        // A large picture and a small one; drawn on alone, the large one needs almost the whole texture.
        File.WriteAllText(Path.Combine(Folder, PictureSettings.FileName), "{ \"atlas\": true, \"padding\": 2 }");
        var settings = PictureSettings.ForFolder(Folder);
        var sides = new[] { 64, 8 };
        var pictures = sides.Select((side, i) =>
        {
            var file = Path.Combine(Folder, $"{i + 1}.png");
            TestPng.Write(file, side, side, Colours[i].R, Colours[i].G, Colours[i].B);
            return new Texture2D($"test/{i + 1}", file, side, side) { Settings = settings };
        }).ToArray();
        (int, int) Holding(params int[] which)
        {
            var layout = AtlasLayout.Pack(which.Select(i => (sides[i], sides[i])).ToArray(), 2, 1);
            return (layout.Width, layout.Height);
        }
        int Area((int Width, int Height) size) => size.Width * size.Height;
        // Checks that the two sizes really fall on the expected sides of the limit. The new area
        // may be at most three quarters of the old, written with whole numbers as new * 4 <= old *
        // 3 to avoid fractions.
        Assert.Equal(shrinks, Area(Holding(drawnOn)) * 4 <= Area(Holding(0, 1)) * 3);
        var (source, scene) = NewScene();
        DrawItem At(int i) => new() { Kind = DrawKind.Picture, Texture = pictures[i], Destination = new(10f + (i * 100f), 10f, sides[i], sides[i]), Color = Color.White };
        source.Items.Add(At(0));
        source.Items.Add(At(1));
        using var host = Open(scene, drawOnlyChanges: false);
        host.Run(3);
        Assert.Equal(Holding(0, 1), host.Textures!.AtlasSizeOf(pictures[drawnOn]));

        source.Items.Clear();
        source.Items.Add(At(drawnOn));
        host.Run(TextureCache.KeepFrames + 30);

        // The number of textures is 1 in both cases, so the old texture must not stay beside the
        // one that replaces it. The size alone tells whether the atlas was laid out again.
        Assert.Equal((shrinks ? Holding(drawnOn) : Holding(0, 1), 1), (host.Textures.AtlasSizeOf(pictures[drawnOn]), host.Textures.LoadedTextures));
        var side = sides[drawnOn];
        var at = host.CaptureScreen()[10 + (drawnOn * 100) + (side / 2), 10 + (side / 2)];
        var (r, g, b) = Colours[drawnOn];
        Assert.True(Math.Abs(at.R - r) <= 6 && Math.Abs(at.G - g) <= 6 && Math.Abs(at.B - b) <= 6, $"({at.R}, {at.G}, {at.B}) instead of ({r}, {g}, {b})");
    }

    /// <summary>
    /// Concerns a single frame: the picture is suddenly drawn four times as large, so its atlas at
    /// quarter scale has to be replaced, while this frame has already used the old texture.
    /// </summary>
    [WindowFact]
    public void the_frame_that_has_a_halved_atlas_made_again_larger_shows_what_it_drew_from_the_old_one()
    {
        File.WriteAllText(Path.Combine(Folder, PictureSettings.FileName), "{ \"atlas\": true, \"padding\": 2, \"fullSizeAt\": [1200, 1600] }");
        TestPng.Write(Path.Combine(Folder, "1.png"), 64, 64, 220, 30, 30);
        var picture = new Texture2D("test/1", Path.Combine(Folder, "1.png"), 64, 64) { Settings = PictureSettings.ForFolder(Folder) };
        var (source, scene) = NewScene();
        source.Items.Add(new DrawItem { Kind = DrawKind.Picture, Texture = picture, Destination = new(10f, 10f, 16f, 16f), Color = Color.White });
        using var host = Open(scene);
        host.Run(3);
        Assert.Equal(0.25f, host.Textures!.AtlasScaleOf(picture));

        // Drawn at its own size in the frame a capture draws: the atlas is unloaded after that frame's pictures, before the frame is sent.
        source.Items[0] = source.Items[0] with { Destination = new(10f, 10f, 64f, 64f) };
        // Puts the changed item into the host's own frame, since no RunFrame comes between the
        // change and the capture. Without it the capture would draw the items collected before.
        scene.Collect(host.Frame);
        var pixels = host.CaptureScreen();

        // Points along the diagonal of the new place, which runs from 10 to 74. The old one ended
        // at 26, so the last two show that the larger picture was drawn, and drawn from a texture
        // that still had its pixels.
        foreach (var (x, y) in new[] { (14, 14), (42, 42), (70, 70) })
        {
            var at = pixels[x, y];
            Assert.True(Math.Abs(at.R - 220) <= 8 && Math.Abs(at.G - 30) <= 8 && Math.Abs(at.B - 30) <= 8, $"({x}, {y}) shows ({at.R}, {at.G}, {at.B})");
        }
        // The next frame draws from the atlas made again, now at full scale.
        host.Run(1);
        Assert.Equal(1f, host.Textures.AtlasScaleOf(picture));
    }

    /// <summary>
    /// A copy over the whole window hides the background just when it is opaque. The two cases
    /// differ in the alpha of one hole, where the red background must either show through or stay
    /// hidden.
    /// </summary>
    [WindowTheory]
    [InlineData(255, false)]
    [InlineData(0, true)]
    public void a_window_covering_copy_is_drawn_over_the_cleared_background_unless_it_is_opaque(byte alpha, bool backgroundShows)
    {
        File.WriteAllText(Path.Combine(Folder, PictureSettings.FileName), "{ \"copyAtDrawnSize\": true }");
        var file = Path.Combine(Folder, "cover.png");
        // Green with one hole in its middle, of the alpha asked for.
        TestPng.WriteWithAlpha(file, 60, 80, (x, y) => x is >= 20 and < 40 && y is >= 30 and < 50 ? ((byte)0, (byte)200, (byte)0, alpha) : ((byte)0, (byte)200, (byte)0, (byte)255));
        var cover = new Texture2D("test/cover", file, 60, 80) { Settings = PictureSettings.ForFolder(Folder) };
        var (source, scene) = NewScene();
        // Red, so that it cannot be mistaken for the green cover. The camera is the one that
        // NewScene added.
        scene.MainCamera!.BackgroundColor = Color.FromBytes(200, 0, 0);
        source.Items.Add(new DrawItem { Kind = DrawKind.Picture, Texture = cover, Destination = new(0f, 0f, 300f, 400f), Color = Color.White });
        using var host = Open(scene);
        host.Run(4);

        // The cover is stretched five times, so this point is pixel (30, 40) of the picture, in
        // the middle of the hole.
        var middle = host.CaptureScreen()[150, 200];

        // Both colours are checked, so a blend of red and green, or black where nothing was
        // cleared, fails as well. The hole's own colour is green too, so ignoring its alpha would
        // show up as green.
        Assert.Equal(backgroundShows, middle.R > 150 && middle.G < 60);
        Assert.Equal(!backgroundShows, middle.G > 150 && middle.R < 60);
    }
}
