/*
 * Draws chart panels into one PNG, stacked at equal height on a white canvas. WritePng owns the
 * surface and the typeface and hands each panel a rectangle, in which Draw places title, axes,
 * plot and legend. ScaleOf has to come before the drawing inside the plot, since ticks, grid and
 * series map their values through the Scale it returns. A series takes its colour from its name's
 * position in the shared names list, so a bot looks the same in a panel where another bot has no
 * line.
 */
using System.Globalization;
using DuoGates.Engine;
using SkiaSharp;

namespace DuoGates.Balance;

/// One line of a chart panel: a bot's values over the levels, with optional bars (below, above) around each point.
public sealed record ChartSeries(string Name, double[] Xs, double[] Ys, double[]? Below = null, double[]? Above = null);

/// One panel: a title, the y axis' label, the lines, and fixed y limits where the values have them (a rate).
public sealed record ChartPanel(string Title, string YLabel, IReadOnlyList<ChartSeries> Series, (double Low, double High)? YLimits = null);

/// Draws panels stacked top to bottom into a PNG: lines with markers and error bars over the level number,
/// with ticks, grid and a legend, in the game's own font (the chart needs no text shaping).
public static class BalanceChart
{
    /// <summary>
    /// Pixels kept free around each plot. In a panel 1100 wide and 450 high the plot runs from x
    /// 100 to 930 and from y 60 to 374.
    /// </summary>
    private const float Margin = 20f;
    private const float LeftAxis = 80f;
    private const float BottomAxis = 56f;
    private const float TitleHeight = 40f;
    private const float LegendWidth = 150f;

    // The classic ten-colour palette of plotting tools, so each bot keeps a familiar colour.
    private static readonly SKColor[] Palette =
    [
        new(0x1F, 0x77, 0xB4), new(0xFF, 0x7F, 0x0E), new(0x2C, 0xA0, 0x2C), new(0xD6, 0x27, 0x28), new(0x94, 0x67, 0xBD),
        new(0x8C, 0x56, 0x4B), new(0xE3, 0x77, 0xC2), new(0x7F, 0x7F, 0x7F), new(0xBC, 0xBD, 0x22), new(0x17, 0xBE, 0xCF),
    ];

    /// <summary>
    /// Wraps around, so index 10 gets the colour of index 0 again; the index must not be negative.
    /// </summary>
    public static SKColor ColorOf(int index) => Palette[index % Palette.Length];

    /// <summary>
    /// An empty panel list gives a plain white image: the float division by zero yields infinity,
    /// which no loop pass uses.
    /// </summary>
    public static void WritePng(IReadOnlyList<ChartPanel> panels, IReadOnlyList<string> names, string path, int width, int height)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.White);
        // A font that cannot be loaded comes back as null, and the default typeface is used
        // instead.
        using var typeface = SKTypeface.FromFile(ShippedFiles.FontPath) ?? SKTypeface.Default;
        var panelHeight = (float)height / panels.Count;
        for (var i = 0; i < panels.Count; i++)
        {
            Draw(canvas, typeface, panels[i], names, new SKRect(0, i * panelHeight, width, (i + 1) * panelHeight));
        }

        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        // Opened only after drawing and encoding, so an error there leaves an earlier chart at
        // this path as it was.
        using var file = File.Create(path);
        png.SaveTo(file);
    }

    private static void Draw(SKCanvas canvas, SKTypeface typeface, ChartPanel panel, IReadOnlyList<string> names, SKRect area)
    {
        using var pens = new Pens(typeface);
        var plot = new SKRect(area.Left + Margin + LeftAxis, area.Top + Margin + TitleHeight,
            area.Right - Margin - LegendWidth, area.Bottom - Margin - BottomAxis);
        canvas.DrawText(panel.Title, plot.MidX, area.Top + Margin + 22f, SKTextAlign.Center, pens.TitleFont, pens.Ink);

        var scale = ScaleOf(panel, plot, out var xTicks, out var yTicks);
        // The grid goes first, so that the frame and the series lie on top of it.
        DrawTicks(canvas, scale, xTicks, yTicks, pens);
        canvas.DrawRect(plot, pens.Frame);
        canvas.DrawText("level", plot.MidX, plot.Bottom + 42f, SKTextAlign.Center, pens.LabelFont, pens.Ink);
        // The label turns around its own anchor point; Restore undoes the rotation before anything
        // else is drawn.
        canvas.Save();
        canvas.RotateDegrees(-90f, area.Left + Margin + 14f, plot.MidY);
        canvas.DrawText(panel.YLabel, area.Left + Margin + 14f, plot.MidY, SKTextAlign.Center, pens.LabelFont, pens.Ink);
        canvas.Restore();

        // The clip keeps lines, bars and dots inside the frame when fixed limits are narrower than
        // the values. It must be lifted before the legend, which lies right of the plot and would
        // be cut away.
        canvas.Save();
        canvas.ClipRect(plot);
        foreach (var series in panel.Series)
        {
            DrawSeries(canvas, series, ColorOf(IndexOf(names, series.Name)), scale.X, scale.Y);
        }

        canvas.Restore();
        DrawLegend(canvas, panel.Series, names, new SKPoint(plot.Right + 16f, plot.Top + 8f), pens.LabelFont, pens.Ink);
    }

    /// The panel's value ranges over its plot, widened to its ticks.
    private static Scale ScaleOf(ChartPanel panel, SKRect plot, out double[] xTicks, out double[] yTicks)
    {
        var (xLow, xHigh) = Extent(panel.Series, s => s.Xs, null, null);
        var (yLow, yHigh) = panel.YLimits ?? Extent(panel.Series, s => s.Ys, s => s.Below, s => s.Above);
        // Levels are whole numbers, so steps below 1 are ruled out: levels 1 to 3 would get a step
        // of 0.5, which is raised to 1.
        xTicks = Ticks(xLow, xHigh, minStep: 1);
        yTicks = Ticks(yLow, yHigh, minStep: 0);
        // A little room on every side, so the outermost points and bars are not cut in half by the frame.
        if (panel.YLimits is null)
        {
            (yLow, yHigh) = (Math.Min(yLow, yTicks[0]), Math.Max(yHigh, yTicks[^1]));
            // Taken once, before either end moves, so both sides get the same room: 0 to 100
            // becomes -3 to 103. Fixed limits stay as given.
            var yPad = (yHigh - yLow) * 0.03;
            (yLow, yHigh) = (yLow - yPad, yHigh + yPad);
        }

        (xLow, xHigh) = (Math.Min(xLow, xTicks[0]), Math.Max(xHigh, xTicks[^1]));
        // Levels 1 to 30 get ticks from 0 to 30 in steps of 5, so the axis spans -0.9 to 30.9.
        var pad = (xHigh - xLow) * 0.03;
        return new Scale(plot, xLow - pad, xHigh + pad, yLow, yHigh);
    }

    private static void DrawTicks(SKCanvas canvas, Scale scale, double[] xTicks, double[] yTicks, Pens pens)
    {
        var plot = scale.Plot;
        foreach (var tick in xTicks)
        {
            var x = scale.X(tick);
            canvas.DrawLine(x, plot.Top, x, plot.Bottom, pens.Grid);
            canvas.DrawLine(x, plot.Bottom, x, plot.Bottom + 5f, pens.Frame);
            canvas.DrawText(Number(tick), x, plot.Bottom + 20f, SKTextAlign.Center, pens.LabelFont, pens.Ink);
        }

        foreach (var tick in yTicks)
        {
            // Fixed limits are not widened to their ticks: -5 to 105 gives a first tick at -20,
            // which would land below the plot. The x ticks need no such test, as ScaleOf stretches
            // the x range over them.
            if (tick < scale.YLow || tick > scale.YHigh)
            {
                continue;
            }

            var y = scale.Y(tick);
            canvas.DrawLine(plot.Left, y, plot.Right, y, pens.Grid);
            canvas.DrawLine(plot.Left - 5f, y, plot.Left, y, pens.Frame);
            canvas.DrawText(Number(tick), plot.Left - 8f, y + 4.5f, SKTextAlign.Right, pens.LabelFont, pens.Ink);
        }
    }

    private static void DrawSeries(SKCanvas canvas, ChartSeries series, SKColor color, Func<double, float> x, Func<double, float> y)
    {
        using var line = new SKPaint { Color = color, StrokeWidth = 2f, Style = SKPaintStyle.Stroke, IsAntialias = true };
        using var dot = new SKPaint { Color = color, IsAntialias = true };
        // Bars need both arrays, each with a value for every point. They hold distances from the
        // point, not positions on the axis.
        if (series.Below is { } below && series.Above is { } above)
        {
            for (var i = 0; i < series.Xs.Length; i++)
            {
                var px = x(series.Xs[i]);
                var top = y(series.Ys[i] + above[i]);
                var bottom = y(series.Ys[i] - below[i]);
                canvas.DrawLine(px, top, px, bottom, line);
                canvas.DrawLine(px - 4f, top, px + 4f, top, line);
                canvas.DrawLine(px - 4f, bottom, px + 4f, bottom, line);
            }
        }

        // A series of one point has no line to stroke; only its dot, drawn afterwards on top,
        // shows it.
        using var path = new SKPath();
        for (var i = 0; i < series.Xs.Length; i++)
        {
            var point = new SKPoint(x(series.Xs[i]), y(series.Ys[i]));
            if (i == 0)
            {
                path.MoveTo(point);
            }
            else
            {
                path.LineTo(point);
            }
        }

        canvas.DrawPath(path, line);
        for (var i = 0; i < series.Xs.Length; i++)
        {
            canvas.DrawCircle(x(series.Xs[i]), y(series.Ys[i]), 3.5f, dot);
        }
    }

    /// <summary>
    /// Lists this panel's series only, 22 pixels apart, but colours them by their place in names,
    /// just as the plot does.
    /// </summary>
    private static void DrawLegend(SKCanvas canvas, IReadOnlyList<ChartSeries> series, IReadOnlyList<string> names, SKPoint at, SKFont font, SKPaint ink)
    {
        for (var i = 0; i < series.Count; i++)
        {
            using var swatch = new SKPaint { Color = ColorOf(IndexOf(names, series[i].Name)), StrokeWidth = 3f, IsAntialias = true };
            var y = at.Y + (i * 22f);
            canvas.DrawLine(at.X, y, at.X + 22f, y, swatch);
            canvas.DrawText(series[i].Name, at.X + 30f, y + 4.5f, SKTextAlign.Left, font, ink);
        }
    }

    /// <summary>
    /// The first match wins, and an unknown name falls back to 0, the first colour.
    /// </summary>
    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (var i = 0; i < names.Count; i++)
        {
            if (names[i] == name)
            {
                return i;
            }
        }

        return 0;
    }

    /// The range the values (with their bars) cover; an empty or flat range is widened so it has a size.
    private static (double Low, double High) Extent(IReadOnlyList<ChartSeries> series, Func<ChartSeries, double[]> values,
        Func<ChartSeries, double[]?>? below, Func<ChartSeries, double[]?>? above)
    {
        // Starting at the infinities lets the first value replace both ends; if low is still
        // infinite afterwards, there were no values.
        var low = double.PositiveInfinity;
        var high = double.NegativeInfinity;
        foreach (var s in series)
        {
            var v = values(s);
            var down = below?.Invoke(s);
            var up = above?.Invoke(s);
            for (var i = 0; i < v.Length; i++)
            {
                // A series without bars counts them as 0, so the range is that of the bare values.
                low = Math.Min(low, v[i] - (down?[i] ?? 0));
                high = Math.Max(high, v[i] + (up?[i] ?? 0));
            }
        }

        if (double.IsInfinity(low))
        {
            return (0, 1);
        }

        // A flat range at 5 becomes 4.5 to 5.5. Without a width, Scale would divide by zero and
        // Ticks would take the logarithm of zero.
        return high - low < 1e-9 ? (low - 0.5, high + 0.5) : (low, high);
    }

    /// Round numbers (steps of 1, 2 or 5 times a power of ten, at least minStep) from at or below low to at or above high.
    public static double[] Ticks(double low, double high, double minStep)
    {
        // Aims at about six steps and expects high above low. For 0 to 47 the rough step is 7.83,
        // the power 1 and the ratio 7.83, so the step becomes 10.
        var rough = (high - low) / 6;
        var power = Math.Pow(10, Math.Floor(Math.Log10(rough)));
        var step = (rough / power) switch
        {
            <= 1 => power,
            <= 2 => 2 * power,
            <= 5 => 5 * power,
            _ => 10 * power,
        };
        step = Math.Max(step, minStep);
        var first = Math.Floor(low / step) * step;
        var ticks = new List<double>();
        // The half step keeps rounding errors in the sum from dropping a tick equal to high. With
        // a step of 10, a high of 47 ends at 50 but a high of 44 at 40, which is why ScaleOf also
        // compares the last tick with the highest value.
        for (var t = first; t < high + (step / 2); t += step)
        {
            // Snaps to a whole multiple of the step, so errors from the repeated addition do not
            // pile up in the ticks.
            ticks.Add(Math.Round(t / step) * step);
        }

        return [.. ticks];
    }

    /// <summary>
    /// At most three decimals and a point in every culture: 20 stays "20" and 0.25 stays "0.25".
    /// </summary>
    private static string Number(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    /// Where a panel's values land: its plot and the value ranges it spans.
    private readonly record struct Scale(SKRect Plot, double XLow, double XHigh, double YLow, double YHigh)
    {
        /// <summary>
        /// XLow lands on the plot's left edge and XHigh on its right; the two must differ.
        /// </summary>
        public float X(double x) => Plot.Left + (float)((x - XLow) / (XHigh - XLow) * Plot.Width);

        /// <summary>
        /// Canvas y grows downwards, so the value is measured up from the bottom edge: 50 within -5
        /// to 105 lands exactly halfway.
        /// </summary>
        public float Y(double y) => Plot.Bottom - (float)((y - YLow) / (YHigh - YLow) * Plot.Height);
    }

    /// The fonts and paints of one panel.
    private sealed class Pens(SKTypeface typeface) : IDisposable
    {
        public SKFont TitleFont { get; } = new(typeface, 17f);

        public SKFont LabelFont { get; } = new(typeface, 13f);

        public SKPaint Ink { get; } = new() { Color = new SKColor(0x22, 0x22, 0x22), IsAntialias = true };

        public SKPaint Grid { get; } = new() { Color = new SKColor(0xE6, 0xE6, 0xE6), StrokeWidth = 1f };

        public SKPaint Frame { get; } = new() { Color = new SKColor(0x22, 0x22, 0x22), StrokeWidth = 1f, Style = SKPaintStyle.Stroke };

        /// <summary>
        /// The typeface is left alone, because WritePng owns it and shares it between the panels.
        /// </summary>
        public void Dispose()
        {
            TitleFont.Dispose();
            LabelFont.Dispose();
            Ink.Dispose();
            Grid.Dispose();
            Frame.Dispose();
        }
    }
}
