using System.Text;

namespace Threefold.AssetGen;

/// <summary>The "pictures.json" of each picture folder: how the game's drawing keeps those pictures.</summary>
internal static class PictureSettings
{
    /// <summary>One atlas a set, so a board is one batch; 32 pixels of repeated edge keep seven mip levels apart.</summary>
    public static byte[] TileSet => Text("// A tile set: one atlas, mipmapped for tiles drawn small; the padding keeps every level's neighbours apart.\n{ \"atlas\": true, \"mipmaps\": true, \"padding\": 32 }\n");

    public static byte[] Board => Text("// The bar is drawn smaller than its picture on most windows.\n{ \"mipmaps\": true }\n");

    public static byte[] Backgrounds => Text("// Full-window pictures: drawn from a copy made at the window's size.\n{ \"copyAtDrawnSize\": true }\n");

    public static byte[] Interface => Text("// Menu pictures: one atlas, so a screen draws its pictures in one batch; drawn near their own size, so no mipmaps.\n// The canvas is laid out for 1080 x 1920, where they are drawn at their own size: smaller windows keep the atlas halved.\n{ \"atlas\": true, \"padding\": 2, \"fullSizeAt\": [1080, 1920] }\n");

    public static byte[] Adverts => Text("// Full-window and strip adverts: drawn from a copy made at their size on screen.\n{ \"copyAtDrawnSize\": true }\n");

    private static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);
}
