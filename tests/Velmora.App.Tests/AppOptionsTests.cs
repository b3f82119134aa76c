using Velmora.App.Hosting;

namespace Velmora.App.Tests;

public class AppOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var options = AppOptions.Parse(
            ["--headless", "--scene", "physics", "--frames", "12", "--seed", "-4", "--data-dir", "/tmp/v", "--autoplay", "--screenshot", "a.png"],
            out var error);

        Assert.Null(error);
        Assert.Equal(
            new AppOptions { Headless = true, Scene = "physics", Frames = 12, Seed = -4, DataDir = "/tmp/v", Autoplay = true, ScreenshotPath = "a.png" },
            options);
    }

    [Fact]
    public void Seconds_take_a_decimal_point_whatever_the_culture()
    {
        var options = AppOptions.Parse(["--seconds", "2.5"], out _);
        Assert.Equal(2.5f, options!.Seconds);
        Assert.Equal(AppOptions.DefaultScene, options.Scene);
        Assert.False(options.Headless);
    }

    [Theory]
    [InlineData(new[] { "--fly" }, "unknown option '--fly'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "--frames expects a positive integer, got '0'")]
    [InlineData(new[] { "--frames", "ten" }, "--frames expects an integer, got 'ten'")]
    [InlineData(new[] { "--seconds", "-1" }, "--seconds expects a positive number of seconds, got '-1'")]
    [InlineData(new[] { "--seconds", "NaN" }, "--seconds expects a positive number of seconds, got 'NaN'")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed expects an integer, got '1.5'")]
    public void Bad_arguments_are_refused_with_a_reason(string[] args, string expected)
    {
        Assert.Null(AppOptions.Parse(args, out var error));
        Assert.Equal(expected, error);
    }
}
