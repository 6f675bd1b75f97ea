using System.Diagnostics;

namespace MoonLeap.Bench;

/// <summary>Timings of one figure, in microseconds: the median, the 99th percentile and the worst.</summary>
internal sealed class Samples
{
    private readonly List<double> _values;
    private bool _sorted;

    public Samples(int capacity = 1024) => _values = new List<double>(capacity);

    public int Count => _values.Count;

    public void Add(double us)
    {
        _values.Add(us);
        _sorted = false;
    }

    public double Median => At(0.5);

    public double P99 => At(0.99);

    public double Max => At(1);

    /// <summary>The value below which the given share of the samples lie (nearest rank).</summary>
    public double At(double share)
    {
        if (_values.Count == 0)
        {
            return 0;
        }

        if (!_sorted)
        {
            _values.Sort();
            _sorted = true;
        }

        var rank = (int)Math.Ceiling(share * _values.Count) - 1;
        return _values[Math.Clamp(rank, 0, _values.Count - 1)];
    }

    public static double Microseconds(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
