namespace Velmora.App.Hosting;

/// <summary>Frame times of a run as a histogram of 0.01 ms bins up to 1 s, so a long run keeps a fixed size.</summary>
public sealed class FrameTimes
{
    private const double BinMilliseconds = 0.01;
    private readonly long[] _bins = new long[100_000];
    private long _count;

    public void Add(double milliseconds)
    {
        var bin = (int)Math.Clamp(milliseconds / BinMilliseconds, 0, _bins.Length - 1);
        _bins[bin]++;
        _count++;
    }

    public double Median() => Percentile(0.5);

    public double Percentile(double fraction)
    {
        if (_count == 0)
        {
            return 0;
        }

        var rank = (long)Math.Min(_count - 1, Math.Floor(fraction * _count));
        long seen = 0;
        for (var i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            if (seen > rank)
            {
                return (i + 0.5) * BinMilliseconds;
            }
        }

        return _bins.Length * BinMilliseconds;
    }
}
