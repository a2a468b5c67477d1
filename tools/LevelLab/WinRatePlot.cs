using System.Globalization;

namespace Threefold.LevelLab;

/// <summary>The report picture: win rate per level against the targets, with the tile count behind it.</summary>
public static class WinRatePlot
{
    private const int Width = 1600;
    private const int Height = 900;
    private const int Left = 90;
    private const int Right = 90;
    private const int Top = 60;
    private const int Bottom = 70;
    private const int MaxTiles = 250;
    private static readonly (byte, byte, byte) Ink = (40, 40, 40);
    private static readonly (byte, byte, byte) Grid = (225, 225, 225);
    private static readonly (byte, byte, byte) Rate = (60, 110, 220);
    private static readonly (byte, byte, byte) Average = (10, 40, 130);
    private static readonly (byte, byte, byte) Tiles = (235, 170, 80);
    private static readonly (byte, byte, byte) Target = (210, 40, 40);

    public static void Write(string path, IReadOnlyList<LevelResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var canvas = new PlotCanvas(Width, Height);
        var plotW = Width - Left - Right;
        var plotH = Height - Top - Bottom;
        var lastLevel = Math.Max(2, results.Count == 0 ? 2 : results.Max(r => r.Level));
        int X(double level) => Left + (int)Math.Round((level - 1) / (lastLevel - 1) * plotW);
        int YRate(double rate) => Top + plotH - (int)Math.Round(rate * plotH);
        int YTiles(double tiles) => Top + plotH - (int)Math.Round(tiles / MaxTiles * plotH);

        for (var r = 0; r <= 10; r++)
        {
            var y = YRate(r / 10.0);
            canvas.Line(Left, y, Left + plotW, y, Grid);
            var label = (r * 10).ToString(CultureInfo.InvariantCulture) + "%";
            canvas.Text(Left - 12 - PlotCanvas.TextWidth(label), y - 5, label, Ink);
        }

        for (var t = 0; t <= MaxTiles; t += 50)
        {
            canvas.Text(Left + plotW + 12, YTiles(t) - 5, t.ToString(CultureInfo.InvariantCulture), Tiles);
        }

        for (var level = 100; level <= lastLevel; level += 100)
        {
            var x = X(level);
            canvas.Line(x, Top, x, Top + plotH, Grid);
            var label = level.ToString(CultureInfo.InvariantCulture);
            canvas.Text(x - (PlotCanvas.TextWidth(label) / 2), Top + plotH + 10, label, Ink);
        }

        for (var i = 1; i < results.Count; i++)
        {
            canvas.Line(X(results[i - 1].Level), YTiles(results[i - 1].Tiles), X(results[i].Level), YTiles(results[i].Tiles), Tiles);
        }

        foreach (var r in results)
        {
            canvas.FillRect(X(r.Level) - 1, YRate(r.WinRate) - 1, 3, 3, Rate);
        }

        const int window = 25;
        var previous = (-1, -1);
        for (var i = 0; i < results.Count; i++)
        {
            var from = Math.Max(0, i - (window / 2));
            var to = Math.Min(results.Count - 1, i + (window / 2));
            var mean = 0.0;
            for (var j = from; j <= to; j++)
            {
                mean += results[j].WinRate;
            }

            var point = (X(results[i].Level), YRate(mean / (to - from + 1)));
            if (previous.Item1 >= 0)
            {
                canvas.Line(previous.Item1, previous.Item2, point.Item1, point.Item2, Average);
                canvas.Line(previous.Item1, previous.Item2 + 1, point.Item1, point.Item2 + 1, Average);
            }

            previous = point;
        }

        DrawTarget(canvas, X(1), X(Math.Min(20, lastLevel)), YRate(0.95));
        DrawTarget(canvas, X(1), X(Math.Min(200, lastLevel)), YRate(0.70));
        DrawTarget(canvas, X(1), X(lastLevel), YRate(0.40));

        canvas.Line(Left, Top, Left, Top + plotH, Ink);
        canvas.Line(Left, Top + plotH, Left + plotW, Top + plotH, Ink);
        canvas.Line(Left + plotW, Top, Left + plotW, Top + plotH, Ink);
        canvas.Text(Left, 18, "BOT WIN RATE PER LEVEL (BLUE, DARK = MEAN OF 25)   TILES (ORANGE, RIGHT AXIS)   TARGETS (RED)", Ink, 3);
        var deals = results.Count == 0 ? 0 : results[0].Deals;
        canvas.Text(Left + (plotW / 2) - 150, Height - 30, "LEVEL   (" + deals.ToString(CultureInfo.InvariantCulture) + " DEALS EACH)", Ink, 3);
        PngWriter.Write(path, Width, Height, canvas.Pixels);
    }

    private static void DrawTarget(PlotCanvas canvas, int x0, int x1, int y)
    {
        canvas.Line(x0, y, x1, y, Target, dash: 6);
        canvas.Line(x0, y + 1, x1, y + 1, Target, dash: 6);
    }
}
