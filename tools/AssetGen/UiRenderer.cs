/*
 * Draws the menu pictures in code and describes them in a JSON manifest. All calls the painters
 * below one after another; each creates its own Raster, lays shapes on it from back to front
 * (shadow, side, face, highlights) and returns it, and All pairs it with a name, nine-slice
 * borders and a kind. Manifest then turns such a list into text, reading the sizes from the
 * rasters themselves. The painters share only constants, the world table and the small Fill,
 * Gradient and Shadow helpers, so their order matters only for the order of the list.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;
using static Threefold.AssetGen.Shapes;

namespace Threefold.AssetGen;

/// <summary>
/// Menu pictures for the 1080 × 1920 reference canvas: nine-slice panels and buttons (one corner
/// radius, <see cref="Palette.CornerRadius"/>), icons, switches, tabs, the time bar, world emblems,
/// level cells, set previews and the title.
/// </summary>
internal static class UiRenderer
{
    /// <summary>
    /// Nested shapes subtract up to 12 from this radius to keep their corners parallel, so it has
    /// to stay above 12. The nine-slice borders in All are fixed numbers that do not follow it: a
    /// panel's lower face corners start 16 + R above the bottom edge, so a larger radius has to be
    /// checked against the border of 72.
    /// </summary>
    private const float R = Palette.CornerRadius;

    /// <summary>
    /// Builds a new set of rasters on each call and leaves them undisposed inside the returned
    /// list, so they belong to the caller. The list order is also the order of the entries when the
    /// list is passed to Manifest.
    /// </summary>
    public static List<UiPicture> All()
    {
        // The four numbers after a picture are the left, top, right and bottom borders, and what
        // lies between them is the part that stretches. For the 256 px panel, 72 on each side
        // leaves a middle of 112 x 112, so its corners, rim and lip have to fit inside the outer
        // 72 px.
        var list = new List<UiPicture>
        {
            new("panel", Panel(256, 256, Palette.Cream, Palette.TileEdge, Palette.TileSide), 72, 72, 72, 72, "nine-slice"),
            new("panel_dark", Panel(256, 256, Palette.PanelDark.WithAlpha(236), Palette.Lighten(Palette.PanelDark, 0.3f), Palette.Darken(Palette.PanelDark, 0.4f)), 72, 72, 72, 72, "nine-slice"),
            new("panel_inner", Inset(160, 160), 48, 48, 48, 48, "nine-slice"),
            new("ribbon", Ribbon(), 150, 60, 150, 60, "nine-slice"),
            new("pill", Pill(240, 88), 44, 40, 44, 40, "nine-slice"),
            new("frame_selected", SelectionFrame(160, 160), 56, 56, 56, 56, "nine-slice"),
            new("white", Solid(16, 16), 4, 4, 4, 4, "nine-slice", true),
        };

        foreach (var (name, color) in new[] { ("green", Palette.ButtonGreen), ("blue", Palette.ButtonBlue), ("orange", Palette.ButtonOrange), ("red", Palette.ButtonRed), ("grey", Palette.ButtonGrey) })
        {
            // The bottom border is larger than the top one because the face ends 18 px above the
            // picture's edge, with the lip and shadow below it. The gloss ends at about y = 54.8
            // for this height, just inside the top border of 56, so it is not stretched.
            list.Add(new($"button_{name}", Button(420, 140, color), 64, 56, 64, 72, "nine-slice"));
        }

        foreach (var (name, color) in new[] { ("green", Palette.ButtonGreen), ("blue", Palette.ButtonBlue), ("orange", Palette.ButtonOrange), ("red", Palette.ButtonRed) })
        {
            list.Add(new($"button_round_{name}", RoundButton(160, color)));
        }

        // The bottom border can be smaller than the others because a tab has rounded corners at
        // the top only.
        list.Add(new("tab_selected", Tab(320, 120, true), 48, 48, 48, 24, "nine-slice"));
        list.Add(new("tab_unselected", Tab(320, 120, false), 48, 48, 48, 24, "nine-slice"));
        list.Add(new("switch_on", Switch(true)));
        list.Add(new("switch_off", Switch(false)));
        // The side borders of the bars equal the margin plus the radius of the round ends: here 72
        // / 2 - 2 = 34, plus a margin of 2, gives 36. A bar made with another height needs its
        // borders worked out again, or its ends are stretched.
        list.Add(new("timebar_frame", TimeBarFrame(640, 72), 36, 32, 36, 32, "nine-slice"));
        list.Add(new("timebar_fill", TimeBarFill(600, 44), 22, 20, 22, 20, "nine-slice"));
        list.Add(new("timebar_mark", TimeBarMark()));
        list.Add(new("badge", Badge()));
        list.Add(new("slider_track", SliderTrack(240, 48), 24, 22, 24, 22, "nine-slice"));
        list.Add(new("slider_fill", SliderFill(200, 28), 14, 12, 14, 12, "nine-slice"));
        list.Add(new("slider_handle", SliderHandle()));
        list.Add(new("focus_ring", FocusRing(160, 160), 56, 56, 56, 56, "nine-slice"));

        // The glyph flag decides both the kind and the tint: a glyph is listed as a tintable
        // "icon", anything else as a plain "picture" that keeps its own colours.
        foreach (var (name, draw, glyph) in Icons.All())
        {
            var raster = new Raster(Icons.Size, Icons.Size);
            draw(raster.Canvas);
            list.Add(new(name, raster, Kind: glyph ? "icon" : "picture", Tintable: glyph));
        }

        // Counts from 1 because the number is part of the picture's name; WorldEmblem takes one
        // off again to index the table. The limit follows the table's length, so a new row there
        // gives a new picture here.
        for (var w = 1; w <= WorldEmblems.Length; w++)
        {
            list.Add(new($"world_{w}", WorldEmblem(w)));
        }

        list.Add(new("world_locked", WorldLocked()));
        list.Add(new("level_open", LevelCell(Palette.ButtonBlue, false)));
        list.Add(new("level_current", LevelCell(Palette.ButtonOrange, true)));
        list.Add(new("level_locked", LevelCell(Palette.ButtonGrey, false)));
        // Set numbers also start at 1, and ThemePreview subtracts one. Reordering the tile sets
        // therefore changes which theme a given name shows.
        for (var n = 1; n <= TileSets.All.Count; n++)
        {
            list.Add(new($"theme_{n}", ThemePreview(n)));
        }

        list.Add(new("logo", Logo()));
        for (var n = 1; n <= BackgroundRenderer.Count; n++)
        {
            list.Add(new($"bg_{n}", BackgroundPreview(n)));
        }

        return list;
    }

    /// <summary>
    /// A background at the size the skin page shows it (120 x 220 on the reference canvas), so the
    /// page never holds the full pictures; kept to the backgrounds' shape, and no larger than drawn
    /// even in a window drawing the canvas at half its size.
    /// </summary>
    private static Raster BackgroundPreview(int number)
    {
        // The whole background is squeezed into this raster without cropping, so the two constants
        // must keep the background's proportions or the preview is distorted. The full-size raster
        // and its snapshot are only needed for the copy and are disposed on return.
        var r = new Raster(BackgroundPreviewWidth, BackgroundPreviewHeight);
        using var full = BackgroundRenderer.Render(number);
        using var image = full.Snapshot();
        r.Canvas.DrawImage(image, new SKRect(0, 0, r.Width, r.Height), new SKSamplingOptions(SKCubicResampler.Mitchell));
        return r;
    }

    /// <summary>
    /// 126 : 224 is exactly 9 : 16, the shape of the 1080 x 1920 canvas, in whole pixels, and it is
    /// slightly larger than the 120 x 220 at which the preview is shown. Change both values
    /// together.
    /// </summary>
    public const int BackgroundPreviewWidth = 126;
    public const int BackgroundPreviewHeight = 224;

    /// <summary>
    /// Writes the JSON by hand with "\n" line ends and invariant number formatting, so the bytes do
    /// not depend on the machine's culture or platform. An empty sequence still gives valid JSON
    /// with an empty array.
    /// </summary>
    public static byte[] Manifest(IEnumerable<UiPicture> pictures)
    {
        var sb = new StringBuilder();
        // The cast drops any fraction, so the manifest only states the radius exactly while it is
        // a whole number.
        sb.Append("{\n  \"referenceResolution\": [1080, 1920],\n  \"cornerRadius\": ")
          .Append(((int)R).ToString(CultureInfo.InvariantCulture))
          .Append(",\n  \"pictures\": [\n");
        var first = true;
        foreach (var p in pictures)
        {
            // The comma goes before each entry but the first, since JSON allows none after the
            // last one and the sequence's length is not known in advance.
            if (!first)
            {
                sb.Append(",\n");
            }

            first = false;
            // Name and kind are inserted without escaping, so they must not contain quotes or
            // backslashes. The booleans are spelled out because C# would format them as "True" and
            // "False", which JSON does not accept.
            sb.Append(CultureInfo.InvariantCulture,
                $"    {{ \"path\": \"Sprites/ui/{p.Name}\", \"width\": {p.Picture.Width}, \"height\": {p.Picture.Height}, \"border\": [{p.Left}, {p.Top}, {p.Right}, {p.Bottom}], \"kind\": \"{p.Kind}\", \"tintable\": {(p.Tintable ? "true" : "false")} }}");
        }

        sb.Append("\n  ]\n}\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>
    /// Returns a new paint that the caller has to dispose, which is why the calls sit in using
    /// statements.
    /// </summary>
    private static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color };

    /// <summary>
    /// Fills a rounded rectangle from top to bottom colour. The gradient is tied to the rectangle's
    /// own edges, so where a caller lets the rectangle run past the picture or a clip, as Tab does,
    /// the bottom colour is never fully reached.
    /// </summary>
    private static void Gradient(SKCanvas c, SKRect rect, float radius, SKColor top, SKColor bottom)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), [top, bottom], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawRoundRect(rect, radius, radius, paint);
    }

    /// <summary>
    /// Has to be called before the shapes that cast the shadow, as they cover its middle and leave
    /// only the offset and the soft edge visible. The blur spreads beyond the rectangle, and what
    /// passes the raster's edge is cut off.
    /// </summary>
    private static void Shadow(SKCanvas c, SKRect rect, float radius, byte alpha, float blur)
    {
        using var paint = Fill(new SKColor(30, 15, 45, alpha));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.DrawRoundRect(rect, radius, radius, paint);
    }

    /// <summary>
    /// The side reaches 8 px lower than the rim, which makes the visible lip, and the face sits 8
    /// px inside the rim with a radius 8 smaller so that the rim keeps an even width round the
    /// corners.
    /// </summary>
    private static Raster Panel(int w, int h, SKColor face, SKColor rim, SKColor side)
    {
        var r = new Raster(w, h);
        var c = r.Canvas;
        Shadow(c, new SKRect(10, 16, w - 10, h - 4), R, 90, 5);
        using (var p = Fill(side))
        {
            c.DrawRoundRect(new SKRect(6, 14, w - 6, h - 8), R, R, p);
        }

        var faceRect = new SKRect(6, 6, w - 6, h - 16);
        using (var p = Fill(rim))
        {
            // The rim is a filled shape and not a stroke, so it also lies under the face: with a
            // translucent face colour, as in panel_dark, the rim's colour shines through instead
            // of what is behind the panel.
            c.DrawRoundRect(faceRect, R, R, p);
        }

        Gradient(c, new SKRect(faceRect.Left + 8, faceRect.Top + 8, faceRect.Right - 8, faceRect.Bottom - 8), R - 8, Palette.Lighten(face, 0.35f), face);
        return r;
    }

    /// <summary>
    /// Looks sunken because the second fill starts 6 px lower than the first but ends at the same
    /// bottom, which leaves a strip of the first colour along the top edge only.
    /// </summary>
    private static Raster Inset(int w, int h)
    {
        var r = new Raster(w, h);
        var c = r.Canvas;
        var rect = new SKRect(2, 2, w - 2, h - 2);
        using (var p = Fill(Palette.Mix(Palette.Cream, Palette.TileSide, 0.35f)))
        {
            c.DrawRoundRect(rect, R - 8, R - 8, p);
        }

        using (var p = Fill(Palette.Mix(Palette.Cream, Palette.TileEdge, 0.3f)))
        {
            c.DrawRoundRect(new SKRect(2, 8, w - 2, h - 2), R - 8, R - 8, p);
        }

        return r;
    }

    /// <summary>
    /// Drawn in overlap order: the tails, then the folds, then the body that hides their inner
    /// ends. The right half mirrors the left by using w - x. Tails and folds end 110 px from each
    /// side, inside the border of 150, so only the body is stretched.
    /// </summary>
    private static Raster Ribbon()
    {
        const int w = 640;
        const int h = 150;
        var r = new Raster(w, h);
        var c = r.Canvas;
        var color = Palette.ButtonRed;
        using (var p = Fill(Palette.Darken(color, 0.35f)))
        {
            c.DrawPath(Polygon(0, 40, 110, 40, 110, 130, 0, 130, 34, 85), p);
            c.DrawPath(Polygon(w, 40, w - 110, 40, w - 110, 130, w, 130, w - 34, 85), p);
        }

        using (var p = Fill(Palette.Darken(color, 0.55f)))
        {
            // The triangle joins the body's edge at x = 80 to the tail's lower corner at (110,
            // 130), so the tail seems to pass behind the body. The body ends at y = 112 and covers
            // the triangle's top 2 px, so no gap shows between them.
            c.DrawPath(Polygon(80, 110, 110, 130, 110, 110), p);
            c.DrawPath(Polygon(w - 80, 110, w - 110, 130, w - 110, 110), p);
        }

        Shadow(c, new SKRect(80, 20, w - 80, 118), 24, 70, 4);
        Gradient(c, new SKRect(80, 10, w - 80, 112), 24, Palette.Lighten(color, 0.25f), Palette.Darken(color, 0.08f));
        using (var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = SKColors.White.WithAlpha(90), PathEffect = SKPathEffect.CreateDash([14, 10], 0) })
        {
            c.DrawRoundRect(new SKRect(92, 22, w - 92, 100), 16, 16, p);
        }

        return r;
    }

    /// <summary>
    /// With a height of 88 the radius is 40, half of the upper shape's height of 80, which gives
    /// fully round ends. The lower shape ends 4 px further down and shows as a thin edge.
    /// </summary>
    private static Raster Pill(int w, int h)
    {
        var r = new Raster(w, h);
        var c = r.Canvas;
        var rad = (h - 8) / 2f;
        using (var p = Fill(new SKColor(0x2A, 0x1E, 0x40, 150)))
        {
            c.DrawRoundRect(new SKRect(2, 4, w - 2, h - 2), rad, rad, p);
        }

        using (var p = Fill(new SKColor(0x3A, 0x2C, 0x58, 200)))
        {
            c.DrawRoundRect(new SKRect(2, 2, w - 2, h - 6), rad, rad, p);
        }

        return r;
    }

    /// <summary>
    /// Strokes the same path twice: 14 px dark, then 8 px gold, which leaves 3 px of dark on both
    /// sides of the gold. The path lies 9 px from the edge, more than half of the wider stroke, so
    /// nothing is cut off. The middle stays transparent.
    /// </summary>
    private static Raster SelectionFrame(int w, int h)
    {
        var r = new Raster(w, h);
        var c = r.Canvas;
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, Color = Palette.Darken(Palette.Gold, 0.3f) };
        c.DrawRoundRect(new SKRect(9, 9, w - 9, h - 9), R, R, p);
        p.StrokeWidth = 8;
        p.Color = Palette.Gold;
        c.DrawRoundRect(new SKRect(9, 9, w - 9, h - 9), R, R, p);
        return r;
    }

    /// <summary>
    /// Clearing fills the raster right to its edge without antialiasing, so stretched copies have
    /// no soft border.
    /// </summary>
    private static Raster Solid(int w, int h)
    {
        var r = new Raster(w, h);
        r.Canvas.Clear(SKColors.White);
        return r;
    }

    /// <summary>
    /// The face ends 12 px above the side's bottom, and that strip is the button's lip. The fixed
    /// insets and the radius do not scale with the size passed in, so a very small button has no
    /// room for them.
    /// </summary>
    public static Raster Button(int w, int h, SKColor color)
    {
        var r = new Raster(w, h);
        var c = r.Canvas;
        Shadow(c, new SKRect(6, 16, w - 6, h - 2), R, 80, 4);
        using (var p = Fill(Palette.Darken(color, 0.35f)))
        {
            c.DrawRoundRect(new SKRect(4, 14, w - 4, h - 6), R, R, p);
        }

        var face = new SKRect(4, 4, w - 4, h - 18);
        Gradient(c, face, R, Palette.Lighten(color, 0.22f), Palette.Darken(color, 0.05f));
        using (var p = Fill(SKColors.White.WithAlpha(60)))
        {
            // The gloss covers 42 % of the face height less 16. For a height of 140 the face is
            // 118 high, so the gloss is (118 - 16) * 0.42, about 43 px, and runs from y = 12 to
            // about 55.
            c.DrawRoundRect(new SKRect(face.Left + 14, face.Top + 8, face.Right - 14, face.Top + 8 + (face.Height - 16) * 0.42f), R - 12, R - 12, p);
        }

        using (var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = Palette.Darken(color, 0.5f) })
        {
            // Runs around the face and the lip together, down to h - 6, so both read as one solid
            // body.
            c.DrawRoundRect(new SKRect(4, 4, w - 4, h - 6), R, R, p);
        }

        return r;
    }

    /// <summary>
    /// The picture is square, so cx serves as the vertical centre too. Shadow, side and face are
    /// the same circle moved by +8, +6 and -2, which leaves a lip of 8 px; for a size of 160 the
    /// radius is 72 and the face spans y = 6 to 150.
    /// </summary>
    private static Raster RoundButton(int size, SKColor color)
    {
        var r = new Raster(size, size);
        var c = r.Canvas;
        var cx = size / 2f;
        var rad = size / 2f - 8;
        using (var p = Fill(new SKColor(30, 15, 45, 80)))
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            c.DrawCircle(cx, cx + 8, rad, p);
        }

        using (var p = Fill(Palette.Darken(color, 0.35f)))
        {
            c.DrawCircle(cx, cx + 6, rad, p);
        }

        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, cx - rad), new SKPoint(0, cx + rad), [Palette.Lighten(color, 0.22f), Palette.Darken(color, 0.05f)], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = shader })
        {
            c.DrawCircle(cx, cx - 2, rad, p);
        }

        using (var p = Fill(SKColors.White.WithAlpha(60)))
        {
            c.DrawOval(new SKRect(cx - rad * 0.7f, cx - rad * 0.85f, cx + rad * 0.7f, cx - rad * 0.1f), p);
        }

        using (var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = Palette.Darken(color, 0.5f) })
        {
            c.DrawCircle(cx, cx, rad + 2, p);
        }

        return r;
    }

    /// <summary>
    /// Both states have the same outer shape, so swapping them moves nothing. The selected face
    /// starts at y = 8 and the unselected one at 14, which leaves 4 or 10 px of the darker edge
    /// above it and makes the selected tab look raised.
    /// </summary>
    private static Raster Tab(int w, int h, bool selected)
    {
        var r = new Raster(w, h);
        var c = r.Canvas;
        var color = selected ? Palette.ButtonOrange : Palette.Mix(Palette.PanelDark, Palette.ButtonGrey, 0.45f);
        using var path = new SKPath();
        path.AddRoundRect(new SKRoundRect(new SKRect(4, 4, w - 4, h), R, R));
        c.Save();
        // The shapes below run R past the picture's bottom, so their lower round corners fall
        // outside this clip and the tab gets a straight foot. The last 4 rows stay transparent.
        c.ClipRect(new SKRect(0, 0, w, h - 4));
        using (var p = Fill(Palette.Darken(color, 0.35f)))
        {
            c.DrawRoundRect(new SKRect(4, 4, w - 4, h + R), R, R, p);
        }

        Gradient(c, new SKRect(8, selected ? 8 : 14, w - 8, h + R), R - 4, Palette.Lighten(color, 0.2f), color);
        c.Restore();
        return r;
    }

    private static Raster Switch(bool on)
    {
        var r = new Raster(200, 100);
        var c = r.Canvas;
        var track = on ? Palette.ButtonGreen : Palette.ButtonGrey;
        using (var p = Fill(Palette.Darken(track, 0.4f)))
        {
            c.DrawRoundRect(new SKRect(4, 10, 196, 94), 42, 42, p);
        }

        Gradient(c, new SKRect(8, 14, 192, 90), 38, Palette.Darken(track, 0.1f), Palette.Lighten(track, 0.15f));
        // The two positions lie 50 px either side of the track's centre at x = 100. The knob's
        // radius of 36 leaves 2 px to the inner track, which is 76 px high.
        var kx = on ? 150f : 50f;
        using (var p = Fill(new SKColor(30, 15, 45, 90)))
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.DrawCircle(kx, 56, 36, p);
        }

        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 16), new SKPoint(0, 88), [SKColors.White, new SKColor(0xE6, 0xE2, 0xEE)], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = shader })
        {
            c.DrawCircle(kx, 52, 36, p);
        }

        using (var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, StrokeCap = SKStrokeCap.Round, Color = SKColors.White.WithAlpha(220) })
        {
            // The mark goes on the half the knob leaves free: the tick lies left of a knob that
            // spans x = 114 to 186, the ring right of one that spans 14 to 86. The states thus
            // differ in shape as well as in colour.
            if (on)
            {
                c.DrawLine(58, 52, 58, 52, p);
                c.DrawPath(Svg("M38 52 L50 64 L72 40"), p);
            }
            else
            {
                c.DrawCircle(148, 52, 14, p);
            }
        }

        return r;
    }

    private static Raster TimeBarFrame(int w, int h)
    {
        var r = new Raster(w, h);
        var c = r.Canvas;
        var rad = h / 2f - 2;
        using (var p = Fill(Palette.Darken(Palette.PanelDark, 0.3f)))
        {
            c.DrawRoundRect(new SKRect(2, 4, w - 2, h - 1), rad, rad, p);
        }

        using (var p = Fill(Palette.Lighten(Palette.PanelDark, 0.35f)))
        {
            c.DrawRoundRect(new SKRect(2, 1, w - 2, h - 5), rad, rad, p);
        }

        using (var p = Fill(Palette.Darken(Palette.PanelDark, 0.45f)))
        {
            // The groove is h - 28 high, which is 44 for the height of 72 used in All, the same as
            // timebar_fill. If one of the two heights changes, the other has to follow.
            c.DrawRoundRect(new SKRect(14, 13, w - 14, h - 15), rad - 12, rad - 12, p);
        }

        return r;
    }

    /// <summary>
    /// Fills the raster to its edges with no margin, so the picture's size is exactly the size of
    /// the coloured bar. The gloss ends at 0.42 * 44, about 18.5 px, within the top border of 20,
    /// and is not stretched.
    /// </summary>
    private static Raster TimeBarFill(int w, int h)
    {
        var r = new Raster(w, h);
        var c = r.Canvas;
        Gradient(c, new SKRect(0, 0, w, h), h / 2f, new SKColor(0xA8, 0xF0, 0x6A), new SKColor(0x3C, 0xB4, 0x4A));
        using var p = Fill(SKColors.White.WithAlpha(80));
        c.DrawRoundRect(new SKRect(10, 5, w - 10, h * 0.42f), h / 4f, h / 4f, p);
        return r;
    }

    /// <summary>
    /// Has the same height of 72 as the time bar's frame; the gold core leaves 3 px of dark around
    /// it.
    /// </summary>
    private static Raster TimeBarMark()
    {
        var r = new Raster(24, 72);
        var c = r.Canvas;
        using var p = Fill(Palette.Darken(Palette.PanelDark, 0.4f));
        c.DrawRoundRect(new SKRect(6, 2, 18, 70), 6, 6, p);
        p.Color = Palette.Gold;
        c.DrawRoundRect(new SKRect(9, 5, 15, 67), 3, 3, p);
        return r;
    }

    private static Raster SliderTrack(int w, int h)
    {
        var r = new Raster(w, h);
        var c = r.Canvas;
        var rad = h / 2f - 2;
        using (var p = Fill(Palette.Lighten(Palette.PanelDark, 0.55f)))
        {
            c.DrawRoundRect(new SKRect(2, 2, w - 2, h - 2), rad, rad, p);
        }

        using (var p = Fill(Palette.Darken(Palette.PanelDark, 0.25f)))
        {
            // At a height of 48 this channel is 32 px high, so the 28 px fill leaves 2 px free
            // above and below when centred in it.
            c.DrawRoundRect(new SKRect(8, 8, w - 8, h - 8), rad - 6, rad - 6, p);
        }

        return r;
    }

    private static Raster SliderFill(int w, int h)
    {
        var r = new Raster(w, h);
        var c = r.Canvas;
        Gradient(c, new SKRect(0, 0, w, h), h / 2f, Palette.Lighten(Palette.ButtonBlue, 0.3f), Palette.Darken(Palette.ButtonBlue, 0.15f));
        return r;
    }

    /// <summary>
    /// The white disc's radius is 7 smaller than the blue one's, which leaves a blue ring of that
    /// width; the shadow is the same circle as the blue one, 4 px lower.
    /// </summary>
    private static Raster SliderHandle()
    {
        var r = new Raster(96, 96);
        var c = r.Canvas;
        using (var p = Fill(new SKColor(30, 15, 45, 90)))
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.DrawCircle(48, 52, 38, p);
        }

        using (var p = Fill(Palette.Darken(Palette.ButtonBlue, 0.35f)))
        {
            c.DrawCircle(48, 48, 38, p);
        }

        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 14), new SKPoint(0, 82), [SKColors.White, new SKColor(0xE6, 0xE2, 0xEE)], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = shader })
        {
            c.DrawCircle(48, 48, 31, p);
        }

        return r;
    }

    /// <summary>The keyboard's focus: a thick dark ring with a bright one inside, readable on every panel and board.</summary>
    private static Raster FocusRing(int w, int h)
    {
        var r = new Raster(w, h);
        var c = r.Canvas;
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 24, Color = Palette.Ink };
        // The path is 14 px from the edge and the wide stroke reaches 12 px to each side, so it
        // fits with 2 px to spare. The second stroke is half as wide and leaves 6 px of dark on
        // both sides of the bright ring.
        c.DrawRoundRect(new SKRect(14, 14, w - 14, h - 14), R + 8, R + 8, p);
        p.StrokeWidth = 12;
        p.Color = Palette.Yellow;
        c.DrawRoundRect(new SKRect(14, 14, w - 14, h - 14), R + 8, R + 8, p);
        return r;
    }

    private static Raster Badge()
    {
        var r = new Raster(72, 72);
        var c = r.Canvas;
        using var p = Fill(SKColors.White);
        c.DrawCircle(36, 36, 34, p);
        p.Color = Palette.ButtonRed;
        c.DrawCircle(36, 36, 28, p);
        return r;
    }

    // Each world: sky colour, ground colour, the motif in the middle (borrowed from the tile sets).
    private static readonly (string Sky, string Ground, Action<MotifPainter> Motif)[] WorldEmblems =
    [
        ("#BFE8FF", "#7CCB6A", NatureTiles.All[8]),
        ("#FFE6A8", "#F2C66E", NatureTiles.All[18]),
        ("#B8F0D8", "#3E9A6A", NatureTiles.All[7]),
        ("#FFD8A0", "#E6A05A", NatureTiles.All[11]),
        ("#DDF2FF", "#F4FAFF", NatureTiles.All[4]),
        ("#FFD2EA", "#F6A0C8", SweetTiles.All[1]),
        ("#A8DCFF", "#3A7AD8", AnimalTiles.All[17]),
        ("#C8E8FF", "#FFFFFF", NatureTiles.All[5]),
        ("#4A4A8A", "#2A2A5A", NatureTiles.All[15]),
        ("#FFE0B0", "#E87A40", NatureTiles.All[14]),
    ];

    /// <summary>
    /// Takes the world's number counted from 1; a number outside the table throws.
    /// </summary>
    private static Raster WorldEmblem(int w)
    {
        var (skyHex, groundHex, motif) = WorldEmblems[w - 1];
        var r = new Raster(256, 256);
        var c = r.Canvas;
        Medallion(c, SKColor.Parse(skyHex), SKColor.Parse(groundHex), Palette.Gold);
        var painter = new MotifPainter();
        motif(painter);
        c.Save();
        // The canvas applies these in reverse to what is drawn: the motif's point (50, 50) is
        // moved to the origin, enlarged 1.5 times and then placed at (128, 122). An area from 0 to
        // 100 therefore covers x = 53 to 203, slightly above the disc's centre at y = 126.
        c.Translate(128, 122);
        c.Scale(1.5f);
        c.Translate(-50, -50);
        painter.Render(c);
        c.Restore();
        return r;
    }

    private static Raster WorldLocked()
    {
        var r = new Raster(256, 256);
        var c = r.Canvas;
        Medallion(c, new SKColor(0xB8, 0xBC, 0xC8), new SKColor(0x90, 0x96, 0xA6), Palette.ButtonGrey);
        c.Save();
        c.Translate(64, 56);
        foreach (var (name, draw, _) in Icons.All())
        {
            // The icon is found by its name alone. If no icon is called "lock", the loop ends
            // without an error and the medallion stays empty.
            if (name == "lock")
            {
                draw(c);
            }
        }

        c.Restore();
        return r;
    }

    /// <summary>
    /// The coordinates are fixed for a 256 x 256 canvas. The rim is the 18 px ring between the
    /// radii 116 and 98, and the side's circle, 6 px lower, shows as the lip beneath it.
    /// </summary>
    private static void Medallion(SKCanvas c, SKColor sky, SKColor ground, SKColor rim)
    {
        using (var p = Fill(new SKColor(30, 15, 45, 90)))
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            c.DrawCircle(128, 136, 116, p);
        }

        using (var p = Fill(Palette.Darken(rim, 0.35f)))
        {
            c.DrawCircle(128, 132, 116, p);
        }

        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 12), new SKPoint(0, 244), [Palette.Lighten(rim, 0.35f), rim], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = shader })
        {
            c.DrawCircle(128, 126, 116, p);
        }

        c.Save();
        // Trims the sky and the ground, both drawn out to the canvas edges, to the inner disc. The
        // matching Restore lifts the clip, so the emblem or lock drawn afterwards may reach over
        // the rim.
        using (var clip = Circle(128, 126, 98))
        {
            c.ClipPath(clip, antialias: true);
        }

        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 28), new SKPoint(0, 224), [Palette.Lighten(sky, 0.3f), sky], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = shader })
        {
            c.DrawRect(0, 0, 256, 256, p);
        }

        using (var p = Fill(ground))
        {
            c.DrawPath(Svg("M0 180 C60 160 100 176 140 184 C180 192 220 170 256 166 L256 256 L0 256 Z"), p);
        }

        c.Restore();
    }

    /// <summary>
    /// The glow for the current level comes first so that it shows only around the cell; the white
    /// ring comes last so that nothing covers it. The body has the same place and size in both
    /// cases.
    /// </summary>
    private static Raster LevelCell(SKColor color, bool current)
    {
        var r = new Raster(180, 180);
        var c = r.Canvas;
        if (current)
        {
            using var glow = Fill(Palette.Gold.WithAlpha(150));
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            c.DrawRoundRect(new SKRect(4, 4, 176, 176), R, R, glow);
        }

        Shadow(c, new SKRect(14, 22, 166, 170), R, 80, 4);
        using (var p = Fill(Palette.Darken(color, 0.35f)))
        {
            c.DrawRoundRect(new SKRect(12, 20, 168, 168), R, R, p);
        }

        Gradient(c, new SKRect(12, 12, 168, 156), R, Palette.Lighten(color, 0.22f), color);
        using (var p = Fill(SKColors.White.WithAlpha(55)))
        {
            c.DrawRoundRect(new SKRect(26, 20, 154, 70), R - 12, R - 12, p);
        }

        if (current)
        {
            using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = SKColors.White };
            // A 6 px stroke centred on 15 and 165 has its outer edge at 12 and 168, exactly the
            // sides and bottom of the cell. The radius is R - 3 for the same reason: the outer
            // edge then has the cell's own R.
            c.DrawRoundRect(new SKRect(15, 15, 165, 165), R - 3, R - 3, p);
        }

        return r;
    }

    /// <summary>Four tiles of a set, at the size the Tiles page shows them (150 x 150 on the reference canvas) with room for its pop.</summary>
    private static Raster ThemePreview(int set)
    {
        // The spots are laid out on a 256 unit square and scaled by 160 / 256 = 0.625, so a tile
        // of 124 units becomes 77.5 px. The second column starts at 124 while the first ends at
        // 132, so the tiles overlap by 5 px and later ones lie on top. The set needs at least four
        // motifs.
        const int Size = 160;
        const float Unit = Size / 256f;
        var r = new Raster(Size, Size);
        var c = r.Canvas;
        var motifs = TileSets.All[set - 1].Motifs;
        var spots = new[] { (8f, 8f, 0), (124f, 8f, 1), (8f, 124f, 2), (124f, 124f, 3) };
        foreach (var (x, y, i) in spots)
        {
            using var tile = TileRenderer.Render(motifs[i], 124);
            using var image = tile.Snapshot();
            c.DrawImage(image, new SKRect(x * Unit, y * Unit, (x + 124) * Unit, (y + 124) * Unit), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }

        return r;
    }

    private static Raster Logo()
    {
        var r = new Raster(960, 300);
        var c = r.Canvas;
        var tiles = new[] { (FruitTiles.All[0], 150f, -12f), (SweetTiles.All[1], 480f, 0f), (AnimalTiles.All[0], 810f, 12f) };
        foreach (var (motif, x, angle) in tiles)
        {
            using var tile = TileRenderer.Render(motif, 128);
            using var image = tile.Snapshot();
            c.Save();
            // Turns about the tile's own centre, (x, 70), so the angle tilts it without moving it.
            // Save and Restore around each tile keep the angles from adding up.
            c.RotateDegrees(angle, x, 70);
            c.DrawImage(image, new SKRect(x - 64, 6, x + 64, 134), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            c.Restore();
        }

        // Comes after the loop, so the word lies over the tiles where they meet, and no rotation
        // is left on the canvas.
        StrokeFont.Draw(c, "THREEFOLD", 480, 150, 100, Palette.Gold, Palette.Darken(Palette.ButtonOrange, 0.6f));
        return r;
    }
}
