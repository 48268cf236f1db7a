using Vortana.Engine;

namespace Vortana.View;

/// <summary>Marks a piece of a cracking rock (the rock itself is <see cref="CrackingRockController"/>).</summary>
public sealed class CrackingRockView : Component
{
}
