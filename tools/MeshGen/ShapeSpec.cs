namespace MeshGen;

/// <summary>How the top of the body rises from its rim towards the inside.</summary>
public enum TopStyle
{
    /// <summary>Smooth pillow: the height eases in from the rim (no crease).</summary>
    Pillow,
    /// <summary>Straight ramp: a faceted, cut-gem top.</summary>
    Ramp,
}

/// <summary>
/// One jelly body: its top-view outline and its side profile. All lengths in metres of the jelly's
/// own space; the base of every body lies on y = 0.
/// </summary>
public sealed record ShapeSpec(
    string Name,
    Sdf Outline,
    double HalfExtent,      // the outline is centred and scaled so that its larger half width is this
    double SideHeight,      // height of the straight side wall's top
    double RimRadius,       // radius of the rounded rim between side and top
    double BaseRadius,      // radius of the small rounding at the base
    double Bulge,           // how much the top rises above the rim, reached BulgeWidth inside it
    double BulgeWidth,
    TopStyle Top = TopStyle.Pillow,
    Func<double, double, double>? Relief = null, // extra height over the top at (x, z)
    double? RimHeight = null,                   // height of the rim's quarter ellipse (default: its radius)
    double RidgeSoftening = 0);                 // width (m) over which the top's and rim's heights are smoothed round each ring
