using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace Game;

/// <summary>
/// What the player reads while playing: the level number at the top, and a one-line hint until the
/// first drag of the run.
/// </summary>
public sealed class GameHud : Component
{
    public const string HintText = "drag to push your fighter";

    internal Main _main = null!;
    internal Text _levelLabel = null!;
    internal Text _hintLabel = null!;
    private int _shownLevel = -1;
    private bool _hintDone;

    public string LevelText => _levelLabel.Value;

    public bool IsHintShown => _hintLabel.GameObject.ActiveSelf;

    public static GameHud Build(Main main, int sortOrder = 5)
    {
        using var _ = Scene.Current.BeginConstruction();
        var canvas = UIBuilder.Canvas("HudCanvas", sortOrder);
        var levelRect = UIBuilder.Element(canvas.Transform, "LevelLabel", new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(420f, 64f), new Vector2(0.5f, 1f));
        var level = UIBuilder.Text(levelRect, string.Empty, 48f, ResultScreen.Cream, shadow: ResultScreen.Ink);
        // Under the level label: the bottom of the screen belongs to the fighter, its marker and the banner.
        var hintRect = UIBuilder.Element(canvas.Transform, "HintLabel", new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(900f, 56f), new Vector2(0.5f, 1f));
        var hint = UIBuilder.Text(hintRect, HintText, 40f, ResultScreen.Cream, shadow: ResultScreen.Ink);
        level.RaycastTarget = false;
        hint.RaycastTarget = false;
        var hud = canvas.GameObject.AddComponent<GameHud>();
        hud._main = main;
        hud._levelLabel = level;
        hud._hintLabel = hint;
        return hud;
    }

    /// <summary>The number a player sees: one more than the levels cleared before this one, laps of the list included.</summary>
    public static int LevelNumber(int storedLevelIndex, int currentLevelIndex, int levelCount) =>
        levelCount > 0 ? Math.Max(storedLevelIndex, 0) / levelCount * levelCount + currentLevelIndex + 1 : currentLevelIndex + 1;

    protected override void Update()
    {
        if (_main.SaveData is null)
        {
            return;
        }

        var number = LevelNumber(_main.SaveData.SaveDataModel.LevelIndex, _main.LevelManager.CurrentLevelIndex, _main.LevelManager.LevelCount);
        if (number != _shownLevel)
        {
            _shownLevel = number;
            _levelLabel.Value = "LEVEL " + number;
        }

        if (!_hintDone && _main.CurrentState == Main.GameState.Playing && _main.InputController.IsPressed && !EventSystemsUtilities.IsHitGUI(_main.InputController.InputPosition))
        {
            _hintDone = true;
        }

        var showHint = !_hintDone && _main.CurrentState == Main.GameState.Playing;
        if (_hintLabel.GameObject.ActiveSelf != showHint)
        {
            _hintLabel.GameObject.SetActive(showHint);
        }
    }
}
