namespace Engine.Storage;

/// <summary>A field whose value in a JSON text could not be applied; the field kept its value.</summary>
public readonly record struct JsonFieldError(string Field, string Reason)
{
    public override string ToString() => $"field '{Field}': {Reason}";
}
