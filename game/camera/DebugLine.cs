using System.Numerics;
using Engine;

/// <summary>A line the development tools may draw (from, to, colour).</summary>
public readonly record struct DebugLine(Vector3 from, Vector3 to, Color color);
