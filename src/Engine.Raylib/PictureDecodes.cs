using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Threefold.Engine.Raylib;

/// <summary>
/// A copy at the drawn size as drawing it into a target would make it: the part of the picture
/// drawn (picture pixels), where it is drawn, and the window's pixels the copy holds.
/// </summary>
internal readonly record struct CopyPlacement(Vector4 Source, Vector4 Destination, Vector4 Visible);

/// <summary>
/// How a picture file is wanted in memory: as it is, as RGBA, halved for a copy (and judged for
/// transparency), or so for making the copy placed as given while it is uploaded.
/// </summary>
internal readonly record struct PictureRequest(string File, bool Rgba = false, float Scale = 1f, bool JudgeOpacity = false, CopyPlacement? Copy = null)
{
    /// <summary>A side of the picture as decoded at this scale.</summary>
    public static int Scaled(int side, float scale) => scale < 1f ? Math.Max(1, (int)(side * scale)) : side;
}

/// <summary>A picture's pixels (owned by whoever took them) and whether every pixel is opaque, when that was asked.</summary>
internal readonly record struct DecodedPicture(Raylib_cs.Image Image, bool Opaque);

/// <summary>
/// Picture files decoded on worker threads ahead of their upload: a frame about to draw pictures
/// that are not uploaded has them decoded side by side (decoding is the processor's work; only
/// the upload needs the window), and the upload takes each one when it comes to it. What no
/// upload took by the end of the frame is freed.
/// </summary>
internal sealed class PictureDecodes : IDisposable
{
    private const PixelFormat Rgba = PixelFormat.UncompressedR8G8B8A8;

    private readonly Dictionary<PictureRequest, Task<DecodedPicture>> pending = new();

    public int Pending => pending.Count;

    /// <summary>Pictures taken that had been decoded ahead, for tests.</summary>
    public int TakenAhead { get; private set; }

    /// <summary>Pictures decoded ahead and freed untaken: work a frame's drawing did not need, for tests.</summary>
    public int Dropped { get; private set; }

    /// <summary>Starts decoding unless that is already under way.</summary>
    public void Start(PictureRequest request)
    {
        if (!pending.ContainsKey(request))
        {
            pending[request] = Task.Run(() => Decode(request));
        }
    }

    /// <summary>The picture as asked: the one decoded ahead, or decoded now. A file that cannot be read gives no data.</summary>
    public DecodedPicture Take(PictureRequest request)
    {
        if (!pending.Remove(request, out var decoding))
        {
            return Decode(request);
        }
        TakenAhead++;
        return decoding.GetAwaiter().GetResult();
    }

    /// <summary>The picture as asked if it was decoded ahead: what was not is left to be made another way.</summary>
    public bool TryTake(PictureRequest request, out DecodedPicture picture)
    {
        picture = default;
        if (!pending.ContainsKey(request))
        {
            return false;
        }
        picture = Take(request);
        return true;
    }

    /// <summary>Frees what was decoded for a frame and not taken by it.</summary>
    public void DropUntaken()
    {
        if (pending.Count == 0)
        {
            return;
        }
        foreach (var decoding in pending.Values)
        {
            Rl.UnloadImage(decoding.GetAwaiter().GetResult().Image);
        }
        Dropped += pending.Count;
        pending.Clear();
    }

    public void Dispose() => DropUntaken();

    private static unsafe DecodedPicture Decode(PictureRequest request)
    {
        var image = Rl.LoadImage(request.File);
        if (image.Data == null)
        {
            return default;
        }
        if (request.Rgba && image.Format != Rgba)
        {
            Rl.ImageFormat(ref image, Rgba);
        }
        if (request.Scale < 1f)
        {
            Rl.ImageResize(ref image, PictureRequest.Scaled(image.Width, request.Scale), PictureRequest.Scaled(image.Height, request.Scale));
        }
        var opaque = request.JudgeOpacity && IsOpaque(image);
        if (request.Copy is not null)
        {
            image = DrawnCopy.Readable(image);
        }
        return new DecodedPicture(image, opaque);
    }

    private static unsafe bool IsOpaque(Raylib_cs.Image image)
    {
        if (image.Format is PixelFormat.UncompressedR8G8B8 or PixelFormat.UncompressedGrayscale)
        {
            return true;
        }
        if (image.Format != Rgba)
        {
            return false;
        }
        var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
        for (var i = 3; i < pixels.Length; i += 4)
        {
            if (pixels[i] != 255)
            {
                return false;
            }
        }
        return true;
    }
}
