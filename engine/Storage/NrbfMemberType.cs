namespace Engine.Storage;

/// <summary>The name and type of one member in a class record of the binary format.</summary>
/// <param name="BinaryType">One of the <c>NrbfWriter.BinaryType...</c> kinds.</param>
/// <param name="PrimitiveType">For primitive members, one of the <c>NrbfWriter.Primitive...</c> types.</param>
/// <param name="ClassName">For system-class members, the class's full name.</param>
public readonly record struct NrbfMemberType(string Name, byte BinaryType, byte PrimitiveType = 0, string? ClassName = null);
