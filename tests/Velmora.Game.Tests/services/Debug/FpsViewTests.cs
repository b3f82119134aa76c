/*
 * Feeds FpsView frames of chosen lengths and checks its smoothed average rate, its spike rate and
 * its label. The fixture supplies the service and a screen of 1280 x 720 at 96 dpi, which the
 * label's last line repeats. Open creates a view with a given smoothing factor and shows it;
 * RunFrames sets the host's frame time and advances it, which is what the view measures.
 */
using Tavrik;
using Velmora.Engine;
using Velmora.Game.Tests.Services.Kit;

namespace Velmora.Game.Tests.Services.Debug;

public sealed class FpsViewTests : IDisposable
{
    private readonly SystemServiceFixture _kit = new(width: 1280, height: 720, dpi: 96f);

    public FpsViewTests()
    {
        KitTemplates.Install();
        _kit.Start();
    }

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void A_steady_frame_rate_reads_the_same_on_average_and_spike()
    {
        var view = Open(interpolation: 0.05f);
        RunFrames(view, 1f / 60f, 120);

        Assert.Equal(60f, view.AverageFps, 2);
        Assert.Equal(60f, view.SpikeFps, 2);
        Assert.Equal("AVG: 60.0\nSPK: 60.0\n1280x720 dpi=96", view.text!.Value);
    }

    [Fact]
    public void Smoothing_moves_by_the_interpolation_and_a_long_frame_pulls_the_spike_rate_down_more()
    {
        var view = Open(interpolation: 0.5f);

        // The first frame sets the starting value as it is. Blending it in from zero would give
        // 0.01, then 0.025 after the second frame, and so 40 instead of 33.33.
        RunFrames(view, 0.02f, 1);
        RunFrames(view, 0.04f, 1);

        // frame time 0.02 + (0.04 - 0.02) * 0.5 = 0.03; powered (0.02^8 + 0.04^8) / 2, back to a rate
        Assert.Equal(33.33f, view.AverageFps, 2);
        // The eighth root of that mean is about 0.0367 s, a rate of 27.249: 27.25 at two decimals
        // and 27.2 in the label.
        Assert.Equal(27.25f, view.SpikeFps, 2);
        Assert.StartsWith("AVG: 33.3\nSPK: 27.2\n", view.text!.Value);
    }

    [Fact]
    public void One_spike_among_many_steady_frames_shows_in_the_spike_rate_and_hardly_in_the_average()
    {
        var view = Open(interpolation: 0.05f);
        RunFrames(view, 1f / 60f, 120);
        RunFrames(view, 0.25f, 1);
        RunFrames(view, 1f / 60f, 2);

        // The spike lifts the smoothed time to 0.0283 s and two steady frames bring it to 0.0272
        // s, about 36.8. The eighth power lets the 0.25 s frame dominate the other value, which
        // ends near 5.9.
        Assert.InRange(view.AverageFps, 35f, 38f);
        Assert.InRange(view.SpikeFps, 5f, 7f);
    }

    [Fact]
    public void Hidden_the_label_keeps_its_text_and_the_service_switch_shows_it_again()
    {
        _kit.Service.SetEnableFpsView(true);
        var view = _kit.Service.FpsView!;
        RunFrames(view, 0.02f, 2);
        var shown = view.text!.Value;

        _kit.Service.SetEnableFpsView(false);
        // These frames are longer than the ones before, so a label that was still being updated
        // would change its text.
        RunFrames(view, 0.05f, 5);
        Assert.False(view.text.Enabled);
        Assert.Equal(shown, view.text.Value);

        _kit.Service.SetEnableFpsView(true);
        // Switching on again must reuse the view made the first time.
        Assert.Same(view, _kit.Service.FpsView);
        Assert.True(view.text.Enabled);
    }

    private FpsView Open(float interpolation)
    {
        var view = Resources.Load<Template>(FpsView.TemplatePath)!.Instantiate<FpsView>();
        view.interpolation = interpolation;
        view.Show(_kit.Service);
        return view;
    }

    private void RunFrames(FpsView view, float frameTime, int frames)
    {
        _kit.Host.FrameTime = frameTime;
        _kit.Host.RunFrames(frames);
    }
}
