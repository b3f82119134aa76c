/*
 * Pins down how command-line arguments become an AppOptions value. Good input must give no error
 * and the expected options; bad input must give null and an exact message. The tests call Parse
 * directly, so no process is started.
 */
using Velmora.App.Hosting;

namespace Velmora.App.Tests;

public class AppOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The seed's value starts with a dash, yet it must be taken as the value of --seed and not
        // as another option.
        var options = AppOptions.Parse(
            ["--headless", "--scene", "physics", "--frames", "12", "--seed", "-4", "--data-dir", "/tmp/v", "--autoplay", "--screenshot", "a.png"],
            out var error);

        Assert.Null(error);
        // Comparing whole objects also catches an option that was set without being asked for,
        // since the ones not listed here must keep their defaults.
        Assert.Equal(
            new AppOptions { Headless = true, Scene = "physics", Frames = 12, Seed = -4, DataDir = "/tmp/v", Autoplay = true, ScreenshotPath = "a.png" },
            options);
    }

    [Fact]
    public void The_platform_options_are_read()
    {
        var options = AppOptions.Parse(["--offline", "--screen", "800x600", "--dpi", "326"], out var error);

        Assert.Null(error);
        Assert.Equal(new AppOptions { Offline = true, ScreenSize = (800, 600), Dpi = 326f }, options);
    }

    [Fact]
    public void Seconds_take_a_decimal_point_whatever_the_culture()
    {
        // A culture that groups digits with a point, such as German, could read 2.5 as 25. Only
        // --seconds is passed, so the scene and headless checks below see the defaults.
        var options = AppOptions.Parse(["--seconds", "2.5"], out _);
        Assert.Equal(2.5f, options!.Seconds);
        Assert.Equal(AppOptions.DefaultScene, options.Scene);
        Assert.False(options.Headless);
    }

    /// <summary>
    /// The rows separate text that does not parse from values out of range: "ten" is not an
    /// integer, while "0" is one but not positive. NaN parses as a float, yet it is not a positive
    /// number and must be refused too.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fly" }, "unknown option '--fly'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "--frames expects a positive integer, got '0'")]
    [InlineData(new[] { "--frames", "ten" }, "--frames expects an integer, got 'ten'")]
    [InlineData(new[] { "--seconds", "-1" }, "--seconds expects a positive number of seconds, got '-1'")]
    [InlineData(new[] { "--seconds", "NaN" }, "--seconds expects a positive number of seconds, got 'NaN'")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed expects an integer, got '1.5'")]
    [InlineData(new[] { "--screen", "800" }, "--screen expects WIDTHxHEIGHT between 320x240 and 7680x4320, got '800'")]
    [InlineData(new[] { "--screen", "100x100" }, "--screen expects WIDTHxHEIGHT between 320x240 and 7680x4320, got '100x100'")]
    [InlineData(new[] { "--screen", "-800x600" }, "--screen expects WIDTHxHEIGHT between 320x240 and 7680x4320, got '-800x600'")]
    [InlineData(new[] { "--dpi", "0" }, "--dpi expects a positive DPI, got '0'")]
    public void Bad_arguments_are_refused_with_a_reason(string[] args, string expected)
    {
        Assert.Null(AppOptions.Parse(args, out var error));
        Assert.Equal(expected, error);
    }
}
