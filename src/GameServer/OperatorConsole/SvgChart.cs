using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace GameServer.OperatorConsole;

/// <summary>A stacked bar chart drawn on the server as SVG: no script, no library, readable at any width.</summary>
public static class SvgChart
{
    private const int Width = 640;
    private const int Height = 220;
    private const int Left = 58;
    private const int Right = 8;
    private const int Top = 22;
    private const int Bottom = 40;

    /// <summary>One series: its name, its colour and a value per bucket (negative values count as 0).</summary>
    public sealed record Series(string Name, string Color, IReadOnlyList<long> Values);

    public static string Bars(string id, IReadOnlyList<string> labels, IReadOnlyList<Series> series)
    {
        var html = HtmlEncoder.Default;
        var n = labels.Count;
        var totals = Enumerable.Range(0, n).Select(i => series.Sum(s => Math.Max(0, s.Values[i]))).ToArray();
        var max = Math.Max(1, totals.DefaultIfEmpty(0).Max());
        var step = Nice(max);
        var top = (long)Math.Ceiling(max / (double)step) * step;
        var plotW = Width - Left - Right;
        var plotH = Height - Top - Bottom;
        var slot = plotW / (double)Math.Max(1, n);
        var bar = Math.Max(1, slot * 0.72);
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"<svg id=\"{html.Encode(id)}\" viewBox=\"0 0 {Width} {Height}\" role=\"img\" xmlns=\"http://www.w3.org/2000/svg\" font-size=\"14\" font-family=\"sans-serif\">");
        for (var v = 0L; v <= top; v += step)
        {
            var y = Top + plotH - v * plotH / (double)top;
            svg.Append(CultureInfo.InvariantCulture, $"<line x1=\"{Left}\" x2=\"{Width - Right}\" y1=\"{y:0.#}\" y2=\"{y:0.#}\" stroke=\"#e4e7eb\"/>");
            svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{Left - 4}\" y=\"{y + 4:0.#}\" text-anchor=\"end\" fill=\"#616e7c\">{Short(v)}</text>");
        }
        var every = Math.Max(1, (int)Math.Ceiling(n / 8.0));
        for (var i = 0; i < n; i++)
        {
            var x = Left + i * slot + (slot - bar) / 2;
            var baseY = (double)(Top + plotH);
            foreach (var s in series)
            {
                var value = Math.Max(0, s.Values[i]);
                if (value == 0)
                {
                    continue;
                }
                var h = value * plotH / (double)top;
                baseY -= h;
                svg.Append(CultureInfo.InvariantCulture,
                    $"<rect x=\"{x:0.##}\" y=\"{baseY:0.##}\" width=\"{bar:0.##}\" height=\"{h:0.##}\" fill=\"{html.Encode(s.Color)}\"><title>{html.Encode(labels[i])} {html.Encode(s.Name)}: {value}</title></rect>");
            }
            if (i % every == 0)
            {
                svg.Append(CultureInfo.InvariantCulture,
                    $"<text x=\"{x + bar / 2:0.#}\" y=\"{Height - Bottom + 17}\" text-anchor=\"middle\" fill=\"#616e7c\">{html.Encode(labels[i])}</text>");
            }
        }
        var legendX = (double)Left;
        foreach (var s in series)
        {
            svg.Append(CultureInfo.InvariantCulture, $"<rect x=\"{legendX:0.#}\" y=\"{Height - 14}\" width=\"12\" height=\"12\" fill=\"{html.Encode(s.Color)}\"/>");
            svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{legendX + 14:0.#}\" y=\"{Height - 3}\" fill=\"#1f2933\">{html.Encode(s.Name)}</text>");
            legendX += 28 + s.Name.Length * 9.5;
        }
        svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{Width - Right}\" y=\"14\" text-anchor=\"end\" fill=\"#616e7c\">Σ {totals.Sum()}</text>");
        svg.Append("</svg>");
        return svg.ToString();
    }

    // 1, 2 or 5 times a power of ten, giving about four grid lines.
    private static long Nice(long max)
    {
        var raw = max / 4.0;
        var power = Math.Pow(10, Math.Floor(Math.Log10(Math.Max(raw, 1))));
        var unit = raw / power <= 1 ? 1 : raw / power <= 2 ? 2 : raw / power <= 5 ? 5 : 10;
        return Math.Max(1, (long)(unit * power));
    }

    private static string Short(long v) => v >= 1_000_000 ? (v / 1_000_000.0).ToString("0.#", CultureInfo.InvariantCulture) + "M"
        : v >= 10_000 ? (v / 1000.0).ToString("0.#", CultureInfo.InvariantCulture) + "k"
        : v.ToString(CultureInfo.InvariantCulture);
}
