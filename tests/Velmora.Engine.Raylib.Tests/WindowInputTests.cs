
namespace Velmora.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class WindowInputTests
{
    [DisplayFact]
    public void AnXdotoolDragReachesTheInputControllerWithItsPixelDeltas()
    {
        using var app = AppProcess.Start(null, "--scene", "render", "--seconds", "6");
        var window = Xdotool.FindGameWindow();
        Assert.NotEmpty(window);

        // Each step holds for a few frames: raylib samples the button once a frame.
        Xdotool.Run("mousemove", "--window", window, "400", "300", "sleep", "0.3",
            "mousedown", "1", "sleep", "0.3",
            "mousemove", "--window", window, "500", "280", "sleep", "0.3",
            "mousemove", "--window", window, "600", "250", "sleep", "0.3",
            "mouseup", "1", "sleep", "0.2");

        var (exit, output, error) = app.WaitForExit();
        Assert.True(exit == 0, error);
        var result = AppProcess.Result(output);
        Assert.Equal(1, result.GetProperty("input_presses").GetInt32());
        var drag = result.GetProperty("drag_last");
        Assert.Equal(200f, drag[0].GetSingle()); // right on screen is +x
        Assert.Equal(50f, drag[1].GetSingle());  // up the screen (50 rows) is +y
    }
}
