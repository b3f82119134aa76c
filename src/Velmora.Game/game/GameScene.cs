using Tavrik;
using System.Numerics;
using Tavrik.HyperCasual;
using Utilities;
using Velmora.Engine;

namespace Game;

/// <summary>What the host may choose about a game run.</summary>
public sealed record GameSceneOptions
{
    /// <summary>0-based index into the level list to start this run at, leaving the stored progress alone; null resumes it.</summary>
    public int? StartLevelIndex { get; init; }
}

/// <summary>
/// The game scene: the main camera with its rig, the event system, the sound manager, the registry,
/// the system service, the level manager and its level root, the result screen, the HUD and <see cref="Main"/>.
/// </summary>
public static class GameScene
{
    public const float FieldOfView = 45f;

    public static Main Build(Scene scene, GameSceneOptions? options = null)
    {
        options ??= new GameSceneOptions();
        scene.MakeCurrent();
        PhysicsWorld.For(scene);
        AudioClipFiles.Install();
        Main main;
        using (scene.BeginConstruction())
        {
            var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            var camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = FieldOfView;
            cameraObject.Transform.Position = new Vector3(0f, 6f, -10f);
            cameraObject.Transform.LookAt(Vector3.Zero);
            cameraObject.AddComponent<CameraBrain>();

            new GameObject("EventSystem").AddComponent<EventSystem>();
            var sound = new GameObject("SoundManager").AddComponent<SoundManager>();
            sound.assetRootPath = GameSoundNames.Folder;
            var registry = new GameObject("ServiceLocator").AddComponent<ServiceLocator>();
            var system = new GameObject("SystemService").AddComponent<SystemService>();
            system.soundManager = sound;
            new GameObject("ScalabilityAdWrapperLauncher").AddComponent<ScalabilityAdWrapperLauncher>();

            var levelManager = new GameObject("LevelManager").AddComponent<LevelManager>();
            levelManager._levelRoot = new GameObject("LevelRoot").Transform;
            levelManager._levelList = LevelTemplates.LoadList() ?? new LevelListScriptableObject();

            var screen = ResultScreen.Build();
            // In play the retry button waits in a corner, out of the fight's way; the drag readout is for the showcase.
            var retry = screen.RetryButton.GameObject.GetComponent<RectTransform>()!;
            retry.Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(170f, 60f), new Vector2(1f, 1f));
            foreach (var label in retry.GetComponentsInChildren<Text>())
            {
                label.FontSize = 32f;
            }

            screen.InputReadout.GameObject.SetActive(false);
            main = new GameObject("Main").AddComponent<Main>();
            main._levelManager = levelManager;
            main._uiManager = screen.Manager;
            main._serviceLocator = registry;
            main._systemService = system;
            main._startLevelIndexOverride = options.StartLevelIndex;
            var audio = new GameObject("GameAudio").AddComponent<GameAudio>();
            audio._main = main;
            audio._sound = sound;
            GameHud.Build(main);
            KitCanvas.Build(system, main);
        }

        return main;
    }
}
