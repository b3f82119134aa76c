/*
 * Checks that MainThreadQueue, a service of the scene, holds posted actions until the next frame
 * and then runs them in order on the thread that runs the frame. The tests post actions that write
 * to a list, run frames on a HeadlessHost and compare the list after each one.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public class MainThreadQueueTests
{
    [Fact]
    public void Work_posted_from_other_threads_runs_on_the_scene_thread_in_order_during_the_next_frame()
    {
        using var host = new HeadlessHost();
        var queue = host.Scene.Service<MainThreadQueue>();
        var ran = new List<(int Value, int Thread)>();
        var sceneThread = Environment.CurrentManagedThreadId;

        Task.Run(() =>
        {
            for (var i = 0; i < 5; i++)
            {
                // Each action needs its own copy; closures over the loop variable would share it
                // and read 5 once the loop is over.
                var value = i;
                queue.Post(() => ran.Add((value, Environment.CurrentManagedThreadId)));
            }
        }).Wait();
        Assert.Empty(ran);

        host.RunFrame();

        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal(sceneThread, r.Thread));
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_rest_still_run_and_work_posted_meanwhile_waits_a_frame()
    {
        using var host = new HeadlessHost();
        var queue = host.Scene.Service<MainThreadQueue>();
        var lines = new List<LogEntry>();
        var wasQuiet = Log.Quiet;
        Log.Quiet = true;
        Log.Received += lines.Add;
        var ran = new List<string>();
        try
        {
            queue.Post(() => throw new InvalidOperationException("bad callback"));
            queue.Post(() =>
            {
                ran.Add("second");
                // This post happens while the queue is being worked through, so it must wait for
                // the second frame; otherwise an action that reposts itself could hold up a frame
                // forever.
                queue.Post(() => ran.Add("posted while running"));
            });

            host.RunFrame();
            Assert.Equal(new[] { "second" }, ran);
            host.RunFrame();
            Assert.Equal(new[] { "second", "posted while running" }, ran);
            Assert.Contains(lines, l => l.Level == LogLevel.Exception && l.Message.Contains("bad callback"));
        }
        finally
        {
            // The log's state is static, so it has to be put back even when an assertion fails.
            // This new delegate equals the one added above, since both have the same list and
            // method.
            Log.Received -= lines.Add;
            Log.Quiet = wasQuiet;
        }
    }
}
