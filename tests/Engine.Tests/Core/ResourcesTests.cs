/*
 * Checks loading by path: one shared object per path, null for what can't be found, and correct
 * behaviour with several threads, slow loaders and failing ones. Each test fills a temporary
 * folder, points the static Resources.Root at it and loads by path without a file extension.
 * Because the root is shared by the whole process, each test resets it in its finally block before
 * deleting the folder, and the class belongs to a collection that runs alone.
 */
using Threefold.Engine;

namespace Engine.Tests.Core;

[Collection(ResourceRootCollection.Name)]
public class ResourcesTests
{
    [Fact]
    public void the_same_path_gives_the_same_object_and_a_missing_one_gives_null()
    {
        var dir = Directory.CreateTempSubdirectory("threefold-res");
        try
        {
            File.WriteAllBytes(Path.Combine(dir.FullName, "pic.png"), TinyPng(3, 2));
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Texts"));
            File.WriteAllText(Path.Combine(dir.FullName, "Texts", "a.json"), "{\"x\":1}");
            Resources.Root = dir.FullName;

            var sprite = Resources.Load<Sprite>("pic");
            Assert.NotNull(sprite);
            Assert.Same(sprite, Resources.Load<Sprite>("pic"));
            // The sprite and a direct texture load must share one texture object, although they
            // are asked for as different types.
            Assert.Same(sprite!.Texture, Resources.Load<Texture2D>("pic"));
            // The picture is 3 pixels wide, and a sprite's size is in world units, so the width is
            // divided by the default pixels per unit.
            Assert.Equal(3f / Sprite.DefaultPixelsPerUnit, sprite.Size.X, 6);
            Assert.Equal("pic", sprite.Name);
            Assert.Equal("{\"x\":1}", Resources.Load<TextAsset>("Texts/a")!.Text);
            Assert.Null(Resources.Load<TextAsset>("Texts/missing"));
            // A path that climbs out of the root gives null, just like a missing file.
            Assert.Null(Resources.Load<TextAsset>("../outside"));
        }
        finally
        {
            Resources.Root = null!;
            dir.Delete(true);
        }
    }

    [Fact]
    public void loads_from_several_threads_at_once_each_get_the_one_object_of_their_path()
    {
        var dir = Directory.CreateTempSubdirectory("threefold-res");
        try
        {
            for (var i = 0; i < 400; i++)
            {
                // Widths run from 1 to 7, so the width check further down can notice an object
                // that was stored under another path.
                File.WriteAllBytes(Path.Combine(dir.FullName, $"{i}.png"), TinyPng(1 + (i % 7), 2));
            }
            Resources.Root = dir.FullName;
            var seen = new Sprite?[4, 400];

            Parallel.For(0, 4, new ParallelOptions { MaxDegreeOfParallelism = 4 }, thread =>
            {
                for (var i = 0; i < 400; i++)
                {
                    // Each thread in its own order, so first loads of one path meet.
                    var n = (i * (thread + 1) * 7) % 400;
                    // The stride is 7, 14, 21 or 28. Strides 7 and 21 share no factor with 400 and
                    // visit every path; 14 reaches only 200 of them and 28 only 100.
                    seen[thread, n] = Resources.Load<Sprite>($"{n}");
                }
            });

            for (var i = 0; i < 400; i++)
            {
                var one = Resources.Load<Sprite>($"{i}");
                Assert.NotNull(one);
                Assert.Equal(1 + (i % 7), one!.Texture.Width);
                for (var thread = 0; thread < 4; thread++)
                {
                    // A slot stays null where a thread's stride skipped that path, and then there
                    // is nothing to compare.
                    Assert.Same(one, seen[thread, i] ?? one);
                }
            }
        }
        finally
        {
            Resources.Root = null!;
            dir.Delete(true);
        }
    }

    /// <summary>
    /// A type of its own, so that its load can only be answered by the loader registered in the
    /// test.
    /// </summary>
    private sealed class Slow
    {
    }

    private sealed class Flaky
    {
    }

    [Fact]
    public async Task a_long_load_holds_up_only_loads_of_its_own_path_and_those_get_its_object()
    {
        var dir = Directory.CreateTempSubdirectory("threefold-res");
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "menu.slow"), "");
            File.WriteAllText(Path.Combine(dir.FullName, "a.json"), "{}");
            Resources.RegisterLoader(new[] { ".slow" }, (path, file) =>
            {
                entered.Set();
                // Holds the load open until the test lets go. The time limit keeps a failed test
                // from blocking this thread for good.
                release.Wait(TimeSpan.FromMinutes(1));
                return new Slow();
            });
            Resources.Root = dir.FullName;

            var slow = Task.Run(() => Resources.Load<Slow>("menu"));
            // Waiting until the loader is inside makes sure that the next two loads start while
            // the first is still running.
            Assert.True(entered.Wait(TimeSpan.FromMinutes(1)), "the slow load never started");
            var same = Task.Run(() => Resources.Load<Slow>("menu"));
            var other = Task.Run(() => Resources.Load<TextAsset>("a"));

            // Before, it waited for the slow one: this gives up long before that ends.
            var text = await other.WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Equal("{}", text!.Text);
            // The second load of the same path can't be done yet, because the loader is still
            // held.
            Assert.False(same.IsCompleted);
            release.Set();
            Assert.Same(await slow, await same);
        }
        finally
        {
            // Needed when a check fails before the release above: the loader would otherwise still
            // be waiting during the clean-up. Setting it twice does no harm.
            release.Set();
            Resources.Root = null!;
            dir.Delete(true);
        }
    }

    [Fact]
    public void a_load_that_failed_is_tried_again_at_the_next_ask()
    {
        var dir = Directory.CreateTempSubdirectory("threefold-res");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "once.flaky"), "");
            var tries = 0;
            // The first call throws and later ones return a new object, so the count tells how
            // often the loader was really asked.
            Resources.RegisterLoader(new[] { ".flaky" }, (path, file) => ++tries == 1 ? throw new IOException("busy") : new Flaky());
            Resources.Root = dir.FullName;

            Assert.Throws<IOException>(() => Resources.Load<Flaky>("once"));
            var loaded = Resources.Load<Flaky>("once");
            Assert.NotNull(loaded);
            Assert.Same(loaded, Resources.Load<Flaky>("once"));
            // Three successful or failed asks make two loader calls: the failure was not kept, but
            // the object of the second ask was.
            Assert.Equal(2, tries);
        }
        finally
        {
            Resources.Root = null!;
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Writes only the start of a PNG: 8 bytes of signature, then the header chunk with 4 bytes of
    /// length, 4 of type, 13 of data and 4 of checksum, 33 in all. Width and height are the first
    /// two data fields, at 16 and 20, high byte first. The checksum stays zero and there are no
    /// pixels, which is enough for tests that only look at sizes.
    /// </summary>
    private static byte[] TinyPng(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }
}
