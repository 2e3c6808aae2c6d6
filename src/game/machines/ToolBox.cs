using System.Numerics;
using Groundwork.Platform;

namespace Groundwork.Game.Machines;

/// <summary>
/// One box of a tool's outline, in the space of the part that carries it (a bucket, a boom, a blade): what the
/// tool would push into, for parts that are drawn but carry no solid collider of their own.
/// </summary>
public readonly record struct ToolBox(Transform Part, Vector3 Center, Vector3 Size);
