/// <summary>Why a paint content file was left out: the file, the field and the reason in one line.</summary>
public sealed class PaintContentException : Exception
{
    public PaintContentException(string message) : base(message) { }

    public PaintContentException(string file, string field, string reason)
        : base(string.IsNullOrEmpty(field) ? $"{file}: {reason}" : $"{file}: {field}: {reason}") { }
}
