using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.UI;

/// <summary>A headless scene with a 1280x720 canvas at scale 1, an event system and a scripted pointer.</summary>
internal sealed class UITestScene : IDisposable
{
    public UITestScene()
    {
        Host = new HeadlessHost();
        var root = new GameObject("Canvas");
        Canvas = root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        EventSystem = new GameObject("EventSystem").AddComponent<EventSystem>();
        EventSystem.PointerSource = Pointer;
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public EventSystem EventSystem { get; }
    public ScriptedPointer Pointer { get; } = new();

    /// <summary>An image of <paramref name="size"/> whose centre sits at <paramref name="center"/> pixels from the bottom left.</summary>
    public T Add<T>(string name, Vector2 center, Vector2 size, Transform? parent = null) where T : Component, new()
    {
        var gameObject = new GameObject(name, parent ?? Canvas.Transform);
        gameObject.AddComponent<RectTransform>().Place(Vector2.Zero, center, size);
        if (typeof(T) != typeof(Image) && !typeof(Graphic).IsAssignableFrom(typeof(T)))
        {
            gameObject.AddComponent<Image>();
        }

        return gameObject.AddComponent<T>();
    }

    public void Click(Vector2 position)
    {
        Pointer.Click(position);
        Host.RunFrames(2);
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
