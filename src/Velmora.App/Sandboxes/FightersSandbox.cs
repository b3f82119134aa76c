using System.Numerics;
using Game;
using MeshVoxelization;
using Utilities;
using Velmora.Engine;

namespace Velmora.App.Sandboxes;

/// <summary>
/// Two voxel fighters face each other on an arena floor. With autoplay the left one is pushed at the
/// right one every 2 s and the right one charges back in between; in the window a drag pushes the left
/// one. Fighters attack while pushed and while still moving fast; swords swing when in range, chunks
/// fly, joints break, hit sparks burst, and sooner or later one dies.
/// </summary>
public sealed class FightersSandbox : ISandbox
{
    public const string LeftFighter = "Player";
    public const string RightFighter = "EnemyGrunt";
    public const float PushInterval = 2f;
    public const float PushDuration = 0.7f;
    public const float MovePower = 1000f;
    public const float FirstPush = 0.8f;

    private Director? _director;

    public string Name => "fighters";

    public void Build(SandboxContext context)
    {
        var clock = SandboxStage.PhysicsScene(context.Scene);

        BuildStage();
        _director = new GameObject("FightDirector").AddComponent<Director>();
        _director.Build(context.Autoplay, clock);
    }

    public void AddResults(IDictionary<string, object?> result)
    {
        if (_director is null)
        {
            return;
        }

        var fighters = _director.Fighters;
        result["fighters"] = fighters.Count;
        result["standing_at_end"] = fighters.Count(f => f.IsStanding);
        result["hits"] = _director.Hits;
        result["hit_effects"] = _director.HitEffects;
        result["hit_stops"] = _director.HitStops;
        result["chunks_destroyed"] = fighters.Sum(f => f.Character.ControlDestructibleVoxelSkinnedMesh.VoxelParts.Count(p => p.IsDestructed));
        result["joints_broken"] = fighters.Sum(f => f.Character.ControlDestructibleVoxelRagdoll.ActiveRagdollJoints.Count(j => j.IsBroken));
        result["dead"] = fighters.Count(f => f.Character.IsDead);
        result["min_pelvis_height_ratio_while_alive"] = Math.Round(fighters.Min(f => f.MinPelvisRatioWhileAlive), 3);
        result["pushes"] = _director.Pushes;
        result["step_ms_median"] = Math.Round(_director.Clock.MedianMilliseconds(), 4);
    }

    private static void BuildStage()
    {
        SandboxStage.Sun(new Vector3(50f, 160f, 0f));
        RenderRegistry.Of(Scene.Current).AmbientLight = new Color(0.36f, 0.4f, 0.48f);
        SandboxStage.Ground("Arena", 40f, 20, new Color(0.78f, 0.68f, 0.5f));
        SandboxStage.MainCamera(50f, new Vector3(0f, 1.9f, 5.6f), new Vector3(0f, 1f, 0f));
    }

    /// <summary>
    /// Plays the part of the fighters' controllers and participants: pushes, the attacking flag, hit
    /// effects (particles, hit stop, camera shake) at most every 0.2 s per attacker, damage on every hit;
    /// keeps the figures of the result line.
    /// </summary>
    public sealed class Director : Component
    {
        private const float AttackingSpeedThreshold = 1f;
        private const float HitEffectInterval = 0.2f;

        private readonly List<Fighter> _fighters = new();
        private bool _autoplay;
        private GlobalHitStopperObj _hitStopper = null!;
        private CameraImpulseSource _shake = null!;
        private Vector3? _cameraPosition;

        public IReadOnlyList<Fighter> Fighters => _fighters;
        public StepClock Clock { get; private set; } = null!;
        public int Hits { get; private set; }
        public int HitEffects { get; private set; }
        public int HitStops { get; private set; }
        public int Pushes => _fighters.Sum(f => f.Pushes);

        public void Build(bool autoplay, StepClock clock)
        {
            _autoplay = autoplay;
            Clock = clock;
            _hitStopper = GameObject.AddComponent<GlobalHitStopperObj>();
            _shake = GameObject.AddComponent<CameraImpulseSource>();
            _shake.Amplitude = 0.06f;
            _shake.Duration = 0.25f;
            // The first charge comes after a moment of standing off.
            _fighters.Add(Spawn(LeftFighter, new Vector3(-1.4f, 0f, 0f), Vector3.UnitX, pushPhase: FirstPush));
            _fighters.Add(Spawn(RightFighter, new Vector3(1.4f, 0f, 0f), -Vector3.UnitX, pushPhase: FirstPush + PushInterval * 0.5f));
            _fighters[0].Opponent = _fighters[1];
            _fighters[1].Opponent = _fighters[0];
        }

        protected override void FixedUpdate()
        {
            var now = Time.FixedTime;
            foreach (var fighter in _fighters)
            {
                if (fighter.Character.IsDead)
                {
                    fighter.Character.SetIsAttacking(false);
                    continue;
                }

                var push = PushFor(fighter, now);
                fighter.Step(push);
            }
        }

        protected override void LateUpdate()
        {
            if (Camera.Main is not { } camera || _fighters.Count == 0)
            {
                return;
            }

            // Keep both fighters in view: look at the point between them.
            // Once one is dead the camera stays with the survivor.
            var a = Framed(_fighters[0]);
            var b = Framed(_fighters[1]);
            var middle = (a + b) * 0.5f;
            var spread = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
            var focus = new Vector3(middle.X, 1f, middle.Z);
            // From the side of the line between them, the side the camera is already on.
            var side = MathX.NormalizeSafe(Vector3.Cross(Vector3.UnitY, (b - a) with { Y = 0f }));
            if (side == Vector3.Zero)
            {
                side = Vector3.UnitZ;
            }

            if (Vector3.Dot(side, camera.Transform.Position - focus) < 0f)
            {
                side = -side;
            }

            // The shake rides on top of the eased position, so it never feeds back into the easing.
            var goal = focus + side * (3.6f + spread * 0.9f) + new Vector3(0f, 0.9f, 0f);
            var eased = Vector3.Lerp(_cameraPosition ?? camera.Transform.Position, goal, 0.1f);
            _cameraPosition = eased;
            var shake = CameraImpulseChannel.Of(GameObject.Scene).OffsetAt(GameObject.Scene.Clock.RealTime);
            camera.Transform.Position = eased + shake;
            camera.Transform.LookAt(focus + shake);
        }

        private static Vector3 Framed(Fighter fighter) =>
            fighter.Character.IsDead && !fighter.Opponent!.Character.IsDead ? fighter.Opponent.Character.SpinePosition : fighter.Character.SpinePosition;

        private Vector3 PushFor(Fighter fighter, float now)
        {
            var towards = MathX.NormalizeSafe((fighter.Opponent!.Character.SpinePosition - fighter.Character.SpinePosition) with { Y = 0f });
            if (_autoplay)
            {
                var phase = (now + PushInterval - fighter.PushPhase) % PushInterval;
                return now >= FirstPush && phase < PushDuration && !fighter.Opponent.Character.IsDead ? towards * MovePower : Vector3.Zero;
            }

            // In the window the finger is on the left fighter: it is pushed the way the drag points on screen.
            if (fighter != _fighters[0] || !Input.GetMouseButton(0) || Camera.Main is not { } camera)
            {
                return Vector3.Zero;
            }

            var drag = fighter.DragFrom(Input.MousePosition, Input.GetMouseButtonDown(0));
            var length = Math.Clamp(drag.Length() / (camera.PixelHeight * 0.25f), 0f, 1f);
            var right = MathX.NormalizeSafe(camera.Right with { Y = 0f });
            var forward = MathX.NormalizeSafe(camera.Forward with { Y = 0f });
            return MathX.NormalizeSafe(right * drag.X + forward * drag.Y) * (MovePower * length);
        }

        private Fighter Spawn(string name, Vector3 position, Vector3 facing, float pushPhase)
        {
            var template = FighterTemplates.Load(name) ?? throw new InvalidOperationException($"no fighter template {name}");
            var root = template.Instantiate(position, Quaternion.Identity);
            var character = root.GetComponentInChildren<Character>()!;
            character.Initialize();
            character.SetOwnerParticipant(this);
            character.SetRootRotationByDirection(facing);
            var fighter = new Fighter(character, pushPhase);
            character.OnAttackToVoxelParts += (other, weapon, part, isAttacking) => OnHit(fighter, other, weapon, part, isAttacking);
            return fighter;
        }

        private void OnHit(Fighter attacker, Character other, WeaponBase weapon, DestructibleVoxelParts part, bool isAttacking)
        {
            Hits++;
            var now = Time.FixedTime;
            if (now - attacker.LastHitEffect >= HitEffectInterval)
            {
                attacker.LastHitEffect = now;
                HitEffects++;
                weapon.EmitHitParticle(part.WorldCenterPosition);
                if (!_hitStopper.IsStopping)
                {
                    HitStops++;
                }

                _hitStopper.StartDelay();
                _shake.GenerateImpulse();
            }

            other.ApplyDamage(attacker.Character, weapon, part, isAttacking ? weapon.AttackingDamageValue : weapon.DefaultDamageValue, isAttacking);
        }

        /// <summary>One fighter with the state its controller would keep: the push, the attacking flag, the drag.</summary>
        public sealed class Fighter
        {
            private readonly Transform _pelvis;
            private readonly float _restPelvisHeight;
            private bool _isStopped = true;
            private bool _wasPushing;
            private Vector3 _dragStart;

            public int Pushes { get; private set; }

            public Fighter(Character character, float pushPhase)
            {
                Character = character;
                PushPhase = pushPhase;
                _pelvis = character.ControlDestructibleVoxelRagdoll.ActiveRagdollJoints[0].Transform;
                _restPelvisHeight = _pelvis.Position.Y;
            }

            public Character Character { get; }
            public Fighter? Opponent { get; set; }
            public float PushPhase { get; }
            public float LastHitEffect { get; set; } = float.NegativeInfinity;
            public float MinPelvisRatioWhileAlive { get; private set; } = 1f;
            public float PelvisRatio => _pelvis.Position.Y / _restPelvisHeight;
            public bool IsStanding => !Character.IsDead && PelvisRatio > 0.6f;

            public Vector2 DragFrom(Vector3 mouse, bool pressed)
            {
                if (pressed)
                {
                    _dragStart = mouse;
                }

                return new Vector2(mouse.X - _dragStart.X, mouse.Y - _dragStart.Y);
            }

            /// <summary>Pushes while the force is on; attacks while pushed and while still moving fast after.</summary>
            public void Step(Vector3 push)
            {
                var pushing = push != Vector3.Zero;
                if (pushing)
                {
                    if (_isStopped || !_wasPushing)
                    {
                        Pushes++;
                    }

                    Character.SetRootRotationByDirection(push);
                    Character.Move(push);
                    Character.SetIsAttacking(true);
                    _isStopped = false;
                }
                else if (_isStopped)
                {
                    Character.SetIsAttacking(false);
                }
                else
                {
                    var fast = Character.SpineRigidbody.Velocity.Length() > AttackingSpeedThreshold;
                    Character.SetIsAttacking(fast);
                    _isStopped = !fast;
                }

                _wasPushing = pushing;
                Character.ManualFixedUpdate();
                MinPelvisRatioWhileAlive = MathF.Min(MinPelvisRatioWhileAlive, PelvisRatio);
            }
        }
    }
}
