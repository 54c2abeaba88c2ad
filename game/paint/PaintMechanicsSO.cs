using System.Numerics;

/// <summary>
/// The paint mechanics' scene values as the designers set them (data/paint/paint_mechanics.json): the
/// row of boxes, the drag plane, the goals, the popper's drag and the burst swirl.
/// </summary>
public sealed class PaintMechanicsSO
{
    /// <summary>Box templates of the row, left to right (files in data/paint/boxes, without ".json").</summary>
    public List<string> _boxes = new();
    public float _selectionCameraViewportY = 0.16f;
    public float _selectionCameraDistance = 5f;
    /// <summary>Height of the plane the held box is carried on.</summary>
    public float _movePlaneHeight = 2f;
    public int _requiredParticlesToComplete = 40;
    public Vector3 _popperRestPosition = new(0f, 1.6f, -0.6f);
    public Vector3 _popperEntryPosition = new(0f, 3.5f, -2.5f);
    public float _popperEntryDuration = 0.6f;
    /// <summary>Share of the way to the finger the popper covers each frame (1: its beam stays under the finger).</summary>
    public float _popperMoveSpeed = 1f;
    public Vector2 _injectionRotationFrequency = new(2f, 6f);
    public float _stopBlendingDuration = 1.5f;
    public float _popPercentToComplete = 0.75f;
}
