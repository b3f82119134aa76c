using Game;
using MeshVoxelization;
using Velmora.Engine;

namespace Velmora.App.Playtest;

/// <summary>
/// Counts the hits the level's characters accept and checks each burst of hit effects: after the
/// attacker's participant has handled a hit (it subscribed first), a burst should have restarted a hit
/// particle, slowed the game (hit stop) and started a camera shake. A hit inside an attacker's effect
/// interval belongs to that attacker's last burst and shows what that burst showed.
/// </summary>
public sealed class HitWatch : IDisposable
{
    /// <summary>The participant's log line for a burst of hit effects.</summary>
    public const string BurstLine = "[Participant.OnAttackToVoxelPartsHandler] apply shake, hit stop, particle";

    private readonly Scene _scene;
    private readonly List<(Character Character, Action<Character, WeaponBase, DestructibleVoxelParts, bool> Handler)> _subscriptions = new();
    private readonly Dictionary<Character, Burst> _lastBurst = new();
    private bool _burstLogged;

    public HitWatch(Scene scene, IEnumerable<Character> characters)
    {
        _scene = scene;
        Log.Received += OnLog;
        foreach (var character in characters)
        {
            Action<Character, WeaponBase, DestructibleVoxelParts, bool> handler = (_, _, _, _) => OnHit(character);
            character.OnAttackToVoxelParts += handler;
            _subscriptions.Add((character, handler));
        }
    }

    public int Hits { get; private set; }
    public int HitsWithParticle { get; private set; }
    public int HitsWithHitStop { get; private set; }
    public int HitsWithShake { get; private set; }

    public void Dispose()
    {
        Log.Received -= OnLog;
        foreach (var (character, handler) in _subscriptions)
        {
            character.OnAttackToVoxelParts -= handler;
        }

        _subscriptions.Clear();
    }

    private void OnLog(LogEntry entry)
    {
        if (entry.Message == BurstLine)
        {
            _burstLogged = true;
        }
    }

    private void OnHit(Character attacker)
    {
        Hits++;
        if (_burstLogged)
        {
            _burstLogged = false;
            _lastBurst[attacker] = new Burst(
                Particle: RenderRegistry.Of(_scene).ParticleSystems.Any(p => p.IsPlaying && p.Time == 0f),
                HitStop: _scene.Clock.TimeScale < 1f,
                Shake: CameraImpulseChannel.Of(_scene).ActiveCount > 0);
        }

        if (_lastBurst.TryGetValue(attacker, out var burst))
        {
            HitsWithParticle += burst.Particle ? 1 : 0;
            HitsWithHitStop += burst.HitStop ? 1 : 0;
            HitsWithShake += burst.Shake ? 1 : 0;
        }
    }

    private readonly record struct Burst(bool Particle, bool HitStop, bool Shake);
}
