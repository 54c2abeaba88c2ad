using System.Reflection;

namespace VelmoLib;

/// <summary>
/// Base of the library's data assets: plain objects whose public fields hold designer-set values (the
/// assets of the save list, effect assets, ...). Derived assets override <see cref="reset"/> to restore
/// their defaults. A field can also be reached by its name at run time through the indexer.
/// </summary>
public abstract class BaseScriptableObject
{
    public virtual void load()
    {
    }

    public virtual void save()
    {
    }

    public virtual void reset()
    {
    }

    /// <summary>The value of the asset's field named <paramref name="fieldName"/>; setting it writes the field.</summary>
    public object? this[string fieldName]
    {
        get => FieldNamed(fieldName).GetValue(this);
        set => FieldNamed(fieldName).SetValue(this, value);
    }

    private FieldInfo FieldNamed(string fieldName)
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        for (Type? t = GetType(); t is not null && t != typeof(BaseScriptableObject); t = t.BaseType)
        {
            FieldInfo? field = t.GetField(fieldName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (field is not null)
                return field;
        }
        throw new ArgumentException($"{GetType().Name} has no field '{fieldName}'", nameof(fieldName));
    }
}
