using System.Numerics;
using Game;
using Velmora.Engine;

namespace Velmora.App.GameRun;

/// <summary>
/// Plays the game through the real input path, as a finger would: while a level is on, it presses near
/// the player's fighter, drags toward the nearest living enemy, holds, lets go and waits a moment, over
/// and over. The player's controller never knows it is not a person.
/// </summary>
public sealed class AutoPlayer : Component
{
    // In seconds, turned into frames at the frame rate the player sees: a slow window frame must not
    // make the push last twice as long as headless (where these are 6, 42 and 24 frames at 60 fps).
    public const float DragSeconds = 0.1f;
    public const float HoldSeconds = 0.7f;
    public const float RestSeconds = 0.4f;

    /// <summary>How long the player looks at a kit screen before tapping its button.</summary>
    public const float LookSeconds = 0.35f;

    /// <summary>Drag length as a fraction of the screen height: past where the push is at full strength.</summary>
    public const float DragLength = 0.3f;

    private Main _main = null!;
    private ScriptedInput _input = null!;
    private GameObject? _kitCanvas;
    private Tavrik.HyperCasual.AdService? _adService;
    private float _frameSeconds = 1f / 60f;

    public int Drags { get; private set; }

    public void Initialize(Main main, ScriptedInput input)
    {
        _main = main;
        _input = input;
    }

    protected override void Update()
    {
        // A running mean: one long frame (a level load) does not stretch the next drag.
        _frameSeconds += (Time.UnscaledDeltaTime - _frameSeconds) * 0.1f;
        if (_input.Pending == 0 && KitButton() is { } button)
        {
            // The kit's screens come first: a player accepts the consent dialog, closes a finished ad, puts
            // off the store's rating card and leaves an ad that never ends by its emergency button, each
            // with a tap like any other, after a moment's look.
            _input.Hold(Frames(LookSeconds)).Press(button.GetComponent<RectTransform>()!.ScreenRect.Center).Hold(1).Release().Hold(2);
            return;
        }

        if (_input.Pending > 0 || _main.CurrentState != Main.GameState.Playing || Camera.Main is not { } camera)
        {
            return;
        }

        if (_main.LevelManager.CurrentLevel is not { PlayerController: { IsDead: false } player } level || Nearest(level, player) is not { } target)
        {
            return;
        }

        var from = Screen(camera, player.ControlCharacter.SpinePosition);
        var to = Screen(camera, target.ControlCharacter.SpinePosition);
        var direction = to - from;
        direction = direction.LengthSquared() > 1e-6f ? Vector2.Normalize(direction) : Vector2.UnitY;
        var start = ClampToScreen(from + new Vector2(0f, -camera.PixelHeight * 0.08f), camera);
        _input.Press(start)
            .DragTo(start + direction * (camera.PixelHeight * DragLength), Frames(DragSeconds))
            .Hold(Frames(HoldSeconds))
            .Release()
            .Hold(Frames(RestSeconds));
        Drags++;
    }

    private int Frames(float seconds) => Math.Max(1, (int)MathF.Round(seconds / _frameSeconds));

    private Button? KitButton()
    {
        _kitCanvas ??= GameObject.Scene.Find("KitCanvas");
        if (_kitCanvas?.GetComponentInChildren<Tavrik.GdprDialog>() is { Accepted: false, AcceptButton: { IsActiveAndEnabled: true } accept })
        {
            return accept;
        }

        if (GameObject.Scene.Service<PlatformSdks>().Ads is HouseAdNetwork { CloseButton: { IsActiveAndEnabled: true } close })
        {
            return close;
        }

        if (GameObject.Scene.Service<PlatformState>().Review is LocalReviewService { NotNowButton: { IsActiveAndEnabled: true } notNow })
        {
            return notNow;
        }

        _adService ??= GameObject.Scene.FindObjectOfType<Tavrik.HyperCasual.AdService>();
        return _adService?.EmergencyNextButtonShown is { IsActiveAndEnabled: true } next ? next : null;
    }

    private static EnemyAIController? Nearest(Level level, PlayerController player)
    {
        EnemyAIController? best = null;
        var bestDistance = float.MaxValue;
        // Indexed: a foreach over the read-only list would box its enumerator.
        var enemies = level.EnemyAIControllers;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (enemy is null || enemy.IsDead)
            {
                continue;
            }

            var distance = Vector3.DistanceSquared(enemy.ControlCharacter.SpinePosition, player.ControlCharacter.SpinePosition);
            if (distance < bestDistance)
            {
                best = enemy;
                bestDistance = distance;
            }
        }

        return best;
    }

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 ClampToScreen(Vector2 p, Camera camera) =>
        Vector2.Clamp(p, new Vector2(8f), new Vector2(camera.PixelWidth - 8f, camera.PixelHeight - 8f));
}
