namespace Shooter.Bench;

/// <summary>
/// What a benchmark prints for a measurement taken over several rounds: the median round, and the
/// spread as the lowest and the highest round. Every benchmark summarises its rounds here, so a
/// figure means the same thing in every line the benchmarks print.
/// </summary>
internal readonly record struct Figure(double Median, double Low, double High)
{
    /// <summary>Highest round minus lowest.</summary>
    public double Spread => High - Low;

    /// <summary>The median (the mean of the middle two for an even count) and the extremes; not a number for no rounds.</summary>
    public static Figure Of(IEnumerable<double> rounds)
    {
        var sorted = rounds.Order().ToArray();
        if (sorted.Length == 0) return new Figure(double.NaN, double.NaN, double.NaN);
        int middle = sorted.Length / 2;
        double median = sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
        return new Figure(median, sorted[0], sorted[^1]);
    }

    /// <summary>Each round of <paramref name="subject"/> over the same round of <paramref name="baseline"/>.</summary>
    public static Figure Ratio(IReadOnlyList<double> subject, IReadOnlyList<double> baseline) =>
        Of(subject.Zip(baseline, (s, b) => s / b));

    /// <summary>Each round of <paramref name="subject"/> minus the same round of <paramref name="baseline"/>.</summary>
    public static Figure Difference(IReadOnlyList<double> subject, IReadOnlyList<double> baseline) =>
        Of(subject.Zip(baseline, (s, b) => s - b));

    /// <summary>"median unit (spread low to high)", each number in <paramref name="format"/>.</summary>
    public string Text(string format, string unit = "")
    {
        string u = unit.Length > 0 ? " " + unit : "";
        return $"{Median.ToString(format)}{u} (spread {Low.ToString(format)} to {High.ToString(format)})";
    }
}
