/*
 * Feeds argument lists to PlaytestOptions.Parse and checks both outcomes. Good input gives a full
 * options object and a null error, while bad input gives null and a message naming the option at
 * fault.
 */
using Velmora.App.Playtest;

namespace Velmora.App.Tests.Playtest;

public class PlaytestOptionsTests
{
    [Fact]
    public void Every_option_is_read_and_the_rest_default()
    {
        var options = PlaytestOptions.Parse(["--levels", "3", "--runs", "20", "--seed", "-7", "--out", "out/pt", "--jobs", "4"], out var error);
        Assert.Null(error);
        Assert.Equal(new PlaytestOptions { Levels = 3, Runs = 20, Seed = -7, OutDir = "out/pt", Jobs = 4 }, options);

        var defaults = PlaytestOptions.Parse([], out _)!;
        // Null stands for no level count given, which differs from any number the parser accepts.
        Assert.Null(defaults.Levels);
        Assert.Equal(10, defaults.Runs);
        Assert.Equal("playtest", defaults.OutDir);
        Assert.Equal(Environment.ProcessorCount, defaults.Jobs);
    }

    /// <summary>
    /// Integer options can fail in two ways: 'two' and '1.5' do not parse at all, while '0' and
    /// '-3' parse and then fail the range check.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--levels", "0" }, "--levels expects a positive integer, got '0'")]
    [InlineData(new[] { "--levels", "two" }, "--levels expects an integer, got 'two'")]
    [InlineData(new[] { "--runs", "-3" }, "--runs expects a positive integer, got '-3'")]
    [InlineData(new[] { "--runs" }, "--runs needs a value")]
    [InlineData(new[] { "--jobs", "0" }, "--jobs expects a positive integer, got '0'")]
    [InlineData(new[] { "--jobs", "1.5" }, "--jobs expects an integer, got '1.5'")]
    [InlineData(new[] { "--out", " " }, "--out expects a folder")]
    [InlineData(new[] { "--fast" }, "unknown option '--fast'")]
    public void Bad_arguments_are_refused_with_a_reason(string[] args, string expected)
    {
        Assert.Null(PlaytestOptions.Parse(args, out var error));
        Assert.Equal(expected, error);
    }
}
