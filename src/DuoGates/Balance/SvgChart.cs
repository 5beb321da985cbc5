using System.Globalization;
using System.Net;
using System.Text;

namespace DuoGates.Balance;

/// A small chart written as inline SVG by hand: axes with ticks, lines, shaded bands, bars, marked
/// levels and a legend. Data coordinates in, pixels out; nothing is fetched or scripted.
public sealed class SvgChart
{
    public const int Width = 760;
    public const int Height = 300;
    private const int Left = 58;
    private const int Right = 150;
    private const int Top = 34;
    private const int Bottom = 46;

    /// Category10: distinct on screen and in print.
    public static readonly string[] Palette = ["#1f77b4", "#ff7f0e", "#2ca02c", "#d62728", "#9467bd", "#8c564b", "#e377c2", "#7f7f7f", "#bcbd22", "#17becf"];

    private readonly StringBuilder _body = new();
    private readonly List<(string Name, string Color, bool Dashed)> _legend = [];
    private readonly double _x0;
    private readonly double _x1;
    private readonly double _y0;
    private readonly double _y1;

    public SvgChart(string title, string xLabel, string yLabel, double x0, double x1, double y0, double y1)
    {
        Title = title;
        XLabel = xLabel;
        YLabel = yLabel;
        _x0 = x0;
        _x1 = x1 > x0 ? x1 : x0 + 1;
        _y0 = y0;
        _y1 = y1 > y0 ? y1 : y0 + 1;
    }

    public string Title { get; }

    public string XLabel { get; }

    public string YLabel { get; }

    /// Ticks on the x axis at whole numbers only (levels, rows).
    public bool WholeX { get; init; } = true;

    /// Labels under the x ticks instead of the numbers, by tick value.
    public Func<double, string>? XTickText { get; init; }

    /// The x ticks, where round steps would not do (one per bar slot).
    public IReadOnlyList<double>? XTicks { get; init; }

    public static string ColorOf(int index) => Palette[index % Palette.Length];

    public void Line(string? legend, string color, IReadOnlyList<(double X, double Y)> points, bool dashed = false, bool dots = true)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0)
        {
            return;
        }

        _body.Append("<polyline fill=\"none\" stroke=\"").Append(color).Append("\" stroke-width=\"2\"")
            .Append(dashed ? " stroke-dasharray=\"6 4\"" : "").Append(" points=\"");
        foreach (var (x, y) in points)
        {
            _body.Append(Px(x)).Append(',').Append(Py(y)).Append(' ');
        }

        _body.Append("\"/>\n");
        if (dots)
        {
            foreach (var (x, y) in points)
            {
                Dot(color, x, y, 2.5);
            }
        }

        AddLegend(legend, color, dashed);
    }

    /// A shaded band between a lower and an upper line over the same x values.
    public void Band(string color, IReadOnlyList<(double X, double Low, double High)> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0)
        {
            return;
        }

        _body.Append("<polygon fill=\"").Append(color).Append("\" fill-opacity=\"0.18\" stroke=\"none\" points=\"");
        foreach (var p in points)
        {
            _body.Append(Px(p.X)).Append(',').Append(Py(p.High)).Append(' ');
        }

        for (var i = points.Count - 1; i >= 0; i--)
        {
            _body.Append(Px(points[i].X)).Append(',').Append(Py(points[i].Low)).Append(' ');
        }

        _body.Append("\"/>\n");
    }

    public void Dot(string color, double x, double y, double radius = 3.5, string? tip = null)
    {
        _body.Append("<circle cx=\"").Append(Px(x)).Append("\" cy=\"").Append(Py(y)).Append("\" r=\"").Append(N(radius))
            .Append("\" fill=\"").Append(color).Append("\">");
        if (tip is not null)
        {
            _body.Append("<title>").Append(Text(tip)).Append("</title>");
        }

        _body.Append("</circle>\n");
    }

    /// A bar from 0 up to <paramref name="value"/>, centred on x, <paramref name="width"/> in data units.
    public void Bar(string color, double x, double width, double value, string? tip = null)
    {
        var left = PxAt(x - (width / 2));
        var right = PxAt(x + (width / 2));
        var top = PyAt(Math.Max(value, _y0));
        var bottom = PyAt(Math.Max(_y0, 0));
        _body.Append("<rect x=\"").Append(N(left)).Append("\" y=\"").Append(N(Math.Min(top, bottom))).Append("\" width=\"")
            .Append(N(Math.Max(1, right - left))).Append("\" height=\"").Append(N(Math.Abs(bottom - top)))
            .Append("\" fill=\"").Append(color).Append("\">");
        if (tip is not null)
        {
            _body.Append("<title>").Append(Text(tip)).Append("</title>");
        }

        _body.Append("</rect>\n");
    }

    /// A vertical whisker from low to high at x.
    public void Whisker(string color, double x, double low, double high)
    {
        _body.Append("<line x1=\"").Append(Px(x)).Append("\" x2=\"").Append(Px(x)).Append("\" y1=\"").Append(Py(low))
            .Append("\" y2=\"").Append(Py(high)).Append("\" stroke=\"").Append(color).Append("\" stroke-width=\"1.5\"/>\n");
    }

    /// A labelled horizontal line across the plot (a price, a target), the label above its left end.
    public void Level(double y, string label, string color = "#555")
    {
        _body.Append("<line x1=\"").Append(Left).Append("\" x2=\"").Append(Width - Right).Append("\" y1=\"").Append(Py(y))
            .Append("\" y2=\"").Append(Py(y)).Append("\" stroke=\"").Append(color).Append("\" stroke-dasharray=\"3 3\"/>\n");
        _body.Append("<text x=\"").Append(Left + 4).Append("\" y=\"").Append(N(PyAt(y) - 3)).Append("\" font-size=\"11\" fill=\"")
            .Append(color).Append("\">").Append(Text(label)).Append("</text>\n");
    }

    /// A labelled vertical line (a time limit).
    public void Mark(double x, string label, string color = "#555")
    {
        _body.Append("<line x1=\"").Append(Px(x)).Append("\" x2=\"").Append(Px(x)).Append("\" y1=\"").Append(Top)
            .Append("\" y2=\"").Append(Height - Bottom).Append("\" stroke=\"").Append(color).Append("\" stroke-dasharray=\"3 3\"/>\n");
        _body.Append("<text x=\"").Append(N(PxAt(x) + 4)).Append("\" y=\"").Append(Top + 12).Append("\" font-size=\"11\" fill=\"")
            .Append(color).Append("\">").Append(Text(label)).Append("</text>\n");
    }

    public void AddLegend(string? name, string color, bool dashed = false)
    {
        if (name is not null && !_legend.Exists(l => l.Name == name))
        {
            _legend.Add((name, color, dashed));
        }
    }

    public string ToSvg()
    {
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {Width} {Height}\" width=\"{Width}\" height=\"{Height}\" role=\"img\">\n");
        svg.Append("<title>").Append(Text(Title)).Append("</title>\n");
        svg.Append("<rect x=\"0\" y=\"0\" width=\"").Append(Width).Append("\" height=\"").Append(Height).Append("\" fill=\"#fff\"/>\n");
        svg.Append("<text x=\"").Append(Left).Append("\" y=\"20\" font-size=\"14\" font-weight=\"bold\">").Append(Text(Title)).Append("</text>\n");
        Grid(svg);
        svg.Append(_body);
        svg.Append("<rect x=\"").Append(Left).Append("\" y=\"").Append(Top).Append("\" width=\"").Append(Width - Left - Right)
            .Append("\" height=\"").Append(Height - Top - Bottom).Append("\" fill=\"none\" stroke=\"#333\"/>\n");
        var y = Top + 8;
        foreach (var (name, color, dashed) in _legend)
        {
            svg.Append("<line x1=\"").Append(Width - Right + 10).Append("\" x2=\"").Append(Width - Right + 30).Append("\" y1=\"").Append(y)
                .Append("\" y2=\"").Append(y).Append("\" stroke=\"").Append(color).Append("\" stroke-width=\"3\"")
                .Append(dashed ? " stroke-dasharray=\"6 4\"" : "").Append("/>\n");
            svg.Append("<text x=\"").Append(Width - Right + 35).Append("\" y=\"").Append(y + 4).Append("\" font-size=\"12\">")
                .Append(Text(name)).Append("</text>\n");
            y += 18;
        }

        svg.Append("</svg>\n");
        return svg.ToString();
    }

    public static string Text(string text) => WebUtility.HtmlEncode(text);

    private void Grid(StringBuilder svg)
    {
        foreach (var t in Ticks(_y0, _y1, whole: false))
        {
            svg.Append("<line x1=\"").Append(Left).Append("\" x2=\"").Append(Width - Right).Append("\" y1=\"").Append(Py(t))
                .Append("\" y2=\"").Append(Py(t)).Append("\" stroke=\"#e4e4e4\"/>\n");
            svg.Append("<text x=\"").Append(Left - 6).Append("\" y=\"").Append(N(PyAt(t) + 4)).Append("\" font-size=\"11\" text-anchor=\"end\">")
                .Append(N(t)).Append("</text>\n");
        }

        foreach (var t in XTicks ?? Ticks(_x0, _x1, WholeX))
        {
            svg.Append("<line x1=\"").Append(Px(t)).Append("\" x2=\"").Append(Px(t)).Append("\" y1=\"").Append(Height - Bottom)
                .Append("\" y2=\"").Append(Height - Bottom + 4).Append("\" stroke=\"#333\"/>\n");
            svg.Append("<text x=\"").Append(Px(t)).Append("\" y=\"").Append(Height - Bottom + 16).Append("\" font-size=\"11\" text-anchor=\"middle\">")
                .Append(Text(XTickText?.Invoke(t) ?? N(t))).Append("</text>\n");
        }

        svg.Append("<text x=\"").Append((Left + Width - Right) / 2).Append("\" y=\"").Append(Height - 8).Append("\" font-size=\"12\" text-anchor=\"middle\">")
            .Append(Text(XLabel)).Append("</text>\n");
        svg.Append("<text transform=\"translate(14 ").Append((Top + Height - Bottom) / 2).Append(") rotate(-90)\" font-size=\"12\" text-anchor=\"middle\">")
            .Append(Text(YLabel)).Append("</text>\n");
    }

    /// About six round steps (1, 2 or 5 times a power of ten) over the range.
    public static List<double> Ticks(double from, double to, bool whole)
    {
        var raw = (to - from) / 6;
        var power = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        var step = power * (raw / power < 1.5 ? 1 : raw / power < 3.5 ? 2 : raw / power < 7.5 ? 5 : 10);
        if (whole)
        {
            step = Math.Max(1, Math.Round(step));
        }

        var ticks = new List<double>();
        for (var t = Math.Ceiling(from / step) * step; t <= to + (step * 1e-9); t += step)
        {
            // + 0.0 turns a -0 into 0, which would print as "-0".
            ticks.Add(Math.Round(t, 10) + 0.0);
        }

        return ticks;
    }

    private string Px(double x) => N(PxAt(x));

    private string Py(double y) => N(PyAt(y));

    private double PxAt(double x) => Left + ((x - _x0) / (_x1 - _x0) * (Width - Left - Right));

    private double PyAt(double y) => Height - Bottom - ((Math.Clamp(y, _y0, _y1) - _y0) / (_y1 - _y0) * (Height - Top - Bottom));

    private static string N(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
