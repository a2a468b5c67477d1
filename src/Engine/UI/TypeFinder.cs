using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Threefold.Engine.UI;

/// <summary>Finds classes named in layouts: full names in every loaded assembly and the assemblies they reference; short names among the engine's own types.</summary>
internal static class TypeFinder
{
    private static readonly Dictionary<string, Type?> cache = new(StringComparer.Ordinal);
    private static bool referencesLoaded;

    /// <summary>Why looking classes up by name is sound in the trimmed, ahead-of-time build.</summary>
    internal const string OwnClasses = "Layouts name classes of the game's own assemblies, which its publish keeps whole (TrimMode partial).";

    [UnconditionalSuppressMessage("Trimming", "IL2068", Justification = OwnClasses)]
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = OwnClasses)]
    [return: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
    public static Type? Find(string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out var known))
            {
                return known;
            }
            var found = Search(name);
            if (found is null && !referencesLoaded)
            {
                LoadReferences();
                found = Search(name);
            }
            // Misses are not cached: an assembly loaded later may bring the class.
            if (found is not null)
            {
                cache[name] = found;
            }
            return found;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = OwnClasses)]
    [UnconditionalSuppressMessage("Trimming", "IL2057", Justification = OwnClasses)]
    private static Type? Search(string name)
    {
        // A name without a dot, say "Toggle", is tried as "Threefold.Engine.UI.Toggle" and then
        // "Threefold.Engine.Toggle", so the UI namespace wins a clash.
        if (!name.Contains('.'))
        {
            var own = typeof(Canvas).Assembly;
            return own.GetType("Threefold.Engine.UI." + name) ?? own.GetType("Threefold.Engine." + name);
        }
        if (name.Contains(','))
        {
            return Type.GetType(name, throwOnError: false);
        }
        // If two assemblies define the same full name, the first one listed wins, and Find then
        // caches that choice.
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic)
            {
                continue;
            }
            var type = assembly.GetType(name, throwOnError: false);
            if (type is not null)
            {
                return type;
            }
        }
        return null;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = OwnClasses)]
    private static void LoadReferences()
    {
        referencesLoaded = true;
        var seen = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""), StringComparer.Ordinal);
        var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies());
        while (queue.Count > 0)
        {
            AssemblyName[] references;
            try
            {
                references = queue.Dequeue().GetReferencedAssemblies();
            }
            catch (PlatformNotSupportedException)
            {
                // Compiled ahead of time, the program holds every assembly from the start and lists no references.
                return;
            }
            foreach (var reference in references)
            {
                if (reference.Name is null || !seen.Add(reference.Name) || reference.Name.StartsWith("System", StringComparison.Ordinal) || reference.Name.StartsWith("Microsoft", StringComparison.Ordinal))
                {
                    continue;
                }
                try
                {
                    queue.Enqueue(Assembly.Load(reference));
                }
                catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // An optional reference that is not shipped; its types cannot be named.
                }
            }
        }
    }
}
