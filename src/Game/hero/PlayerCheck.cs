using System.Numerics;
using Vortana.Engine;
using Vortana.Engine.Physics;

namespace Vortana;

/// <summary>
/// The hero's landing-point corrector: a small object the hero moves to a point, which then snaps itself to the
/// reference line of a nearby ceiling, ground or wall. The hero reads the corrected point back from its position.
/// </summary>
public class PlayerCheck : Component
{
    public const float GameplayDepth = -6.9f;

    /// <summary>Put the corrected point in the gameplay plane.</summary>
    public bool ChangeZ = true;

    static readonly int SurfaceMask = 1 << Layers.Default;

    /// <summary>
    /// Moves to <paramref name="point"/> and snaps to a surface close by. Each ray starts from where the
    /// previous step left the corrector: a ceiling just above, a ground just below, a right-hand wall, a
    /// left-hand wall. A point on a wall's face sits right on the end of the floor or ceiling that meets the
    /// wall there, where the up and down rays slip past it; so once a wall has pushed the point off its face,
    /// the ceiling and the ground are looked for again from there (a point at the foot of a wall ends standing
    /// height above the floor, one at its top hanging height under the ceiling).
    /// </summary>
    public void OnCheckLimit(Vector3 point)
    {
        var p = point;
        SnapVertical(ref p);
        if (SnapToWalls(ref p))
        {
            SnapVertical(ref p);
            SnapToWalls(ref p);
        }
        // The plane is a world depth: the corrector may ride along under the hero, whose own axes are turned.
        if (ChangeZ) p.Z = GameplayDepth;
        Node.Position = p;
    }

    static void SnapVertical(ref Vector3 p)
    {
        if (Probe(new Vector3(p.X, p.Y - 0.3f, p.Z), Vector3.UnitY, 1.5f, "Celing", out var env) && env.posCheck)
            p.Y = env.posCheck!.Position.Y + CONFIG.POS_CELING;

        if (Probe(new Vector3(p.X, p.Y + 0.3f, p.Z), -Vector3.UnitY, 1.1f, "Ground", out env) && env.posCheck)
            p.Y = env.posCheck!.Position.Y + CONFIG.POS_GROUND;
    }

    // True when a wall moved the point.
    static bool SnapToWalls(ref Vector3 p)
    {
        float x = p.X;
        if (Probe(new Vector3(p.X - 0.3f, p.Y, p.Z), Vector3.UnitX, 0.77f, "Wall", out var env) && env.posCheck && env.envType == ENV_TYPE.WALL_RIGHT)
            p.X = env.posCheck!.Position.X + CONFIG.POS_WALL;

        if (Probe(new Vector3(p.X + 0.3f, p.Y, p.Z), -Vector3.UnitX, 0.77f, "Wall", out env) && env.posCheck && env.envType == ENV_TYPE.WALL_LEFT)
            p.X = env.posCheck!.Position.X - CONFIG.POS_WALL;
        return p.X != x;
    }

    static bool Probe(Vector3 origin, Vector3 dir, float length, string tag, out ReferenceENV env)
    {
        env = null!;
        if (!Phys.Raycast(origin, dir, out var hit, length, SurfaceMask)) return false;
        if (!hit.Node.CompareTag(tag)) return false;
        var found = hit.Node.GetComponent<ReferenceENV>();
        if (found == null) { WarnUnmarked(hit.Node); return false; }
        env = found;
        return true;
    }

    static Node? _lastWarned;

    static void WarnUnmarked(Node surface)
    {
        if (ReferenceEquals(_lastWarned, surface)) return;
        _lastWarned = surface;
        Log.Warn($"surface '{surface.Path}' is tagged '{surface.Tag}' but has no ReferenceENV: the landing point is not corrected");
    }
}
