/*
 * Keeps every figure in the order added and works out minimum, median and maximum afresh on each
 * read, so adding and reading can be mixed.
 */
using System.Globalization;

namespace Kestrune.Bench;

/// <summary>A handful of block figures: printed as min / median / max, compared by their medians.</summary>
sealed class Figures
{
    readonly List<double> values = new();

    public void Add(double value) => values.Add(value);

    public int Count => values.Count;

    /// <summary>The figure added last.</summary>
    public double Last => values[^1];

    /// <summary>
    /// LINQ's Min throws on an empty list, hence the 0.
    /// </summary>
    public double Min => values.Count == 0 ? 0 : values.Min();
    public double Max => values.Count == 0 ? 0 : values.Max();

    public double Median
    {
        get
        {
            if (values.Count == 0) return 0;
            var sorted = values.OrderBy(v => v).ToArray();
            int mid = sorted.Length / 2;
            // Figures 9, 1, 4, 2 sort to 1, 2, 4, 9: mid is 2, giving (2 + 4) / 2 = 3.
            return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
        }
    }

    public string Format(string format) => string.Create(CultureInfo.InvariantCulture,
        $"{Min.ToString(format, CultureInfo.InvariantCulture)} / {Median.ToString(format, CultureInfo.InvariantCulture)} / {Max.ToString(format, CultureInfo.InvariantCulture)}");
}
