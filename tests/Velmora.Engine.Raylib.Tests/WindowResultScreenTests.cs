using System.Numerics;

namespace Velmora.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class WindowResultScreenTests
{
    [DisplayFact]
    public void AnXdotoolClickOnRetryIsReportedOnceAndTheScreenshotShowsTheClearedImage()
    {
        var path = Path.Combine(Path.GetTempPath(), $"velmora-ui-{Guid.NewGuid():N}.png");
        // The cleared image pops at 0.8 s and stays until 3.3 s; the shot is the last frame, at 3 s.
        using var app = AppProcess.Start(null, "--scene", "ui", "--seconds", "3", "--screenshot", path);
        var window = Xdotool.FindGameWindow();
        Assert.NotEmpty(window);

        // The retry button sits 150 px above the bottom centre of the 1280 x 720 window (570 rows down).
        Xdotool.Run("mousemove", "--window", window, "640", "570", "sleep", "0.3",
            "mousedown", "1", "sleep", "0.2", "mouseup", "1", "sleep", "0.2",
            "mousemove", "--window", window, "100", "100");

        var (exit, output, error) = app.WaitForExit();
        Assert.True(exit == 0, error);
        var result = AppProcess.Result(output);
        Assert.Equal(1, result.GetProperty("retry_clicks").GetInt32());
        Assert.Equal(1, result.GetProperty("retry_reports").GetInt32());
        Assert.True(result.GetProperty("se_played").GetInt32() >= 2, "the click and the cleared jingle play");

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
