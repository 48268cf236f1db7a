using Vortana.Engine;

namespace Vortana;

/// <summary>What kind of surface a level collider is.</summary>
public enum ENV_TYPE
{
    GROUND = 0,
    CELING = 1,
    WALL_LEFT = 2,
    WALL_RIGHT = 3,
}

/// <summary>
/// Marks a surface collider (tagged "Ground", "Celing" or "Wall", on layer "Default"): its kind and a point on
/// its reference line. The hero snaps its landing point to that line and takes its wall facing from the kind.
/// </summary>
public class ReferenceENV : Component
{
    public ENV_TYPE envType;
    public Node? posCheck;
}
