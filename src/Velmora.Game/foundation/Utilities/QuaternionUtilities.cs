using System.Numerics;
using Velmora.Engine;

namespace Utilities;

public class QuaternionUtilities : Component
{
    /// <summary>A rotation from three Euler angles, each drawn from -180..180 degrees (x, then y, then z).</summary>
    public static Quaternion RandomQuaternion()
    {
        var x = Rand.Range(-180f, 180f);
        var y = Rand.Range(-180f, 180f);
        var z = Rand.Range(-180f, 180f);
        return MathX.Euler(x, y, z);
    }
}
