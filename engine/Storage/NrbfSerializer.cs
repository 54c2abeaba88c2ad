using System.Formats.Nrbf;
using System.Reflection;
using System.Runtime.Serialization;
using System.Text;

namespace Engine.Storage;

/// <summary>
/// Save-file payloads in the .NET remoting binary format (MS-NRBF): a single string object, or one flat
/// record class with primitive, string and list-of-string members. Writing is ours (<see cref="NrbfWriter"/>);
/// reading goes through System.Formats.Nrbf, and every way a file can be damaged comes back as an
/// <see cref="InvalidDataException"/> whose message says what is wrong.
/// </summary>
public static class NrbfSerializer
{
    /// <summary>How the format names a generic list of strings (the name a .NET Framework writer uses).</summary>
    public const string StringListClassName =
        "System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    private static readonly PayloadOptions DecodeOptions = new();

    // ---- a single string object --------------------------------------------------------------------

    /// <summary>Header, one string record with object id 1, end record.</summary>
    public static byte[] SerializeString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var stream = new MemoryStream(Encoding.UTF8.GetMaxByteCount(value.Length) + 32);
        var writer = new NrbfWriter(stream);
        writer.WriteHeader(rootId: 1);
        writer.WriteObjectString(1, value);
        writer.WriteMessageEnd();
        return stream.ToArray();
    }

    /// <summary>The string held by a string-object payload.</summary>
    /// <exception cref="InvalidDataException">The bytes are not such a payload; the message gives the reason.</exception>
    public static string DeserializeString(byte[] bytes)
    {
        SerializationRecord root = Decode(bytes);
        if (root is PrimitiveTypeRecord<string> text)
            return text.Value;
        throw new InvalidDataException($"the file holds a {root.RecordType} record, not a string");
    }

    // ---- one record class ---------------------------------------------------------------------------

    /// <summary>
    /// The object graph of <paramref name="record"/>: header, the library record naming the record type's
    /// assembly, a class record with the public fields in declaration order and their types, the string
    /// objects, and each list of strings as the format lays out a generic list (items array, size,
    /// version), then the end record.
    /// </summary>
    public static byte[] SerializeObject(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        Type type = record.GetType();
        FieldInfo[] fields = RecordFields(type);

        var stream = new MemoryStream(512);
        var writer = new NrbfWriter(stream);
        const int rootId = 1;
        const int libraryId = 2;
        int nextId = 3;

        writer.WriteHeader(rootId);
        writer.WriteLibrary(libraryId, type.Assembly.FullName ?? type.Assembly.GetName().Name ?? "Game");

        var memberTypes = new NrbfMemberType[fields.Length];
        for (int i = 0; i < fields.Length; i++)
            memberTypes[i] = MemberTypeOf(fields[i]);
        writer.WriteClassHeader(rootId, TypeNameOf(type), memberTypes, libraryId);

        var lists = new List<(int Id, List<string?> Items)>();
        foreach (FieldInfo field in fields)
        {
            object? value = field.GetValue(record);
            Type t = field.FieldType;
            if (t == typeof(bool)) writer.WriteBoolean((bool)value!);
            else if (t == typeof(byte)) writer.WriteByte((byte)value!);
            else if (t == typeof(short)) writer.WriteInt16((short)value!);
            else if (t == typeof(int)) writer.WriteInt32((int)value!);
            else if (t == typeof(long)) writer.WriteInt64((long)value!);
            else if (t == typeof(float)) writer.WriteSingle((float)value!);
            else if (t == typeof(double)) writer.WriteDouble((double)value!);
            else if (t == typeof(string))
            {
                if (value is null) writer.WriteObjectNull();
                else writer.WriteObjectString(nextId++, (string)value);
            }
            else // List<string>: referenced here, written after the class record
            {
                if (value is null)
                {
                    writer.WriteObjectNull();
                }
                else
                {
                    int id = nextId++;
                    writer.WriteMemberReference(id);
                    lists.Add((id, (List<string?>)value));
                }
            }
        }

        var listMembers = new[]
        {
            new NrbfMemberType("_items", NrbfWriter.BinaryTypeStringArray),
            new NrbfMemberType("_size", NrbfWriter.BinaryTypePrimitive, NrbfWriter.PrimitiveInt32),
            new NrbfMemberType("_version", NrbfWriter.BinaryTypePrimitive, NrbfWriter.PrimitiveInt32),
        };
        foreach ((int id, List<string?> items) in lists)
        {
            int itemsId = nextId++;
            writer.WriteClassHeader(id, StringListClassName, listMembers, libraryId: null);
            writer.WriteMemberReference(itemsId);
            writer.WriteInt32(items.Count);
            writer.WriteInt32(0);
            writer.WriteStringArray(itemsId, items, ref nextId);
        }

        writer.WriteMessageEnd();
        return stream.ToArray();
    }

    /// <summary>
    /// Reads a record written by <see cref="SerializeObject"/> onto <paramref name="target"/>. Nothing is
    /// changed unless the whole payload reads: a damaged payload, another class, or a member of another
    /// type throws <see cref="InvalidDataException"/>. Members missing from the payload keep their values.
    /// </summary>
    public static void PopulateObject(byte[] bytes, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Type type = target.GetType();
        SerializationRecord root = Decode(bytes);
        if (root is not ClassRecord record)
            throw new InvalidDataException($"the file holds a {root.RecordType} record, not a {TypeNameOf(type)}");
        string storedName = record.TypeName.FullName;
        if (!string.Equals(storedName, TypeNameOf(type), StringComparison.Ordinal))
            throw new InvalidDataException($"the file holds a {storedName}, not a {TypeNameOf(type)}");

        FieldInfo[] fields = RecordFields(type);
        var values = new (FieldInfo Field, object? Value)[fields.Length];
        int count = 0;
        foreach (FieldInfo field in fields)
        {
            if (!record.HasMember(field.Name))
                continue;
            try
            {
                values[count++] = (field, ReadMember(record, field));
            }
            catch (Exception e) when (e is InvalidOperationException or InvalidCastException or SerializationException or KeyNotFoundException or NotSupportedException)
            {
                throw new InvalidDataException($"member '{field.Name}' does not hold a {field.FieldType.Name}: {e.Message}", e);
            }
        }
        for (int i = 0; i < count; i++)
            values[i].Field.SetValue(target, values[i].Value);
    }

    private static object? ReadMember(ClassRecord record, FieldInfo field)
    {
        string name = field.Name;
        Type t = field.FieldType;
        if (t == typeof(bool)) return record.GetBoolean(name);
        if (t == typeof(byte)) return record.GetByte(name);
        if (t == typeof(short)) return record.GetInt16(name);
        if (t == typeof(int)) return record.GetInt32(name);
        if (t == typeof(long)) return record.GetInt64(name);
        if (t == typeof(float)) return record.GetSingle(name);
        if (t == typeof(double)) return record.GetDouble(name);
        if (t == typeof(string)) return record.GetString(name);

        ClassRecord? list = record.GetClassRecord(name);
        if (list is null)
            return null;
        if (!list.TypeName.FullName.StartsWith("System.Collections.Generic.List`1[[System.String", StringComparison.Ordinal))
            throw new InvalidDataException($"member '{name}' holds a {list.TypeName.FullName}, not a list of strings");
        int size = list.GetInt32("_size");
        string?[] items = list.GetArrayRecord("_items") is SZArrayRecord<string> array
            ? array.GetArray()
            : throw new InvalidDataException($"member '{name}' has no array of strings");
        if (size < 0 || size > items.Length)
            throw new InvalidDataException($"member '{name}' claims {size} items but holds {items.Length}");
        return new List<string?>(items.Take(size));
    }

    private static SerializationRecord Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0)
            throw new InvalidDataException("the file is empty");
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes))
            throw new InvalidDataException("the file does not start with an MS-NRBF header");
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            return NrbfDecoder.Decode(stream, DecodeOptions, leaveOpen: false);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the data ends early (the file is truncated or a length runs past its end)");
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("a string in the file is not valid UTF-8");
        }
        catch (Exception e) when (e is SerializationException or IOException or FormatException or ArgumentException or OverflowException or NotSupportedException)
        {
            throw new InvalidDataException("the MS-NRBF data is malformed: " + e.Message, e);
        }
    }

    private static string TypeNameOf(Type type) => type.FullName ?? type.Name;

    private static FieldInfo[] RecordFields(Type type)
    {
        FieldInfo[] fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.IsDefined(typeof(NonSerializedAttribute), false))
            .OrderBy(f => f.MetadataToken)
            .ToArray();
        foreach (FieldInfo f in fields)
            _ = MemberTypeOf(f);
        return fields;
    }

    private static NrbfMemberType MemberTypeOf(FieldInfo field)
    {
        Type t = field.FieldType;
        byte? primitive =
            t == typeof(bool) ? NrbfWriter.PrimitiveBoolean :
            t == typeof(byte) ? NrbfWriter.PrimitiveByte :
            t == typeof(short) ? NrbfWriter.PrimitiveInt16 :
            t == typeof(int) ? NrbfWriter.PrimitiveInt32 :
            t == typeof(long) ? NrbfWriter.PrimitiveInt64 :
            t == typeof(float) ? NrbfWriter.PrimitiveSingle :
            t == typeof(double) ? NrbfWriter.PrimitiveDouble : null;
        if (primitive is byte p)
            return new NrbfMemberType(field.Name, NrbfWriter.BinaryTypePrimitive, p);
        if (t == typeof(string))
            return new NrbfMemberType(field.Name, NrbfWriter.BinaryTypeString);
        if (t == typeof(List<string>))
            return new NrbfMemberType(field.Name, NrbfWriter.BinaryTypeSystemClass, ClassName: StringListClassName);
        throw new NotSupportedException($"field '{field.Name}' of {field.DeclaringType?.Name} has type {t.Name}, which save records do not store");
    }
}
