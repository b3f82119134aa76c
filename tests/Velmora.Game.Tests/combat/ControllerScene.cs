/*
 * Builds a small arena in which participant controllers can be tested without a level. The
 * constructor sets up host, floor, shared services, camera, scripted input and the step driver.
 * AddPlayer and AddEnemy then create fighters and hand them to the driver, and Run advances the
 * frames in which the driver refreshes the input and steps the controllers. Dispose has to run
 * after each test, since the service registry is static.
 */
using System.Numerics;
using Game;
using Utilities;
using Velmora.Engine;
using Velmora.Game.Tests.Foundation;

namespace Velmora.Game.Tests.combat;

/// <summary>
/// Fighters under their real controllers on a plain floor, seen by a main camera behind the player's
/// side; one physics step per frame, the input refreshed and latched the way the game does it.
/// </summary>
internal sealed class ControllerScene : IDisposable
{
    /// <summary>
    /// Created by a field initialiser, so it is already listening when the constructor body starts
    /// and also catches messages from the setup.
    /// </summary>
    private readonly LogCapture _log = new();

    public ControllerScene(float frameTime = 0.02f)
    {
        // A fixed seed makes the enemies' random durations repeatable; several tests count on
        // finding an enemy in mid-push after a set number of frames.
        Host = new HeadlessHost(seed: 5) { FrameTime = frameTime };
        // Single-threaded physics keeps the outcome independent of thread timing.
        PhysicsWorld.For(Host.Scene).MultiThreaded = false;
        var ground = new GameObject("Ground");
        // The box is 1 high, so a centre at -0.5 puts its top surface at height 0, where fighters
        // are placed.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        ServiceLocator.Register(new GameObject("PhysicsRoot").AddComponent<PhysicsRoot>(), allowOverride: true);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Looking from -Z towards the origin makes screen right +X and screen up +Z on the ground,
        // which the drag tests rely on.
        camera.Transform.Position = new Vector3(0f, 6f, -10f);
        camera.Transform.LookAt(Vector3.Zero);
        Script = new ScriptedInput(Host.Loop);
        Driver = new GameObject("Driver").AddComponent<StepDriver>();
    }

    public HeadlessHost Host { get; }
    public ScriptedInput Script { get; }
    public StepDriver Driver { get; }
    public InputController Input => Driver.Input;
    public List<LogEntry> Lines => _log.Lines;

    public PlayerController AddPlayer(Vector3 position) => (PlayerController)Add(position, isPlayer: true);

    public EnemyAIController AddEnemy(Vector3 position, Action<EnemyAIController>? configure = null)
    {
        var enemy = (EnemyAIController)Add(position, isPlayer: false, c => configure?.Invoke((EnemyAIController)c));
        return enemy;
    }

    public void Run(int frames) => Host.RunFrames(frames);

    public void Dispose()
    {
        _log.Dispose();
        ServiceLocator.Clear();
        Host.Dispose();
    }

    private ParticipantController Add(Vector3 position, bool isPlayer, Action<ParticipantController>? configure = null)
    {
        var template = ParticipantTemplates.Create(isPlayer ? "Player" : "Enemy", new FighterTemplateData(), isPlayer);
        var controller = template.Instantiate(position, Quaternion.Identity).GetComponent<ParticipantController>()!;
        // Comes before Initialize so that switches such as _enabledAutoPlay already hold when the
        // controller starts up.
        configure?.Invoke(controller);
        controller.Initialize();
        controller.LookForward();
        Driver.Controllers.Add(controller);
        return controller;
    }

    /// <summary>Plays the level's part: input each frame, the player first and then the enemies each physics step.</summary>
    public sealed class StepDriver : Component
    {
        public InputController Input { get; } = new();
        public List<ParticipantController> Controllers { get; } = new();

        protected override void FixedUpdate()
        {
            // Must precede the loop so that the controllers in this step read the input latched
            // for it.
            Input.BeginPhysicsStep();
            // Runs in the order of adding, so a test has to add its player before the enemies for
            // the player to move first.
            foreach (var controller in Controllers)
            {
                if (controller is PlayerController player)
                {
                    player.ManualFixedUpdate(Input);
                }
                else if (controller is EnemyAIController enemy)
                {
                    enemy.ManualFixedUpdate();
                }
            }
        }

        protected override void Update() => Input.ManualUpdate();
    }
}
