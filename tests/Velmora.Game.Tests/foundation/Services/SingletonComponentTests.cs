/*
 * Checks the singleton behaviour of a scene component, with ServiceLocator as the example.
 * Instance finds the active component in the scene or gives null, and an extra component destroys
 * itself. The last two tests cover the harder cases: two components waking in one batch, and a
 * replacement after the known instance is destroyed.
 */
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.Foundation.Services;

public class SingletonComponentTests
{
    [Fact]
    public void Instance_finds_the_scene_component()
    {
        using var host = new HeadlessHost(seed: 1);
        Assert.Null(ServiceLocator.Instance);

        var registry = new GameObject("registry").AddComponent<ServiceLocator>();

        Assert.Same(registry, ServiceLocator.Instance);
    }

    [Fact]
    public void A_second_instance_destroys_itself_with_an_error_and_the_first_stays()
    {
        using var host = new HeadlessHost(seed: 1);
        using var log = new LogCapture();
        var first = new GameObject("first").AddComponent<ServiceLocator>();

        var second = new GameObject("second").AddComponent<ServiceLocator>();
        // The duplicate is checked after a full frame, by which time its destruction is complete.
        host.RunFrame();

        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, ServiceLocator.Instance);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal("[ServiceLocator.Awake] exists singleton instance", line.Message);
    }

    [Fact]
    public void Two_instances_woken_in_one_batch_leave_exactly_one()
    {
        using var host = new HeadlessHost(seed: 1);
        using var log = new LogCapture();
        var template = new Template("pair", root =>
        {
            // The component that wakes first sits second in the hierarchy, so a scene search made
            // as it wakes finds the other one.
            var first = new GameObject("first", root.Transform);
            var second = new GameObject("second", root.Transform);
            // The order of these two calls matters: the second child gets its component first and
            // so wakes first.
            second.AddComponent<ServiceLocator>();
            first.AddComponent<ServiceLocator>();
        });

        var root = template.Instantiate();

        var survivors = root.GetComponentsInChildren<ServiceLocator>();
        // Either component may survive, but exactly one must, and Instance has to agree with it.
        // Two that each yielded to the other would leave none.
        Assert.Single(survivors);
        Assert.Same(survivors[0], ServiceLocator.Instance);
    }

    [Fact]
    public void Instance_looks_again_once_the_known_one_is_destroyed()
    {
        using var host = new HeadlessHost(seed: 1);
        var first = new GameObject("first").AddComponent<ServiceLocator>();
        Assert.Same(first, ServiceLocator.Instance);
        var spareObject = new GameObject("spare");
        spareObject.SetActive(false);
        // Added to an inactive object, the spare exists beside the first one without being
        // destroyed as a duplicate.
        var spare = spareObject.AddComponent<ServiceLocator>();

        GameObject.DestroyImmediate(first.GameObject);
        Assert.Null(ServiceLocator.Instance); // the spare is inactive
        spareObject.SetActive(true);

        // The destroyed instance and the null result must not stick: once the spare is active,
        // Instance finds it.
        Assert.Same(spare, ServiceLocator.Instance);
    }
}
