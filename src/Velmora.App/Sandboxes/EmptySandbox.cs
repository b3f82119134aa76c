namespace Velmora.App.Sandboxes;

/// <summary>
/// Nothing at all: the window only clears and presents each frame. Its frame time is the floor under
/// every other scene's on the same machine and window size.
/// </summary>
public sealed class EmptySandbox : ISandbox
{
    public string Name => "empty";

    public void Build(SandboxContext context)
    {
    }

    public void AddResults(IDictionary<string, object?> result)
    {
    }
}
