/*
 * Keeps a map in insertion order by holding keys and values in two parallel lists, plus a
 * dictionary from each key to its index in them. Lookups go through that index, while enumeration
 * walks the lists. Each change must keep all three in step: values[i] belongs to keys[i], and
 * positions[keys[i]] is i. New entries go in through the indexer, and removal renumbers the keys
 * behind the gap. The JSON code reaches the same data through the untyped, explicitly implemented
 * interface members.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Threefold.Engine;

/// <summary>
/// A dictionary that enumerates in insertion order and that <see cref="JsonUtility"/> writes and
/// reads as {"_keys":[...],"_values":[...]}. Setting an existing key keeps its position. When read,
/// element i of "_keys" maps to element i of "_values"; a missing value counts as the default and
/// a repeated key keeps its last value.
/// </summary>
public class SerializableDictionary<TKey, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] TValue> : IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue>, IParallelArrayDictionary
    where TKey : notnull
{
    private readonly List<TKey> keys = new();
    private readonly List<TValue> values = new();
    private readonly Dictionary<TKey, int> positions = new();

    public int Count => keys.Count;

    public bool IsReadOnly => false;

    /// <summary>
    /// A read-only view over the live list, not a copy: later changes to the dictionary show
    /// through it.
    /// </summary>
    public ICollection<TKey> Keys => keys.AsReadOnly();

    public ICollection<TValue> Values => values.AsReadOnly();

    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => keys;

    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => values;

    Type IParallelArrayDictionary.KeyType => typeof(TKey);

    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    Type IParallelArrayDictionary.ValueType => typeof(TValue);

    /// <summary>
    /// Each enumeration starts again at index 0, which WriteParallelArrays needs because it goes
    /// through the pairs twice.
    /// </summary>
    IEnumerable<KeyValuePair<object?, object?>> IParallelArrayDictionary.Pairs
    {
        get
        {
            for (var i = 0; i < keys.Count; i++)
            {
                yield return new KeyValuePair<object?, object?>(keys[i], values[i]);
            }
        }
    }

    public TValue this[TKey key]
    {
        get => positions.TryGetValue(key, out var at) ? values[at] : throw new KeyNotFoundException(key.ToString());
        set
        {
            if (positions.TryGetValue(key, out var at))
            {
                values[at] = value;
            }
            else
            {
                // The count before the lists grow is the new entry's index, so this must come
                // before keys.Add.
                positions.Add(key, keys.Count);
                keys.Add(key);
                values.Add(value);
            }
        }
    }

    public void Add(TKey key, TValue value)
    {
        // The indexer would silently overwrite, so the duplicate check has to be made here.
        if (positions.ContainsKey(key))
        {
            throw new ArgumentException("An element with the same key already exists: " + key, nameof(key));
        }
        this[key] = value;
    }

    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    public bool ContainsKey(TKey key) => positions.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (positions.TryGetValue(key, out var at))
        {
            value = values[at];
            return true;
        }
        value = default;
        return false;
    }

    public bool Remove(TKey key)
    {
        if (!positions.TryGetValue(key, out var at))
        {
            return false;
        }
        keys.RemoveAt(at);
        values.RemoveAt(at);
        positions.Remove(key);
        // Entries behind the removed one have moved down by one. Removing a from a, b, c sets b to
        // 0 and c to 1, so the cost grows with the number of entries that follow.
        for (var i = at; i < keys.Count; i++)
        {
            positions[keys[i]] = i;
        }
        return true;
    }

    public bool Remove(KeyValuePair<TKey, TValue> item) => Contains(item) && Remove(item.Key);

    /// <summary>
    /// Key and value must both match, so removing a pair leaves an entry that has the same key but
    /// another value.
    /// </summary>
    public bool Contains(KeyValuePair<TKey, TValue> item) =>
        positions.TryGetValue(item.Key, out var at) && EqualityComparer<TValue>.Default.Equals(values[at], item.Value);

    public void Clear()
    {
        keys.Clear();
        values.Clear();
        positions.Clear();
    }

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            array[arrayIndex + i] = new KeyValuePair<TKey, TValue>(keys[i], values[i]);
        }
    }

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator()
    {
        for (var i = 0; i < keys.Count; i++)
        {
            yield return new KeyValuePair<TKey, TValue>(keys[i], values[i]);
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Goes through the indexer, so a repeated key keeps its first position and takes the last
    /// value. The key must be a TKey, and null is valid only if TValue can hold it.
    /// </summary>
    void IParallelArrayDictionary.SetPair(object key, object? value) => this[(TKey)key] = (TValue)value!;
}
