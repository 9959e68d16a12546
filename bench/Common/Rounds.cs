namespace Shooter.Bench;

/// <summary>
/// Interleaved rounds: each round runs every measurement once, in turn, so the machine's noise (another
/// process, a frequency change) lands on the subject and its baseline alike. One round first warms
/// everything up (compiled, caches and pools filled) and is not counted.
/// </summary>
internal static class Rounds
{
    /// <summary>Every counted round's value of each measurement, in the order given.</summary>
    public static List<double>[] Interleave(int count, params Func<double>[] measures) => Interleave<double>(count, rotate: false, measures);

    /// <summary>
    /// As above, for a measurement that gives several figures at once. <paramref name="rotate"/>
    /// starts each round with the next measurement, so a load that keeps rising or falling over the
    /// run does not always favour the one measured first.
    /// </summary>
    public static List<T>[] Interleave<T>(int count, bool rotate, params Func<T>[] measures)
    {
        var values = measures.Select(_ => new List<T>(count)).ToArray();
        for (int round = -1; round < count; round++)
        {
            for (int k = 0; k < measures.Length; k++)
            {
                int m = rotate ? (k + Math.Max(round, 0)) % measures.Length : k;
                T value = measures[m]();
                if (round >= 0) values[m].Add(value);
            }
        }
        return values;
    }
}
