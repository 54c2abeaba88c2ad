using System.Numerics;
using Engine;

/// <summary>What the tools and effects do to the soft body: pull, speed, dents, fix and the landing and burst kicks.</summary>
public partial class ElasticMesh
{
    /// <summary>Measures every vertex's distance from the new pick point; the largest becomes the pull's reach.</summary>
    public void updatePickPosition(Vector3 hitPoint)
    {
        float max = 0f;
        foreach (var vertex in _elasticVertices)
        {
            vertex.resetPickPosition(hitPoint);
            if (vertex.distanceFromPickAbsolute > max) max = vertex.distanceFromPickAbsolute;
        }
        _maxDistance = max;
    }

    /// <summary>Adds to this frame's pull (consumed by the next step).</summary>
    public void addForce(Vector3 delta) => _forceToAdd += delta;

    public void addCustomSpeed(Vector3 center, Vector3 speed, Curve curve, float maxDistance)
    {
        foreach (var vertex in _elasticVertices)
        {
            float d = Vector3.Distance(center, vertex.currentPosition);
            vertex.speed += speed * curve.Evaluate(RadiusShare(d, maxDistance));
        }
    }

    /// <summary>Moves the rest shape near a point (horizontal distance), as a dropped candy presses a dent.</summary>
    public void addCustomFinalPosition(Vector3 center, Vector3 offset, Curve curve, float maxDistance)
    {
        foreach (var vertex in _elasticVertices)
        {
            float d = HorizontalDistance(center, vertex.currentPosition);
            vertex.moveFinalPosition(offset * curve.Evaluate(RadiusShare(d, maxDistance)));
        }
    }

    /// <summary>
    /// <see cref="addCustomFinalPosition(Vector3, Vector3, Curve, float)"/> that also writes down, into
    /// <paramref name="moved"/> (cleared first), which vertices it moved and by how much, so that
    /// <see cref="undoFinalPosition"/> can take exactly that back later, however the jelly has moved since.
    /// </summary>
    public void addCustomFinalPosition(Vector3 center, Vector3 offset, Curve curve, float maxDistance, List<(int index, Vector3 offset)> moved)
    {
        moved.Clear();
        for (int i = 0; i < _elasticVertices.Length; i++)
        {
            var vertex = _elasticVertices[i];
            var o = offset * curve.Evaluate(RadiusShare(HorizontalDistance(center, vertex.currentPosition), maxDistance));
            if (o == Vector3.Zero) continue;
            vertex.moveFinalPosition(o);
            moved.Add((i, o));
        }
    }

    /// <summary>Moves the rest shape of the vertices written down by a recorded move back by what it moved them.</summary>
    public void undoFinalPosition(List<(int index, Vector3 offset)> moved)
    {
        foreach (var (index, o) in moved)
            if ((uint)index < (uint)_elasticVertices.Length) _elasticVertices[index].moveFinalPosition(-o);
        moved.Clear();
    }

    /// <summary>Gives fix around a point (horizontal distance), falling linearly to nothing at maxDistance.</summary>
    public void addPositionFix(Vector3 center, float fixPower, float maxDistance)
    {
        foreach (var vertex in _elasticVertices)
        {
            float d = HorizontalDistance(center, vertex.currentPosition);
            vertex.addPositionFix((1f - RadiusShare(d, maxDistance)) * fixPower);
        }
    }

    /// <summary>Replaces every vertex's dent by offset × curve(distance ÷ maxDistance) (full 3D distance).</summary>
    public void setCustomOffset(Vector3 center, Vector3 offset, Curve curve, float maxDistance)
    {
        foreach (var vertex in _elasticVertices)
        {
            float d = Vector3.Distance(center, vertex.currentPosition);
            vertex.customOffset = offset * curve.Evaluate(RadiusShare(d, maxDistance));
        }
    }

    /// <summary>
    /// Where a distance lies within a radius, 0 (centre) to 1 (at the edge or beyond). A radius of 0 (or
    /// less) holds no vertex, so every vertex is beyond it, also one right at the centre (never 0 ÷ 0).
    /// </summary>
    private static float RadiusShare(float distance, float maxDistance) =>
        maxDistance > 0f ? Mathf.Clamp01(distance / maxDistance) : 1f;

    public void resetCustomOffset()
    {
        foreach (var vertex in _elasticVertices) vertex.customOffset = Vector3.Zero;
    }

    public void setPositionFix(float positionFix)
    {
        foreach (var vertex in _elasticVertices) vertex.setPositionFix(positionFix);
    }

    /// <summary>Top-down texture coordinates of a point: x to u and z to v across the final shape's bounds, clamped to 0..1.</summary>
    public Vector2 positionToUV(Vector3 pos) => positionToUV(_minVertex, _maxVertex, pos);

    /// <summary>Top-down texture coordinates of a point across the bounds from min to max, clamped to 0..1.</summary>
    public static Vector2 positionToUV(Vector3 min, Vector3 max, Vector3 pos) =>
        new(Mathf.InverseLerp(min.X, max.X, pos.X), Mathf.InverseLerp(min.Z, max.Z, pos.Z));

    /// <summary>The vertex whose wanted position is nearest to pos (the first of equally near ones); none without vertices.</summary>
    public ElasticVertex? getClosestVertex(Vector3 pos)
    {
        ElasticVertex? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var vertex in _elasticVertices)
        {
            float d = Vector3.DistanceSquared(pos, vertex.wantedPosition);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = vertex;
            }
        }
        return best;
    }

    /// <summary>The wobble of a landing: the higher a vertex, the harder it is thrown up and out.</summary>
    public void dropEffect(float wiggleUpStrength, float wiggleAroundStrength)
    {
        Vector3 c = (_maxVertex + _minVertex) / 2f;
        Vector3 s = _maxVertex - _minVertex;
        float l = s.Length();
        foreach (var vertex in _elasticVertices)
        {
            Vector3 p = vertex.currentPosition;
            float h = Mathf.InverseLerp(0f, _maxVertex.Y, p.Y);
            float r = HorizontalDistance(p, c);
            Vector3 v = p - c;
            vertex.addMomentum(new Vector3(0f, h * wiggleUpStrength, 0f));
            // z is scaled by the height share of the bounds, as the designers tuned it; a final shape without
            // extent (all in one point) throws nothing outwards instead of 0 ÷ 0
            Vector3 outwards = l > 0f ? new Vector3(v.X * s.X / l, v.Y, v.Z * s.Y / l) : Vector3.Zero;
            vertex.addMomentum(outwards * (h * wiggleUpStrength) * (r * wiggleAroundStrength));
        }
    }

    /// <summary>Throws every vertex away from a centre; replaces the velocities.</summary>
    public void explodeEffect(Vector3 explodeCenter, float factor, Curve distanceCurve, float distanceFactor)
    {
        foreach (var vertex in _elasticVertices)
        {
            Vector3 d = vertex.currentPosition - explodeCenter;
            float length = d.Length();
            vertex.speed = length > 0f ? d / length * factor * distanceCurve.Evaluate(length * distanceFactor) : Vector3.Zero;
        }
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
