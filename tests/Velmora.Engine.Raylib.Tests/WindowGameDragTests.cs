/*
 * Plays level 1 in the real app and drags with xdotool to check that the fighter moves the same
 * way on screen. Each input step waits for the app's log line about it before the next is sent,
 * and the fighter's logged positions at press and release are compared.
 */
using System.Globalization;

namespace Velmora.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class WindowGameDragTests
{
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(60);

    [DisplayTheory]
    [InlineData(260, 0)]
    [InlineData(-260, 0)]
    public void An_xdotool_drag_pushes_the_players_fighter_the_way_the_finger_went_on_screen(int dx, int dy)
    {
        var dataDir = Directory.CreateTempSubdirectory("velmora-window-").FullName;
        try
        {
            using var app = AppProcess.Start(null, "--level", "1", "--seconds", "120", "--verbose", "--data-dir", dataDir);
            var window = Xdotool.FindGameWindow();
            app.WaitForLine("[Main] change state - on enter: playing state", StepTimeout);

            Xdotool.Run("mousemove", "--window", window, "640", "560", "mousedown", "1");
            var pressed = Position(app.WaitForLine("[GameRun] pressed, player on screen: ", StepTimeout));
            // Window rows count downwards, so dy is subtracted to make a positive value mean up.
            Xdotool.Run("mousemove", "--window", window, (640 + dx).ToString(CultureInfo.InvariantCulture), (560 - dy).ToString(CultureInfo.InvariantCulture));
            // Only the start of the line is matched, so 0.2 and 0.25 would both do.
            app.WaitForLine("[PlayerController.ManualFixedUpdate] drag length: 0.2", StepTimeout);
            // Long enough for the tuned fighters (drag 2.6, grippy soles) to cover a clear distance.
            Thread.Sleep(1200);
            Xdotool.Run("mouseup", "1");
            var released = Position(app.WaitForLine("[GameRun] released, player on screen: ", StepTimeout));
            Xdotool.Run("key", "--window", window, "Escape");
            var (exit, _, error) = app.WaitForExit();

            Assert.True(exit == 0, error);
            var moved = released.X - pressed.X;
            // The fighter must move over 20 pixels towards the drag's side, so drift or standing
            // still does not pass.
            Assert.True(Math.Sign(moved) == Math.Sign(dx) && Math.Abs(moved) > 20f, $"the fighter went from {pressed} to {released} on screen");
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Reads the two numbers after the last colon: "player on screen: 640 210" gives (640, 210).
    /// </summary>
    private static (float X, float Y) Position(string line)
    {
        var parts = line[(line.LastIndexOf(':') + 1)..].Trim().Split(' ');
        return (float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
    }
}
