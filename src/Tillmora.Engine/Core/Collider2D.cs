/*
 * Answers whether a point hits a box or circle, each centred on its offset in the owner's local
 * space, so callers convert the point first.
 */
using System.Numerics;

namespace Tillmora.Engine.Core;

/// <summary>A hit shape in a node's local space.</summary>
public abstract class Collider2D
{
    /// <summary>Whether a point in the owner's local space is inside the shape.</summary>
    public abstract bool ContainsLocal(Vector2 localPoint);

    /// <summary>
    /// Neither shape's containment test reads this flag.
    /// </summary>
    public bool Enabled { get; set; } = true;
}

public sealed class BoxCollider2D : Collider2D
{
    public BoxCollider2D(Vector2 size, Vector2 offset = default)
    {
        Size = size;
        Offset = offset;
    }

    public Vector2 Size { get; set; }

    public Vector2 Offset { get; set; }

    public override bool ContainsLocal(Vector2 p)
    {
        var d = p - Offset;
        // Edges count as inside: size (4, 2) at offset (1, 0) covers x -1 to 3, y -1 to 1.
        return MathF.Abs(d.X) <= Size.X / 2 && MathF.Abs(d.Y) <= Size.Y / 2;
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public CircleCollider2D(float radius, Vector2 offset = default)
    {
        Radius = radius;
        Offset = offset;
    }

    public float Radius { get; set; }

    public Vector2 Offset { get; set; }

    /// <summary>
    /// Comparing squares avoids a square root; the rim counts as inside.
    /// </summary>
    public override bool ContainsLocal(Vector2 p) => Vector2.DistanceSquared(p, Offset) <= Radius * Radius;
}
