/*
 * Wraps one seeded System.Random from which scalars, rotations and points are drawn. Draws advance
 * that shared stream, so a seed reproduces its results only when the calls come in the same order,
 * and reading a property twice gives two draws. Rand forwards to the generator of Scene.Current,
 * looked up on each access, so it follows a change of scene.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>Seedable random numbers with the ranges game code expects.</summary>
public sealed class RandomGenerator
{
    private System.Random _random;

    public RandomGenerator(int seed) => _random = new System.Random(seed);

    /// <summary>
    /// Replaces the stream, so the sequence restarts as if newly constructed with this seed.
    /// </summary>
    public void Reseed(int seed) => _random = new System.Random(seed);

    /// <summary>Uniform in [0, 1], both ends possible.</summary>
    public float Value => (float)(_random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    /// <summary>Uniform float in [min, max], both ends possible.</summary>
    public float Range(float min, float max) => min + (max - min) * Math.Min(1f, Value);

    /// <summary>Uniform integer in [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    public Quaternion Rotation
    {
        get
        {
            // Uniform over rotations (Shoemake).
            var u1 = _random.NextDouble();
            var u2 = _random.NextDouble() * 2 * Math.PI;
            var u3 = _random.NextDouble() * 2 * Math.PI;
            var a = Math.Sqrt(1 - u1);
            // The squares of a and b sum to (1 - u1) + u1 = 1, so the quaternion is unit length
            // without normalizing.
            var b = Math.Sqrt(u1);
            return new Quaternion((float)(a * Math.Sin(u2)), (float)(a * Math.Cos(u2)), (float)(b * Math.Sin(u3)), (float)(b * Math.Cos(u3)));
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            // Equal slices of z cover equal areas of a sphere, so a uniform z avoids crowding at
            // the poles; z = 0.6 gives a ring of radius 0.8.
            var z = (float)(_random.NextDouble() * 2 - 1);
            var phi = (float)(_random.NextDouble() * 2 * Math.PI);
            var r = MathF.Sqrt(Math.Max(0f, 1 - z * z));
            return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        }
    }

    /// <summary>
    /// Volume grows with the cube of the radius, hence the cube root: a draw of 0.125 gives radius
    /// 0.5, which encloses one eighth of the ball.
    /// </summary>
    public Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt((float)_random.NextDouble());

    public Vector2 InsideUnitCircle
    {
        get
        {
            var angle = (float)(_random.NextDouble() * 2 * Math.PI);
            // Area grows with the square of the radius: a draw of 0.25 gives radius 0.5, enclosing
            // a quarter of the disc.
            var r = MathF.Sqrt((float)_random.NextDouble());
            return new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
        }
    }
}

/// <summary>The current scene's random generator.</summary>
public static class Rand
{
    public static RandomGenerator Generator => Scene.Current.Random;
    public static float Value => Generator.Value;
    public static float Range(float min, float max) => Generator.Range(min, max);
    public static int Range(int min, int max) => Generator.Range(min, max);
    public static Quaternion Rotation => Generator.Rotation;
    public static Vector3 OnUnitSphere => Generator.OnUnitSphere;
    public static Vector3 InsideUnitSphere => Generator.InsideUnitSphere;
    public static Vector2 InsideUnitCircle => Generator.InsideUnitCircle;
}
