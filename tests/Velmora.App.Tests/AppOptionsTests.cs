using Velmora.App.Hosting;

namespace Velmora.App.Tests;

public class AppOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var options = AppOptions.Parse(
            ["--scene", "physics", "--frames", "12", "--seed", "-4", "--data-dir", "/tmp/v", "--autoplay", "--screenshot", "a.png", "--verbose", "--strict"],
            out var error);

        Assert.Null(error);
        Assert.Equal(
            new AppOptions { Scene = "physics", Frames = 12, Seed = -4, DataDir = "/tmp/v", Autoplay = true, ScreenshotPath = "a.png", Verbose = true, Strict = true },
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
    [InlineData(new[] { "--screen", "800" }, "--screen expects WIDTHxHEIGHT between 320x240 and 7680x4320, got '800'")]
    [InlineData(new[] { "--screen", "100x100" }, "--screen expects WIDTHxHEIGHT between 320x240 and 7680x4320, got '100x100'")]
    [InlineData(new[] { "--screen", "-800x600" }, "--screen expects WIDTHxHEIGHT between 320x240 and 7680x4320, got '-800x600'")]
    [InlineData(new[] { "--dpi", "0" }, "--dpi expects a positive DPI, got '0'")]
    [InlineData(new[] { "--seconds", "1e30" }, "--seconds is at most 1000000 seconds, got '1e30'")]
    [InlineData(new[] { "--frames", "2000000000" }, "--frames is at most 100000000, got '2000000000'")]
    [InlineData(new[] { "--levels", "99999999" }, "--levels is at most 1000000, got '99999999'")]
    [InlineData(new[] { "--headless", "--screenshot", "shot.png" }, "--screenshot applies to the window only, not to --headless")]
    [InlineData(new[] { "--unbatched", "--headless" }, "--unbatched applies to the window only, not to --headless")]
    [InlineData(new[] { "--screenshot", "shot.bmp" }, "--screenshot writes PNG: 'shot.bmp' does not end in .png")]
    [InlineData(new[] { "--screenshot", "/no/such/folder/shot.png" }, "--screenshot: the folder /no/such/folder does not exist")]
    [InlineData(new[] { "--screenshot", "/proc/shot.png" }, "--screenshot: cannot write in /proc: ")]
    public void Bad_arguments_are_refused_with_a_reason(string[] args, string expected)
    {
        Assert.Null(AppOptions.Parse(args, out var error));
        Assert.StartsWith(expected, error);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_an_option_whatever_else_is_given(string help)
    {
        var options = AppOptions.Parse(["--headless", "--screenshot", "x.png", help], out var error);

        Assert.Null(error);
        Assert.True(options!.Help);
    }

    [Fact]
    public void A_screenshot_in_a_writable_folder_is_accepted_and_nothing_is_left_there()
    {
        var folder = Directory.CreateTempSubdirectory("velmora-shot").FullName;
        try
        {
            var options = AppOptions.Parse(["--screenshot", Path.Combine(folder, "shot.png"), "--strict"], out var error);

            Assert.Null(error);
            Assert.True(options!.Strict);
            Assert.Empty(Directory.GetFileSystemEntries(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
