/*
 * Checks the static registry of ServiceLocator: registering, replacing, resolving and removing
 * services by type. The registry is shared by the whole process and is not tied to a scene, so
 * every test starts by clearing it. Resolving a type that has no entry gives null.
 */
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.Foundation.Services;

public class ServiceLocatorTests
{
    private interface IScore
    {
    }

    private sealed class Score : IScore
    {
    }

    private sealed class Level
    {
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this runs before each one
    /// and drops entries left by earlier tests.
    /// </summary>
    public ServiceLocatorTests() => ServiceLocator.Clear();

    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(true, 1, false)]
    public void A_second_registration_replaces_the_first_only_with_override(bool allowOverride, int expectedIndex, bool warns)
    {
        using var log = new LogCapture();
        var first = new Score();
        var second = new Score();

        ServiceLocator.Register<IScore>(first, false);
        ServiceLocator.Register<IScore>(second, allowOverride);

        // The index names the expected winner: 0 keeps the first object, 1 means the second
        // replaced it.
        Assert.Same(new[] { first, second }[expectedIndex], ServiceLocator.Resolve<IScore>());
        // A refused registration logs one warning and does not throw; an allowed override is
        // silent.
        if (warns)
        {
            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Equal("[ServiceLocator.Register] exists key", line.Message);
        }
        else
        {
            Assert.Empty(log.Lines);
        }
    }

    [Fact]
    public void Entries_are_keyed_by_the_registered_type_not_the_object_class()
    {
        var score = new Score();
        ServiceLocator.Register<IScore>(score);

        Assert.Same(score, ServiceLocator.Resolve<IScore>());
        // Lookup uses the exact type given at registration, so the object's own class finds
        // nothing.
        Assert.Null(ServiceLocator.Resolve<Score>());
    }

    [Fact]
    public void Remove_and_Clear_drop_registrations()
    {
        ServiceLocator.Register<IScore>(new Score());
        ServiceLocator.Register(new Level());

        ServiceLocator.Remove<IScore>();
        Assert.Null(ServiceLocator.Resolve<IScore>());
        Assert.NotNull(ServiceLocator.Resolve<Level>());

        ServiceLocator.Register<IScore>(new Score());
        ServiceLocator.Clear();
        Assert.Null(ServiceLocator.Resolve<IScore>());
        Assert.Null(ServiceLocator.Resolve<Level>());
    }

    [Fact]
    public void Registrations_outlive_the_scene_that_made_them()
    {
        var level = new Level();
        // The braces dispose the first host, and its scene, before the next one is created.
        using (var host = new HeadlessHost(seed: 1))
        {
            new GameObject("registry").AddComponent<ServiceLocator>();
            ServiceLocator.Register(level);
        }

        using var next = new HeadlessHost(seed: 1);
        Assert.Same(level, ServiceLocator.Resolve<Level>());
    }
}
