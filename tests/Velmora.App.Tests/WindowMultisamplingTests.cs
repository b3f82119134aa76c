using Velmora.App.Hosting;

namespace Velmora.App.Tests;

public class WindowMultisamplingTests
{
    // The kit stores 1, 2 or 4; the window has only 4x or nothing, and must never give more than was asked.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(4, true)]
    public void The_window_multisamples_only_when_four_samples_were_stored(int storedMsaa, bool expected) =>
        Assert.Equal(expected, WindowRunHost.OpensMultisampled(storedMsaa));
}
