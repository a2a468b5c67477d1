using System.Diagnostics.CodeAnalysis;

namespace Vorrel;

/// <summary>
/// A plain object, one per process, made with its parameterless constructor (public or not) the
/// first time <see cref="I"/> is read. Creation is thread-safe, so there is never more than one.
/// </summary>
public abstract class Singleton<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors)] T>
    where T : Singleton<T>
{
    private static readonly Lazy<T> created = new(
        () => (T)Activator.CreateInstance(typeof(T), nonPublic: true)!,
        LazyThreadSafetyMode.ExecutionAndPublication);

    public static T I => created.Value;

    public static T instance => I;

    /// <summary>True once <see cref="I"/> has made the instance.</summary>
    public static bool IsInstanceCreated => created.IsValueCreated;
}
