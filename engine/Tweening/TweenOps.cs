/*
 * Supplies the per-type arithmetic that lets one generic Tweener animate floats, vectors, colours
 * and rotations. At startup the tweener uses Add to turn a relative end into an absolute one and
 * Sub to record the change; each update then uses Lerp between the ends. The implementations hold
 * no state, so tweens share one instance of each.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>The arithmetic a value tween needs for each kind of value it animates.</summary>
internal static class TweenOps
{
    internal interface IOps<T>
    {
        /// <summary>Unclamped, so overshooting eases (back, elastic) go past the end.</summary>
        T Lerp(T a, T b, float t);
        T Add(T a, T b);
        T Sub(T a, T b);
        /// <summary>
        /// Incremental loops shift both ends by the change times the loop index: from 2 to 5, the
        /// change is 3, so loop 2 adds 6 and runs from 8 to 11.
        /// </summary>
        T Scale(T a, float k);
        /// <summary>Whether incremental loops can add up the change of a loop.</summary>
        bool Increments { get; }
    }

    internal sealed class FloatOps : IOps<float>
    {
        public static readonly FloatOps Instance = new();
        public float Lerp(float a, float b, float t) => a + (b - a) * t;
        public float Add(float a, float b) => a + b;
        public float Sub(float a, float b) => a - b;
        public float Scale(float a, float k) => a * k;
        public bool Increments => true;
    }

    internal sealed class Vector2Ops : IOps<Vector2>
    {
        public static readonly Vector2Ops Instance = new();
        public Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
        public Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public Vector2 Sub(Vector2 a, Vector2 b) => a - b;
        public Vector2 Scale(Vector2 a, float k) => a * k;
        public bool Increments => true;
    }

    internal sealed class Vector3Ops : IOps<Vector3>
    {
        public static readonly Vector3Ops Instance = new();
        public Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
        public Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public Vector3 Sub(Vector3 a, Vector3 b) => a - b;
        public Vector3 Scale(Vector3 a, float k) => a * k;
        public bool Increments => true;
    }

    internal sealed class ColorOps : IOps<Color>
    {
        public static readonly ColorOps Instance = new();
        public Color Lerp(Color a, Color b, float t) =>
            new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
        public Color Add(Color a, Color b) => a + b;
        /// <summary>
        /// Alpha is subtracted too, and channels may go negative, as a fading change must.
        /// </summary>
        public Color Sub(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
        public Color Scale(Color a, float k) => a * k;
        public bool Increments => true;
    }

    /// <summary>Rotations: shortest-way spherical interpolation; "adding" a rotation turns by it.</summary>
    internal sealed class QuaternionOps : IOps<Quaternion>
    {
        public static readonly QuaternionOps Instance = new();

        public Quaternion Lerp(Quaternion a, Quaternion b, float t)
        {
            if (Quaternion.Dot(a, b) < 0f) b = -b; // the same orientation, the short way round
            return Quaternion.Normalize(Quaternion.Slerp(a, b, t));
        }

        /// <summary>
        /// Order matters: b turns about the axes already rotated by a.
        /// </summary>
        public Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);
        /// <summary>
        /// The inverse goes on the left so that Add(b, Sub(a, b)) gives a back.
        /// </summary>
        public Quaternion Sub(Quaternion a, Quaternion b) => Quaternion.Normalize(Quaternion.Inverse(b) * a);
        /// <summary>
        /// Leaves the rotation unscaled; Tweener checks Increments before scaling, so rotation
        /// loops repeat the same start and end.
        /// </summary>
        public Quaternion Scale(Quaternion a, float k) => a;
        public bool Increments => false;
    }
}
