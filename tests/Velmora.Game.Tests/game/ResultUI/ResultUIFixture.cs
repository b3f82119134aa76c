/*
 * Sets up the result screen's UI in a headless host, with a pointer the test controls, so that
 * UIManager can be exercised without the rest of the game. The constructor creates the canvas and
 * event system, then the elements, and finally the manager with its references. Pop and Element do
 * the placing, using pixel centres and sizes. Tests steer Pointer and run Host, then read the
 * exposed elements.
 */
using System.Numerics;
using Game;
using Velmora.Engine;

namespace Velmora.Game.Tests.GameFlow.ResultUI;

/// <summary>A canvas holding the result screen's pieces: two popping images, a retry button, a marker, a debug text.</summary>
internal sealed class ResultUIFixture : IDisposable
{
    public ResultUIFixture(float frameTime = 0.02f)
    {
        Host = new HeadlessHost { FrameTime = frameTime };
        // The references are assigned inside the scope, so the components are fully wired when it
        // closes.
        using (Host.Scene.BeginConstruction())
        {
            var canvasObject = new GameObject("Canvas");
            canvasObject.AddComponent<Canvas>();
            canvasObject.AddComponent<GraphicRaycaster>();
            EventSystem = new GameObject("EventSystem").AddComponent<EventSystem>();
            // Pointer has a property initializer, so it exists before this constructor body runs.
            EventSystem.PointerSource = Pointer;

            Completed = Pop(canvasObject.Transform, "Cleared");
            Failed = Pop(canvasObject.Transform, "Failed");
            RetryButton = Element<Button>(canvasObject.Transform, "Retry", new Vector2(640f, 100f), new Vector2(200f, 80f));
            // The marker spans 25 to 55 in Y and the retry button 60 to 140, so they do not
            // overlap and a press on the button's centre cannot hit the marker.
            Marker = Element<Image>(canvasObject.Transform, "Marker", new Vector2(640f, 40f), new Vector2(30f, 30f));
            DebugText = Element<Text>(canvasObject.Transform, "Debug", new Vector2(100f, 700f), new Vector2(200f, 30f));

            Manager = canvasObject.AddComponent<UIManager>();
            Manager._completedLevelAnimation = Completed;
            Manager._failedLevelAnimation = Failed;
            Manager._retryButton = RetryButton;
            Manager._playerAnnotationImage = Marker;
            Manager._inputPositionView = DebugText;
        }
    }

    public HeadlessHost Host { get; }
    public EventSystem EventSystem { get; }
    public ScriptedPointer Pointer { get; } = new();
    public UIManager Manager { get; }
    public LevelResultUIAnimation Completed { get; }
    public LevelResultUIAnimation Failed { get; }
    public Button RetryButton { get; }
    public Image Marker { get; }
    public Text DebugText { get; }

    public void Dispose()
    {
        Host.Dispose();
    }

    private static LevelResultUIAnimation Pop(Transform canvas, string name)
    {
        // The animation sits on its own object beside the image, so hiding the image's object does
        // not switch off the component that drives it.
        var holder = new GameObject(name + "Animation", canvas);
        var animation = holder.AddComponent<LevelResultUIAnimation>();
        animation.levelCompleteImg = Element<Image>(canvas, name, new Vector2(640f, 400f), new Vector2(300f, 120f));
        return animation;
    }

    private static T Element<T>(Transform parent, string name, Vector2 center, Vector2 size) where T : Component, new()
    {
        var gameObject = new GameObject(name, parent);
        gameObject.AddComponent<RectTransform>().Place(Vector2.Zero, center, size);
        // A component that draws nothing itself, such as Button, gets an Image first, which gives
        // the raycaster something to hit. Image and Text are graphics already and need no second
        // one.
        if (!typeof(Graphic).IsAssignableFrom(typeof(T)))
        {
            gameObject.AddComponent<Image>();
        }

        return gameObject.AddComponent<T>();
    }
}
