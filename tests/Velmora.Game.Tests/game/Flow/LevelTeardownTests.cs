namespace Velmora.Game.Tests.game.Flow;

public sealed class LevelTeardownTests
{
    [Fact]
    public void Playing_through_the_level_list_leaves_nothing_behind_at_the_scene_root()
    {
        using var game = new GameFixture();
        game.RunUntilPlaying(400);
        var roots = game.Host.Scene.RootObjects.Select(r => r.Name).Order().ToList();

        // Every shipped level once (props' debris pools and weapons' hit-particle pools live outside the
        // bodies that own them), and back to the first.
        var count = game.Main.LevelManager.LevelCount;
        for (var i = 0; i < count; i++)
        {
            game.Main.OnClickNextLevelButton();
            game.Host.RunFrames(5);
            game.RunUntilPlaying(400);
            game.Host.RunFrames(5);
        }

        Assert.Equal(roots, game.Host.Scene.RootObjects.Select(r => r.Name).Order().ToList());
    }
}
