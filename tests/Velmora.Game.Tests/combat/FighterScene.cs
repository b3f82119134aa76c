/*
 * The constructor prepares host, physics world, ground and PhysicsRoot. Add then places a fighter,
 * initialises it and attaches a Ticker, through which Run drives it as the frames advance. Dispose
 * clears the shared service locator and then ends the host.
 */
using System.Numerics;
using Game;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.combat;

/// <summary>A headless arena: ground, physics root, and fighters built from template data, initialised and ticked every physics step.</summary>
internal sealed class FighterScene : IDisposable
{
    public FighterScene()
    {
        Log.Quiet = true;
        Host = new HeadlessHost(seed: 7) { FrameTime = 0.02f };
        World = PhysicsWorld.For(Host.Scene);
        World.MultiThreaded = false;
        var ground = new GameObject("Ground");
        // The box is 1 m high and centred at -0.5, so its top lies at y = 0, the height at which
        // the tests place fighters.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        ServiceLocator.Register(new GameObject("PhysicsRoot").AddComponent<PhysicsRoot>(), allowOverride: true);
    }

    public HeadlessHost Host { get; }
    public PhysicsWorld World { get; }
    public List<Character> Fighters { get; } = new();

    public Character Add(Vector3 position, Template? template = null)
    {
        template ??= FighterFactory.CreateTemplate("Fighter", new FighterTemplateData());
        var root = template.Instantiate(position, Quaternion.Identity);
        var character = root.GetComponentInChildren<Character>()!;
        character.Initialize();
        // Added only after Initialize, so that ManualFixedUpdate cannot reach a character that is
        // not yet initialised.
        root.AddComponent<Ticker>().Character = character;
        Fighters.Add(character);
        return character;
    }

    public void Run(int frames) => Host.RunFrames(frames);

    public void Dispose()
    {
        // The locator is static, so without this the PhysicsRoot of a finished scene would still
        // be registered when the next test starts.
        ServiceLocator.Clear();
        Host.Dispose();
    }

    /// <summary>Stands in for the participant: runs the character every physics step.</summary>
    private sealed class Ticker : Component
    {
        public Character? Character { get; set; }

        protected override void FixedUpdate() => Character?.ManualFixedUpdate();
    }
}
