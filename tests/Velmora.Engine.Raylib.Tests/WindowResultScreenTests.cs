using System.Numerics;

namespace Velmora.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class WindowResultScreenTests
{
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(60);

    [DisplayFact]
    public void AnXdotoolClickOnRetryIsReportedOnce()
    {
        // Escape ends the run once the click is reported; the seconds are only a backstop.
        using var app = AppProcess.Start(null, "--scene", "ui", "--seconds", "90", "--verbose");
        var window = Xdotool.FindGameWindow();
        Assert.NotEmpty(window);

        // The retry button sits 150 px above the bottom centre of the 1280 x 720 window (570 rows down).
        // A frame sees only the latest pointer state, so the release waits until the press was seen.
        Xdotool.Run("mousemove", "--window", window, "640", "570", "mousedown", "1");
        app.WaitForLine("[UiDemo] pointer down", StepTimeout);
        Xdotool.Run("mouseup", "1");
        app.WaitForLine("[UiDemo] retry reported", StepTimeout);
        Xdotool.Run("mousemove", "--window", window, "100", "100", "key", "--window", window, "Escape");

        var (exit, output, error) = app.WaitForExit();
        Assert.True(exit == 0, error);
        var result = AppProcess.Result(output);
        Assert.Equal(1, result.GetProperty("retry_clicks").GetInt32());
        Assert.Equal(1, result.GetProperty("retry_reports").GetInt32());
        Assert.True(result.GetProperty("se_played").GetInt32() >= 1, "the click plays");
    }

    [DisplayFact]
    public void TheScreenshotShowsTheClearedImage()
    {
        var path = Path.Combine(Path.GetTempPath(), $"velmora-ui-{Guid.NewGuid():N}.png");
        // The cleared image pops at 0.8 s and stays until 3.3 s; the shot is the last frame, at 3 s.
        var (exit, output, error) = AppProcess.Run(null, "--scene", "ui", "--seconds", "3", "--screenshot", path);
        Assert.True(exit == 0, error);
        Assert.True(AppProcess.Result(output).GetProperty("se_played").GetInt32() >= 1, "the cleared jingle plays");

        var shot = Screenshot.Load(path);
        static bool Gold(Vector3 c) => c.X > 0.85f && c.Y is > 0.6f and < 0.85f && c.Z < 0.4f;
        // Inside the plaque, left of its lettering (the plaque is centred 60 units above the middle).
        Assert.True(Gold(shot.At(new Vector3(392f, 420f, 0f))), $"plaque pixel {shot.At(new Vector3(392f, 420f, 0f))}");
        Assert.True(Gold(shot.At(new Vector3(880f, 400f, 0f))), $"plaque pixel {shot.At(new Vector3(880f, 400f, 0f))}");
        Assert.False(Gold(shot.At(new Vector3(100f, 620f, 0f))), "the sky is not gold");
        Assert.InRange(shot.Fraction(Gold), 0.05f, 0.3f);
        File.Delete(path);
    }
}
