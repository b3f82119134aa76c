/*
 * Checks building object trees from a Template and fetching assets by path through Resources. A
 * Template runs its build delegate on a new root at each Instantiate, and Awake waits until that
 * delegate has finished. Loads either return at once or give a request that a sequence yields on
 * until the asset is there.
 */
using System.Collections;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Resources;

public class TemplateAndResourceTests
{
    private sealed class Settings : Component
    {
        public float Speed { get; set; } = 1f;
        /// <summary>
        /// Keeps what Awake saw: 4 if it ran after the template set Speed, or the default of 1 if
        /// it ran too early.
        /// </summary>
        public float SpeedSeenInAwake { get; private set; }
        protected internal override void Awake() => SpeedSeenInAwake = Speed;
    }

    private static readonly Template Crate = new("Crate", root =>
    {
        root.AddComponent<Settings>().Speed = 4f;
        new GameObject("Lid", root.Transform);
    });

    [Fact]
    public void Each_instantiation_builds_a_fresh_tree_under_its_parent_with_settings_applied_before_awake()
    {
        using var host = new HeadlessHost();
        var level = new GameObject("Level");

        var first = Crate.Instantiate(level.Transform);
        var second = Crate.Instantiate(level.Transform);

        Assert.NotSame(first, second);
        Assert.Equal(2, level.Transform.ChildCount);
        Assert.NotNull(first.Transform.Find("Lid"));
        Assert.Equal(4f, first.GetComponent<Settings>()!.SpeedSeenInAwake);

        GameObject.DestroyImmediate(level);
        Assert.True(first.IsDestroyed && second.IsDestroyed);
    }

    [Fact]
    public void Resources_load_by_path_and_report_missing_ones()
    {
        using var host = new HeadlessHost();
        // The full name is needed because Resources alone would mean this test namespace.
        Velmora.Engine.Resources.Register("Tests/Crate", Crate);
        Log.Quiet = true;
        try
        {
            Assert.Same(Crate, Velmora.Engine.Resources.Load<Template>("Tests/Crate"));
            Assert.Null(Velmora.Engine.Resources.Load<Template>("Tests/Missing"));
            // An asset of another type counts as not found and gives null.
            Assert.Null(Velmora.Engine.Resources.Load<string>("Tests/Crate"));
        }
        finally
        {
            // Quiet is static, so it is reset even when an assertion fails, or later tests would
            // run without logging.
            Log.Quiet = false;
        }
    }

    private sealed class Loader : Component
    {
        public Template? Loaded { get; private set; }
        /// <summary>
        /// Stays at -1 until the sequence has run to its end.
        /// </summary>
        public long DoneAtFrame { get; private set; } = -1;

        public IEnumerator CoLoad(string path)
        {
            var request = Velmora.Engine.Resources.LoadAsync<Template>(path);
            Assert.False(request.IsDone);
            Assert.Null(request.Asset);
            // Suspends the sequence until the request is done; only then is Asset read.
            yield return request;
            Loaded = request.Asset;
            DoneAtFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void An_asynchronous_load_arrives_on_a_later_frame()
    {
        using var host = new HeadlessHost();
        Velmora.Engine.Resources.Register("Tests/AsyncCrate", Crate);
        var loader = new GameObject("loader").AddComponent<Loader>();
        host.RunFrame();

        loader.StartSequence(loader.CoLoad("Tests/AsyncCrate"));
        host.RunFrames(2);

        Assert.Same(Crate, loader.Loaded);
        Assert.Equal(2, loader.DoneAtFrame);
    }
}
