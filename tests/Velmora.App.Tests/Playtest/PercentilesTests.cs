using Velmora.App.Playtest;

namespace Velmora.App.Tests.Playtest;

public class PercentilesTests
{
    public static TheoryData<double[], double, double> Cases => new()
    {
        { [5d], 10d, 5d },
        { [5d], 90d, 5d },
        { [1d, 2d, 3d, 4d], 50d, 2.5d },
        { [4d, 1d, 3d, 2d], 50d, 2.5d },
        { [10d, 20d, 30d, 40d, 50d, 60d, 70d, 80d, 90d, 100d, 110d], 10d, 20d },
        { [10d, 20d, 30d, 40d, 50d, 60d, 70d, 80d, 90d, 100d, 110d], 90d, 100d },
        { [1d, 2d], 10d, 1.1d },
        { [1d, 2d], 0d, 1d },
        { [1d, 2d], 100d, 2d },
        { [3d, 3d, 3d, 9d], 50d, 3d },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Percentiles_interpolate_between_the_closest_ranks(double[] values, double percent, double expected) =>
        Assert.Equal(expected, Percentiles.Of(values, percent)!.Value, 9);

    [Fact]
    public void An_empty_sample_has_no_percentiles_and_out_of_range_percents_are_refused()
    {
        Assert.Null(Percentiles.Median([]));
        Assert.Throws<ArgumentOutOfRangeException>(() => Percentiles.Of([1d], 101d));
        Assert.Throws<ArgumentOutOfRangeException>(() => Percentiles.Of([1d], -1d));
    }
}
