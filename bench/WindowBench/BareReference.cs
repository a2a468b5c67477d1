/*
 * Replays a frozen draw list through plain raylib calls in one of two ways, as the yardstick for
 * the game's renderer. The constructor copies the list, loads the pictures and counts the quads;
 * after that each call of a draw method produces one complete frame, from BeginDrawing to
 * EndDrawing. Both methods record into the same counter, so its latest figures belong to whichever
 * drew last. The window must be open from construction to Dispose, because the textures live in
 * its graphics context.
 */
using System.Numerics;
using Raylib_cs;
using Threefold.Engine;
using Threefold.Engine.Raylib;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace WindowBench;

/// <summary>
/// What a program written straight on raylib would draw for one of the game's frames, from a copy
/// of that frame's draw list: the same quads from one texture, or the same pictures each from a
/// texture of its own (mipmapped and trilinear, as a careful program would load them).
/// </summary>
internal sealed class BareReference : IDisposable
{
    private readonly DrawItem[] items;
    /// <summary>
    /// Keyed by file path, so a picture used by many items is loaded once and a change of texture
    /// happens only where the list changes picture.
    /// </summary>
    private readonly Dictionary<string, RlTexture> separate = new();
    private readonly RlTexture single;
    /// <summary>
    /// Raylib's built-in font, which raylib itself releases with the window; Dispose therefore
    /// leaves it alone.
    /// </summary>
    private readonly Font font;

    public BareReference(ReadOnlySpan<DrawItem> frame, Threefold.Engine.Color background)
    {
        // A span cannot be kept in a field, and the copy keeps the list fixed while the game goes
        // on drawing other frames.
        items = frame.ToArray();
        Background = ToRaylib(background);
        font = Rl.GetFontDefault();
        string? first = null;
        foreach (var item in items)
        {
            if (item.Texture is { } texture && !separate.ContainsKey(texture.FilePath))
            {
                first ??= texture.FilePath;
                var loaded = Rl.LoadTexture(texture.FilePath);
                Rl.GenTextureMipmaps(ref loaded);
                Rl.SetTextureFilter(loaded, TextureFilter.Trilinear);
                Rl.SetTextureWrap(loaded, TextureWrap.Clamp);
                separate[texture.FilePath] = loaded;
            }
        }
        // The first picture in drawing order is loaded a second time, without mipmaps, so its
        // bilinear filter does not touch the copy in the dictionary. A frame without pictures has
        // nothing to load and throws.
        single = Rl.LoadTexture(first ?? throw new InvalidOperationException("The frame draws no picture."));
        Rl.SetTextureFilter(single, TextureFilter.Bilinear);
        Quads = CountQuads();
        Textures = separate.Count;
    }

    private RlColor Background { get; }

    /// <summary>The batching of the frames drawn, counted as the game's renderer counts its own.</summary>
    public DrawCounter Counts { get; } = new();

    /// <summary>Quads of the frame: a picture or rectangle one, a nine-slice nine, a text one per letter.</summary>
    public int Quads { get; }

    /// <summary>Different picture files the frame draws.</summary>
    public int Textures { get; }

    public void DrawOneTexture()
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(Background);
        var whole = new Rectangle(0, 0, single.Width, single.Height);
        foreach (var item in items)
        {
            // Clip items match no case below, so this variant draws with no scissor changes and
            // one texture throughout.
            var d = Positive(item.Destination);
            var tint = ToRaylib(item.Color);
            switch (item.Kind)
            {
                case DrawKind.Picture:
                case DrawKind.Rectangle:
                    Counts.Quads(single.Id);
                    Rl.DrawTexturePro(single, whole, d, Vector2.Zero, 0f, tint);
                    break;
                case DrawKind.NineSlice:
                    for (var row = 0; row < 3; row++)
                    {
                        for (var column = 0; column < 3; column++)
                        {
                            // Equal thirds are enough here, as only the number and area of the
                            // quads matter: a destination 90 wide gives three columns of 30.
                            var part = new Rectangle(d.X + (column * d.Width / 3f), d.Y + (row * d.Height / 3f), d.Width / 3f, d.Height / 3f);
                            Counts.Quads(single.Id);
                            Rl.DrawTexturePro(single, whole, part, Vector2.Zero, 0f, tint);
                        }
                    }
                    break;
                case DrawKind.Text:
                    var letters = Letters(item.Text);
                    // Letters are stood in for by boxes 0.55 of the font size wide, so size 20
                    // gives a box every 11 units.
                    var width = item.FontSize * 0.55f;
                    Counts.Quads(single.Id, letters);
                    for (var i = 0; i < letters; i++)
                    {
                        Rl.DrawTexturePro(single, whole, new Rectangle(d.X + (i * width), d.Y, width, item.FontSize), Vector2.Zero, 0f, tint);
                    }
                    break;
            }
        }
        Counts.EndFrame();
        Rl.EndDrawing();
    }

    public void DrawSeparateTextures()
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(Background);
        foreach (var item in items)
        {
            var d = Positive(item.Destination);
            var tint = ToRaylib(item.Color);
            switch (item.Kind)
            {
                case DrawKind.Picture:
                    var texture = separate[item.Texture!.FilePath];
                    // A source of zero width stands for the whole picture; otherwise the four
                    // values are x, y, width and height in the texture.
                    var source = item.Source.Z == 0f ? new Rectangle(0, 0, texture.Width, texture.Height) : new Rectangle(item.Source.X, item.Source.Y, item.Source.Z, item.Source.W);
                    Counts.Quads(texture.Id);
                    Rl.DrawTexturePro(texture, source, d, Vector2.Zero, 0f, tint);
                    break;
                case DrawKind.NineSlice:
                    DrawNineSlice(separate[item.Texture!.FilePath], item, d, tint);
                    break;
                case DrawKind.Rectangle:
                    // Rectangles are counted under the texture raylib draws shapes with, since a
                    // quad joins a batch by the texture it uses.
                    Counts.Quads(Rl.GetShapesTexture().Id);
                    Rl.DrawRectangleRec(d, tint);
                    break;
                case DrawKind.Text:
                    Counts.Quads(font.Texture.Id, Letters(item.Text));
                    Rl.DrawTextEx(font, item.Text ?? "", new Vector2(d.X, d.Y), item.FontSize, item.FontSize / 10f, tint);
                    break;
                case DrawKind.ClipBegin:
                    // Raylib sends its pending batch before it changes the scissor, so the counter
                    // has to close its batch at the same point.
                    Counts.Flush();
                    Rl.BeginScissorMode((int)d.X, (int)d.Y, (int)d.Width, (int)d.Height);
                    break;
                case DrawKind.ClipEnd:
                    Counts.Flush();
                    Rl.EndScissorMode();
                    break;
            }
        }
        // Ends a clip the list may have left open, which would otherwise also limit the next
        // frame's clear.
        Rl.EndScissorMode();
        Counts.EndFrame();
        Rl.EndDrawing();
    }

    public void Dispose()
    {
        // The single texture is a separate load and not in the dictionary, so both have to be
        // released.
        foreach (var texture in separate.Values)
        {
            Rl.UnloadTexture(texture);
        }
        Rl.UnloadTexture(single);
    }

    private void DrawNineSlice(RlTexture texture, in DrawItem item, Rectangle d, RlColor tint)
    {
        // The border holds left, top, right and bottom in texture pixels; the scale applies to the
        // destination only. With a texture 100 wide, left and right borders of 20, scale 0.5 and a
        // destination at 10 that is 200 wide, the source edges are 0, 20, 80, 100 and the
        // destination edges 10, 20, 200, 210: corners keep their proportions and the middle
        // stretches.
        var b = item.Border;
        var s = item.BorderScale > 0f ? item.BorderScale : 1f;
        float[] sx = { 0, b.X, texture.Width - b.Z, texture.Width };
        float[] sy = { 0, b.Y, texture.Height - b.W, texture.Height };
        float[] dx = { d.X, d.X + (b.X * s), d.X + d.Width - (b.Z * s), d.X + d.Width };
        float[] dy = { d.Y, d.Y + (b.Y * s), d.Y + d.Height - (b.W * s), d.Y + d.Height };
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var source = new Rectangle(sx[column], sy[row], sx[column + 1] - sx[column], sy[row + 1] - sy[row]);
                var part = new Rectangle(dx[column], dy[row], dx[column + 1] - dx[column], dy[row + 1] - dy[row]);
                Counts.Quads(texture.Id);
                Rl.DrawTexturePro(texture, source, part, Vector2.Zero, 0f, tint);
            }
        }
    }

    /// <summary>
    /// Must agree with what the draw methods emit: a picture, a nine-slice and the text "Level 5"
    /// make 1 + 9 + 6 = 16, and clip items add nothing.
    /// </summary>
    private int CountQuads()
    {
        var quads = 0;
        foreach (var item in items)
        {
            quads += item.Kind switch
            {
                DrawKind.Picture or DrawKind.Rectangle => 1,
                DrawKind.NineSlice => 9,
                DrawKind.Text => Letters(item.Text),
                _ => 0,
            };
        }
        return quads;
    }

    /// <summary>
    /// White space puts no quad on screen, so it is left out; null text counts as zero.
    /// </summary>
    private static int Letters(string? text) => text?.Count(c => !char.IsWhiteSpace(c)) ?? 0;

    /// <summary>
    /// Only the size loses its sign; the corner stays, so a width of -40 at x 10 covers 10 to 50.
    /// </summary>
    private static Rectangle Positive(Vector4 d) => new(d.X, d.Y, MathF.Abs(d.Z), MathF.Abs(d.W));

    /// <summary>
    /// Channels are scaled to bytes by truncation, so 0.5 becomes 127; the clamp keeps values
    /// outside 0 to 1 from wrapping around in the cast.
    /// </summary>
    private static RlColor ToRaylib(Threefold.Engine.Color c) =>
        new((byte)Math.Clamp(c.R * 255f, 0f, 255f), (byte)Math.Clamp(c.G * 255f, 0f, 255f), (byte)Math.Clamp(c.B * 255f, 0f, 255f), (byte)Math.Clamp(c.A * 255f, 0f, 255f));
}
