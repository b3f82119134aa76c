/*
 * Drives the debug menu through scripted keys and pointer taps in a complete headless game, then
 * checks the menu's texts and what its buttons do to the level, the FPS view and the save. The
 * constructor brings a two-level game to the playing state before a test starts. Press and Click
 * queue input and then run a few frames, because the menu reacts only while the host loop runs.
 */
using System.Numerics;
using Game;
using Tavrik;
using Velmora.Engine;

namespace Velmora.Game.Tests.game.Flow;

public sealed class DebugMenuTests : IDisposable
{
    private readonly GameFixture _game;
    private readonly ScriptedInput _input;

    public DebugMenuTests()
    {
        // The level names must be registered before frames run, since the first physics step
        // already loads a level.
        TestLevels.Register();
        _game = new GameFixture(levels: [TestLevels.OneGrunt, TestLevels.OneGrunt]);
        _input = new ScriptedInput(_game.Host.Loop);
        _game.RunUntilPlaying();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Read afresh from the system service on each use, and null as long as no menu exists there.
    /// </summary>
    private GameDebugMenu? Menu => (GameDebugMenu?)_game.Main.SystemService.DebugMenu;

    [Fact]
    public void F3_opens_the_menu_with_test_groups_versions_and_resolution_and_closes_it_again()
    {
        Press(KeyCode.F3);

        Assert.True(Menu!.Visible);
        var groups = Menu.testGroupText!.Value.Split('\n');
        Assert.StartsWith("0: InterstitialInterval_", groups[0]);
        Assert.StartsWith("2: PlayerAttackingDamageValueRate_", groups[2]);
        Assert.Equal("5: ", groups[5]);
        Assert.Equal("app: " + Application.Version + "\nbuild: dev\n" + Application.EngineVersion, Menu.versionsText!.Value);
        Assert.Equal("1280 x 720 dpi=96", Menu.resolutionText!.Value);

        Press(KeyCode.F3);
        Assert.False(Menu.Visible);
    }

    [Fact]
    public void The_hidden_tap_code_opens_the_menu()
    {
        foreach (var digit in GameDebugMenu.HiddenPassword)
        {
            // Digits map to a 3 by 3 grid of screen cells, with 1 at column 0, row 0. For 5 the
            // index is 4, so column 1, row 1, and the tap lands at the screen centre; 7 gives
            // column 0, row 2. The half cell keeps taps off the borders.
            var index = digit - '1';
            _input.Press(new Vector2((index % 3 + 0.5f) * Screen.Width / 3f, (index / 3 + 0.5f) * Screen.Height / 3f)).Hold(2).Release().Hold(2);
        }

        _game.Host.RunUntil(() => _input.Pending == 0, 100);
        // The queue can be empty before the menu has acted on the last release, so two more frames
        // run.
        _game.Host.RunFrames(2);

        Assert.True(Menu?.Visible);
    }

    [Fact]
    public void Next_level_retry_and_the_fps_switch_work_from_the_menu()
    {
        Press(KeyCode.F3);
        Click(Menu!.nextLevelButton!);
        _game.RunUntilPlaying();
        Assert.Equal(1, _game.Main.LevelManager.CurrentLevelIndex);
        // Jumping to a level also closes the menu, which is why F3 is pressed again below.
        Assert.False(Menu.Visible);

        Press(KeyCode.F3);
        Click(Menu.fpsToggle!);
        Assert.True(_game.Main.SystemService.FpsView!.text!.Enabled);
        Click(Menu.fpsToggle!);
        Assert.False(_game.Main.SystemService.FpsView.text.Enabled);

        Click(Menu.retryButton!);
        _game.RunUntilPlaying();
        // Retry stays on index 1, so it reloads the current level rather than the first.
        Assert.Equal(1, _game.Main.LevelManager.CurrentLevelIndex);
        Assert.Contains("[Main.OnClickRetryLevelButton]", _game.Messages);
    }

    [Fact]
    public void Delete_save_data_forgets_the_progress_and_starts_from_the_first_level()
    {
        _game.KillEnemies();
        // A save must exist first, or the missing key at the end would prove nothing.
        _game.RunUntil(() => _game.StoredLevelIndex() == 1, 2000, "level cleared and saved");
        _game.RunUntilPlaying(2000);

        Press(KeyCode.F3);
        Click(Menu!.deleteSaveDataButton!);
        _game.RunUntilPlaying();

        // Checked after the reload, so it also shows that loading the first level does not write
        // the key back.
        Assert.False(_game.Store.HasKey(Velmora.SaveData.SAVE_DATA_KEY));
        Assert.Equal(0, _game.Main.LevelManager.CurrentLevelIndex);
    }

    private void Press(KeyCode key)
    {
        _input.Key(key);
        _game.Host.RunFrames(2);
    }

    private void Click(Component element)
    {
        // The centre comes from the current screen rectangle, so the element must already be laid
        // out.
        var at = element.GetComponent<RectTransform>()!.ScreenRect.Center;
        _input.Press(at).Hold(1).Release();
        _game.Host.RunFrames(4);
    }
}
