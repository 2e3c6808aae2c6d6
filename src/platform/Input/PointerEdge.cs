using System.Numerics;

namespace Groundwork.Platform;

/// <summary>One change of the main pointer button: pressed or let go, and where the pointer was then.</summary>
public readonly record struct PointerEdge(bool Down, Vector2 At);
