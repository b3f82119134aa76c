/*
 * Checks when the sequences that a Component starts run, wait and end, frame by frame. Journal
 * builds a routine that notes its label and the frame number at its start and after each wait, so
 * a test can compare a whole run with an expected list. The HeadlessHost is created before the
 * game objects, and time moves on only when a test runs its frames.
 */
using System.Collections;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Sequences;

public class SequenceTests
{
    private sealed class Owner : Component
    {
    }

    /// <summary>
    /// A routine with n waits writes n + 1 entries, the first only when the routine is first
    /// advanced. A lone null would be taken as the params array itself, so a single one-frame wait
    /// is passed as new object?[] { null }.
    /// </summary>
    private static IEnumerator Journal(List<string> journal, string label, params object?[] waits)
    {
        journal.Add($"{label}:begin@{Time.FrameCount}");
        foreach (var wait in waits)
        {
            yield return wait;
            journal.Add($"{label}:resumed@{Time.FrameCount}");
        }
    }

    [Fact]
    public void Runs_at_once_to_the_first_wait_then_once_per_frame()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("o").AddComponent<Owner>();
        var journal = new List<string>();

        owner.StartSequence(Journal(journal, "s", null, null));
        Assert.Equal(new[] { "s:begin@0" }, journal);
        // The two waits take two frames; the third shows that an ended routine adds nothing.
        host.RunFrames(3);

        Assert.Equal(new[] { "s:begin@0", "s:resumed@1", "s:resumed@2" }, journal);
    }

    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(0.5f, 1f, 120)] // game seconds stretch under a slower time scale
    [InlineData(2f, 1f, 30)]
    public void Game_second_waits_follow_the_time_scale(float timeScale, float seconds, int expectedFrames)
    {
        using var host = new HeadlessHost { FrameTime = 1f / 60f };
        host.Scene.Clock.TimeScale = timeScale;
        var owner = new GameObject("o").AddComponent<Owner>();
        var seq = owner.StartSequence(Journal(new List<string>(), "s", new WaitForSeconds(seconds)));

        var frames = 0;
        while (seq.IsRunning && frames < 1000)
        {
            host.RunFrame();
            frames++;
        }

        // A frame of 1/60 s at scale 0.5 adds 1/120 of a game second, so 1 s takes 120 frames. One
        // frame more is allowed for float rounding in the sum.
        Assert.InRange(frames, expectedFrames, expectedFrames + 1);
    }

    [Fact]
    public void Real_second_waits_ignore_the_time_scale()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        host.Scene.Clock.TimeScale = 0.2f;
        var owner = new GameObject("o").AddComponent<Owner>();
        var seq = owner.StartSequence(Journal(new List<string>(), "s", new WaitForRealSeconds(0.5f)));

        // At 0.1 s a frame, 0.5 real seconds end on the fifth frame; in game time at scale 0.2
        // they would take 25.
        host.RunFrames(4);
        Assert.True(seq.IsRunning);
        host.RunFrame();
        Assert.False(seq.IsRunning);
    }

    [Fact]
    public void Waiting_on_another_sequence_a_condition_or_a_nested_routine()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("o").AddComponent<Owner>();
        var journal = new List<string>();
        var gate = false;

        var inner = owner.StartSequence(Journal(journal, "inner", null, null));
        // The nested routine is built here but does not run until outer yields it, after the gate
        // opens; the check after frame 4 confirms this.
        owner.StartSequence(Journal(journal, "outer", inner, new WaitUntil(() => gate), Journal(journal, "nested", new object?[] { null })));
        host.RunFrames(4);
        Assert.DoesNotContain(journal, e => e.StartsWith("nested"));

        gate = true;
        host.RunFrames(2);

        Assert.Equal(
            new[]
            {
                "inner:begin@0", "outer:begin@0",
                "inner:resumed@1", "inner:resumed@2",
                "outer:resumed@2", // in the same pass in which inner ended
                "outer:resumed@5", "nested:begin@5", "nested:resumed@6", "outer:resumed@6",
            },
            journal);
    }

    [Fact]
    public void Routines_nested_two_deep_each_go_back_to_the_one_that_started_them()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("o").AddComponent<Owner>();
        var journal = new List<string>();

        var sequence = owner.StartSequence(Journal(journal, "outer",
            Journal(journal, "middle", Journal(journal, "inner", new object?[] { null }), null), null));
        host.RunFrames(4);

        // On frame 1 inner ends and middle goes on in the same frame. The null wait of middle
        // lasts until frame 2, where outer resumes, and the null wait of outer ends on frame 3.
        Assert.Equal(
            new[]
            {
                "outer:begin@0", "middle:begin@0", "inner:begin@0",
                "inner:resumed@1", "middle:resumed@1", "middle:resumed@2", "outer:resumed@2", "outer:resumed@3",
            },
            journal);
        Assert.False(sequence.IsRunning);
    }

    [Fact]
    public void Stop_one_or_all_and_a_destroyed_or_deactivated_owner_stops_its_sequences()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        IEnumerator Forever(string label)
        {
            while (true)
            {
                journal.Add(label);
                yield return null;
            }
        }

        var a = new GameObject("a").AddComponent<Owner>();
        var b = new GameObject("b").AddComponent<Owner>();
        var c = new GameObject("c").AddComponent<Owner>();
        var a1 = a.StartSequence(Forever("a1"));
        var a2 = a.StartSequence(Forever("a2"));
        var b1 = b.StartSequence(Forever("b1"));
        var c1 = c.StartSequence(Forever("c1"));

        a.StopSequence(a1);
        b.GameObject.SetActive(false);
        GameObject.DestroyImmediate(c.GameObject);
        // Each routine wrote its label once on starting, so those entries are cleared to count
        // only what runs in the next two frames.
        journal.Clear();
        host.RunFrames(2);

        Assert.Equal(new[] { "a2", "a2" }, journal);
        Assert.False(a1.IsRunning);
        Assert.False(b1.IsRunning);
        Assert.False(c1.IsRunning);

        a.StopAllSequences();
        host.RunFrame();
        Assert.False(a2.IsRunning);
        // The count covers the whole scene, so nothing started by b or c is left in it either.
        Assert.Equal(0, host.Scene.Sequences.RunningCount);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }

        var owner = new GameObject("o").AddComponent<Owner>();
        var seq = owner.StartSequence(Failing());
        // The throw comes on the first of these frames, inside the host's run, and does not reach
        // this caller.
        host.RunFrames(2);

        Assert.False(seq.IsRunning);
        Assert.Single(log.Of(LogLevel.Exception), e => e.Message.Contains("bad step"));
    }

    [Fact]
    public void Starting_on_an_inactive_owner_is_refused()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("o").AddComponent<Owner>();
        owner.GameObject.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => owner.StartSequence(Journal(new List<string>(), "s")));
    }
}
