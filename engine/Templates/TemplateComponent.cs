using System.Reflection;

namespace Engine.Templates;

/// <summary>One component of a template object: its type, its plain field values as JSON, and the asset references it gets.</summary>
internal sealed class TemplateComponent
{
    public TemplateComponent(Type type, string fieldsJson, List<(FieldInfo field, object? value)> references)
    {
        Type = type;
        FieldsJson = fieldsJson;
        References = references;
    }

    public Type Type { get; }

    /// <summary>A JSON object of the fields that <see cref="Storage.DataAssetJson"/> applies.</summary>
    public string FieldsJson { get; }

    /// <summary>Fields holding meshes, textures, sounds or templates, loaded by their asset paths.</summary>
    public List<(FieldInfo field, object? value)> References { get; }

    public Component AddTo(GameObject go)
    {
        var c = (Component)Activator.CreateInstance(Type)!;
        go.AddComponent(c);
        Storage.DataAssetJson.Apply(FieldsJson, c);
        foreach (var (field, value) in References) field.SetValue(c, value);
        return c;
    }
}
