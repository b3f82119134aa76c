using Velmora.Engine;

namespace Game;

/// <summary>
/// The physics layers of fighters. Bones push bones and the ground; standing chunks are triggers that
/// only blades look for; bounds touch nothing and are found by the attack range's sensor.
/// </summary>
public static class FighterLayers
{
    public const int Default = 0;
    public const int Bone = 8;
    public const int Chunk = 9;
    public const int Weapon = 10;
    public const int AttackRange = 11;
    public const int Bounds = 12;

    public static void Configure(PhysicsWorld world)
    {
        world.IgnoreLayerCollision(Bone, Chunk);
        for (var layer = 0; layer < PhysicsWorld.LayerCount; layer++)
        {
            world.IgnoreLayerCollision(Bounds, layer);
        }
    }
}
