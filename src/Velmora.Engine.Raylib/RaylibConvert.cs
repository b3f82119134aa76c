using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Velmora.Engine.Raylib;

/// <summary>Conversions between engine values and raylib's.</summary>
internal static class RaylibConvert
{
    /// <summary>
    /// Raylib's matrices are column-vector matrices stored row by row, which is the transpose of a
    /// System.Numerics (row-vector) matrix of the same transform.
    /// </summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 engine) => Matrix4x4.Transpose(engine);

    public static RlColor ToColor(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));
}
