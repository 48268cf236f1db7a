using System.Numerics;
using System.Runtime.CompilerServices;
using Rl = Raylib_cs;

namespace Vortana.Engine.Desktop;

/// <summary>
/// The one place where the game's left-handed, y-up world becomes raylib's right-handed one: a mirror in z.
/// Positions negate z, rotations become (−x, −y, z, w), model matrices get the mirror appended (and are
/// transposed for raylib's column vectors). The mirror flips triangle winding, so mesh indices are reversed
/// when uploaded (<see cref="GpuMeshes"/>). Screen pictures come out the same as the game's cameras compute.
/// </summary>
internal static class RlSpace
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToRl(Vector3 p) => new(p.X, p.Y, -p.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToRl(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>A game local-to-world matrix (row vectors) as a raylib model matrix.</summary>
    public static Matrix4x4 ToRlModel(in Matrix4x4 worldLh) => Matrix4x4.Transpose(worldLh * Mirror);

    public static Rl.Color ToRl(Color c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));
}
