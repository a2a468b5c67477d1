/*
 * Turns object graphs into JSON text and back by reflection, choosing by runtime type when writing
 * and by declared type when reading. ToJson runs WriteValue recursively over one writer; FromJson
 * and FromJsonOverwrite parse the text into a document and walk its elements through ReadValue,
 * which hands over to the enum, number, array, list, dictionary or record reader. Both directions
 * take a record's fields from FieldsOf, so they agree on what is serialized. Its cache is the one
 * piece of state that changes between calls. TypesMadeReading follows the type choices of
 * ReadValue without any text, so a change to one must be matched in the other.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Threefold.Engine;

/// <summary>
/// JSON for plain records: public instance fields (not properties) by name, in declaration order,
/// base class fields first. Lists and arrays are JSON arrays, nested records are objects, enums
/// are numbers, numbers use the invariant culture and round-trip precision. When reading, fields
/// missing from the text keep the values the record's constructor gave them, unknown keys are
/// ignored, and malformed text or a value of the wrong kind throws <see cref="FormatException"/>.
/// Fields marked [NonSerialized] and read-only fields are left out.
/// </summary>
public static class JsonUtility
{
    /// <summary>
    /// Shared by the parser, WriteValue and ReadValue. The root value is at depth 0, so a value at
    /// depth 64 still passes and one at 65 throws.
    /// </summary>
    private const int MaxDepth = 64;

    /// <summary>
    /// Filled by FieldsOf on the first use of a type. The arrays are handed out uncopied, so
    /// callers must not change them.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    internal static readonly JsonWriterOptions CompactOptions = new()
    {
        // Save files and logs are never embedded in HTML: keep quotes as \" and letters as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = false,
    };

    internal static readonly JsonWriterOptions IndentedOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = true,
    };

    /// <summary>
    /// Comments and trailing commas stay disallowed, as these are the defaults, so text with them
    /// counts as malformed.
    /// </summary>
    internal static readonly JsonDocumentOptions ReadOptions = new()
    {
        MaxDepth = MaxDepth,
    };

    public static string ToJson(object? value, bool prettyPrint = false)
    {
        using var buffer = new MemoryStream();
        // The inner using ends before the buffer is read, because disposing the writer flushes its
        // last bytes into the stream.
        using (var writer = new Utf8JsonWriter(buffer, prettyPrint ? IndentedOptions : CompactOptions))
        {
            WriteValue(writer, value, 0);
        }
        // GetBuffer returns the stream's whole internal array, which can be longer than what was
        // written, so Length bounds the decoding.
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// JSON null gives null for a class. For a struct ReadValue returns a fresh instance, so the
    /// unboxing cast holds there too.
    /// </summary>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T))!;

    /// <summary>
    /// The result may outlive the document disposed here: values are copied out as strings, numbers
    /// and new objects, and no JsonElement is kept in them.
    /// </summary>
    public static object? FromJson(string json, Type type)
    {
        using var document = Parse(json);
        return ReadValue(document.RootElement, type, 0);
    }

    /// <summary>Reads the fields present in <paramref name="json"/> into an existing record.</summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        // Only the top object is kept. A nested record or list present in the text is created anew
        // and replaces the old one rather than being merged into it. If a value fails to read, the
        // fields set before it keep their new values.
        using var document = Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("JSON text is not an object");
        }
        ReadFields(document.RootElement, target, 0);
    }

    /// <summary>The serialized fields of a record type, in the order they are written.</summary>
    public static IReadOnlyList<FieldInfo> SerializedFields(Type type) => FieldsOf(type);

    /// <summary>
    /// The caller owns the returned document and must dispose it. Null text throws
    /// ArgumentNullException, not FormatException, while text nested beyond MaxDepth is reported as
    /// malformed.
    /// </summary>
    internal static JsonDocument Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonDocument.Parse(json, ReadOptions);
        }
        catch (JsonException ex)
        {
            throw new FormatException("malformed JSON: " + ex.Message, ex);
        }
    }

    /// <summary>
    /// The order of the cases matters. A string is also an IEnumerable, and so are both dictionary
    /// kinds, so they must be matched before the general sequence case or they would be written as
    /// arrays of their items. What matches no case is written as a record.
    /// </summary>
    internal static void WriteValue(Utf8JsonWriter writer, object? value, int depth)
    {
        // Ends the recursion on a cycle of references with an ordinary exception; without it the
        // stack would overflow and take the process down.
        if (depth > MaxDepth)
        {
            throw new InvalidOperationException("JSON nesting too deep (a record that contains itself?)");
        }
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                return;
            case string text:
                writer.WriteStringValue(text);
                return;
            case char letter:
                writer.WriteStringValue(letter.ToString());
                return;
            case bool flag:
                writer.WriteBooleanValue(flag);
                return;
            case Enum:
                WriteEnum(writer, value);
                return;
            case float single:
                // The writer refuses NaN and the infinities, so they go out as the strings "NaN",
                // "Infinity" and "-Infinity", which ReadNumber accepts again. Finite values are
                // passed on as float, not widened, so 0.1f is written as 0.1 and not as
                // 0.10000000149011612.
                if (float.IsFinite(single))
                {
                    writer.WriteNumberValue(single);
                }
                else
                {
                    writer.WriteStringValue(single.ToString(CultureInfo.InvariantCulture));
                }
                return;
            case double number:
                if (double.IsFinite(number))
                {
                    writer.WriteNumberValue(number);
                }
                else
                {
                    writer.WriteStringValue(number.ToString(CultureInfo.InvariantCulture));
                }
                return;
            case decimal money:
                writer.WriteNumberValue(money);
                return;
            case int or short or sbyte or long:
                // Signed types are widened to long and unsigned ones to ulong below, because a
                // ulong above long.MaxValue would overflow a long.
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return;
            case uint or ushort or byte or ulong:
                writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                return;
            case IParallelArrayDictionary pairs:
                WriteParallelArrays(writer, pairs, depth);
                return;
            case IDictionary map:
                writer.WriteStartObject();
                foreach (DictionaryEntry entry in map)
                {
                    // Keys become property names in the invariant culture, so the key 5 is written
                    // as "5".
                    writer.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    WriteValue(writer, entry.Value, depth + 1);
                }
                writer.WriteEndObject();
                return;
            case IEnumerable items:
                writer.WriteStartArray();
                foreach (var item in items)
                {
                    WriteValue(writer, item, depth + 1);
                }
                writer.WriteEndArray();
                return;
        }
        writer.WriteStartObject();
        // The runtime type decides, so an object of a derived class is written with its own fields
        // even where the holding field is declared as the base class. Reading goes by the declared
        // type and ignores those extra names.
        foreach (var field in FieldsOf(value.GetType()))
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.GetValue(value), depth + 1);
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Writes the number behind the enum, so Key.Enter becomes 1. The underlying type picks the
    /// conversion: ToInt64 would overflow on large ulong values, and ToUInt64 on negative ones.
    /// </summary>
    private static void WriteEnum(Utf8JsonWriter writer, object value)
    {
        var underlying = Enum.GetUnderlyingType(value.GetType());
        if (underlying == typeof(ulong) || underlying == typeof(uint) || underlying == typeof(ushort) || underlying == typeof(byte))
        {
            writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
        }
        else
        {
            writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Goes through Pairs twice, once for each array, so both passes must give the same order for
    /// element i of one to belong to element i of the other. Depth grows by 2 because each item
    /// lies inside an object and an array.
    /// </summary>
    private static void WriteParallelArrays(Utf8JsonWriter writer, IParallelArrayDictionary pairs, int depth)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("_keys");
        writer.WriteStartArray();
        foreach (var pair in pairs.Pairs)
        {
            WriteValue(writer, pair.Key, depth + 2);
        }
        writer.WriteEndArray();
        writer.WritePropertyName("_values");
        writer.WriteStartArray();
        foreach (var pair in pairs.Pairs)
        {
            WriteValue(writer, pair.Value, depth + 2);
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = RuntimeDirectives.OwnRecords)]
    internal static object? ReadValue(JsonElement element, Type type, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new FormatException("JSON nesting too deep");
        }
        // Unwrapped first so that the tests below see the inner type. Depth stays the same, since
        // no JSON level is entered.
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
        {
            return element.ValueKind == JsonValueKind.Null ? null : ReadValue(element, nullable, depth);
        }
        // An explicit null differs from a missing field: it replaces the constructor's value, with
        // null for a class and a new instance for a value type, such as 0 for int.
        if (element.ValueKind == JsonValueKind.Null)
        {
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }
        if (type == typeof(object))
        {
            return Json.ToPlain(element);
        }
        if (type == typeof(string))
        {
            return element.ValueKind == JsonValueKind.String ? element.GetString() : throw Mismatch(element, type);
        }
        if (type == typeof(bool))
        {
            return element.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Mismatch(element, type),
            };
        }
        if (type == typeof(char))
        {
            var text = element.ValueKind == JsonValueKind.String ? element.GetString() : null;
            // Exactly one UTF-16 unit is accepted; "" and "ab" are mismatches.
            return text is { Length: 1 } ? text[0] : throw Mismatch(element, type);
        }
        if (type.IsEnum)
        {
            return ReadEnum(element, type);
        }
        // bool and char are primitive types too, so their own branches have to come before this
        // one.
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumber(element, type);
        }
        if (type.IsArray)
        {
            return ReadArray(element, type, depth);
        }
        // A type that is a parallel-array dictionary goes on to the object branch below, even if
        // it also counts as a list.
        var collectionItem = CollectionItemType(type);
        if (collectionItem != null && !typeof(IParallelArrayDictionary).IsAssignableFrom(type))
        {
            return ReadList(element, type, collectionItem, depth);
        }
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Mismatch(element, type);
        }
        // For a struct this is a box, and ReadFields sets the fields inside that same box, so the
        // returned value carries them.
        var record = Create(type);
        if (record is IParallelArrayDictionary pairs)
        {
            ReadParallelArrays(element, pairs, depth);
            return pairs;
        }
        ReadFields(element, record, depth);
        return record;
    }

    /// <summary>
    /// Goes by the properties in the text, so their order need not match the fields. Names must
    /// match exactly, including case. A property that appears twice is set twice, and the last
    /// value stays.
    /// </summary>
    private static void ReadFields(JsonElement element, object record, int depth)
    {
        var fields = FieldsOf(record.GetType());
        foreach (var property in element.EnumerateObject())
        {
            foreach (var field in fields)
            {
                if (field.Name == property.Name)
                {
                    field.SetValue(record, ReadValue(property.Value, field.FieldType, depth + 1));
                    break;
                }
            }
        }
    }

    private static void ReadParallelArrays(JsonElement element, IParallelArrayDictionary pairs, int depth)
    {
        // Entries put in by the dictionary's constructor are dropped: the text replaces the
        // content instead of adding to it.
        pairs.Clear();
        // Without "_keys", or with null there, the dictionary is left empty.
        if (!element.TryGetProperty("_keys", out var keys) || keys.ValueKind == JsonValueKind.Null)
        {
            return;
        }
        if (keys.ValueKind != JsonValueKind.Array)
        {
            throw Mismatch(keys, typeof(Array));
        }
        // Missing or non-array "_values" count as no values, so each key gets the default. With
        // keys ["a","b","c"] and values [1,2], "c" gets 0 in a dictionary of int; surplus values
        // are ignored.
        var values = element.TryGetProperty("_values", out var found) && found.ValueKind == JsonValueKind.Array
            ? found.EnumerateArray().ToArray()
            : [];
        var i = 0;
        foreach (var keyElement in keys.EnumerateArray())
        {
            var key = ReadValue(keyElement, pairs.KeyType, depth + 2);
            object? value = null;
            if (i < values.Length)
            {
                value = ReadValue(values[i], pairs.ValueType, depth + 2);
            }
            else if (pairs.ValueType.IsValueType)
            {
                // SetPair casts to the value type, and null cannot be unboxed into a plain struct,
                // so a default instance is passed instead.
                value = Activator.CreateInstance(pairs.ValueType);
            }
            if (key != null)
            {
                pairs.SetPair(key, value);
            }
            // Also advanced when a null key is skipped, which keeps later keys beside their own
            // values: keys [null,"b"] with values [1,2] give "b" the value 2.
            i++;
        }
    }

    [UnconditionalSuppressMessage("AotAnalysis", "IL3050", Justification = RuntimeDirectives.ListTypes)]
    private static IList ReadList(JsonElement element, Type listType, Type itemType, int depth)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw Mismatch(element, listType);
        }
        // An interface or abstract list type cannot be created, so a field declared as
        // IReadOnlyList<int> receives a List<int>. A concrete subclass of List is created as
        // itself.
        var concrete = listType.IsInterface || listType.IsAbstract ? typeof(List<>).MakeGenericType(itemType) : listType;
        var list = (IList)Create(concrete);
        foreach (var item in element.EnumerateArray())
        {
            list.Add(ReadValue(item, itemType, depth + 1));
        }
        return list;
    }

    private static Array ReadArray(JsonElement element, Type arrayType, int depth)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            // Named as the list it was read through before, so messages stay as they were.
            throw Mismatch(element, typeof(List<>));
        }
        var itemType = arrayType.GetElementType()!;
        var items = new List<object?>();
        foreach (var item in element.EnumerateArray())
        {
            items.Add(ReadValue(item, itemType, depth + 1));
        }
        // Made from the array type itself: an ahead-of-time build cannot make arrays from an item type.
        var array = Array.CreateInstanceFromArrayType(arrayType, items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            array.SetValue(items[i], i);
        }
        return array;
    }

    /// <summary>
    /// Returns the item type if the type is to be read as a list, otherwise null. The listed
    /// generic types give their argument directly; a class such as one derived from
    /// List&lt;string&gt; is found by climbing its base classes and gives string. Arrays are IList
    /// as well, so both callers deal with them beforehand.
    /// </summary>
    private static Type? CollectionItemType(Type type)
    {
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>)
                || definition == typeof(IEnumerable<>) || definition == typeof(ICollection<>) || definition == typeof(IReadOnlyCollection<>))
            {
                return type.GetGenericArguments()[0];
            }
        }
        if (!typeof(IList).IsAssignableFrom(type))
        {
            return null;
        }
        for (var current = type; current != null; current = current.BaseType)
        {
            if (current.IsGenericType && current.GetGenericTypeDefinition() == typeof(List<>))
            {
                return current.GetGenericArguments()[0];
            }
        }
        return null;
    }

    /// <summary>
    /// Accepts the number or the member name, so 1 and "Enter" both give Key.Enter, while "enter"
    /// fails because case counts. A number need not match a declared member.
    /// </summary>
    private static object ReadEnum(JsonElement element, Type type)
    {
        if (element.ValueKind == JsonValueKind.Number)
        {
            if (element.TryGetInt64(out var signed))
            {
                return Enum.ToObject(type, signed);
            }
            // Reached by whole numbers above long.MaxValue, which only a ulong can hold.
            if (element.TryGetUInt64(out var unsigned))
            {
                return Enum.ToObject(type, unsigned);
            }
        }
        if (element.ValueKind == JsonValueKind.String && Enum.TryParse(type, element.GetString(), ignoreCase: false, out var named))
        {
            return named!;
        }
        throw Mismatch(element, type);
    }

    private static object ReadNumber(JsonElement element, Type type)
    {
        if (element.ValueKind == JsonValueKind.String && (type == typeof(float) || type == typeof(double)))
        {
            // Non-finite values are written as text, since JSON numbers cannot hold them.
            var text = element.GetString();
            // Only text that parses to a non-finite value passes. "NaN" is read, but a quoted
            // "1.5" is a mismatch.
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var special) && !double.IsFinite(special))
            {
                return type == typeof(float) ? (object)(float)special : special;
            }
            throw Mismatch(element, type);
        }
        if (element.ValueKind != JsonValueKind.Number)
        {
            throw Mismatch(element, type);
        }
        // ChangeType checks the range, so 300 for a byte or -1 for a uint overflows, and the catch
        // turns that into the FormatException callers expect.
        try
        {
            if (type == typeof(float))
            {
                return element.GetSingle();
            }
            if (type == typeof(double))
            {
                return element.GetDouble();
            }
            if (type == typeof(decimal))
            {
                return element.GetDecimal();
            }
            if (element.TryGetInt64(out var whole))
            {
                return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
            }
            if (element.TryGetUInt64(out var big))
            {
                return Convert.ChangeType(big, type, CultureInfo.InvariantCulture);
            }
            // 3.0 or 1e2 still name whole numbers.
            var real = element.GetDouble();
            // The integer attempts above fail on 3.0 because of its decimal point; as a double it
            // equals its floor and becomes 3. For 2.5 the floor is 2, so it falls through to the
            // mismatch.
            if (Math.Floor(real) == real)
            {
                return Convert.ChangeType(real, type, CultureInfo.InvariantCulture);
            }
        }
        catch (OverflowException ex)
        {
            throw new FormatException($"number {element.GetRawText()} does not fit {type.Name}", ex);
        }
        throw Mismatch(element, type);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = RuntimeDirectives.OwnRecords)]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = RuntimeDirectives.OwnRecords)]
    private static object Create(Type type)
    {
        if (type.IsValueType)
        {
            return Activator.CreateInstance(type)!;
        }
        // Reported as a FormatException, like a bad value, so that callers have one exception type
        // to catch.
        if (type.IsAbstract || type.IsInterface)
        {
            throw new FormatException("cannot create an instance of " + type.Name);
        }
        // A parameterless constructor (even a private one) runs the field initialisers that missing fields keep.
        var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // Without a parameterless constructor the object is made with no constructor or
        // initialiser run, so fields missing from the text stay zero or null.
        return constructor != null ? constructor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>
    /// Collects the fields of each class in the inheritance chain once per type. Writing, reading
    /// and TypesMadeReading all use this list, so a filter changed here changes all three.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = RuntimeDirectives.OwnRecords)]
    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (var current = t; current != null && current != typeof(object) && current != typeof(ValueType); current = current.BaseType)
        {
            chain.Add(current);
        }
        // The chain was gathered from the derived class upwards; reversing it puts base class
        // fields first.
        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var level in chain)
        {
            // DeclaredOnly keeps inherited fields from being listed again at each level.
            fields.AddRange(InDeclarationOrder(level
                .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), false))));
        }
        return fields.ToArray();
    });

    /// <summary>
    /// One class's fields in the order they are declared: by metadata token where the runtime has
    /// tokens; an ahead-of-time build has none, and its reflection lists fields in declaration order.
    /// </summary>
    internal static IEnumerable<FieldInfo> InDeclarationOrder(IEnumerable<FieldInfo> fields)
    {
        // Sorting is done only if each field has a token, since reading MetadataToken throws where
        // there is none.
        var listed = fields.ToArray();
        return listed.All(f => f.HasMetadataToken()) ? listed.OrderBy(f => f.MetadataToken) : listed;
    }

    /// <summary>
    /// Every type that reading a value of <paramref name="type"/> may make by reflection: the
    /// records, lists and dictionaries its fields hold, as deep as they go. An ahead-of-time build
    /// can make only the generic ones its runtime directives list (a test checks that list).
    /// </summary>
    [RequiresDynamicCode("Names the list types that interface-typed fields are read into.")]
    internal static IReadOnlySet<Type> TypesMadeReading(Type type)
    {
        // Collects the answer, while seen holds the types already visited, including those that
        // are never made, such as string.
        var made = new HashSet<Type>();
        var seen = new HashSet<Type>();
        var pending = new Stack<Type>();
        pending.Push(type);
        while (pending.Count > 0)
        {
            var current = pending.Pop();
            // Without this check a record that holds a list of its own type would keep the loop
            // running forever.
            if (!seen.Add(current))
            {
                continue;
            }
            current = Nullable.GetUnderlyingType(current) ?? current;
            if (current == typeof(object) || current == typeof(string) || current.IsEnum || current.IsPrimitive || current == typeof(decimal))
            {
                continue;
            }
            if (current.IsArray)
            {
                // Arrays are made from their own type, which needs no directive.
                pending.Push(current.GetElementType()!);
                continue;
            }
            var item = CollectionItemType(current);
            if (item != null && !typeof(IParallelArrayDictionary).IsAssignableFrom(current))
            {
                // The same choice of concrete type as in ReadList, so that the set names what
                // reading really creates.
                made.Add(current.IsInterface || current.IsAbstract ? typeof(List<>).MakeGenericType(item) : current);
                pending.Push(item);
                continue;
            }
            // Create would throw for these, so there is nothing to add.
            if (current.IsAbstract || current.IsInterface)
            {
                continue;
            }
            made.Add(current);
            // The key and value types are instance properties, so an object has to be created to
            // ask for them. A SerializableDictionary<string, List<int>> adds itself and then
            // List<int>, while string is skipped as a plain value.
            if (typeof(IParallelArrayDictionary).IsAssignableFrom(current) && Create(current) is IParallelArrayDictionary pairs)
            {
                pending.Push(pairs.KeyType);
                pending.Push(pairs.ValueType);
                continue;
            }
            foreach (var field in FieldsOf(current))
            {
                pending.Push(field.FieldType);
            }
        }
        return made;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions.
    /// Text where an int is wanted gives "JSON string cannot be read as Int32".
    /// </summary>
    private static FormatException Mismatch(JsonElement element, Type type) =>
        new($"JSON {element.ValueKind.ToString().ToLowerInvariant()} cannot be read as {type.Name}");
}
