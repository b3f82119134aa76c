
namespace Velmora.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class WindowInputTests
{
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(60);

    [DisplayFact]
    public void AnXdotoolDragReachesTheInputControllerWithItsPixelDeltas()
    {
        // Escape ends the run once the drag is done; the seconds are only a backstop.
        using var app = AppProcess.Start(null, "--scene", "render", "--seconds", "90", "--verbose");
        var window = Xdotool.FindGameWindow();
        Assert.NotEmpty(window);

        // raylib keeps only the latest pointer state a frame polls: a step sent before the frames
        // saw the one before would merge with it. So each step waits until the app says it saw it.
        Xdotool.Run("mousemove", "--window", window, "400", "300", "mousedown", "1");
        app.WaitForLine("[RenderDemo] pressed", StepTimeout);
        Xdotool.Run("mousemove", "--window", window, "500", "280");
        app.WaitForLine("[RenderDemo] dragged 100 ", StepTimeout);
        Xdotool.Run("mousemove", "--window", window, "600", "250");
        app.WaitForLine("[RenderDemo] dragged 200 ", StepTimeout);
        Xdotool.Run("mouseup", "1");
        app.WaitForLine("[RenderDemo] released", StepTimeout);
        Xdotool.Run("key", "--window", window, "Escape");

        var (exit, output, error) = app.WaitForExit();
        Assert.True(exit == 0, error);
        var result = AppProcess.Result(output);
        Assert.Equal(1, result.GetProperty("input_presses").GetInt32());
        var drag = result.GetProperty("drag_last");
        Assert.Equal(200f, drag[0].GetSingle()); // right on screen is +x
        Assert.Equal(50f, drag[1].GetSingle());  // up the screen (50 rows) is +y
    }
}
