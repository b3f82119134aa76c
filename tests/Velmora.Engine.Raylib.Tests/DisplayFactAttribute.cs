using Velmora.Engine.Raylib;

namespace Velmora.Engine.Raylib.Tests;

/// <summary>A test that needs an X display; without one it is skipped and says how to run it.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (WindowHost.WhyNoWindow() is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>Theory form of <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (WindowHost.WhyNoWindow() is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>Window tests run one after another: raylib keeps one window per process, on one thread.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
