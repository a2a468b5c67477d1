namespace Threefold.AssetGen;

/// <summary>
/// The game's icon: the first fruit tile, drawn natively at every size a desktop asks for, so
/// small sizes stay sharp. The window and the Linux menu take the 256 px PNG; Windows takes the
/// .ico with all sizes.
/// </summary>
internal static class IconRenderer
{
    public const int Largest = 256;

    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    public static byte[] Png() => Render(Largest);

    /// <summary>An .ico whose entries hold PNG data, smallest first (read by Windows since Vista).</summary>
    public static byte[] Ico()
    {
        var images = IcoSizes.Select(Render).ToArray();
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write((ushort)0);
        writer.Write((ushort)1);
        writer.Write((ushort)images.Length);
        var offset = 6 + (16 * images.Length);
        for (var i = 0; i < images.Length; i++)
        {
            // A size of 256 is written as 0: the field is one byte.
            var size = (byte)(IcoSizes[i] % 256);
            writer.Write(size);
            writer.Write(size);
            writer.Write((byte)0);
            writer.Write((byte)0);
            writer.Write((ushort)1);
            writer.Write((ushort)32);
            writer.Write(images[i].Length);
            writer.Write(offset);
            offset += images[i].Length;
        }

        foreach (var image in images)
        {
            writer.Write(image);
        }

        writer.Flush();
        return stream.ToArray();
    }

    private static byte[] Render(int pixels)
    {
        using var tile = TileRenderer.Render(TileSets.All[0].Motifs[0], pixels);
        return tile.ToPng();
    }
}
