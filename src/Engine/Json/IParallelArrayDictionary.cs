using System.Diagnostics.CodeAnalysis;

namespace Threefold.Engine;

/// <summary>
/// A dictionary that the JSON utility writes as two parallel arrays, "_keys" and "_values",
/// in its enumeration order. Implemented by <see cref="SerializableDictionary{TKey, TValue}"/>.
/// </summary>
internal interface IParallelArrayDictionary
{
    Type KeyType { get; }

    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    Type ValueType { get; }

    IEnumerable<KeyValuePair<object?, object?>> Pairs { get; }

    void Clear();

    void SetPair(object key, object? value);
}
