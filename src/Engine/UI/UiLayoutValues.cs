using System.Text.Json;

namespace Threefold.Engine.UI;

/// <summary>
/// Reads a layout's "values": literals for fields whose types are known only at run time. Enums by
/// name (any case) or number, bools, numbers, strings, their nullable forms, and lists or arrays of
/// those. Read off the JSON itself rather than by the serializer's reflection, which an
/// ahead-of-time build cannot use for enums and lists it did not see compiled. A value of another
/// kind, or one that does not fit, throws <see cref="JsonException"/>.
/// </summary>
internal static class UiLayoutValues
{
    public static object? Read(JsonElement json, Type type)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            return type.IsValueType && underlying is null ? throw Unfit(json, type) : null;
        }
        type = underlying ?? type;
        if (type.IsEnum)
        {
            return ReadEnum(json, type);
        }
        if (type == typeof(string))
        {
            return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Unfit(json, type);
        }
        if (type == typeof(bool))
        {
            return json.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Unfit(json, type),
            };
        }
        if (json.ValueKind == JsonValueKind.Number && ReadNumber(json, type) is { } number)
        {
            return number;
        }
        if (json.ValueKind == JsonValueKind.Array && UiLayoutLoader.ElementTypeOf(type) is { } itemType)
        {
            return UiLayoutLoader.Collection(type, json.EnumerateArray().Select(item => Read(item, itemType)).ToList());
        }
        throw Unfit(json, type);
    }

    private static object ReadEnum(JsonElement json, Type type)
    {
        if (json.ValueKind == JsonValueKind.Number && ReadNumber(json, Enum.GetUnderlyingType(type)) is { } number)
        {
            return Enum.ToObject(type, number);
        }
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), ignoreCase: true, out var named))
        {
            return named;
        }
        throw Unfit(json, type);
    }

    /// <summary>The number as <paramref name="type"/>, or null when it is not a number of that type.</summary>
    private static object? ReadNumber(JsonElement json, Type type)
    {
        if (type == typeof(int))
        {
            return json.TryGetInt32(out var value) ? value : null;
        }
        if (type == typeof(long))
        {
            return json.TryGetInt64(out var value) ? value : null;
        }
        if (type == typeof(uint))
        {
            return json.TryGetUInt32(out var value) ? value : null;
        }
        if (type == typeof(ulong))
        {
            return json.TryGetUInt64(out var value) ? value : null;
        }
        if (type == typeof(short))
        {
            return json.TryGetInt16(out var value) ? value : null;
        }
        if (type == typeof(ushort))
        {
            return json.TryGetUInt16(out var value) ? value : null;
        }
        if (type == typeof(byte))
        {
            return json.TryGetByte(out var value) ? value : null;
        }
        if (type == typeof(sbyte))
        {
            return json.TryGetSByte(out var value) ? value : null;
        }
        if (type == typeof(float))
        {
            return json.TryGetSingle(out var value) ? value : null;
        }
        if (type == typeof(double))
        {
            return json.TryGetDouble(out var value) ? value : null;
        }
        return null;
    }

    private static JsonException Unfit(JsonElement json, Type type) => new($"The value {json} cannot be read as {type.Name}.");
}
