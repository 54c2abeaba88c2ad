using System.Buffers.Binary;
using System.Text;

namespace Engine.Storage;

/// <summary>
/// Writes the records of the .NET remoting binary format (MS-NRBF) that our save files use. Integers are
/// little-endian; strings are UTF-8 prefixed by their byte length as a 7-bit variable-length integer.
/// Reading is left to System.Formats.Nrbf, which checks every record.
/// </summary>
public sealed class NrbfWriter
{
    // Record types.
    public const byte SerializedStreamHeader = 0x00;
    public const byte SystemClassWithMembersAndTypes = 0x04;
    public const byte ClassWithMembersAndTypes = 0x05;
    public const byte BinaryObjectString = 0x06;
    public const byte MemberReference = 0x09;
    public const byte ObjectNull = 0x0A;
    public const byte MessageEnd = 0x0B;
    public const byte BinaryLibrary = 0x0C;
    public const byte ObjectNullMultiple256 = 0x0D;
    public const byte ObjectNullMultiple = 0x0E;
    public const byte ArraySingleString = 0x11;

    // Member kinds of a class record (BinaryTypeEnumeration).
    public const byte BinaryTypePrimitive = 0;
    public const byte BinaryTypeString = 1;
    public const byte BinaryTypeSystemClass = 3;
    public const byte BinaryTypeStringArray = 6;

    // Primitive types (PrimitiveTypeEnumeration).
    public const byte PrimitiveBoolean = 1;
    public const byte PrimitiveByte = 2;
    public const byte PrimitiveDouble = 6;
    public const byte PrimitiveInt16 = 7;
    public const byte PrimitiveInt32 = 8;
    public const byte PrimitiveInt64 = 9;
    public const byte PrimitiveSingle = 11;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Stream _stream;
    private readonly byte[] _scratch = new byte[8];

    public NrbfWriter(Stream stream)
    {
        _stream = stream ?? throw new ArgumentNullException(nameof(stream));
    }

    /// <summary>Header record: root id, header id −1, format version 1.0 (17 bytes).</summary>
    public void WriteHeader(int rootId = 1, int headerId = -1)
    {
        WriteByte(SerializedStreamHeader);
        WriteInt32(rootId);
        WriteInt32(headerId);
        WriteInt32(1);
        WriteInt32(0);
    }

    public void WriteMessageEnd() => WriteByte(MessageEnd);

    public void WriteLibrary(int libraryId, string libraryName)
    {
        WriteByte(BinaryLibrary);
        WriteInt32(libraryId);
        WriteLengthPrefixedString(libraryName);
    }

    public void WriteObjectString(int objectId, string value)
    {
        WriteByte(BinaryObjectString);
        WriteInt32(objectId);
        WriteLengthPrefixedString(value);
    }

    public void WriteObjectNull() => WriteByte(ObjectNull);

    /// <summary>A run of <paramref name="count"/> null entries inside an array (count ≥ 1).</summary>
    public void WriteNullRun(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        if (count == 1)
        {
            WriteObjectNull();
        }
        else if (count <= 255)
        {
            WriteByte(ObjectNullMultiple256);
            WriteByte((byte)count);
        }
        else
        {
            WriteByte(ObjectNullMultiple);
            WriteInt32(count);
        }
    }

    public void WriteMemberReference(int idRef)
    {
        WriteByte(MemberReference);
        WriteInt32(idRef);
    }

    /// <summary>
    /// The start of a class record with member names and types; the member values follow, written by the
    /// caller in member order. <paramref name="libraryId"/> is null for a system class.
    /// </summary>
    public void WriteClassHeader(int objectId, string typeName, IReadOnlyList<NrbfMemberType> members, int? libraryId)
    {
        WriteByte(libraryId is null ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes);
        WriteInt32(objectId);
        WriteLengthPrefixedString(typeName);
        WriteInt32(members.Count);
        foreach (NrbfMemberType member in members)
            WriteLengthPrefixedString(member.Name);
        foreach (NrbfMemberType member in members)
            WriteByte(member.BinaryType);
        foreach (NrbfMemberType member in members)
        {
            if (member.BinaryType == BinaryTypePrimitive)
                WriteByte(member.PrimitiveType);
            else if (member.BinaryType == BinaryTypeSystemClass)
                WriteLengthPrefixedString(member.ClassName ?? throw new ArgumentException($"member '{member.Name}' names no class"));
        }
        if (libraryId is int id)
            WriteInt32(id);
    }

    /// <summary>An array of strings; null entries are written as null runs. Ids of the strings start at <paramref name="nextId"/>, which is advanced.</summary>
    public void WriteStringArray(int objectId, IReadOnlyList<string?> values, ref int nextId)
    {
        WriteByte(ArraySingleString);
        WriteInt32(objectId);
        WriteInt32(values.Count);
        int nulls = 0;
        for (int i = 0; i < values.Count; i++)
        {
            string? value = values[i];
            if (value is null)
            {
                nulls++;
                continue;
            }
            if (nulls > 0)
            {
                WriteNullRun(nulls);
                nulls = 0;
            }
            WriteObjectString(nextId++, value);
        }
        if (nulls > 0)
            WriteNullRun(nulls);
    }

    /// <summary>A string as the format stores it: its UTF-8 byte length as a 7-bit integer, then the bytes.</summary>
    public void WriteLengthPrefixedString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        byte[] bytes = StrictUtf8.GetBytes(value);
        Write7BitEncodedLength(bytes.Length);
        _stream.Write(bytes);
    }

    /// <summary>Low 7 bits first; the high bit is set on every byte but the last (200 → C8 01).</summary>
    public void Write7BitEncodedLength(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        uint value = (uint)length;
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        WriteByte((byte)value);
    }

    public void WriteByte(byte value) => _stream.WriteByte(value);

    public void WriteBoolean(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt16(short value)
    {
        BinaryPrimitives.WriteInt16LittleEndian(_scratch, value);
        _stream.Write(_scratch, 0, 2);
    }

    public void WriteInt32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_scratch, value);
        _stream.Write(_scratch, 0, 4);
    }

    public void WriteInt64(long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(_scratch, value);
        _stream.Write(_scratch, 0, 8);
    }

    public void WriteSingle(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_scratch, value);
        _stream.Write(_scratch, 0, 4);
    }

    public void WriteDouble(double value)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(_scratch, value);
        _stream.Write(_scratch, 0, 8);
    }
}
