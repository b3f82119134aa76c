/*
 * Covers which clips the sound manager's cache lets go and when, judged after a frame has run or
 * after an explicit unload.
 */
using Tavrik;
using Velmora.Engine;

namespace Velmora.Game.Tests.Services.Sound;

public class ClipCacheTests
{
    [Fact]
    public void Beyond_the_cache_size_the_least_recently_requested_unused_clips_go()
    {
        using var f = new SoundFixture(clipCacheSize: 2, clips: [("A", 1f), ("B", 1f), ("C", 1f), ("D", 1f), ("E", 1f)]);
        f.Manager.Preload(["A", "B", "C", "D", "E"]);
        // Requesting A again makes the order, oldest first, B, C, D, E, A, so a cache of two keeps
        // E and A.
        f.Manager.Preload("A");

        f.Host.RunFrame();

        var clips = f.Manager.Clips!;
        Assert.Equal(2, clips.Count);
        Assert.True(clips.Contains("A"));
        Assert.True(clips.Contains("E"));
    }

    [Fact]
    public void Clips_in_use_or_still_loading_are_never_evicted()
    {
        using var f = new SoundFixture(clipCacheSize: 0, clips: [("A", 5f), ("B", 5f)]);
        // With size 0 only use can hold a clip: the looping channel keeps A, while B goes once its
        // load has finished.
        f.Manager.PlaySe("A", loop: true);
        f.Manager.Preload("B");
        Assert.True(f.Manager.IsClipLoading("B"));
        Assert.True(f.Manager.IsAnyClipLoading(["X", "B"]));

        f.Host.RunFrame();

        Assert.True(f.Manager.Clips!.Contains("A"));
        Assert.False(f.Manager.Clips.Contains("B"));
        Assert.Equal(5f, f.Manager.Clips.GetClipLength("A"));
        Assert.Equal(0f, f.Manager.Clips.GetClipLength("B"));
    }

    [Fact]
    public void Unload_unused_ignores_the_cache_size_and_try_unload_drops_a_reference()
    {
        using var f = new SoundFixture(clips: [("A", 5f), ("B", 5f)]);
        f.Preload("A", "B");
        var clips = f.Manager.Clips!;
        // Both clips fit in the default cache of 32, so this reference alone spares A below.
        clips.Load("A", false).Refer();

        f.Manager.UnloadUnused();
        Assert.Equal(1, clips.Count);

        clips.TryUnload("A");
        Assert.Equal(0, clips.Count);
    }
}
