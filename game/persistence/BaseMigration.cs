using System.Globalization;
using Engine;

/// <summary>
/// Base of every migration step. A step is a component on the migration template, named "V" followed by
/// the data major version it migrates to (V121); its version number is its class name without the "V".
/// </summary>
public abstract class BaseMigration : Component, IMigration, IComparable
{
    public override string ToString() => GameObject.Name;

    /// <summary>Steps order by the number in their class name; a lower number comes first.</summary>
    public virtual int CompareTo(object? other)
    {
        if (other is not BaseMigration step)
            return 1;
        return versionNumber(GetType().Name).CompareTo(versionNumber(step.GetType().Name));
    }

    public virtual string migration(string json, string fileName) =>
        throw new NotImplementedException($"{GetType().Name} does not implement migration");

    /// <summary>A boxed number as a double, for the arithmetic inside steps.</summary>
    public double ToDouble(object value) => Convert.ToDouble(value, CultureInfo.InvariantCulture);

    private static int versionNumber(string className) =>
        int.Parse(className.Replace("V", ""), NumberStyles.Integer, CultureInfo.InvariantCulture);
}
