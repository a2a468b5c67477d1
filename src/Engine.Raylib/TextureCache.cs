using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Threefold.Engine.Raylib;

/// <summary>The part of an uploaded texture that is one picture, in texture pixels, and texture pixels to a picture pixel on each axis.</summary>
internal readonly record struct DrawSource(RlTexture Texture, Rectangle Region, float ScaleX = 1f, float ScaleY = 1f);

/// <summary>
/// Uploads pictures the first time they are drawn, as their folder's <see cref="PictureSettings"/>
/// say: a folder's atlas (one texture, so pictures drawn in a row are one batch), mipmaps only for
/// pictures drawn scaled down, a copy at the drawn size for large pictures. What has not been
/// drawn for <see cref="KeepFrames"/> frames is unloaded, and uploaded again when drawn again.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>A second at 60 frames a second: longer than a menu's pop animation, short enough that pictures paged through do not pile up.</summary>
    public const int KeepFrames = 60;

    /// <summary>Frames a copy at the drawn size outlives its last drawing.</summary>
    public const int CopyKeepFrames = 15;

    private const int EvictEveryFrames = 15;

    /// <summary>A band of a copy made at once: a few window rows.</summary>
    private const int CopyBandBytes = 32 * 1024;

    /// <summary>Bands of a copy made side by side on worker threads while the first of them is uploaded.</summary>
    private const int CopyBandsAtOnce = 4;

    private const PixelFormat Rgba = PixelFormat.UncompressedR8G8B8A8;

    /// <summary>
    /// An atlas texture this large is not moved into a larger one to hold more: the move would
    /// hold both at once. What it lacks goes into another sheet of the same page.
    /// </summary>
    internal const long LargeAtlasBytes = 1L << 20;

    /// <summary>Sheets a page holds at most: with them all, its smallest is laid out again with the pictures it lacks.</summary>
    private const int MaxSheets = 4;

    private readonly Dictionary<string, AtlasPage> pages = new(StringComparer.Ordinal);
    private readonly List<TextureHandle> handles = new();
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly PictureDecodes decodes = new();
    private long frame;

    /// <summary>The window the frame being drawn was prepared for.</summary>
    private (int Width, int Height) window;

    /// <summary>The batching of what is drawn from here and by the renderer that owns this.</summary>
    public DrawCounter Counts { get; } = new();

    /// <summary>Textures now uploaded (atlas sheets, pictures of their own, copies), for tests and the bench.</summary>
    public int LoadedTextures => pages.Values.Sum(p => p.SheetCount)
        + handles.Sum(h => (h.Own is null ? 0 : 1) + (h.SingleLevel is null ? 0 : 1) + (h.Copy is null ? 0 : 1) + (h.CopySource is null ? 0 : 1));

    /// <summary>
    /// The uploaded picture, or null when its file cannot be read (logged once). The drawn scale
    /// (window pixels to a picture pixel) tells a scaled-down atlas when it must grow.
    /// </summary>
    public DrawSource? Get(Texture2D texture, float drawnScale = 1f)
    {
        var handle = HandleOf(texture);
        handle.LastUsed = frame;
        if (handle.Page is { } page)
        {
            page.LastUsed = frame;
            if (page.Texture is null && page.BuiltWhole)
            {
                DropIdleWholePages(page);
            }
            return page.Get(handle.PageIndex, drawnScale, window);
        }
        if (handle.Own is null && !handle.Failed)
        {
            handle.Own = Upload(texture.FilePath, texture.Settings.Mipmaps);
            handle.Failed = handle.Own is null;
        }
        return handle.Own is { } own ? Whole(own) : null;
    }

    /// <summary>
    /// A picture drawn in nine slices is drawn from a single level. Raylib's bilinear filter
    /// still reads mipmaps when they exist, and a middle squeezed much harder than its corners then
    /// reads a blurrier level: the outline under the middle widens into a grey strip.
    /// </summary>
    public DrawSource? GetForSlicing(Texture2D texture, float drawnScale = 1f)
    {
        if (!texture.Settings.Mipmaps)
        {
            return Get(texture, drawnScale);
        }
        var handle = HandleOf(texture);
        handle.LastUsed = frame;
        if (handle.SingleLevel is null && !handle.Failed)
        {
            handle.SingleLevel = Upload(texture.FilePath, withMipmaps: false);
            handle.Failed = handle.SingleLevel is null;
        }
        return handle.SingleLevel is { } single ? Whole(single) : null;
    }

    /// <summary>
    /// Draws a picture whose folder asks for a copy at its drawn size: a texture the size of
    /// what shows of it in the window, made from the picture once for each size and then drawn
    /// pixel for pixel. While its size changes from frame to frame (a resize being dragged) it is
    /// drawn from the picture itself. False when the picture cannot be drawn this way.
    /// </summary>
    public bool DrawCopy(Texture2D texture, Rectangle source, Rectangle destination, RlColor tint, Action? beforeRender, Action? afterRender)
    {
        if (VisiblePart(destination, (Rl.GetScreenWidth(), Rl.GetScreenHeight())) is not { } visible)
        {
            return true;
        }
        var handle = HandleOf(texture);
        handle.LastUsed = frame;
        var key = new CopyKey(source, destination);
        if (handle.Copy is not { } copy || handle.CopyMadeFor != key)
        {
            var steady = handle.LastAsked == key || handle.Copy is null;
            handle.LastAsked = key;
            if (!steady)
            {
                return DrawFromPicture(handle, texture, source, destination, tint);
            }
            if (!MakeCopy(handle, texture, source, destination, visible, beforeRender, afterRender))
            {
                return false;
            }
            copy = handle.Copy!.Value;
        }
        handle.LastAsked = key;
        var size = new Rectangle(0, 0, copy.Width, -copy.Height);
        var opaque = handle.CopyOpaque && tint.A == 255;
        if (opaque)
        {
            // Nothing shows through it: written, not blended.
            Counts.Flush();
            Rlgl.SetBlendFactors(1, 0, 0x8006);
            Rl.BeginBlendMode(BlendMode.Custom);
        }
        Counts.Quads(copy.Id);
        Rl.DrawTexturePro(copy, size, new Rectangle(handle.CopyAt.X, handle.CopyAt.Y, copy.Width, copy.Height), Vector2.Zero, 0f, tint);
        if (opaque)
        {
            Counts.Flush();
            Rl.EndBlendMode();
        }
        return true;
    }

    /// <summary>Texture pixels to a picture pixel of the atlas holding this picture as now uploaded (1 when it is in none), for tests.</summary>
    internal float AtlasScaleOf(Texture2D texture) => texture.BackendHandle is TextureHandle { Page: { Texture: not null } page } handle && handle.Cache == this ? page.Scale : 1f;

    /// <summary>The size of the atlas texture holding this picture as now uploaded ((0, 0) when it is in none), for tests.</summary>
    internal (int Width, int Height) AtlasSizeOf(Texture2D texture) => texture.BackendHandle is TextureHandle { Page: { } page } handle && handle.Cache == this && page.SheetOf(handle.PageIndex) is { } atlas ? (atlas.Width, atlas.Height) : (0, 0);

    /// <summary>The most bytes of atlas textures uploaded at once so far, for tests.</summary>
    internal long AtlasBytesHeld { get; private set; }

    /// <summary>Bytes of the atlas textures uploaded now.</summary>
    private long atlasBytes;

    /// <summary>Copies at the drawn size made so far, for tests.</summary>
    internal int CopiesMade { get; private set; }

    /// <summary>The most bytes of a copy's own pixels held on the processor at once while making copies so far, for tests.</summary>
    internal long CopyPixelsHeld { get; private set; }

    /// <summary>The most bytes of an atlas's own pixels (the pictures decoded for it aside) held on the processor at once while making or moving atlases so far, for tests.</summary>
    internal long AtlasPixelsHeld { get; private set; }

    /// <summary>The most bytes of pictures decoded or being decoded for an atlas built whole, and not yet freed, at once while it was built so far, for tests.</summary>
    internal long AtlasPicturesHeld { get; private set; }

    /// <summary>Pictures decoded ahead and not yet taken, those taken so, and those freed untaken, for tests.</summary>
    internal (int Pending, int TakenAhead, int Dropped) Decodes => (decodes.Pending, decodes.TakenAhead, decodes.Dropped);

    /// <summary>
    /// Starts decoding, side by side on worker threads, every picture of the frame that drawing it
    /// would have to upload first, in a window of this size. Touches no texture, so it may run
    /// before the window exists.
    /// </summary>
    public void Prepare(RenderFrame frame, (int Width, int Height) window)
    {
        this.window = window;
        foreach (ref readonly var item in frame.Items)
        {
            if (item.Texture is { } texture && item.Kind is DrawKind.Picture or DrawKind.NineSlice)
            {
                Prepare(texture, item, window);
            }
        }
    }

    private void Prepare(Texture2D texture, in DrawItem item, (int Width, int Height) window)
    {
        var handle = HandleOf(texture);
        handle.InFrame = frame;
        if (handle.Failed)
        {
            return;
        }
        var file = texture.FilePath;
        if (texture.Settings.CopyAtDrawnSize && item.Kind == DrawKind.Picture && item.Destination.Z > 0f && item.Destination.W > 0f)
        {
            // As drawing does, a copy wholly outside the window is not made.
            var d = item.Destination;
            var destination = new Rectangle(d.X, d.Y, d.Z, d.W);
            if (VisiblePart(destination, window) is { } visible && handle.Copy is null && handle.CopySource is null)
            {
                var source = item.Source.Z == 0f || item.Source.W == 0f ? new Rectangle(0, 0, texture.Width, texture.Height) : new Rectangle(item.Source.X, item.Source.Y, item.Source.Z, item.Source.W);
                decodes.Start(DrawnCopyRequest(texture, source, destination, visible));
            }
            return;
        }
        if (handle.Page is { } page)
        {
            page.Prepare(handle.PageIndex, window);
        }
        else if (item.Kind == DrawKind.NineSlice && texture.Settings.Mipmaps ? handle.SingleLevel is null : handle.Own is null)
        {
            decodes.Start(new PictureRequest(file));
        }
    }

    /// <summary>Marks a picture in use without drawing it (a frame kept on screen).</summary>
    public void Touch(Texture2D texture)
    {
        if (texture.BackendHandle is TextureHandle handle && handle.Cache == this)
        {
            handle.LastUsed = frame;
            handle.Page?.Touch(handle.PageIndex);
        }
    }

    /// <summary>One frame drawn: what has not been drawn for a while is unloaded.</summary>
    public void EndFrame()
    {
        decodes.DropUntaken();
        foreach (var page in pages.Values)
        {
            page.GrowIfAsked();
        }
        frame++;
        if (frame % EvictEveryFrames != 0)
        {
            return;
        }
        var before = frame - KeepFrames;
        var unloaded = false;
        foreach (var page in pages.Values)
        {
            if (page.LastUsed < before && page.Texture is not null)
            {
                page.Unload();
                unloaded = true;
            }
            else if (page.DropUndrawn(before))
            {
                unloaded = true;
            }
        }
        for (var i = handles.Count - 1; i >= 0; i--)
        {
            var handle = handles[i];
            if (handle.CopySource is { } picture && handle.CopySourceUsed < frame - EvictEveryFrames)
            {
                Rl.UnloadTexture(picture);
                handle.CopySource = null;
                unloaded = true;
            }
            // A copy is as large as the window: once off screen it goes soon, before the next one piles up.
            if (handle.LastUsed < (handle.Copy is null ? before : frame - CopyKeepFrames))
            {
                handle.Unload();
                handle.Owner.BackendHandle = null;
                handles.RemoveAt(i);
                unloaded = true;
            }
        }
        if (unloaded)
        {
            NativeHeap.GiveBackFreed();
        }
    }

    public void Dispose()
    {
        decodes.Dispose();
        foreach (var page in pages.Values)
        {
            page.Unload();
        }
        pages.Clear();
        foreach (var handle in handles)
        {
            handle.Unload();
            handle.Owner.BackendHandle = null;
        }
        handles.Clear();
    }

    private void AtlasMade(RlTexture texture)
    {
        atlasBytes += TextureBytes(texture);
        AtlasBytesHeld = Math.Max(AtlasBytesHeld, atlasBytes);
    }

    private void AtlasUnloaded(RlTexture texture)
    {
        Rl.UnloadTexture(texture);
        atlasBytes -= TextureBytes(texture);
    }

    private static long TextureBytes(RlTexture texture)
    {
        var bytes = 0L;
        for (var (level, w, h) = (0, texture.Width, texture.Height); level < Math.Max(1, texture.Mipmaps); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            bytes += (long)w * h * 4;
        }
        return bytes;
    }

    private static DrawSource Whole(RlTexture texture) => new(texture, new Rectangle(0, 0, texture.Width, texture.Height));

    private TextureHandle HandleOf(Texture2D texture)
    {
        if (texture.BackendHandle is TextureHandle handle && handle.Cache == this)
        {
            return handle;
        }
        var created = new TextureHandle(this, texture);
        if (texture.Settings is { Atlas: true, CopyAtDrawnSize: false, Folder.Length: > 0 } settings)
        {
            if (!pages.TryGetValue(settings.Folder, out var page))
            {
                page = new AtlasPage(this, settings);
                pages[settings.Folder] = page;
            }
            var index = page.IndexOf(texture.FilePath);
            if (index >= 0)
            {
                created.Page = page;
                created.PageIndex = index;
            }
        }
        texture.BackendHandle = created;
        handles.Add(created);
        return created;
    }

    private unsafe RlTexture? Upload(string file, bool withMipmaps)
    {
        var image = decodes.Take(new PictureRequest(file)).Image;
        if (image.Data == null)
        {
            Report($"The picture {file} could not be loaded.");
            return null;
        }
        var loaded = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        if (loaded.Id == 0)
        {
            Report($"The picture {file} could not be loaded.");
            return null;
        }
        if (withMipmaps)
        {
            Rl.GenTextureMipmaps(ref loaded);
        }
        Rl.SetTextureFilter(loaded, loaded.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Rl.SetTextureWrap(loaded, TextureWrap.Clamp);
        return loaded;
    }

    private void Report(string message)
    {
        if (reported.Add(message))
        {
            EngineLog.Error(message);
        }
    }

    private bool DrawFromPicture(TextureHandle handle, Texture2D texture, Rectangle source, Rectangle destination, RlColor tint)
    {
        if (!EnsureCopySource(handle, texture, destination))
        {
            return false;
        }
        var f = handle.CopySourceScale;
        Counts.Quads(handle.CopySource!.Value.Id);
        Rl.DrawTexturePro(handle.CopySource!.Value, new Rectangle(source.X * f, source.Y * f, source.Width * f, source.Height * f), destination, Vector2.Zero, 0f, tint);
        return true;
    }

    /// <summary>The picture halved on the processor while it stays at least twice the drawn size, so bilinear sampling of it never skips pixels.</summary>
    private unsafe bool EnsureCopySource(TextureHandle handle, Texture2D texture, Rectangle destination)
    {
        handle.CopySourceUsed = frame;
        var request = CopySourceRequest(texture, destination.Width, destination.Height);
        if (handle.CopySource is not null && handle.CopySourceScale == request.Scale)
        {
            return true;
        }
        if (handle.CopySource is { } old)
        {
            Rl.UnloadTexture(old);
            handle.CopySource = null;
        }
        var (image, opaque) = decodes.Take(request);
        if (image.Data == null)
        {
            Report($"The picture {texture.FilePath} could not be loaded.");
            return false;
        }
        var scale = request.Scale;
        handle.CopySourceOpaque = opaque;
        var uploaded = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        Rl.SetTextureFilter(uploaded, TextureFilter.Bilinear);
        Rl.SetTextureWrap(uploaded, TextureWrap.Clamp);
        handle.CopySource = uploaded;
        handle.CopySourceScale = scale;
        return true;
    }

    /// <summary>The picture decoded for making its copy from, for its first frame: no upload of the picture and no drawing into a target.</summary>
    private static PictureRequest DrawnCopyRequest(Texture2D texture, Rectangle source, Rectangle destination, Rectangle visible) =>
        CopySourceRequest(texture, destination.Width, destination.Height) with { Copy = new CopyPlacement(Vec(source), Vec(destination), Vec(visible)) };

    private static Vector4 Vec(Rectangle r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>The window's pixels a picture drawn there touches, or null when it is wholly outside.</summary>
    private static Rectangle? VisiblePart(Rectangle destination, (int Width, int Height) window)
    {
        var x0 = (int)MathF.Floor(MathF.Max(destination.X, 0f));
        var y0 = (int)MathF.Floor(MathF.Max(destination.Y, 0f));
        var x1 = (int)MathF.Ceiling(MathF.Min(destination.X + destination.Width, window.Width));
        var y1 = (int)MathF.Ceiling(MathF.Min(destination.Y + destination.Height, window.Height));
        return x1 <= x0 || y1 <= y0 ? null : new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    private static PictureRequest CopySourceRequest(Texture2D texture, float drawnWidth, float drawnHeight)
    {
        var scale = 1f;
        while (texture.Width * scale / 2f >= drawnWidth && texture.Height * scale / 2f >= drawnHeight && scale > 1f / 64f)
        {
            scale /= 2f;
        }
        return new PictureRequest(texture.FilePath, Scale: scale, JudgeOpacity: true);
    }

    /// <summary>A target to draw into with a colour texture only: raylib's own adds a depth buffer the size of the window, which a copy never uses.</summary>
    private static unsafe RenderTexture2D ColourTarget(int width, int height)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        var colour = Rlgl.LoadTexture(null, width, height, Rgba, 1);
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            Rlgl.UnloadTexture(colour);
            return Rl.LoadRenderTexture(width, height);
        }
        return new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new RlTexture { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = Rgba },
        };
    }

    /// <summary>
    /// Whether this picture, drawn as the frame's first item, covers the whole window with a copy
    /// that has no transparent pixel: then nothing under it needs clearing.
    /// </summary>
    public bool CoversWindow(Texture2D texture, Rectangle source, Rectangle destination, RlColor tint) =>
        tint.A == 255
        && texture.BackendHandle is TextureHandle { Copy: { } copy, CopyOpaque: true } handle
        && handle.Cache == this
        && handle.CopyMadeFor == new CopyKey(source, destination)
        && handle.CopyAt == Vector2.Zero
        && copy.Width == Rl.GetScreenWidth()
        && copy.Height == Rl.GetScreenHeight();

    private bool MakeCopy(TextureHandle handle, Texture2D texture, Rectangle source, Rectangle destination, Rectangle visible, Action? beforeRender, Action? afterRender)
    {
        DropIdleCopies(handle);
        var request = DrawnCopyRequest(texture, source, destination, visible);
        if (handle.Copy is null && handle.CopySource is null && decodes.TryTake(request, out var made))
        {
            return TakeCopy(handle, texture, made, request, new CopyKey(source, destination), visible);
        }
        if (!EnsureCopySource(handle, texture, destination))
        {
            return false;
        }
        if (handle.Copy is { } old)
        {
            Rl.UnloadTexture(old);
            handle.Copy = null;
        }
        var target = ColourTarget((int)visible.Width, (int)visible.Height);
        CopiesMade++;
        var f = handle.CopySourceScale;
        beforeRender?.Invoke();
        // The target and the blend mode each send a batch, going in and coming out.
        Counts.Flush();
        Counts.Quads(handle.CopySource!.Value.Id);
        Counts.Flush();
        Rl.BeginTextureMode(target);
        Rl.ClearBackground(new RlColor(0, 0, 0, 0));
        // Colours and alpha copied as they are, not blended over the cleared texture.
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Rl.BeginBlendMode(BlendMode.Custom);
        var at = new Rectangle(destination.X - visible.X, destination.Y - visible.Y, destination.Width, destination.Height);
        Rl.DrawTexturePro(handle.CopySource!.Value, new Rectangle(source.X * f, source.Y * f, source.Width * f, source.Height * f), at, Vector2.Zero, 0f, RlColor.White);
        Rl.EndBlendMode();
        Rl.EndTextureMode();
        afterRender?.Invoke();
        var image = Rl.LoadImageFromTexture(target.Texture);
        CopyPixelsHeld = Math.Max(CopyPixelsHeld, (long)image.Width * image.Height * 4);
        Rl.UnloadRenderTexture(target);
        if (Uploaded(image) is not { } copy)
        {
            Report($"The picture {texture.FilePath} could not be copied at its drawn size.");
            return false;
        }
        Keep(handle, copy, new CopyKey(source, destination), visible, handle.CopySourceOpaque);
        return true;
    }

    /// <summary>
    /// The copy made from the picture decoded for it, straight into its texture a band of rows at
    /// a time, the bands made side by side on worker threads: the processor holds the picture and
    /// a few bands, never the whole copy beside its texture.
    /// </summary>
    private unsafe bool TakeCopy(TextureHandle handle, Texture2D texture, DecodedPicture made, PictureRequest request, CopyKey madeFor, Rectangle visible)
    {
        var picture = made.Image;
        if (picture.Data == null)
        {
            Report($"The picture {texture.FilePath} could not be loaded.");
            return false;
        }
        var making = new DrawnCopy(picture, request.Copy!.Value, request.Scale);
        var (width, height) = (making.Width, making.Height);
        var id = Rlgl.LoadTexture(null, width, height, Rgba, 1);
        if (id == 0)
        {
            Rl.UnloadImage(picture);
            Report($"The picture {texture.FilePath} could not be loaded.");
            return false;
        }
        var copy = new RlTexture { Id = id, Width = width, Height = height, Mipmaps = 1, Format = Rgba };
        var rows = Math.Max(1, CopyBandBytes / (width * 4));
        var bandLength = rows * width;
        // One block for the bands under way, each band's part taken again by the band after the next few.
        var block = (nint)NativeMemory.Alloc((nuint)bandLength * CopyBandsAtOnce * 4);
        CopyPixelsHeld = Math.Max(CopyPixelsHeld, (long)bandLength * CopyBandsAtOnce * 4);
        var bands = new Queue<(int First, int Count, nint Pixels, Task Made)>();
        try
        {
            var (next, part) = (0, 0);
            while (next < height || bands.Count > 0)
            {
                while (bands.Count < CopyBandsAtOnce && next < height)
                {
                    var (first, count, pixels) = (next, Math.Min(rows, height - next), block + (part * bandLength * 4));
                    bands.Enqueue((first, count, pixels, Task.Run(() => MakeBand(making, first, count, pixels))));
                    (next, part) = (next + count, (part + 1) % CopyBandsAtOnce);
                }
                var band = bands.Dequeue();
                band.Made.GetAwaiter().GetResult();
                Rl.UpdateTextureRec(copy, new Rectangle(0, band.First, width, band.Count), (void*)band.Pixels);
            }
        }
        finally
        {
            // Bands still being made (after one failed) write into the block until they end; waiting for any one does not throw.
            foreach (var band in bands)
            {
                Task.WaitAny(band.Made);
            }
            NativeMemory.Free((void*)block);
            Rl.UnloadImage(picture);
        }
        Rl.SetTextureFilter(copy, TextureFilter.Point);
        Rl.SetTextureWrap(copy, TextureWrap.Clamp);
        CopiesMade++;
        Keep(handle, copy, madeFor, visible, made.Opaque);
        return true;
    }

    private static unsafe void MakeBand(DrawnCopy making, int first, int count, nint pixels) =>
        making.Rows(first, count, new Span<uint>((void*)pixels, count * making.Width));

    private static void Keep(TextureHandle handle, RlTexture copy, CopyKey madeFor, Rectangle visible, bool opaque)
    {
        handle.Copy = copy;
        handle.CopyMadeFor = madeFor;
        handle.CopyAt = new Vector2(visible.X, visible.Y);
        handle.CopyOpaque = opaque;
    }

    /// <summary>
    /// Before a copy is made, the copies of pictures the frame does not draw, and the pictures
    /// they were made from, are unloaded: a picture that replaces another (a new background)
    /// then never holds two copies the size of the window at once.
    /// </summary>
    private void DropIdleCopies(TextureHandle making)
    {
        foreach (var other in handles)
        {
            if (other == making || other.InFrame == frame)
            {
                continue;
            }
            if (other.Copy is { } copy)
            {
                Rl.UnloadTexture(copy);
                other.Copy = null;
                other.CopyMadeFor = other.LastAsked = null;
            }
            if (other.CopySource is { } picture)
            {
                Rl.UnloadTexture(picture);
                other.CopySource = null;
            }
        }
    }

    /// <summary>
    /// Before an atlas built whole (a mipmapped set, as large as all its pictures) is built, the
    /// others of its kind that the frame does not draw are unloaded: when a tile set replaces
    /// another, the old one is not kept beside the new one while that is built.
    /// </summary>
    private void DropIdleWholePages(AtlasPage building)
    {
        foreach (var page in pages.Values)
        {
            if (page != building && page.BuiltWhole && page.Texture is not null && !page.InFrame)
            {
                page.Unload();
            }
        }
    }

    /// <summary>
    /// A copy's pixels (freed here) in a texture drawn pixel for pixel, or null when there are
    /// none. A copy drawn into a target is kept so too, not as the target: the software renderer,
    /// before it reads a texture that was a target, finishes everything queued in the frame so
    /// far and waits for it, every frame the copy is drawn in.
    /// </summary>
    private static unsafe RlTexture? Uploaded(Raylib_cs.Image image)
    {
        if (image.Data == null)
        {
            return null;
        }
        var texture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        if (texture.Id == 0)
        {
            return null;
        }
        Rl.SetTextureFilter(texture, TextureFilter.Point);
        Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>As vectors: raylib's rectangle compares by boxing, every frame.</summary>
    private readonly record struct CopyKey(Vector4 Source, Vector4 Destination)
    {
        public CopyKey(Rectangle source, Rectangle destination)
            : this(Vec(source), Vec(destination))
        {
        }
    }

    private sealed class TextureHandle(TextureCache cache, Texture2D owner)
    {
        public TextureCache Cache { get; } = cache;

        public Texture2D Owner { get; } = owner;

        public long LastUsed;

        /// <summary>The last frame prepared that draws it.</summary>
        public long InFrame = -1;
        public bool Failed;
        public AtlasPage? Page;
        public int PageIndex;
        public RlTexture? Own;
        public RlTexture? SingleLevel;
        public RlTexture? Copy;
        public CopyKey? CopyMadeFor;
        public CopyKey? LastAsked;
        public Vector2 CopyAt;
        public RlTexture? CopySource;
        public float CopySourceScale = 1f;
        public bool CopySourceOpaque;
        public bool CopyOpaque;
        public long CopySourceUsed;

        public void Unload()
        {
            foreach (var texture in new[] { Own, SingleLevel, CopySource, Copy })
            {
                if (texture is { Id: not 0 } found)
                {
                    Rl.UnloadTexture(found);
                }
            }
            Own = SingleLevel = CopySource = Copy = null;
            CopyMadeFor = LastAsked = null;
        }
    }

    /// <summary>
    /// One folder's pictures in one texture. With mipmaps it is made whole on first use (the
    /// levels are built from every picture at once). Without, it holds only the pictures drawn
    /// lately, each filled as it is first drawn, so a screen pays only for what it shows: it is
    /// laid out for what its first frame draws, laid out again larger before the first picture
    /// of a frame that draws others (preparing has seen the whole frame by then, so once a frame)
    /// and smaller once some have not been drawn for <see cref="KeepFrames"/> frames. Once its
    /// texture is large it grows in sheets instead, textures of their own made for the pictures a
    /// frame lacks, and each sheet goes when its pictures have gone unused: a large texture is not
    /// held beside a larger copy of itself. The pictures it keeps move with their pixels copied
    /// from texture to texture: decoding them again on the window's thread would stall the frame
    /// a menu opens in. An atlas whose settings say
    /// at which window its pictures are drawn at their own size is kept halved, once or more, in
    /// smaller windows; a picture drawn larger than that serves, or a larger window, has it made
    /// again at the size needed after the frame.
    /// </summary>
    private sealed class AtlasPage
    {
        /// <summary>How much larger than a halved atlas holds a picture may be drawn from it: a menu's pop overshoots its size a little.</summary>
        private const float Overdraw = 1.25f;

        /// <summary>Pictures this small stay whole: they cost nothing and are often stretched flat.</summary>
        private const int SmallSide = 32;

        private const float SmallestScale = 1f / 8f;

        /// <summary>Rows of level 0 an atlas built whole is made in at once: a few tens of kilobytes.</summary>
        private const int BandRows = 32;

        /// <summary>
        /// Pictures of an atlas built whole decoded ahead of the band of rows that reaches them:
        /// enough for the workers to keep ahead of the bands, few enough that the folder is never
        /// held decoded at once.
        /// </summary>
        private const int DecodedAhead = 8;

        private readonly TextureCache cache;
        private readonly PictureSettings settings;
        private readonly string[] files;
        private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
        private readonly (int Width, int Height)[] sizes;
        private readonly (int Width, int Height)[] cells;

        /// <summary>The last frame each picture was prepared, drawn or kept on screen in.</summary>
        private readonly long[] used;

        /// <summary>Pictures the texture has a cell for.</summary>
        private readonly bool[] held;

        /// <summary>Held pictures whose cell has their pixels.</summary>
        private readonly bool[] filled;

        private readonly bool[] judgedStale;

        /// <summary>Each held picture's top left corner in its sheet, inside its padding.</summary>
        private readonly (int X, int Y)[] positions;

        /// <summary>
        /// The page's textures: the first as it was laid out, then those made for pictures met
        /// once it had grown large, each sized for what it was made for.
        /// </summary>
        private readonly List<RlTexture> sheets = new();

        /// <summary>The sheet each held picture is in.</summary>
        private readonly int[] sheetOf;
        private bool failed;
        private float scale = 1f;
        private float asked;

        /// <summary>The scale a grown atlas keeps until it is unloaded for being unused.</summary>
        private float floor;

        /// <summary>The frame whose preparing met a picture the texture has no cell for.</summary>
        private long missingIn = -1;

        /// <summary>The last frame a picture was drawn from the texture.</summary>
        private long drawnIn = -1;

        /// <summary>The last frame whose preparing started the first pictures of the atlas built whole.</summary>
        private long aheadIn = -1;

        /// <summary>Whether the held pictures marked in <see cref="judgedStale"/>, gone unused, were judged not worth laying out again without.</summary>
        private bool staleJudged;

        public AtlasPage(TextureCache cache, PictureSettings settings)
        {
            this.cache = cache;
            this.settings = settings;
            files = Directory.GetFiles(settings.Folder, "*.png").Select(Path.GetFullPath).Order(StringComparer.Ordinal).ToArray();
            sizes = new (int, int)[files.Length];
            for (var i = 0; i < files.Length; i++)
            {
                index[files[i]] = i;
                sizes[i] = PngInfo.ReadSize(files[i]);
            }
            cells = ((int, int)[])sizes.Clone();
            positions = new (int, int)[files.Length];
            used = new long[files.Length];
            Array.Fill(used, -1L);
            held = new bool[files.Length];
            filled = new bool[files.Length];
            judgedStale = new bool[files.Length];
            sheetOf = new int[files.Length];
        }

        public long LastUsed;

        /// <summary>The first sheet, null when none is uploaded.</summary>
        public RlTexture? Texture => sheets.Count > 0 ? sheets[0] : null;

        public int SheetCount => sheets.Count;

        /// <summary>The sheet holding the picture, for tests.</summary>
        public RlTexture? SheetOf(int picture) => held[picture] ? sheets[sheetOf[picture]] : null;

        /// <summary>Whether it is built whole (a mipmapped set), as large as all its pictures.</summary>
        public bool BuiltWhole => settings.AtlasMipLevels > 1;

        /// <summary>Whether the frame being drawn has prepared, drawn or kept one of its pictures.</summary>
        public bool InFrame => Array.IndexOf(used, cache.frame) >= 0;

        /// <summary>Texture pixels to a picture pixel of the atlas now uploaded, for tests.</summary>
        public float Scale => scale;

        public int IndexOf(string file) => index.TryGetValue(Path.GetFullPath(file), out var i) ? i : -1;

        /// <summary>
        /// Starts decoding what drawing the picture would read: for a page built whole and not
        /// built yet, the pictures its first rows are made from (the build decodes the rest ahead
        /// of its rows), else the picture unless its cell is filled. A picture with no cell has
        /// the page laid out again before the frame draws from it.
        /// </summary>
        public void Prepare(int picture, (int Width, int Height) window)
        {
            if (failed)
            {
                return;
            }
            used[picture] = cache.frame;
            if (Texture is null && BuiltWhole)
            {
                if (aheadIn != cache.frame)
                {
                    aheadIn = cache.frame;
                    Pack(long.MaxValue, long.MinValue);
                    var order = ReadingOrder();
                    for (var k = 0; k < Math.Min(DecodedAhead, order.Length); k++)
                    {
                        cache.decodes.Start(Request(order[k], scale));
                    }
                }
            }
            else if (Texture is null || !filled[picture])
            {
                if (Texture is not null && !held[picture])
                {
                    missingIn = cache.frame;
                }
                cache.decodes.Start(Request(picture, Texture is null ? ScaleFor(window) : scale));
            }
        }

        /// <summary>Marks a picture in use without drawing it.</summary>
        public void Touch(int picture)
        {
            LastUsed = cache.frame;
            used[picture] = cache.frame;
        }

        public DrawSource? Get(int picture, float drawnScale, (int Width, int Height) window)
        {
            if (failed)
            {
                return null;
            }
            used[picture] = cache.frame;
            if (Texture is null)
            {
                Lay(ScaleFor(window));
                var whole = BuiltWhole;
                var (width, height) = Pack(long.MaxValue, whole ? long.MinValue : cache.frame);
                if ((whole ? BuildWhole(width, height) : Empty(width, height)) is not { } made)
                {
                    Fail();
                    return null;
                }
                Add(made);
            }
            else
            {
                if ((!held[picture] || missingIn == cache.frame) && !Grow())
                {
                    return null;
                }
                if (scale < 1f)
                {
                    // Made again after the frame: what this frame has drawn from it stays valid.
                    var needed = Math.Max(ScaleFor(window), Stays(picture) ? 0f : Halved(drawnScale / Overdraw));
                    asked = Math.Max(asked, needed > scale ? needed : 0f);
                }
            }
            if (!filled[picture])
            {
                filled[picture] = true;
                if (!Fill(picture))
                {
                    return null;
                }
            }
            drawnIn = cache.frame;
            var (x, y) = positions[picture];
            var (w, h) = cells[picture];
            return new DrawSource(sheets[sheetOf[picture]], new Rectangle(x, y, w, h), w / (float)sizes[picture].Width, h / (float)sizes[picture].Height);
        }

        /// <summary>After a frame that asked for a larger atlas: unloaded, so the next drawing makes it at that size.</summary>
        public void GrowIfAsked()
        {
            if (asked > scale && Texture is not null)
            {
                var wanted = asked;
                SendDrawn(cache.frame);
                Unload();
                floor = wanted;
            }
        }

        /// <summary>
        /// After a frame: without the pictures not drawn since the frame <paramref name="since"/>.
        /// A sheet left with none is unloaded, and so is the page when none is left; the rest is
        /// laid out again only as <see cref="Shrink"/> judges. True when it let go of any.
        /// </summary>
        public bool DropUndrawn(long since)
        {
            if (sheets.Count == 0 || BuiltWhole)
            {
                return false;
            }
            Span<int> keptIn = stackalloc int[MaxSheets];
            var dropped = 0;
            for (var i = 0; i < files.Length; i++)
            {
                if (held[i] && used[i] >= since)
                {
                    keptIn[sheetOf[i]]++;
                }
                else if (held[i])
                {
                    dropped++;
                }
            }
            if (dropped == 0)
            {
                return false;
            }
            // The frame just ended may have drawn from the textures: its quads still wait to be sent.
            var thisFrame = cache.frame - 1;
            var let = false;
            for (var s = sheets.Count - 1; s >= 0; s--)
            {
                if (keptIn[s] == 0)
                {
                    SendDrawn(thisFrame);
                    RemoveSheet(s);
                    let = true;
                }
            }
            if (sheets.Count == 0)
            {
                Unload();
                return true;
            }
            return StaleChanged(since) ? Shrink(since, thisFrame) | let : let;
        }

        /// <summary>
        /// Whether the held pictures not used since the frame <paramref name="since"/> are others
        /// than when this was last asked: the page is judged once for each set gone unused.
        /// </summary>
        private bool StaleChanged(long since)
        {
            var same = staleJudged;
            for (var i = 0; i < files.Length; i++)
            {
                var stale = held[i] && used[i] < since;
                same &= stale == judgedStale[i];
                judgedStale[i] = stale;
            }
            staleJudged = true;
            return !same;
        }

        /// <summary>
        /// The pictures used since the frame <paramref name="since"/> laid out again where that
        /// pays, in a page of one sheet: when that frees a quarter of it or more. A move holds the
        /// old sheet beside the new one, and fewer pictures can come out laid out as large. A page
        /// of several lets each sheet go as it empties, and is laid out in one again when it has
        /// one left or is made again.
        /// </summary>
        private bool Shrink(long since, long thisFrame)
        {
            if (sheets.Count > 1)
            {
                return false;
            }
            var kept = Members(since, 0);
            if (Bytes(LayoutOf(kept)) * 4 > Bytes(sheets[0]) * 3)
            {
                return false;
            }
            Replace(0, 1, kept, thisFrame);
            return true;
        }

        /// <summary>The held pictures of a sheet used since the frame <paramref name="since"/>.</summary>
        private int[] Members(long since, int sheet)
        {
            var members = new List<int>();
            for (var i = 0; i < files.Length; i++)
            {
                if (held[i] && used[i] >= since && sheetOf[i] == sheet)
                {
                    members.Add(i);
                }
            }
            return members.ToArray();
        }

        private AtlasLayout LayoutOf(int[] members) => AtlasLayout.Pack(members.Select(i => cells[i]).ToArray(), settings.Padding, settings.AtlasAlignment);

        private static long Bytes(AtlasLayout layout) => (long)layout.Width * layout.Height * 4;

        public void Unload()
        {
            foreach (var sheet in sheets)
            {
                cache.AtlasUnloaded(sheet);
            }
            sheets.Clear();
            Array.Clear(held);
            Array.Clear(filled);
            staleJudged = false;
            asked = 0f;
            floor = 0f;
            missingIn = -1;
        }

        private void Add(RlTexture sheet) => Insert(sheets.Count, sheet);

        private void Insert(int at, RlTexture sheet)
        {
            sheets.Insert(at, sheet);
            cache.AtlasMade(sheet);
        }

        /// <summary>A sheet unloaded, and the pictures it held with it.</summary>
        private void RemoveSheet(int sheet)
        {
            cache.AtlasUnloaded(sheets[sheet]);
            sheets.RemoveAt(sheet);
            for (var i = 0; i < files.Length; i++)
            {
                if (held[i] && sheetOf[i] == sheet)
                {
                    held[i] = filled[i] = false;
                }
                else if (held[i] && sheetOf[i] > sheet)
                {
                    sheetOf[i]--;
                }
            }
            staleJudged = false;
        }

        private bool Stays(int picture) => sizes[picture].Width <= SmallSide && sizes[picture].Height <= SmallSide;

        /// <summary>The smallest halving of the atlas still at least as large as drawn in this window.</summary>
        private float ScaleFor((int Width, int Height) window)
        {
            if (settings.FullSizeAt is not { } full || BuiltWhole || window.Width <= 0 || window.Height <= 0)
            {
                return 1f;
            }
            return Math.Max(floor, Halved(Math.Min(window.Width / (float)full.Width, window.Height / (float)full.Height)));
        }

        private static float Halved(float drawn)
        {
            var s = 1f;
            while (s > SmallestScale && s / 2f >= drawn)
            {
                s /= 2f;
            }
            return s;
        }

        private PictureRequest Request(int picture, float at) => new(files[picture], Rgba: true, Scale: Stays(picture) ? 1f : at);

        /// <summary>Cells for an atlas at this scale.</summary>
        private void Lay(float at)
        {
            if (at == scale)
            {
                return;
            }
            scale = at;
            for (var i = 0; i < sizes.Length; i++)
            {
                var s = Stays(i) ? 1f : at;
                cells[i] = (PictureRequest.Scaled(sizes[i].Width, s), PictureRequest.Scaled(sizes[i].Height, s));
            }
        }

        /// <summary>
        /// Laid out for the pictures held and used since the frame <paramref name="since"/> and
        /// those used since the frame <paramref name="fresh"/>, in one sheet: which are held,
        /// where, and the texture's size. Fills nothing.
        /// </summary>
        private (int Width, int Height) Pack(long since, long fresh)
        {
            var members = Members(i => (held[i] && used[i] >= since) || used[i] >= fresh);
            Array.Clear(held);
            return Place(members, 0);
        }

        private int[] Members(Func<int, bool> wanted)
        {
            var members = new List<int>();
            for (var i = 0; i < files.Length; i++)
            {
                if (wanted(i))
                {
                    members.Add(i);
                }
            }
            return members.ToArray();
        }

        /// <summary>The pictures given laid out as the sheet <paramref name="sheet"/>, the texture's size returned.</summary>
        private (int Width, int Height) Place(int[] members, int sheet)
        {
            var layout = AtlasLayout.Pack(members.Select(i => cells[i]).ToArray(), settings.Padding, settings.AtlasAlignment);
            staleJudged = false;
            for (var k = 0; k < members.Length; k++)
            {
                held[members[k]] = true;
                sheetOf[members[k]] = sheet;
                positions[members[k]] = layout.Positions[k];
            }
            return (layout.Width, layout.Height);
        }

        /// <summary>
        /// Made to hold, before anything is drawn from it this frame, every picture this frame
        /// draws. A page of one small sheet is laid out again whole, for those and the pictures
        /// drawn lately. A page grown large first lets go of the sheets the frame draws nothing
        /// from, as copies and tile sets do, and keeps its other large sheets as they are: the
        /// pictures it lacks go into its smallest sheet laid out again with them while that one
        /// is small (or the page has all the sheets it may), else into a sheet of their own. A
        /// large texture is so never held beside its replacement.
        /// </summary>
        private bool Grow()
        {
            missingIn = -1;
            var (since, now) = (cache.frame - KeepFrames, cache.frame);
            if (sheets.Count == 1 && Bytes(sheets[0]) < LargeAtlasBytes)
            {
                return Replace(0, 1, Members(i => (held[i] && used[i] >= since) || used[i] >= now), now);
            }
            DropUndrawnSheets(now);
            if (sheets.Count == 0)
            {
                return Replace(0, 0, Members(i => used[i] >= now), now);
            }
            var smallest = 0;
            for (var s = 1; s < sheets.Count; s++)
            {
                smallest = Bytes(sheets[s]) < Bytes(sheets[smallest]) ? s : smallest;
            }
            var strays = Strays(now);
            var grown = Bytes(sheets[smallest]) < LargeAtlasBytes || sheets.Count == MaxSheets
                ? Replace(smallest, 1, Members(i => held[i] ? (sheetOf[i] == smallest && used[i] >= since) || strays[i] : used[i] >= now), now)
                : Replace(sheets.Count, 0, Members(i => !held[i] ? used[i] >= now : strays[i]), now);
            if (grown)
            {
                // Those whose drawn pictures all went along.
                DropUndrawnSheets(now);
            }
            return grown;
        }

        /// <summary>The sheets holding no picture drawn since the frame <paramref name="since"/> unloaded, and their pictures with them.</summary>
        private void DropUndrawnSheets(long since)
        {
            for (var s = sheets.Count - 1; s >= 0; s--)
            {
                if (!HoldsAny(s, since))
                {
                    SendDrawn(cache.frame);
                    RemoveSheet(s);
                }
            }
        }

        /// <summary>
        /// The pictures this frame draws from a sheet that mostly holds others (those of a screen
        /// left): they go along into the sheet made for the frame, so that it draws from one
        /// texture, and the sheet left behind empties as its pictures go unused.
        /// </summary>
        private bool[] Strays(long now)
        {
            Span<long> area = stackalloc long[MaxSheets];
            Span<long> drawn = stackalloc long[MaxSheets];
            for (var i = 0; i < files.Length; i++)
            {
                if (held[i])
                {
                    var cell = (long)cells[i].Width * cells[i].Height;
                    area[sheetOf[i]] += cell;
                    drawn[sheetOf[i]] += used[i] >= now ? cell : 0;
                }
            }
            var strays = new bool[files.Length];
            for (var i = 0; i < files.Length; i++)
            {
                strays[i] = held[i] && used[i] >= now && drawn[sheetOf[i]] * 2 < area[sheetOf[i]];
            }
            return strays;
        }

        private bool HoldsAny(int sheet, long since)
        {
            for (var i = 0; i < files.Length; i++)
            {
                if (held[i] && sheetOf[i] == sheet && used[i] >= since)
                {
                    return true;
                }
            }
            return false;
        }

        private static long Bytes(RlTexture sheet) => (long)sheet.Width * sheet.Height * 4;

        /// <summary>
        /// <paramref name="count"/> sheets from <paramref name="first"/> on replaced by one new
        /// sheet in their place laid out for <paramref name="members"/> (a sheet added when the
        /// count is 0): the pictures they held with the pixels of their cells and padding copied
        /// in the graphics memory, the old sheets unloaded after. Pictures new to it are filled as
        /// they are drawn, and so are the old ones if their cells could not be copied.
        /// <paramref name="thisFrame"/> is the frame being drawn, whose quads may still wait to be sent.
        /// </summary>
        private unsafe bool Replace(int first, int count, int[] members, long thisFrame)
        {
            var before = sheets.ToArray();
            var oldPositions = ((int X, int Y)[])positions.Clone();
            var oldSheet = (int[])sheetOf.Clone();
            var wasHeld = (bool[])held.Clone();
            var wasFilled = (bool[])filled.Clone();
            if (count > 0)
            {
                SendDrawn(thisFrame);
            }
            // Without the copy in graphics memory the old are read back and unloaded first, so old and new are never uploaded at once.
            var inGraphicsMemory = RaylibGl.Available;
            var images = inGraphicsMemory ? [] : before[first..(first + count)].Select(ReadBack).ToArray();
            sheets.RemoveRange(first, count);
            for (var i = 0; i < files.Length; i++)
            {
                if (held[i] && sheetOf[i] >= first + count)
                {
                    // After the new sheet, in place of those it replaces.
                    sheetOf[i] += 1 - count;
                }
                else if (held[i] && sheetOf[i] >= first)
                {
                    held[i] = filled[i] = false;
                }
            }
            var (width, height) = Place(members, first);
            if (Empty(width, height) is not { } made)
            {
                for (var j = 0; j < count && inGraphicsMemory; j++)
                {
                    cache.AtlasUnloaded(before[first + j]);
                }
                foreach (var image in images)
                {
                    Rl.UnloadImage(image);
                }
                Unload();
                Fail();
                return false;
            }
            Insert(first, made);
            var p = settings.Padding;
            for (var from = 0; from < before.Length; from++)
            {
                var replaced = from >= first && from < first + count;
                var kept = members.Where(i => wasHeld[i] && oldSheet[i] == from && wasFilled[i]).ToArray();
                var parts = kept.Select(i => new TexturePart(oldPositions[i].X - p, oldPositions[i].Y - p, positions[i].X - p, positions[i].Y - p, cells[i].Width + (2 * p), cells[i].Height + (2 * p))).ToArray();
                if (inGraphicsMemory)
                {
                    var copied = kept.Length > 0 && RaylibGl.Copy(before[from].Id, made.Id, parts);
                    foreach (var i in kept)
                    {
                        filled[i] = copied;
                    }
                    if (replaced)
                    {
                        cache.AtlasUnloaded(before[from]);
                    }
                }
                else if (replaced)
                {
                    CopyReadBack(images[from - first], before[from], made, kept, parts);
                }
            }
            return true;
        }

        /// <summary>Cells of a sheet read back (freed here) uploaded into their places in another.</summary>
        private unsafe void CopyReadBack(Raylib_cs.Image image, RlTexture old, RlTexture made, int[] kept, TexturePart[] parts)
        {
            var readBack = image.Data != null && image.Width == old.Width && image.Height == old.Height && image.Format == Rgba;
            var largest = parts.Length == 0 ? 4 : parts.Max(part => part.Width * part.Height * 4);
            var block = (byte*)NativeMemory.Alloc((nuint)largest);
            try
            {
                var pixels = new ReadOnlySpan<byte>(image.Data, readBack ? old.Width * old.Height * 4 : 0);
                for (var k = 0; k < kept.Length && readBack; k++)
                {
                    var part = parts[k];
                    for (var row = 0; row < part.Height; row++)
                    {
                        pixels.Slice((((part.FromY + row) * old.Width) + part.FromX) * 4, part.Width * 4).CopyTo(new Span<byte>(block + (row * part.Width * 4), part.Width * 4));
                    }
                    Rl.UpdateTextureRec(made, new Rectangle(part.ToX, part.ToY, part.Width, part.Height), block);
                    filled[kept[k]] = true;
                }
            }
            finally
            {
                NativeMemory.Free(block);
                Rl.UnloadImage(image);
            }
        }

        /// <summary>The texture's pixels on the processor, and the texture unloaded.</summary>
        private unsafe Raylib_cs.Image ReadBack(RlTexture texture)
        {
            var image = Rl.LoadImageFromTexture(texture);
            cache.AtlasUnloaded(texture);
            if (image.Data != null)
            {
                cache.AtlasPixelsHeld = Math.Max(cache.AtlasPixelsHeld, (long)image.Width * image.Height * 4);
            }
            return image;
        }

        /// <summary>
        /// Before the texture is unloaded while the frame <paramref name="thisFrame"/> is drawn:
        /// the quads drawn from it so far are sent. Raylib sends them at the frame's end, when
        /// they would read a texture that is gone.
        /// </summary>
        private void SendDrawn(long thisFrame)
        {
            if (drawnIn >= thisFrame)
            {
                cache.Counts.Flush();
                Rlgl.DrawRenderBatchActive();
            }
        }

        private void Fail()
        {
            failed = true;
            cache.Report($"The pictures of {settings.Folder} could not be uploaded.");
        }

        /// <summary>
        /// Bilinear within the nearest level (raylib's bilinear on a mipmapped texture): tiles are
        /// drawn at one size, where blending two levels costs a second read for no visible gain.
        /// </summary>
        private static void Configure(RlTexture texture)
        {
            Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
            Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        }

        private static unsafe RlTexture? Empty(int width, int height)
        {
            var id = Rlgl.LoadTexture(null, width, height, Rgba, 1);
            if (id == 0)
            {
                return null;
            }
            var texture = new RlTexture { Id = id, Width = width, Height = height, Mipmaps = 1, Format = Rgba };
            Configure(texture);
            return texture;
        }

        /// <summary>A picture and its padding, uploaded into its cell.</summary>
        private unsafe bool Fill(int picture)
        {
            if (!TryReadPixels(picture, out var image))
            {
                return false;
            }
            var (w, h) = cells[picture];
            var p = settings.Padding;
            var length = (w + (2 * p)) * (h + (2 * p)) * 4;
            // Outside the managed heap: a large picture's block would otherwise wait there for a full collection.
            var block = (byte*)NativeMemory.Alloc((nuint)length);
            try
            {
                AtlasPixels.Place(new Span<byte>(block, length), w + (2 * p), new ReadOnlySpan<byte>(image.Data, w * h * 4), w, h, p, p, p);
                var (x, y) = positions[picture];
                Rl.UpdateTextureRec(sheets[sheetOf[picture]], new Rectangle(x - p, y - p, w + (2 * p), h + (2 * p)), block);
            }
            finally
            {
                NativeMemory.Free(block);
                Rl.UnloadImage(image);
            }
            return true;
        }

        /// <summary>
        /// Every picture and its padding, then the levels the padding protects and, since raylib
        /// asks for a chain down to one pixel, the rest, which <see cref="RaylibGl.CapLevels"/> keeps
        /// from being read.
        /// </summary>
        private RlTexture? BuildWhole(int width, int height)
        {
            var levels = 1 + (int)Math.Log2(Math.Max(width, height));
            var id = RaylibGl.Available ? BuildInBands(width, height, levels) : BuildAtOnce(width, height, levels);
            if (id == 0)
            {
                return null;
            }
            RaylibGl.CapLevels(id, settings.AtlasMipLevels - 1);
            var texture = new RlTexture { Id = id, Width = width, Height = height, Mipmaps = levels, Format = Rgba };
            Configure(texture);
            return texture;
        }

        /// <summary>
        /// The chain made and written into the texture a band of rows at a time, each picture
        /// read as the band reaches its first row and freed after its last: the processor holds a
        /// few rows of each level, never the whole chain beside the texture.
        /// </summary>
        private unsafe uint BuildInBands(int width, int height, int levels)
        {
            var id = RaylibGl.MakesChains ? RaylibGl.EmptyChain(width, height, levels) : Rlgl.LoadTexture(null, width, height, Rgba, levels);
            if (id == 0)
            {
                return 0;
            }
            var p = settings.Padding;
            var order = ReadingOrder();
            var (read, started) = (0, 0);
            var pictures = new Raylib_cs.Image?[files.Length];
            void PlaceBand(int level, int first, int rows, Span<byte> band)
            {
                for (; read < order.Length && positions[order[read]].Y - p < first + rows; read++)
                {
                    var i = order[read];
                    started = StartAhead(order, started, read + 1 + DecodedAhead);
                    filled[i] = true;
                    pictures[i] = TryReadPixels(i, out var image) ? image : null;
                    NoteHeld(pictures, order.AsSpan(read + 1, started - read - 1));
                }
                for (var i = 0; i < pictures.Length; i++)
                {
                    if (pictures[i] is not { } image)
                    {
                        continue;
                    }
                    var (x, y) = positions[i];
                    var (w, h) = cells[i];
                    AtlasPixels.PlaceRows(band, width, first, rows, new ReadOnlySpan<byte>(image.Data, w * h * 4), w, h, x, y, p);
                    if (y + h + p <= first + rows)
                    {
                        Rl.UnloadImage(image);
                        pictures[i] = null;
                    }
                }
            }
            void WriteBand(int level, int first, int rows, Span<byte> pixels)
            {
                fixed (byte* data = pixels)
                {
                    RaylibGl.WriteLevel(id, level, 0, first, Math.Max(1, width >> level), rows, data);
                }
            }
            try
            {
                var bytes = AtlasPixels.BuildMipChainInBands(width, height, levels, BandRows, PlaceBand, WriteBand);
                cache.AtlasPixelsHeld = Math.Max(cache.AtlasPixelsHeld, bytes);
            }
            finally
            {
                foreach (var picture in pictures)
                {
                    if (picture is { } image)
                    {
                        Rl.UnloadImage(image);
                    }
                }
            }
            return id;
        }

        /// <summary>The pictures in the order the rows of the atlas reach them.</summary>
        private int[] ReadingOrder() => Enumerable.Range(0, files.Length).OrderBy(i => positions[i].Y).ToArray();

        /// <summary>Starts decoding the pictures of <paramref name="order"/> from <paramref name="started"/> up to <paramref name="count"/>; the count started after.</summary>
        private int StartAhead(int[] order, int started, int count)
        {
            for (; started < Math.Min(count, order.Length); started++)
            {
                cache.decodes.Start(Request(order[started], scale));
            }
            return started;
        }

        /// <summary>Bytes of this atlas's pictures held decoded, with those still coming as decoded ahead, noted for tests.</summary>
        private void NoteHeld(Raylib_cs.Image?[] pictures, ReadOnlySpan<int> coming)
        {
            long bytes = 0;
            for (var i = 0; i < pictures.Length; i++)
            {
                bytes += pictures[i] is null ? 0 : (long)cells[i].Width * cells[i].Height * 4;
            }
            foreach (var i in coming)
            {
                bytes += (long)cells[i].Width * cells[i].Height * 4;
            }
            cache.AtlasPicturesHeld = Math.Max(cache.AtlasPicturesHeld, bytes);
        }

        /// <summary>The whole chain made on the processor and uploaded at once, where raylib's entry points are not found.</summary>
        private unsafe uint BuildAtOnce(int width, int height, int levels)
        {
            var length = AtlasPixels.ChainLength(width, height, levels);
            // Megabytes used once: outside the managed heap, where they would wait for a full collection.
            var data = (byte*)NativeMemory.AllocZeroed((nuint)length);
            cache.AtlasPixelsHeld = Math.Max(cache.AtlasPixelsHeld, length);
            try
            {
                var chain = new Span<byte>(data, length);
                var order = ReadingOrder();
                var started = 0;
                for (var k = 0; k < order.Length; k++)
                {
                    var i = order[k];
                    started = StartAhead(order, started, k + 1 + DecodedAhead);
                    if (TryReadPixels(i, out var image))
                    {
                        var (x, y) = positions[i];
                        AtlasPixels.Place(chain, width, new ReadOnlySpan<byte>(image.Data, cells[i].Width * cells[i].Height * 4), cells[i].Width, cells[i].Height, x, y, settings.Padding);
                        Rl.UnloadImage(image);
                    }
                    filled[i] = true;
                }
                AtlasPixels.BuildMipChain(chain, width, height, levels);
                return Rlgl.LoadTexture(data, width, height, Rgba, levels);
            }
            finally
            {
                NativeMemory.Free(data);
            }
        }

        /// <summary>The picture decoded as RGBA at the atlas's scale and checked against the size its header gave; the caller unloads it.</summary>
        private unsafe bool TryReadPixels(int picture, out Raylib_cs.Image image)
        {
            var file = files[picture];
            image = cache.decodes.Take(Request(picture, scale)).Image;
            if (image.Data == null)
            {
                cache.Report($"The picture {file} could not be loaded.");
                return false;
            }
            if (image.Width != cells[picture].Width || image.Height != cells[picture].Height)
            {
                cache.Report($"The picture {file} changed size while the game ran.");
                Rl.UnloadImage(image);
                return false;
            }
            return true;
        }
    }
}
