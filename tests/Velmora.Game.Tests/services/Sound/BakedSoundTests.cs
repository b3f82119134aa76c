/*
 * Plays two clips by bare name through a SoundManager whose root is "Sounds", checking that each
 * loads in the background, starts within two frames and lasts the expected number of seconds.
 */
using Tavrik;
using Velmora.Engine;

namespace Velmora.Game.Tests.Services.Sound;

public class BakedSoundTests
{
    [Theory]
    [InlineData("SwordHit", 0.45f)]
    [InlineData("BattleTheme", 8f)]
    public void Baked_sound_files_load_asynchronously_by_name_and_play(string name, float length)
    {
        AudioClipFiles.Install();
        using var host = new HeadlessHost();
        SoundManager manager;
        using (host.Scene.BeginConstruction())
        {
            manager = new GameObject("SoundManager").AddComponent<SoundManager>();
            manager.assetRootPath = "Sounds";
        }

        var channel = manager.SeChannels[manager.PlaySe(name)];
        // The channel is handed out before its clip exists, so loading is still pending.
        Assert.True(manager.IsClipLoading(name));
        host.RunFrames(2);

        Assert.True(channel.Playing);
        Assert.Equal(length, channel.Clip!.Length, 3);
    }
}
