/*
 * Pairs a bitmap with a canvas that draws into it, and hands the result out as bytes, PNG or
 * image. Drawing happens in premultiplied alpha; StraightRgba converts on the way out, and ToPng
 * builds on it. The object owns both Skia handles, so read the pixels before Dispose.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Threefold.AssetGen;

/// <summary>A transparent drawing surface whose pixels leave as straight-alpha RGBA or PNG.</summary>
internal sealed class Raster : IDisposable
{
    public Raster(int width, int height)
    {
        Width = width;
        Height = height;
        Bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Bitmap.Erase(SKColors.Transparent);
        Canvas = new SKCanvas(Bitmap);
    }

    public int Width { get; }

    public int Height { get; }

    public SKBitmap Bitmap { get; }

    public SKCanvas Canvas { get; }

    public byte[] StraightRgba()
    {
        Canvas.Flush();
        // Asking for Unpremul makes Skia divide the colour by alpha: red stored as 128 at alpha
        // 128 comes back as 255.
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bytes = new byte[Width * Height * 4];
        // Pinned because native code writes through the raw address; the finally block releases it
        // even when reading fails.
        var handle = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        try
        {
            if (!Bitmap.PeekPixels().ReadPixels(info, handle.AddrOfPinnedObject(), Width * 4, 0, 0))
            {
                throw new InvalidOperationException("Could not read pixels back.");
            }
        }
        finally
        {
            handle.Free();
        }

        return bytes;
    }

    public byte[] ToPng() => PngEncoder.Encode(StraightRgba(), Width, Height);

    public SKImage Snapshot()
    {
        Canvas.Flush();
        return SKImage.FromBitmap(Bitmap);
    }

    public void Dispose()
    {
        // The canvas goes first, since it draws into the bitmap.
        Canvas.Dispose();
        Bitmap.Dispose();
    }
}
