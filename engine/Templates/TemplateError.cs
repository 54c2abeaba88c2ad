namespace Engine.Templates;

/// <summary>What is wrong with a template: the field (a path such as children[0].components[1].type) and why.</summary>
internal sealed class TemplateError : Exception
{
    public TemplateError(string field, string reason) : base(reason) => Field = field;

    public string Field { get; }
}
