/*
 * Keeps callbacks in the order they were added and hands the value given to Invoke to each of them
 * in turn.
 */
namespace Threefold.Engine.UI;

/// <summary>A list of listeners taking one value (a toggle's new state).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener)
    {
        var index = listeners.LastIndexOf(listener);
        if (index >= 0)
        {
            listeners.RemoveAt(index);
        }
    }

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        // Runs over a copy, so a listener may add or remove listeners during the call without
        // breaking the loop.
        foreach (var listener in listeners.ToArray())
        {
            listener(value);
        }
    }
}
