using System.Numerics;
using Raylib_cs;
using Threefold.Engine.UI;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Threefold.Engine.Raylib;

/// <summary>Draws a frame's draw list in order, and nothing else.</summary>
internal sealed class RaylibRenderer : IDisposable
{
    /// <summary>Distance between the tops of two lines, in font sizes.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>
    /// Each entry is already cut to the one below it, so the top alone is the area in force, and
    /// popping brings back the parent's area without working it out again.
    /// </summary>
    private readonly Stack<Rectangle> clips = new();

    /// <summary>Pixels past the measured box a glyph's quad may reach beyond one font size: its padding and the fake bold's second pass.</summary>
    private const float GlyphReach = 16f;

    private (int X, int Y, int Width, int Height) window;

    /// <summary>
    /// Built once in the constructor, so passing the pair along with each picture allocates
    /// nothing. Neither changes the stack, which is how resuming finds the area to set again.
    /// </summary>
    private readonly Action suspendClip;
    private readonly Action resumeClip;

    public RaylibRenderer(FontLibrary fonts)
    {
        Fonts = fonts;
        Measurer = new RaylibTextMeasurer(Fonts);
        Texts = new TextLayouts(Fonts, Measurer);
        // Making a copy draws into another target: an open clip must not cut it.
        suspendClip = () =>
        {
            if (clips.Count > 0)
            {
                Counts.Flush();
                Rl.EndScissorMode();
            }
        };
        resumeClip = () =>
        {
            if (clips.Count > 0)
            {
                Scissor(clips.Peek());
            }
        };
    }

    public TextureCache Textures { get; } = new();

    /// <summary>The batching of the frames drawn, for the bench.</summary>
    public DrawCounter Counts => Textures.Counts;

    /// <summary>Texts as laid out in lines, kept while they are drawn, so a still label costs no work and no garbage.</summary>
    private TextLayouts Texts { get; }

    public FontLibrary Fonts { get; }

    public ITextMeasurer Measurer { get; }

    /// <summary>
    /// Starts the processor's part of drawing the frame's new pictures and font sizes on worker
    /// threads, side by side; nothing here needs the window.
    /// </summary>
    public void Prepare(RenderFrame frame, (int Width, int Height) window)
    {
        Textures.Prepare(frame, window);
        foreach (ref readonly var item in frame.Items)
        {
            // As drawing skips them: a size no text is drawn at is not made.
            if (item is { Kind: DrawKind.Text, FontSize: > 0f, Text.Length: > 0, Color.A: > 0f })
            {
                Fonts.Prepare(item.FontSize, item.Bold);
            }
        }
    }

    public void Draw(RenderFrame frame)
    {
        Prepare(frame, (Rl.GetScreenWidth(), Rl.GetScreenHeight()));
        // A face's texture is made again for the glyphs it lacks before the frame draws anything with it.
        foreach (ref readonly var item in frame.Items)
        {
            if (item is { Kind: DrawKind.Text, FontSize: > 0f, Text.Length: > 0, Color.A: > 0f })
            {
                Fonts.Include(LayoutOf(item), item.FontSize, item.Bold);
            }
        }
        Fonts.Upload();
        if (frame.Count == 0 || !CoversWindow(frame.Items[0]))
        {
            Rl.ClearBackground(ToRaylib(frame.Background));
        }
        clips.Clear();
        window = (0, 0, Rl.GetScreenWidth(), Rl.GetScreenHeight());
        foreach (ref readonly var item in frame.Items)
        {
            switch (item.Kind)
            {
                case DrawKind.Picture:
                    DrawPicture(item);
                    break;
                case DrawKind.NineSlice:
                    DrawNineSlice(item);
                    break;
                case DrawKind.Rectangle:
                    DrawRectangle(item);
                    break;
                case DrawKind.Text:
                    DrawText(item);
                    break;
                case DrawKind.ClipBegin:
                    BeginClip(item.Destination);
                    break;
                case DrawKind.ClipEnd:
                    EndClip();
                    break;
            }
        }
        while (clips.Count > 0)
        {
            EndClip();
        }
        Textures.EndFrame();
        Texts.EndFrame();
        // Sent by the end of drawing, which follows.
        Counts.EndFrame();
    }

    /// <summary>A frame not drawn again because it shows what is on screen: its pictures stay in use.</summary>
    public void Keep(RenderFrame frame)
    {
        foreach (ref readonly var item in frame.Items)
        {
            if (item.Texture is not null)
            {
                Textures.Touch(item.Texture);
            }
        }
        // Only the texture cache's frame ends here. Texts is left alone, since a kept frame asks
        // it for no layouts.
        Textures.EndFrame();
    }

    public Vector2 MeasureText(string text, float fontSize, bool bold) => Fonts.Measure(text, fontSize, bold);

    public void Dispose()
    {
        Textures.Dispose();
        Fonts.Dispose();
    }

    public static RlColor ToRaylib(Color color) => new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    /// <summary>
    /// Clamped before the cast, so components outside 0 to 1 saturate instead of wrapping: 0.5
    /// gives 127.5 and rounds to 128, 1.2 gives 306 and becomes 255.
    /// </summary>
    private static byte ToByte(float component) => (byte)Math.Clamp(MathF.Round(component * 255f), 0f, 255f);

    /// <summary>The item's source within the picture, moved to where the picture lies in its texture and scaled as it is kept there.</summary>
    private static Rectangle SourceOf(in DrawItem item, in DrawSource picture) =>
        item.Source.Z == 0f || item.Source.W == 0f
            ? picture.Region
            : new Rectangle(picture.Region.X + (item.Source.X * picture.ScaleX), picture.Region.Y + (item.Source.Y * picture.ScaleY), item.Source.Z * picture.ScaleX, item.Source.W * picture.ScaleY);

    /// <summary>Window pixels to a picture pixel, on the axis scaled the most.</summary>
    private static float DrawnScale(in DrawItem item)
    {
        var whole = item.Source.Z == 0f || item.Source.W == 0f;
        var width = whole ? item.Texture!.Width : item.Source.Z;
        var height = whole ? item.Texture!.Height : item.Source.W;
        return width > 0f && height > 0f ? MathF.Max(MathF.Abs(item.Destination.Z) / width, MathF.Abs(item.Destination.W) / height) : 1f;
    }

    /// <summary>
    /// The pattern also fails on a null texture, so WholeOrSource may rely on one. A false answer
    /// costs no more than a clear.
    /// </summary>
    private bool CoversWindow(in DrawItem item) =>
        item is { Kind: DrawKind.Picture, Texture.Settings.CopyAtDrawnSize: true, Destination.Z: > 0f, Destination.W: > 0f }
        && Textures.CoversWindow(item.Texture, WholeOrSource(item), new Rectangle(item.Destination.X, item.Destination.Y, item.Destination.Z, item.Destination.W), ToRaylib(item.Color));

    /// <summary>
    /// In the picture's own coordinates, where SourceOf adds the picture's place in its texture. A
    /// source with zero width or height means the whole picture. The caller must have ruled out a
    /// null texture.
    /// </summary>
    private static Rectangle WholeOrSource(in DrawItem item) =>
        item.Source.Z == 0f || item.Source.W == 0f ? new Rectangle(0, 0, item.Texture!.Width, item.Texture.Height) : new Rectangle(item.Source.X, item.Source.Y, item.Source.Z, item.Source.W);

    private void DrawPicture(in DrawItem item)
    {
        if (item.Texture is null)
        {
            return;
        }
        var d = item.Destination;
        if (item.Texture.Settings.CopyAtDrawnSize && d.Z > 0f && d.W > 0f)
        {
            if (Textures.DrawCopy(item.Texture, WholeOrSource(item), new Rectangle(d.X, d.Y, d.Z, d.W), ToRaylib(item.Color), suspendClip, resumeClip))
            {
                return;
            }
        }
        if (Textures.Get(item.Texture, DrawnScale(item)) is not { } picture)
        {
            return;
        }
        var source = SourceOf(item, picture);
        // A negative size mirrors: raylib flips a source of negative size.
        if (d.Z < 0f)
        {
            source.Width = -source.Width;
        }
        if (d.W < 0f)
        {
            source.Height = -source.Height;
        }
        var destination = new Rectangle(d.X, d.Y, MathF.Abs(d.Z), MathF.Abs(d.W));
        Counts.Quads(picture.Texture.Id);
        Rl.DrawTexturePro(picture.Texture, source, destination, Vector2.Zero, 0f, ToRaylib(item.Color));
    }

    private const float HalfTexel = 0.5f;

    /// <summary>Corners keep their shape (scaled by the border scale), edges stretch one way, the middle both.</summary>
    private void DrawNineSlice(in DrawItem item)
    {
        // Its corners are drawn at the border scale; what stretches between them is flat enough to stretch from any size.
        if (item.Texture is null || Textures.GetForSlicing(item.Texture, item.BorderScale > 0f ? item.BorderScale : 1f) is not { } picture)
        {
            return;
        }
        var texture = picture.Texture;
        var source = SourceOf(item, picture);
        // The destination's corner is its top left whatever the signs; nine slices are not mirrored.
        var d = item.Destination;
        var x = d.X;
        var y = d.Y;
        var width = MathF.Abs(d.Z);
        var height = MathF.Abs(d.W);
        var scale = item.BorderScale > 0f ? item.BorderScale : 1f;
        var b = item.Border;
        float left = b.X * scale, top = b.Y * scale, right = b.Z * scale, bottom = b.W * scale;
        // Borders wider than the destination shrink together so they still meet.
        if (left + right > width && left + right > 0f)
        {
            var f = width / (left + right);
            left *= f;
            right *= f;
        }
        if (top + bottom > height && top + bottom > 0f)
        {
            var f = height / (top + bottom);
            top *= f;
            bottom *= f;
        }
        var (kx, ky) = (picture.ScaleX, picture.ScaleY);
        Span<float> sx = stackalloc float[] { source.X, source.X + (b.X * kx), source.X + source.Width - (b.Z * kx), source.X + source.Width };
        Span<float> sy = stackalloc float[] { source.Y, source.Y + (b.Y * ky), source.Y + source.Height - (b.W * ky), source.Y + source.Height };
        Span<float> dx = stackalloc float[] { x, x + left, x + width - right, x + width };
        Span<float> dy = stackalloc float[] { y, y + top, y + height - bottom, y + height };
        var tint = ToRaylib(item.Color);
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var dw = dx[column + 1] - dx[column];
                var dh = dy[row + 1] - dy[row];
                var sw = sx[column + 1] - sx[column];
                var sh = sy[row + 1] - sy[row];
                if (dw <= 0f || dh <= 0f || sw <= 0f || sh <= 0f)
                {
                    continue;
                }
                // Half a texel in from every inner edge, so filtering never reaches into the next slice.
                var inLeft = column > 0 ? HalfTexel : 0f;
                var inRight = column < 2 ? HalfTexel : 0f;
                var inTop = row > 0 ? HalfTexel : 0f;
                var inBottom = row < 2 ? HalfTexel : 0f;
                var slice = new Rectangle(sx[column] + inLeft, sy[row] + inTop, MathF.Max(sw - inLeft - inRight, 0.01f), MathF.Max(sh - inTop - inBottom, 0.01f));
                Counts.Quads(texture.Id);
                Rl.DrawTexturePro(texture, slice, new Rectangle(dx[column], dy[row], dw, dh), Vector2.Zero, 0f, tint);
            }
        }
    }

    private void DrawRectangle(in DrawItem item)
    {
        var d = item.Destination;
        Counts.Quads(Rl.GetShapesTexture().Id);
        Rl.DrawRectangleRec(new Rectangle(d.X, d.Y, MathF.Abs(d.Z), MathF.Abs(d.W)), ToRaylib(item.Color));
    }

    private void DrawText(in DrawItem item)
    {
        if (string.IsNullOrEmpty(item.Text) || item.FontSize <= 0f || item.Color.A <= 0f)
        {
            return;
        }
        var size = item.FontSize;
        var bold = item.Bold;
        var d = item.Destination;
        var layout = LayoutOf(item);
        var lineHeight = size * LineSpacing;
        var blockHeight = lineHeight * layout.Lines.Length;
        var top = VerticalOf(item.Alignment) switch
        {
            0 => d.Y,
            1 => d.Y + (d.W - blockHeight) / 2f,
            _ => d.Y + d.W - blockHeight,
        };
        var horizontal = HorizontalOf(item.Alignment);
        var color = ToRaylib(item.Color);
        for (var i = 0; i < layout.Lines.Length; i++)
        {
            if (layout.Lines[i].Length == 0)
            {
                continue;
            }
            var width = layout.Widths[i];
            var left = horizontal switch
            {
                0 => d.X,
                1 => d.X + (d.Z - width) / 2f,
                _ => d.X + d.Z - width,
            };
            var lineTop = top + i * lineHeight + (lineHeight - size) / 2f;
            if (Hidden(left, lineTop, width, size))
            {
                continue;
            }
            Fonts.Draw(layout, i, new Vector2(left, lineTop), size, bold, color, Counts);
        }
    }

    private TextLayout LayoutOf(in DrawItem item) => Texts.Get(item.Text!, item.Wrap ? MathF.Abs(item.Destination.Z) : -1f, item.FontSize, item.Bold);

    /// <summary>
    /// Whether every glyph of a line falls outside what the clip (or the window) lets through:
    /// raylib would batch them only for the scissor to cut them all (the map's worlds scrolled away).
    /// </summary>
    private bool Hidden(float left, float top, float width, float size)
    {
        // A glyph's quad reaches past the measured box, by its offsets (accents, descenders), never by a whole font size more.
        var margin = size + GlyphReach;
        var (x, y, w, h) = clips.Count > 0 ? ScissorBox(clips.Peek()) : window;
        return left + width + margin <= x || left - margin >= x + w || top + size + margin <= y || top - margin >= y + h;
    }

    /// <summary>
    /// Relies on the enum's values running row by row, three to a row: 5 gives column 2 (right) and
    /// row 1 (middle). Reordering TextAlignment would move text.
    /// </summary>
    private static int HorizontalOf(TextAlignment alignment) => (int)alignment % 3;

    private static int VerticalOf(TextAlignment alignment) => (int)alignment / 3;

    private void BeginClip(Vector4 area)
    {
        var rect = new Rectangle(area.X, area.Y, MathF.Abs(area.Z), MathF.Abs(area.W));
        if (clips.Count > 0)
        {
            rect = Intersect(rect, clips.Peek());
        }
        clips.Push(rect);
        Counts.Flush();
        Scissor(rect);
    }

    private void EndClip()
    {
        if (clips.Count == 0)
        {
            return;
        }
        clips.Pop();
        Counts.Flush();
        if (clips.Count > 0)
        {
            Scissor(clips.Peek());
        }
        else
        {
            Rl.EndScissorMode();
        }
    }

    private static void Scissor(Rectangle rect)
    {
        var (x, y, width, height) = ScissorBox(rect);
        Rl.BeginScissorMode(x, y, width, height);
    }

    /// <summary>The whole pixels a clip lets through.</summary>
    private static (int X, int Y, int Width, int Height) ScissorBox(Rectangle rect)
    {
        var x = (int)MathF.Floor(rect.X);
        var y = (int)MathF.Floor(rect.Y);
        var width = Math.Max(0, (int)MathF.Ceiling(rect.X + rect.Width) - x);
        var height = Math.Max(0, (int)MathF.Ceiling(rect.Y + rect.Height) - y);
        return (x, y, width, height);
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var right = MathF.Min(a.X + a.Width, b.X + b.Width);
        var bottom = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Areas that do not meet give size zero, not a negative one: 0 to 10 against 20 to 30
        // yields X 20, width 0.
        return new Rectangle(x, y, MathF.Max(0f, right - x), MathF.Max(0f, bottom - y));
    }
}
