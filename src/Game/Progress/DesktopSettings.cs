using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Threefold.Engine;

namespace Threefold;

/// <summary>
/// The player's desktop settings, in "settings.json" beside the save files and never in them: the
/// window's place, the one-time tips already shown, the accessibility options and the volumes.
/// <para>
/// Each section is a plain class of public fields (bool, int, float, string, or their nullable
/// forms) with their defaults. To add an option, add a field to a section, or a new section class
/// and a field of it here; keep its range in the section's <see cref="ISettingsSection.Sanitize"/>.
/// Nothing else changes: reading and writing go by the fields' names.
/// </para>
/// <para>
/// A damaged or hostile file never stops the game: a field that cannot be read keeps its default,
/// a file that cannot be read at all gives all defaults, and keys this version does not know
/// (a later version's options) are written back as they were.
/// </para>
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";

    /// <summary>Far above what the fields need; a larger file is not read at all.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private const int MaxDepth = 16;

    private static readonly JsonNodeOptions NodeOptions = new() { PropertyNameCaseInsensitive = true };

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        MaxDepth = MaxDepth,
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private static DesktopSettings? current;

    static DesktopSettings() => StaticState.Register(Forget);

    public WindowSettings Window = new();

    public TipSettings Tips = new();

    public AccessibilitySettings Accessibility = new();

    public SoundSettings Sound = new();

    /// <summary>The file as it was read, so that keys unknown here survive a write.</summary>
    private JsonObject? read;

    /// <summary>The settings of this player, read from the data directory on first use, or handed over read (<see cref="Adopt"/>).</summary>
    public static DesktopSettings Current => current ??= Load(DefaultPath);

    /// <summary>Makes settings read ahead from <see cref="DefaultPath"/> (<see cref="Read"/>) this player's, and logs what their read found wrong.</summary>
    public static void Adopt(DesktopSettings settings, string? warning)
    {
        if (warning is not null)
        {
            EngineLog.Warning(warning);
        }
        current = settings;
    }

    public static string DefaultPath => Path.Combine(PlatformServices.PersistentDataPath, FileName);

    /// <summary>Hands the options that change how the game looks and sounds to what draws and plays.</summary>
    public void Apply()
    {
        Accessibility.Apply();
        Sound.Apply();
    }

    /// <summary>Forgets the settings in memory, so the next use reads the data directory again (tests).</summary>
    public static void Forget() => current = null;

    /// <summary>Reads the file at <paramref name="path"/>; never throws, and a missing file is a first run.</summary>
    public static DesktopSettings Load(string path)
    {
        var settings = Read(path, out var warning);
        if (warning is not null)
        {
            EngineLog.Warning(warning);
        }
        return settings;
    }

    /// <summary>
    /// As <see cref="Load"/>, but what is wrong with the file comes back in <paramref name="warning"/>
    /// instead of the log: a read that may come before the log's first line, or for a copy of the
    /// game that is to leave the data folder alone.
    /// </summary>
    public static DesktopSettings Read(string path, out string? warning)
    {
        warning = null;
        try
        {
            if (!File.Exists(path))
            {
                return new DesktopSettings();
            }
            using var stream = File.OpenRead(path);
            var buffer = new byte[MaxFileBytes + 1];
            var length = 0;
            int n;
            while (length < buffer.Length && (n = stream.Read(buffer, length, buffer.Length - length)) > 0)
            {
                length += n;
            }
            if (length > MaxFileBytes)
            {
                warning = $"The settings file {path} is too large to be settings; it is not read.";
                return new DesktopSettings();
            }
            var settings = Parse(Encoding.UTF8.GetString(buffer, 0, length));
            if (settings.Problem is not null)
            {
                warning = $"The settings file {path} is not readable and the settings start from their defaults: {settings.Problem}";
            }
            return settings;
        }
        catch (Exception ex)
        {
            warning = $"The settings file {path} could not be read: {ex.Message}";
            return new DesktopSettings();
        }
    }

    /// <summary>Why the text read gave all defaults, or null when it was read (or there was none).</summary>
    public string? Problem { get; private set; }

    /// <summary>The settings a text holds; whatever it does not hold readably keeps its default. Never throws, never logs.</summary>
    public static DesktopSettings Parse(string text)
    {
        var settings = new DesktopSettings();
        try
        {
            if (JsonNode.Parse(text, NodeOptions, DocumentOptions) is not JsonObject root)
            {
                return settings;
            }
            // A copy reads every object through, so a repeated key anywhere shows here and not at the next write.
            settings.read = (JsonObject)root.DeepClone();
            foreach (var (name, section) in settings.Sections())
            {
                if (Property(root, name) is JsonObject values)
                {
                    ReadFields(section, values);
                }
            }
        }
        catch (Exception ex)
        {
            settings = new DesktopSettings { Problem = ex.Message };
        }
        foreach (var (_, section) in settings.Sections())
        {
            section.Sanitize();
        }
        return settings;
    }

    /// <summary>Writes the settings to the data directory; false (and a log line) when that fails.</summary>
    public bool Save() => Save(DefaultPath);

    /// <summary>Writes through a temporary file, so a crash leaves the old file or the new one whole.</summary>
    public bool Save(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, ToJson(), new UTF8Encoding(false));
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception ex)
        {
            EngineLog.Error($"The settings could not be written to {path}: {ex.Message}");
            return false;
        }
    }

    public string ToJson()
    {
        var root = read?.DeepClone() as JsonObject ?? new JsonObject(NodeOptions);
        foreach (var (name, section) in Sections())
        {
            var values = Property(root, name) as JsonObject ?? new JsonObject(NodeOptions);
            foreach (var field in FieldsOf(section))
            {
                values[field.Name] = NodeOf(field.GetValue(section));
            }
            root[name] = values;
        }
        return root.ToJsonString(WriteOptions);
    }

    private IEnumerable<(string Name, ISettingsSection Section)> Sections()
    {
        foreach (var field in typeof(DesktopSettings).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.GetValue(this) is ISettingsSection section)
            {
                yield return (field.Name, section);
            }
        }
    }

    private static FieldInfo[] FieldsOf(ISettingsSection section) =>
        section.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance);

    private static void ReadFields(ISettingsSection section, JsonObject values)
    {
        foreach (var field in FieldsOf(section))
        {
            if (Property(values, field.Name) is not JsonValue value)
            {
                continue;
            }
            try
            {
                if (ValueOf(value, field.FieldType) is { } parsed)
                {
                    field.SetValue(section, parsed);
                }
            }
            catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or NotSupportedException or ArgumentException)
            {
                // A value of the wrong kind keeps the default of its field.
            }
        }
    }

    /// <summary>
    /// The value as a field of that type reads it, or null when it is of another kind. Read off the
    /// value itself, as the serializer would read it: the serializer's first use costs the start,
    /// which reads these settings before the window opens, and an ahead-of-time build cannot use it
    /// for types known only at run time.
    /// </summary>
    internal static object? ValueOf(JsonValue value, Type type)
    {
        if (type == typeof(bool) || type == typeof(bool?))
        {
            return value.TryGetValue(out bool flag) ? flag : null;
        }
        if (type == typeof(int) || type == typeof(int?))
        {
            return value.TryGetValue(out int number) ? number : null;
        }
        if (type == typeof(float) || type == typeof(float?))
        {
            return value.TryGetValue(out float fraction) ? fraction : null;
        }
        if (type == typeof(string))
        {
            return value.TryGetValue(out string? text) ? text : null;
        }
        throw new NotSupportedException($"A settings field of type {type.Name} cannot be read; the sections hold bools, ints, floats and strings.");
    }

    /// <summary>
    /// A field's value as the file holds it, written as the serializer wrote it: built by hand,
    /// because the serializer cannot write values of types known only at run time in an
    /// ahead-of-time build.
    /// </summary>
    internal static JsonNode? NodeOf(object? value) => value switch
    {
        null => null,
        bool flag => JsonValue.Create(flag),
        int number => JsonValue.Create(number),
        float fraction => JsonValue.Create(fraction),
        string text => JsonValue.Create(text),
        _ => throw new NotSupportedException($"A settings field of type {value.GetType().Name} cannot be written; the sections hold bools, ints, floats and strings."),
    };

    /// <summary>A key's value, null when it is absent; keys ignore case.</summary>
    private static JsonNode? Property(JsonObject node, string name) =>
        node.TryGetPropertyValue(name, out var value) ? value : null;
}
