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

    /// <summary>Test mode: the first exception the loop's guards catch ends the run with <see cref="StrictFailure"/>.</summary>
    public bool Strict { get; init; }

    /// <summary>Print the usage and stop.</summary>
    public bool Help { get; init; }

    public const int StrictFailure = 3;

    // Bounds a run can reach in days, not in the lifetime of the machine.
    public const int MaxFrames = 100_000_000;
    public const float MaxSeconds = 1_000_000f;
    public const int MaxLevels = 1_000_000;

    /// <summary>A timed run ends by itself and prints its result line.</summary>
    public bool IsTimed => Frames is not null || Seconds is not null || Levels is not null;

    public static string Usage =>
        """
        usage: Velmora.App [--headless] [--scene NAME] [--frames N] [--seconds S] [--seed N]
                           [--data-dir DIR] [--autoplay] [--level N] [--levels N] [--verbose]
                           [--offline] [--screen WxH] [--dpi N] [--strict] [--screenshot PATH.png]
                           [--unbatched] [--help | -h]
          --headless          run the same loop without a window (no --screenshot, --unbatched)
          --scene NAME        a sandbox instead of the game (physics, voxel, ui, ...)
          --frames N          stop after N frames (at most 100000000) and print the result line
          --seconds S         stop after S seconds of game time (at most 1000000)
          --levels N          stop after N level results; --level N starts at the N-th level
          --offline           report no internet connection
          --screen WxH        the window's (or the headless screen's) size
          --dpi N             headless only: the screen's DPI
          --strict            the first exception caught in the loop fails the run (exit 3)
          --screenshot PATH   save the last frame of the window as PNG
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
                    "--strict" => options with { Strict = true },
                    "--help" or "-h" => options with { Help = true },
                    "--level" => options with { Level = PositiveInt(arg, Value()) },
                    "--levels" => options with { Levels = PositiveInt(arg, Value(), MaxLevels) },
                    "--frames" => options with { Frames = PositiveInt(arg, Value(), MaxFrames) },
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

        error = options.Help ? null : options.WhyNotValid();
        return error is null ? options : null;
    }

    /// <summary>What makes options that parsed one by one unusable together, checked before anything runs.</summary>
    private string? WhyNotValid()
    {
        if (Headless && (ScreenshotPath is not null || Unbatched))
        {
            return $"{(ScreenshotPath is not null ? "--screenshot" : "--unbatched")} applies to the window only, not to --headless";
        }

        return ScreenshotPath is { } path ? WhyNotWritable(path) : null;
    }

    /// <summary>A screenshot is taken after the whole run: find out now whether it can be written.</summary>
    private static string? WhyNotWritable(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"--screenshot writes PNG: '{path}' does not end in .png";
        }

        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder))
        {
            return $"--screenshot: the folder {folder} does not exist";
        }

        if (Directory.Exists(full))
        {
            return $"--screenshot: {full} is a folder";
        }

        var probe = Path.Combine(folder, $".velmora-write-check-{Environment.ProcessId}");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return $"--screenshot: cannot write in {folder}: {exception.Message}";
        }
    }

    private static int Int(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"{option} expects an integer, got '{text}'");

    private static int PositiveInt(string option, string text, int max = int.MaxValue) => Int(option, text) switch
    {
        <= 0 => throw new FormatException($"{option} expects a positive integer, got '{text}'"),
        var value when value > max => throw new FormatException($"{option} is at most {max}, got '{text}'"),
        var value => value,
    };

    private const string SecondsWhat = "a positive number of seconds";

    private static float PositiveFloat(string option, string text, string what = SecondsWhat) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value > 0f && float.IsFinite(value)
            ? value <= MaxSeconds || what != SecondsWhat ? value : throw new FormatException($"{option} is at most {MaxSeconds} seconds, got '{text}'")
            : throw new FormatException($"{option} expects {what}, got '{text}'");

    private static (int, int) Size(string option, string text) =>
        text.Split('x') is [var w, var h]
        && int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out var width) && width is >= 320 and <= 7680
        && int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out var height) && height is >= 240 and <= 4320
            ? (width, height)
            : throw new FormatException($"{option} expects WIDTHxHEIGHT between 320x240 and 7680x4320, got '{text}'");
}
