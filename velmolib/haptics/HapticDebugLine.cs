using Engine;

namespace VelmoLib;

/// <summary>
/// One line of the haptic debug display, for the UI layer to draw: a text and, in screen pixels from the
/// top-left corner, the box of its record (a 100 × 100 cell per record that shrinks to its centre over the
/// record's lifetime), tinted with the record's colour.
/// </summary>
public readonly record struct HapticDebugLine(string text, Color color, float x, float y, float size);
