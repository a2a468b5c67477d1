/*
 * Compares the checked-in directives file, character for character, with text rebuilt from the
 * compiled code and the layouts. ReadRecords scans the IL that Calls decodes to find each record
 * type read from JSON, and TypesMade expands those records, adds the lists bound by layouts and
 * keeps the generic types. Directives then renders that set in a fixed order so the two texts can
 * be compared. Two further tests pin known records and nested lists, so a scan that quietly finds
 * too little fails on its own.
 */
using System.Globalization;
using System.Reflection;
using System.Reflection.Emit;
using System.Text;
using Threefold;
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Game.Tests.AheadOfTime;

/// <summary>
/// The players' build is compiled ahead of time, and there a generic type can be made by reflection
/// only when its runtime directives (src/Desktop/Threefold.rd.xml) list it. The readers make the
/// lists, dictionaries and generic records their fields hold, and the layouts make the lists their
/// fields are bound to; this finds every one of them, from every record any assembly of the game
/// reads with JsonUtility and from every layout, and wants the file to list exactly those. A field
/// added later without its line would otherwise make a save, a level or a menu unreadable in the
/// players' build alone.
/// </summary>
public class RuntimeDirectivesTests
{
    /// <summary>
    /// One type stands for each assembly to scan. ReadRecords looks nowhere else, so a FromJson
    /// call in an assembly without an entry here adds nothing to the expected file.
    /// </summary>
    private static readonly Assembly[] GameAssemblies =
    [
        typeof(Threefold.Engine.Scene).Assembly,
        typeof(Threefold.Platform.WebRequest).Assembly,
        typeof(Vorrel.SaveGameManager).Assembly,
        typeof(GameData).Assembly,
    ];

    [Fact]
    public void the_directives_list_every_generic_type_the_readers_and_the_layouts_make()
    {
        var expected = Directives(TypesMade());
        var path = Path.Combine(RepositoryRoot(), "src", "Desktop", "Threefold.rd.xml");
        // Line endings are normalized because Directives writes only \n, while a checkout may hold
        // \r\n. A missing file becomes a text that cannot match, so the failure still prints the
        // full expected content.
        var actual = File.Exists(path) ? File.ReadAllText(path).ReplaceLineEndings("\n") : "(no file)";

        // Assert.True with its own message prints the whole expected file, ready to be copied,
        // where Assert.Equal would show only a shortened difference.
        Assert.True(expected == actual, $"{path} should read:\n{expected}");
    }

    [Fact]
    public void the_records_read_include_the_saves_levels_world_table_and_downloads()
    {
        var roots = ReadRecords().ToHashSet();

        // The first argument is the required subset: records beyond these may be found freely, but
        // losing one of these fails.
        Assert.Superset(
            new HashSet<Type>
            {
                typeof(GameData.SaveData), typeof(Vorrel.Ads.AdsManager.SaveData), typeof(Vorrel.SaveGameManager.LoadGameDictionary),
                typeof(Level), typeof(CheckPoint), typeof(Vorrel.Promo.PromoData), typeof(Vorrel.Ads.House.HouseAdSettings),
            },
            roots);
    }

    [Fact]
    public void the_walk_finds_the_lists_inside_lists_of_a_level()
    {
        var made = JsonUtility.TypesMadeReading(typeof(Level));

        // A nested list needs an entry at each depth: List<List<float>> does not stand in for the
        // List<float> inside it.
        Assert.Contains(typeof(List<List<float>>), made);
        Assert.Contains(typeof(List<L>), made);
        Assert.Contains(typeof(List<float>), made);
    }

    private static HashSet<Type> TypesMade()
    {
        var made = new HashSet<Type>();
        foreach (var record in ReadRecords())
        {
            made.UnionWith(JsonUtility.TypesMadeReading(record));
        }
        foreach (var name in UiLayoutLoader.ListLayouts())
        {
            var layout = UiLayoutLoader.Load(UiLayoutLoader.ResourceFolder + name)!;
            // A menu type has its own values and fields on the layout's node, apart from the
            // components in the element tree, so it is bound separately before the tree is walked.
            if (layout.MenuTypeName is { } menu)
            {
                AddBound(UiLayoutLoader.FindType(menu)!, layout.Node.Values, layout.Node.Fields, made);
            }
            AddBound(layout.Root, made);
        }
        // Directives calls GetGenericTypeDefinition on each type, which throws for a non-generic
        // one, so those are dropped here.
        return made.Where(t => t.IsGenericType).ToHashSet();
    }

    private static void AddBound(UiElementNode element, HashSet<Type> made)
    {
        foreach (var component in element.Components ?? [])
        {
            AddBound(UiLayoutLoader.FindType(component.Type!)!, component.Values, component.Fields, made);
        }
        foreach (var child in element.Children ?? [])
        {
            AddBound(child, made);
        }
    }

    private static void AddBound(Type type, IDictionary<string, System.Text.Json.JsonElement>? values, IDictionary<string, System.Text.Json.JsonElement>? fields, HashSet<Type> made)
    {
        // Both key sets count, since a field can be bound through either; a missing dictionary
        // counts as empty. A name met twice does no harm because the result is a set.
        foreach (var name in (values?.Keys ?? []).Concat(fields?.Keys ?? []))
        {
            // A list field is made whole by reflection, and a value's list may hold lists.
            for (var fieldType = UiLayoutLoader.FindField(type, name)!.FieldType; UiLayoutLoader.ElementTypeOf(fieldType) is { } item; fieldType = item)
            {
                // Arrays get no entry, yet the loop still steps into their elements: a List<int>[]
                // field adds only List<int>, while List<List<int>> adds itself and then List<int>.
                if (!fieldType.IsArray)
                {
                    made.Add(fieldType);
                }
            }
        }
    }

    /// <summary>Every T of a JsonUtility.FromJson&lt;T&gt; call in the game's assemblies, found in their code.</summary>
    private static HashSet<Type> ReadRecords()
    {
        // Single makes the test fail at once if FromJson ever gains a second generic overload,
        // rather than matching calls to only one of them.
        var fromJson = typeof(JsonUtility).GetMethods().Single(m => m.Name == nameof(JsonUtility.FromJson) && m.IsGenericMethodDefinition);
        var found = new HashSet<Type>();
        foreach (var method in GameAssemblies.SelectMany(a => a.GetTypes()).SelectMany(Methods))
        {
            // Calls also yields constructors, which OfType drops, as they cannot be FromJson.
            foreach (var called in Calls(method).OfType<MethodInfo>())
            {
                if (called.IsGenericMethod && called.GetGenericMethodDefinition() == fromJson)
                {
                    var record = called.GetGenericArguments()[0];
                    // Inside a generic helper the argument may be the helper's own T, which names
                    // no concrete record, so the test stops instead of leaving the record out.
                    Assert.False(record.IsGenericParameter, $"{method.DeclaringType}.{method.Name} reads a record of a type parameter; its instantiations cannot be found here");
                    found.Add(record);
                }
            }
        }
        return found;
    }

    private static IEnumerable<MethodBase> Methods(Type type)
    {
        // DeclaredOnly keeps inherited methods from being scanned again for each derived type.
        // With Static, GetConstructors also returns type initializers, so field initializers are
        // covered.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        return type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all));
    }

    /// <summary>
    /// Keyed by the signed 16-bit OpCode.Value, under which two-byte opcodes are negative; Calls
    /// must build its keys the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The methods a method's code calls, read off its IL.</summary>
    private static IEnumerable<MethodBase> Calls(MethodBase method)
    {
        // Abstract and extern methods have no IL body, and so yield no calls.
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
        {
            yield break;
        }
        var typeArguments = method.DeclaringType?.GetGenericArguments();
        // GetGenericArguments throws on a constructor, hence the IsGenericMethod check. Both
        // argument arrays let ResolveMethod resolve tokens that mention type parameters.
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        while (at < il.Length)
        {
            var value = (short)il[at++];
            // 0xFE opens a two-byte opcode. For ceq, bytes FE 01, the key becomes 0xFE01, which is
            // -511 as a short.
            if (value == 0xFE)
            {
                value = unchecked((short)(0xFE00 | il[at++]));
            }
            var code = OpCodesByValue[value];
            if (code.OperandType == OperandType.InlineMethod)
            {
                yield return method.Module.ResolveMethod(BitConverter.ToInt32(il, at), typeArguments, methodArguments)!;
            }
            // At this point the position is at the operand, and a wrong size would make later
            // operand bytes read as opcodes. A switch holds a 4-byte count and then that many
            // 4-byte targets, so three targets take 4 + 4 * 3 = 16 bytes.
            at += code.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + (4 * BitConverter.ToInt32(il, at)),
                _ => 4,
            };
        }
    }

    /// <summary>The directives file for these types, grouped by the assembly of each generic definition.</summary>
    private static string Directives(IEnumerable<Type> types)
    {
        var text = new StringBuilder();
        text.Append("<!-- The generic types the game makes by reflection (readers of saves, settings, levels, downloads; menu\n");
        text.Append("     layouts): an ahead-of-time build makes only those listed. The game's own assemblies are kept\n");
        text.Append("     whole by the publish (TrimMode partial). Written by Game.Tests' RuntimeDirectivesTests: a type\n");
        text.Append("     added to a record or a layout's field makes that test print this file anew. -->\n");
        text.Append("<Directives xmlns=\"http://schemas.microsoft.com/netfx/2013/01/metadata\">\n");
        text.Append("  <Application>\n");
        // Ordinal sorting of groups and names makes the text independent of hash set order and
        // culture. Grouping goes by the generic definition, so List<L> sits under the assembly of
        // List, not that of L.
        foreach (var group in types.GroupBy(t => t.GetGenericTypeDefinition().Assembly.GetName().Name!).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            text.Append(CultureInfo.InvariantCulture, $"    <Assembly Name=\"{group.Key}\">\n");
            foreach (var name in group.Select(Name).Order(StringComparer.Ordinal))
            {
                text.Append(CultureInfo.InvariantCulture, $"      <Type Name=\"{name}\" Dynamic=\"Required All\" />\n");
            }
            text.Append("    </Assembly>\n");
        }
        text.Append("  </Application>\n");
        text.Append("</Directives>\n");
        return text.ToString();
    }

    /// <summary>
    /// Built by hand because FullName of a constructed generic carries assembly versions.
    /// List&lt;float&gt; becomes
    /// System.Collections.Generic.List`1[[System.Single,System.Private.CoreLib]], and recursion
    /// handles nested arguments.
    /// </summary>
    private static string Name(Type type) => type.IsGenericType
        ? type.GetGenericTypeDefinition().FullName + "[" + string.Join(",", type.GetGenericArguments().Select(a => $"[{Name(a)},{a.Assembly.GetName().Name}]")) + "]"
        : type.FullName!;

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder until the solution file appears; Parent is null at
        // the drive root, which ends the search with an exception.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(folder.FullName, "Threefold.slnx")))
        {
            folder = folder.Parent ?? throw new DirectoryNotFoundException("no Threefold.slnx above " + AppContext.BaseDirectory);
        }
        return folder.FullName;
    }
}
