using System.Reflection;

namespace Engine;

/// <summary>
/// The collaborators a behaviour expects from whoever builds it: every instance field of a reference type
/// that its code declares as never null (<c>= null!</c> until the builder sets it), in the behaviour's own
/// type and its bases below <see cref="Behaviour"/>. A field the behaviour fills in itself after it has
/// started is marked <see cref="SetLaterAttribute"/>. The list is worked out once per type from the
/// nullability the compiler wrote into the assembly; a check reads those fields of one object.
/// </summary>
internal static class BuilderFields
{
    private static readonly Dictionary<Type, (FieldInfo field, string name)[]> _byType = new();
    private static readonly NullabilityInfoContext _nullability = new();

    /// <summary>The name of the first expected field that is still null, or null when every one is set.</summary>
    public static string? FirstMissing(Behaviour b)
    {
        foreach (var (field, name) in Of(b.GetType()))
            if (field.GetValue(b) is null) return name;
        return null;
    }

    /// <summary>The fields a builder must set on a behaviour of the type, with the names the code knows them by.</summary>
    internal static (FieldInfo field, string name)[] Of(Type type)
    {
        if (_byType.TryGetValue(type, out var known)) return known;
        var list = new List<(FieldInfo, string)>();
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var f in t.GetFields(Declared))
            {
                if (f.FieldType.IsValueType || f.IsDefined(typeof(SetLaterAttribute), inherit: false)) continue;
                if (_nullability.Create(f).ReadState != NullabilityState.NotNull) continue;
                list.Add((f, NameOf(f)));
            }
        var fields = list.ToArray();
        _byType[type] = fields;
        return fields;
    }

    // an auto-property's field is known by the property's name
    private static string NameOf(FieldInfo f) =>
        f.Name.StartsWith('<') && f.Name.IndexOf('>') is > 1 and var end ? f.Name[1..end] : f.Name;
}
