using System.Globalization;
using Game;
using Velmora.Engine;

namespace Velmora.App.GameRun;

/// <summary>
/// Says where the player's fighter is on screen when the finger goes down and when it comes up, so a
/// script driving the window can see which way the fighter went.
/// </summary>
public sealed class PlayerScreenProbe : Component
{
    internal Main _main = null!;

    protected override void Update()
    {
        var input = _main.InputController;
        if ((!input.IsPressed && !input.IsReleased) || _main.LevelManager.CurrentLevel?.PlayerController is not { } player || Camera.Main is not { } camera)
        {
            return;
        }

        var p = camera.WorldToScreenPoint(player.ControlCharacter.SpinePosition);
        Log.Message(string.Create(CultureInfo.InvariantCulture, $"[GameRun] {(input.IsPressed ? "pressed" : "released")}, player on screen: {p.X:F1} {p.Y:F1}"));
    }
}
