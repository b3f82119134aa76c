using System.Globalization;

namespace Velmora.App.Hosting;

/// <summary>The command line, checked: anything unknown or malformed is an error, not a guess.</summary>
public sealed record AppOptions
{
    public const string DefaultScene = "game";

    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public float? Seconds { get; init; }
    public int Seed { get; init; }
    public string? DataDir { get; init; }
    public string Scene { get; init; } = DefaultScene;
    public bool Autoplay { get; init; }
    public string? ScreenshotPath { get; init; }

    /// <summary>Draw every batched renderer on its own (to compare with batching).</summary>
    public bool Unbatched { get; init; }

    /// <summary>1-based position in the level list where this run starts; the stored progress stays as it is.</summary>
    public int? Level { get; init; }

    /// <summary>Stop after this many level results.</summary>
    public int? Levels { get; init; }

    /// <summary>Report no internet whatever the network says (to see the no-connection window).</summary>
    public bool Offline { get; init; }

    /// <summary>The window's size, or the headless screen's; null keeps 1280×720.</summary>
    public (int Width, int Height)? ScreenSize { get; init; }

    /// <summary>Headless only: the screen's DPI (the window reads its monitor's).</summary>
    public float? Dpi { get; init; }

    /// <summary>Print the informational log lines on the console too.</summary>
    public bool Verbose { get; init; }

    /// <summary>A timed run ends by itself and prints its result line.</summary>
    public bool IsTimed => Frames is not null || Seconds is not null || Levels is not null;

    public static string Usage =>
        """
        usage: Velmora.App [--headless] [--scene NAME] [--frames N] [--seconds S] [--seed N]
                           [--data-dir DIR] [--autoplay] [--level N] [--levels N] [--verbose]
                           [--screenshot PATH] [--unbatched] [--offline] [--screen WxH] [--dpi N]
        """;

    /// <summary>Parses the arguments; on failure returns null and says why in <paramref name="error"/>.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new AppOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count)
                {
                    throw new FormatException($"{arg} needs a value");
                }

                return args[++i];
            }

            try
            {
                options = arg switch
                {
                    "--headless" => options with { Headless = true },
                    "--autoplay" => options with { Autoplay = true },
                    "--unbatched" => options with { Unbatched = true },
                    "--verbose" => options with { Verbose = true },
                    "--offline" => options with { Offline = true },
                    "--screen" => options with { ScreenSize = Size(arg, Value()) },
                    "--dpi" => options with { Dpi = PositiveFloat(arg, Value(), "a positive DPI") },
                    "--level" => options with { Level = PositiveInt(arg, Value()) },
                    "--levels" => options with { Levels = PositiveInt(arg, Value()) },
                    "--frames" => options with { Frames = PositiveInt(arg, Value()) },
                    "--seconds" => options with { Seconds = PositiveFloat(arg, Value()) },
                    "--seed" => options with { Seed = Int(arg, Value()) },
                    "--data-dir" => options with { DataDir = Value() },
                    "--scene" => options with { Scene = Value() },
                    "--screenshot" => options with { ScreenshotPath = Value() },
                    _ => throw new FormatException($"unknown option '{arg}'"),
                };
            }
            catch (FormatException exception)
            {
                error = exception.Message;
                return null;
            }
        }

        return options;
    }

    private static int Int(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"{option} expects an integer, got '{text}'");

    private static int PositiveInt(string option, string text) =>
        Int(option, text) is var value and > 0 ? value : throw new FormatException($"{option} expects a positive integer, got '{text}'");

    private static float PositiveFloat(string option, string text, string what = "a positive number of seconds") =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value > 0f && float.IsFinite(value)
            ? value
            : throw new FormatException($"{option} expects {what}, got '{text}'");

    private static (int, int) Size(string option, string text) =>
        text.Split('x') is [var w, var h]
        && int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out var width) && width is >= 320 and <= 7680
        && int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out var height) && height is >= 240 and <= 4320
            ? (width, height)
            : throw new FormatException($"{option} expects WIDTHxHEIGHT between 320x240 and 7680x4320, got '{text}'");
}
