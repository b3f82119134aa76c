namespace Velmora.App.Sandboxes;

/// <summary>
/// A scene that shows one capability on its own (physics, voxel, fighters ...), opened with
/// <c>--scene NAME</c>. Every class implementing this in the app is found by name.
/// </summary>
public interface ISandbox
{
    /// <summary>The name after <c>--scene</c>.</summary>
    string Name { get; }

    /// <summary>Builds the scene's objects.</summary>
    void Build(SandboxContext context);

    /// <summary>Adds the sandbox's own figures to the result line of a timed run.</summary>
    void AddResults(IDictionary<string, object?> result);

    /// <summary>The scene has done what the run asked of it (e.g. a number of levels) and the run may end.</summary>
    bool IsFinished => false;
}
