namespace Velmora.Engine;

/// <summary>
/// Resources by path ("Levels/Level1", "DestructibleVoxelMeshes/Fighter"). Registered resources are
/// shared by the whole process; providers can produce them on first request (files under content/).
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, object> Registered = new(StringComparer.Ordinal);
    private static readonly List<Func<string, object?>> Providers = new();
    private static readonly object Gate = new();

    public static void Register(string path, object resource)
    {
        lock (Gate)
        {
            Registered[path] = resource;
        }
    }

    /// <summary>Adds a source consulted, in order of addition, for paths nobody registered.</summary>
    public static void AddProvider(Func<string, object?> provider)
    {
        lock (Gate)
        {
            Providers.Add(provider);
        }
    }

    public static bool Unregister(string path)
    {
        lock (Gate)
        {
            return Registered.Remove(path);
        }
    }

    /// <summary>The resource at <paramref name="path"/> as a <typeparamref name="T"/>, or null (logged).</summary>
    public static T? Load<T>(string path) where T : class
    {
        var found = Find(path);
        if (found is T match)
        {
            return match;
        }

        Log.Warning("[Resources] not found: {0} ({1})", path, typeof(T).Name);
        return null;
    }

    public static bool Exists(string path) => Find(path) is not null;

    /// <summary>Loads on a later frame: the request is done from the frame after the one that made it.</summary>
    public static ResourceRequest<T> LoadAsync<T>(string path) where T : class =>
        new(path, Scene.Current.Clock);

    private static object? Find(string path)
    {
        Func<string, object?>[] providers;
        lock (Gate)
        {
            if (Registered.TryGetValue(path, out var resource))
            {
                return resource;
            }

            providers = Providers.ToArray();
        }

        foreach (var provider in providers)
        {
            if (provider(path) is { } made)
            {
                lock (Gate)
                {
                    Registered.TryAdd(path, made);
                    return Registered[path];
                }
            }
        }

        return null;
    }
}

/// <summary>An asynchronous load; yield it in a sequence to wait for it.</summary>
public sealed class ResourceRequest<T> : IYieldInstruction where T : class
{
    private readonly Clock _clock;
    private readonly long _requestedFrame;
    private T? _asset;
    private bool _loaded;

    internal ResourceRequest(string path, Clock clock)
    {
        Path = path;
        _clock = clock;
        _requestedFrame = clock.FrameCount;
    }

    public string Path { get; }

    public bool IsDone => _clock.FrameCount > _requestedFrame;

    /// <summary>The loaded resource once done (null if missing); null before.</summary>
    public T? Asset
    {
        get
        {
            if (!IsDone)
            {
                return null;
            }

            if (!_loaded)
            {
                _loaded = true;
                _asset = Resources.Load<T>(Path);
            }

            return _asset;
        }
    }

    bool IYieldInstruction.KeepWaiting => !IsDone;
}
