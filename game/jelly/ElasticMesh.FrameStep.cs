using System.Numerics;
using Engine;

/// <summary>The soft body's frame step: every vertex's spring pulled once, then the live mesh rewritten.</summary>
public partial class ElasticMesh
{
    protected override void LateUpdate() => step(Time.DeltaTime);

    /// <summary>
    /// One frame of the soft body (the engine calls it once a frame after the updates, so the tools' pull
    /// and dents of this frame show in this frame). Steps longer than <see cref="MaxStep"/> are cut to it.
    /// </summary>
    public void step(float deltaTime)
    {
        var verts = _elasticVertices;
        var mesh = _currentMesh;
        if (verts.Length == 0 || mesh is null) return;
        BakeCurves();
        var gains = new TableGains(_gainTable!, _jellyParams._springFactor, _jellyParams._dampingFactor);
        // without pull this frame its strength cannot matter
        stepVertices(MathF.Min(deltaTime, MaxStep), _forceToAdd, _forceToAdd != Vector3.Zero, _maxDistance, gains);

        bool ownTopology = ReferenceEquals(mesh.Vertices, _positions) && mesh.Normals.Length == _positions.Length
            && mesh.TopologyVersion == _topologyVersion;
        if (ownTopology)
        {
            ScatterNormals(mesh.Normals);
            mesh.MarkChanged();
        }
        else mesh.RecalculateNormals(); // someone changed the mesh's arrays: the engine's checked way
        _forceToAdd = Vector3.Zero;
    }

    /// <summary>
    /// Steps every vertex. A vertex whose gain functions were replaced by other code calls them; the others
    /// evaluate the baked tables inline.
    /// </summary>
    private void stepVertices(float step, Vector3 f, bool pull, float reach, TableGains g)
    {
        var verts = _elasticVertices;
        var positions = _positions;
        var springGetter = _springGetter;
        var damperGetter = _damperGetter;
        var pullCurve = _pullTable!;
        for (int i = 0; i < verts.Length; i++)
        {
            var vertex = verts[i];
            float strength = pull ? Mathf.Clamp(pullCurve.Evaluate(vertex.distanceFromPickAbsolute / reach), 0f, 1f) : 0f;
            if (ReferenceEquals(vertex.springGetter, springGetter) && ReferenceEquals(vertex.damperGetter, damperGetter))
                vertex.pull(f, strength, step, ref g);
            else
                vertex.pull(f, strength, step);
            positions[i] = vertex.currentPosition;
        }
    }

    /// <summary>The spring curve at the position error, times the spring factor.</summary>
    public float calculateSpring(float positionError)
    {
        GainTable().Evaluate(positionError, out float spring, out _);
        return spring * _jellyParams._springFactor;
    }

    /// <summary>The damping curve at the position error, times the damping factor.</summary>
    public float calculateDamper(float positionError)
    {
        GainTable().Evaluate(positionError, out _, out float damper);
        return damper * _jellyParams._dampingFactor;
    }

    private BakedCurvePair GainTable()
    {
        if (_gainTable is null || !_gainTable.Bakes(_jellyParams.springCurve, _jellyParams.dampingCurve))
            _gainTable = new BakedCurvePair(_jellyParams.springCurve, _jellyParams.dampingCurve);
        return _gainTable;
    }

    /// <summary>What <see cref="calculateSpring"/> and <see cref="calculateDamper"/> compute, in a form the frame step inlines.</summary>
    private readonly struct TableGains(BakedCurvePair table, float springFactor, float dampingFactor) : ElasticVertex.IGains
    {
        public void evaluate(float positionError, out float spring, out float damper)
        {
            table.Evaluate(positionError, out spring, out damper);
            spring *= springFactor;
            damper *= dampingFactor;
        }
    }

    /// <summary>The curves are read for every vertex every frame: sample them into tables (again when the parameters change).</summary>
    private void BakeCurves()
    {
        if (_pullTable is not null && ReferenceEquals(_pullTable.Source, _jellyParams.pullCurve)
            && _gainTable is not null && _gainTable.Bakes(_jellyParams.springCurve, _jellyParams.dampingCurve)) return;
        Table(ref _pullTable, _jellyParams.pullCurve);
        GainTable();
    }

    private static BakedCurve Table(ref BakedCurve? table, Curve curve)
    {
        if (table is null || !ReferenceEquals(table.Source, curve)) table = new BakedCurve(curve);
        return table;
    }
}
