using System.Reflection;

namespace Engine.Templates;

/// <summary>
/// The component types that templates may name. A type is found by its registered name, else by a lookup
/// over the assemblies already loaded that only ever answers with a concrete <see cref="Component"/>
/// subclass that has a public parameterless constructor (never the transform, which every object has);
/// nothing is loaded and no other type can be made. A short name that two such types share must be
/// given in full (namespace and name) or registered.
/// </summary>
public static class TemplateTypes
{
    private static readonly Dictionary<string, Type> _registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type?> _found = new(StringComparer.Ordinal);
    private static readonly object _gate = new();

    public static void Register<T>(string? name = null) where T : Component, new() => Register(typeof(T), name);

    public static void Register(Type type, string? name = null)
    {
        if (!IsAllowed(type)) throw new ArgumentException($"{type.FullName} is not a component type that templates can create", nameof(type));
        lock (_gate) _registered[name ?? type.Name] = type;
    }

    /// <summary>Whether templates may create this type: a concrete component with a public parameterless constructor.</summary>
    public static bool IsAllowed(Type type) =>
        typeof(Component).IsAssignableFrom(type) && type != typeof(Transform) && !type.IsAbstract && !type.IsGenericTypeDefinition
        && !type.ContainsGenericParameters && type.GetConstructor(Type.EmptyTypes) is not null;

    /// <summary>The type of that name, or null with the reason.</summary>
    public static Type? Resolve(string name, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(name))
        {
            error = "a component type needs a name";
            return null;
        }
        lock (_gate)
        {
            if (_registered.TryGetValue(name, out var t)) return t;
            if (_found.TryGetValue(name, out var cached))
            {
                if (cached is null) error = $"no component type '{name}' (or more than one: give its full name)";
                return cached;
            }
            Type? match = null;
            int matches = 0;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (asm.IsDynamic) continue;
                foreach (var candidate in TypesOf(asm))
                {
                    if (candidate.FullName != name && candidate.Name != name) continue;
                    if (!IsAllowed(candidate)) continue;
                    if (candidate.FullName == name) // a full name settles it
                    {
                        _found[name] = candidate;
                        return candidate;
                    }
                    match = candidate;
                    matches++;
                }
            }
            var result = matches == 1 ? match : null;
            _found[name] = result;
            if (result is null)
                error = matches == 0 ? $"no component type '{name}'" : $"component type '{name}' is ambiguous ({matches} types): give its full name";
            return result;
        }
    }

    private static Type[] TypesOf(Assembly asm)
    {
        try
        {
            return asm.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(static t => t is not null).ToArray()!;
        }
    }
}
