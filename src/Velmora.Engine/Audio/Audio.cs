namespace Velmora.Engine;

/// <summary>The audio backend new sources use on this thread: the null backend unless a host installs a device.</summary>
public static class Audio
{
    [ThreadStatic] private static IAudioBackend? _backend;

    public static IAudioBackend Backend
    {
        get => _backend ?? NullAudioBackend.Shared;
        set => _backend = value;
    }
}
