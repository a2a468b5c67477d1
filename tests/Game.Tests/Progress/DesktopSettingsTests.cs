/*
 * Checks DesktopSettings through its own calls. Tables of texts go through Parse, and files in a
 * temporary folder go through Load, Read and Save. Random input from CsCheck then holds the value
 * reader and writer to what System.Text.Json does, and whole texts to range and round-trip rules.
 * The static generators build on one another: LeafText and FieldValue make single values, while
 * Value makes nested JSON that Text turns into whole, torn or arbitrary file contents. FieldKinds
 * ties the value comparison to the real sections, because a reflection test fails when a section
 * field has a type outside that list.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using CsCheck;
using Threefold;
using Threefold.TestSupport;
using Xunit.Abstractions;

namespace Game.Tests.Progress;

/// <summary>
/// The desktop settings file beside the save: what a good, damaged, hand-edited or hostile file
/// reads as, what is written back, and that no file stops the game.
/// </summary>
public sealed class DesktopSettingsTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, each theory row included, so each case
    /// starts with its own empty folder and sees no settings file left by another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("threefold-settings-").FullName;

    /// <summary>
    /// Runs after each case. The delete is recursive because cases leave files, and one leaves a
    /// directory. An IOException, such as a file still held open, is swallowed so that cleanup
    /// can't fail a test that passed; other exceptions still surface.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Text → width, height, x, y, full screen, rule taught, as read.</summary>
    public static TheoryData<string, int?, int?, int?, int?, bool, bool> Texts => new()
    {
        { "", null, null, null, null, false, false },
        { "not json at all", null, null, null, null, false, false },
        { "[1, 2, 3]", null, null, null, null, false, false },
        { "null", null, null, null, null, false, false },
        { """{"Window": 5, "Tips": "yes"}""", null, null, null, null, false, false },
        { """{"Window": {"Width": 800, "Height": 600, "X": 10, "Y": -20, "FullScreen": true}, "Tips": {"RuleTaught": true}}""", 800, 600, 10, -20, true, true },
        { """{"window": {"width": 800, "HEIGHT": 600}, "tips": {"ruletaught": true}}""", 800, 600, null, null, false, true },
        // Comments and a trailing comma, as a player editing by hand may leave them.
        { "{ // mine\n \"Window\": {\"Width\": 800, \"Height\": 600,}, }", 800, 600, null, null, false, false },
        { """{"Window": {"Width": "wide", "Height": 600, "X": 5, "Y": 5}}""", null, null, 5, 5, false, false },
        { """{"Window": {"Width": 3.5, "Height": 600}}""", null, null, null, null, false, false },
        { """{"Window": {"Width": 1e400, "Height": 600}}""", null, null, null, null, false, false },
        { """{"Window": {"Width": -800, "Height": 600}}""", null, null, null, null, false, false },
        { """{"Window": {"Width": 99999999, "Height": 600}}""", null, null, null, null, false, false },
        { """{"Window": {"Width": 800, "Height": 600, "X": 200000, "Y": 0}}""", 800, 600, null, null, false, false },
        { """{"Window": {"Width": 800, "Height": 600, "X": 10}}""", 800, 600, null, null, false, false },
        { """{"Window": {"FullScreen": 1}, "Tips": {"RuleTaught": "true"}}""", null, null, null, null, false, false },
        { """{"Window": {"Width": null, "Height": 600, "FullScreen": true}}""", null, null, null, null, true, false },
        { """{"Tips": {"RuleTaught": true}, "tips": {"RuleTaught": false}}""", null, null, null, null, false, false },
        { new string('[', 5000) + new string(']', 5000), null, null, null, null, false, false },
        { "{\"Window\": {\"Width\": 800, \"Height\": 600}} trailing", null, null, null, null, false, false },
    };

    /// <summary>
    /// Width and Height are accepted or dropped as a pair, and so are X and Y, independently of
    /// each other: a Width of "wide" with Height 600, X 5 and Y 5 reads as null, null, 5, 5. Values
    /// of the wrong type are not converted, so 1 and "true" both leave a flag false. Text after the
    /// closing brace discards everything, even the sound Window before it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void a_settings_text_reads_what_it_holds_readably_and_defaults_the_rest(
        string text, int? width, int? height, int? x, int? y, bool fullScreen, bool ruleTaught)
    {
        var settings = DesktopSettings.Parse(text);

        // Compared as one tuple, so a failure shows all five window values together.
        Assert.Equal((width, height, x, y, fullScreen), (settings.Window.Width, settings.Window.Height, settings.Window.X, settings.Window.Y, settings.Window.FullScreen));
        Assert.Equal(ruleTaught, settings.Tips.RuleTaught);
    }

    /// <summary>Text → text size, reduced motion, high contrast, music volume, effects volume, as read.</summary>
    public static TheoryData<string, int, bool, bool, int, int> OptionTexts => new()
    {
        { "{}", 100, false, false, 100, 100 },
        { """{"Accessibility": {"TextSize": 150, "ReducedMotion": true, "HighContrast": true}, "Sound": {"MusicVolume": 35, "EffectsVolume": 0}}""", 150, true, true, 35, 0 },
        { """{"accessibility": {"textsize": 125}, "sound": {"musicvolume": 100, "effectsvolume": 55}}""", 125, false, false, 100, 55 },
        // A hand-edited size between the offered ones takes the nearest; one outside them the first.
        { """{"Accessibility": {"TextSize": 140}}""", 150, false, false, 100, 100 },
        { """{"Accessibility": {"TextSize": 112}}""", 100, false, false, 100, 100 },
        { """{"Accessibility": {"TextSize": 400}}""", 100, false, false, 100, 100 },
        { """{"Accessibility": {"TextSize": -150}}""", 100, false, false, 100, 100 },
        { """{"Accessibility": {"TextSize": 1.5, "ReducedMotion": "yes", "HighContrast": 1}}""", 100, false, false, 100, 100 },
        { """{"Sound": {"MusicVolume": 250, "EffectsVolume": -3}}""", 100, false, false, 100, 0 },
        { """{"Sound": {"MusicVolume": 50.5, "EffectsVolume": "loud"}}""", 100, false, false, 100, 100 },
        { """{"Sound": [1, 2], "Accessibility": null}""", 100, false, false, 100, 100 },
    };

    /// <summary>
    /// Text size and volume treat bad numbers differently. A size snaps to the nearest offered one,
    /// so 140 becomes 150 (10 away, against 15 to 125) and 112 becomes 100 (12 away, against 13),
    /// but 400 falls back to 100. A volume is clamped instead: 250 becomes 100 and -3 becomes 0. A
    /// fraction such as 50.5 is not rounded; it gives the default of 100.
    /// </summary>
    [Theory]
    [MemberData(nameof(OptionTexts))]
    public void the_accessibility_and_sound_options_read_in_range_and_default_the_rest(
        string text, int textSize, bool reducedMotion, bool highContrast, int music, int effects)
    {
        var settings = DesktopSettings.Parse(text);

        Assert.Equal(
            (textSize, reducedMotion, highContrast, music, effects),
            (settings.Accessibility.TextSize, settings.Accessibility.ReducedMotion, settings.Accessibility.HighContrast, settings.Sound.MusicVolume, settings.Sound.EffectsVolume));
    }

    /// <summary>
    /// RuleTaught, StarsTold, HighContrast and MusicVolume are left unset on purpose of the check
    /// below: defaults must survive the round trip as well as changed values.
    /// </summary>
    [Fact]
    public void what_is_written_reads_back_the_same()
    {
        var settings = new DesktopSettings();
        settings.Window.Width = 1280;
        settings.Window.Height = 720;
        // A negative position is valid, unlike a negative size, because a window can stand on a
        // monitor to the left of the main one.
        settings.Window.X = -1900;
        settings.Window.Y = 40;
        settings.Window.FullScreen = true;
        settings.Tips.CoveredTilesTold = true;
        settings.Tips.CoinsTold = true;
        settings.Accessibility.TextSize = 125;
        settings.Accessibility.ReducedMotion = true;
        settings.Sound.EffectsVolume = 40;

        var back = DesktopSettings.Parse(settings.ToJson());

        // Equal text alone would also hold if ToJson left a field out both times, so the tuples
        // below compare the fields with literal values.
        Assert.Equal(settings.ToJson(), back.ToJson());
        Assert.Equal((1280, 720, -1900, 40, true), (back.Window.Width, back.Window.Height, back.Window.X, back.Window.Y, back.Window.FullScreen));
        Assert.Equal((false, true, false, true), (back.Tips.RuleTaught, back.Tips.CoveredTilesTold, back.Tips.StarsTold, back.Tips.CoinsTold));
        Assert.Equal((125, true, false, 100, 40), (back.Accessibility.TextSize, back.Accessibility.ReducedMotion, back.Accessibility.HighContrast, back.Sound.MusicVolume, back.Sound.EffectsVolume));
    }

    /// <summary>
    /// Unknown keys are tried at two levels: a whole unknown section, and single unknown keys
    /// inside the known sections Accessibility and Window.
    /// </summary>
    [Fact]
    public void keys_of_a_later_version_are_written_back_as_they_were()
    {
        var text = """{"Controller": {"DeadZone": 1.5, "Layout": "high"}, "Accessibility": {"Narration": "on"}, "Window": {"Width": 800, "Height": 600, "Snapped": "left"}}""";
        var settings = DesktopSettings.Parse(text);
        // A real change is made before writing, so the unknown keys have to survive next to an
        // edited setting and not just in an untouched copy.
        settings.Tips.StarsTold = true;

        // The output is parsed again and looked up by key, so key order and spacing don't matter
        // to this test.
        var written = JsonNode.Parse(settings.ToJson())!;

        Assert.Equal(1.5, written["Controller"]!["DeadZone"]!.GetValue<double>());
        Assert.Equal("high", written["Controller"]!["Layout"]!.GetValue<string>());
        Assert.Equal("on", written["Accessibility"]!["Narration"]!.GetValue<string>());
        // The text never gave a TextSize, so its default is written into a section that held only
        // an unknown key.
        Assert.Equal(100, written["Accessibility"]!["TextSize"]!.GetValue<int>());
        Assert.Equal("left", written["Window"]!["Snapped"]!.GetValue<string>());
        Assert.Equal(800, written["Window"]!["Width"]!.GetValue<int>());
        Assert.True(written["Tips"]!["StarsTold"]!.GetValue<bool>());
    }

    [Fact]
    public void a_file_that_cannot_be_settings_gives_the_defaults_and_is_replaced_whole_on_save()
    {
        var path = Path.Combine(folder, DesktopSettings.FileName);
        // The padding alone is MaxFileBytes long, so the text around it takes the file over the
        // limit. It is otherwise well-formed JSON with RuleTaught true, which means the false read
        // below can only come from refusing the file for its size.
        File.WriteAllText(path, "{\"Tips\": {\"RuleTaught\": true}, \"Pad\": \"" + new string('x', DesktopSettings.MaxFileBytes) + "\"}");

        var settings = DesktopSettings.Load(path);
        Assert.False(settings.Tips.RuleTaught);
        settings.Tips.RuleTaught = true;
        Assert.True(settings.Save(path));

        // The padding must not come back as a preserved unknown key: a refused file contributes
        // nothing to the next save.
        Assert.True(new FileInfo(path).Length < 1000);
        Assert.True(DesktopSettings.Load(path).Tips.RuleTaught);
        // A temporary file left beside the settings after the save would fail here.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("folder")]
    [InlineData("binary")]
    public void a_missing_or_unreadable_file_gives_the_defaults(string kind)
    {
        var path = Path.Combine(folder, DesktopSettings.FileName);
        // "missing" has no case here: nothing is created, so Load meets a path that doesn't exist.
        // "folder" puts a directory where the file should be.
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "binary":
                File.WriteAllBytes(path, [0xFF, 0xFE, 0x00, 0x7B, 0xC3, 0x28, 0x00]);
                break;
        }

        var settings = DesktopSettings.Load(path);

        Assert.Null(settings.Window.Width);
        Assert.False(settings.Tips.RuleTaught);
    }

    /// <summary>
    /// Read reports a problem only through its out parameter, while Load puts it in the log. The
    /// two must give the same message for the same file.
    /// </summary>
    [Theory]
    [InlineData("damaged")]
    [InlineData("binary")]
    [InlineData("too large")]
    public void a_read_ahead_hands_back_what_a_load_would_log_and_logs_nothing_itself(string kind)
    {
        var path = Path.Combine(folder, DesktopSettings.FileName);
        switch (kind)
        {
            case "damaged":
                File.WriteAllText(path, "{ damaged");
                break;
            case "binary":
                File.WriteAllBytes(path, [0xFF, 0xFE, 0x00, 0x7B, 0xC3, 0x28, 0x00]);
                break;
            case "too large":
                // Each space is one byte in UTF-8 and WriteAllText adds no byte order mark, so the
                // file is exactly one byte over the limit.
                File.WriteAllText(path, new string(' ', DesktopSettings.MaxFileBytes + 1));
                break;
        }
        // The log is static and outlives a test case, so entries from earlier work would break the
        // emptiness check below.
        Threefold.Engine.EngineLog.Clear();

        var read = DesktopSettings.Read(path, out var warning);

        Assert.Empty(Threefold.Engine.EngineLog.Entries);
        Assert.NotNull(warning);
        Assert.Contains(path, warning);
        // Called only for what it logs. The log was just shown to be empty, so whatever is in it
        // afterwards comes from this call.
        DesktopSettings.Load(path);
        // Comparing with a one-element list demands exactly one entry as well as the same text.
        Assert.Equal([warning], Threefold.Engine.EngineLog.Entries.Select(e => e.Message));
        Assert.Equal(new DesktopSettings().ToJson(), read.ToJson());
    }

    /// <summary>
    /// The parent of the settings path is an ordinary file, so nothing can be created beneath it,
    /// whatever rights the user running the tests has.
    /// </summary>
    [Fact]
    public void a_save_that_cannot_be_written_says_so_and_throws_nothing()
    {
        var blocker = Path.Combine(folder, "a-file");
        File.WriteAllText(blocker, "");

        Assert.False(new DesktopSettings().Save(Path.Combine(blocker, DesktopSettings.FileName)));
    }

    /// <summary>
    /// A section field of a type not listed here fails the reflection test further down. Adding the
    /// type brings it into the reading comparison at once, but FieldValue needs its own generator
    /// for it before writing is covered too.
    /// </summary>
    private static readonly Type[] FieldKinds = [typeof(bool), typeof(bool?), typeof(int), typeof(int?), typeof(float), typeof(float?), typeof(string)];

    /// <summary>Leaf values as a file holds them: numbers of every shape and size, strings, true and false.</summary>
    private static readonly Gen<string> LeafText = Gen.OneOf(
        Gen.Bool.Select(b => b ? "true" : "false"),
        Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Long.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Double.Where(double.IsFinite).Select(d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Select(Gen.Int[-99_999, 99_999], Gen.Int[-400, 400], (m, e) => $"{m}e{e}"),
        Gen.Select(Gen.Int[-999, 999], Gen.Int[0, 99], (w, f) => $"{w}.{f}"),
        Gen.String.Select(text => System.Text.Json.JsonSerializer.Serialize(text)),
        Gen.Int[0, 3].Select(i => new[] { "\"true\"", "\"12\"", "-0", "1E+2" }[i]));

    /// <summary>
    /// Each text is read as every type in FieldKinds, so mismatches are tested as much as matches.
    /// For example, true read as an int makes the serializer throw, and ValueOf must then return
    /// null.
    /// </summary>
    [Fact]
    public void every_kind_of_field_reads_a_value_as_the_json_serializer_reads_it()
    {
        FuzzBudget.RunGuarded(
            () => LeafText.Sample(
                text =>
                {
                    // The cast and the null-forgiving mark hold because LeafText makes only
                    // numbers, strings and booleans. A null literal would parse to a null
                    // reference, and an object or array would fail the cast.
                    var value = (JsonValue)JsonNode.Parse(text)!;
                    foreach (var kind in FieldKinds)
                    {
                        object? serializer;
                        try
                        {
                            serializer = System.Text.Json.JsonSerializer.Deserialize(value, kind);
                        }
                        catch (Exception ex) when (ex is System.Text.Json.JsonException or FormatException or InvalidOperationException)
                        {
                            // Null stands for "not readable as this type". Exceptions outside the
                            // filter are not treated as a refusal and fail the test.
                            serializer = null;
                        }
                        Assert.Equal(serializer, DesktopSettings.ValueOf(value, kind));
                    }
                },
                writeLine: output.WriteLine,
                iter: FuzzBudget.Iterations(3000),
                time: FuzzBudget.Seconds,
                threads: FuzzBudget.Threads),
            "the settings' values against the serializer");
    }

    /// <summary>Values of every field kind, with the edges of each.</summary>
    private static readonly Gen<object?> FieldValue = Gen.OneOf(
        Gen.Const((object?)null),
        Gen.Bool.Select(b => (object?)b),
        Gen.Int.Select(i => (object?)i),
        Gen.Float.Where(float.IsFinite).Select(f => (object?)f),
        Gen.OneOf<float>(0f, -0f, float.MaxValue, float.Epsilon, 0.1f, 1e-7f).Select(f => (object?)f),
        Gen.String.Select(text => (object?)text));

    [Fact]
    public void every_kind_of_field_writes_a_value_as_the_json_serializer_wrote_it()
    {
        FuzzBudget.RunGuarded(
            () => FieldValue.Sample(
                value =>
                {
                    // The run-time type is passed because the value is held as an object; null has
                    // none, so string stands in. Null gives a null node on both sides. Comparing
                    // text catches a float widened on the way: 0.1f must be written as 0.1, not
                    // 0.10000000149011612.
                    var serializer = System.Text.Json.JsonSerializer.SerializeToNode(value, value?.GetType() ?? typeof(string))?.ToJsonString();
                    Assert.Equal(serializer, DesktopSettings.NodeOf(value)?.ToJsonString());
                },
                writeLine: output.WriteLine,
                iter: FuzzBudget.Iterations(3000),
                time: FuzzBudget.Seconds,
                threads: FuzzBudget.Threads),
            "the settings' values written against the serializer");
    }

    [Fact]
    public void every_settings_field_is_of_a_kind_read_and_written_by_hand()
    {
        // Only public instance fields are examined, on DesktopSettings and on each section type,
        // so a setting declared as a property would not be checked here.
        var sections = typeof(DesktopSettings).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => typeof(ISettingsSection).IsAssignableFrom(f.FieldType));
        var fields = sections.SelectMany(s => s.FieldType.GetFields(BindingFlags.Public | BindingFlags.Instance)).ToList();

        // Assert.All passes on an empty list, so without this line the test would succeed even if
        // reflection found no fields.
        Assert.NotEmpty(fields);
        Assert.All(fields, field => Assert.Contains(field.FieldType, FieldKinds));
    }

    /// <summary>
    /// "window" beside "Window" lets one object hold both spellings, since JsonObject tells case
    /// apart by default. "Other" and the empty key stand for unknown keys.
    /// </summary>
    private static readonly string[] Keys =
        ["Window", "window", "Tips", "Width", "Height", "X", "Y", "FullScreen", "RuleTaught", "CoveredTilesTold", "StarsTold", "CoinsTold",
         "Accessibility", "TextSize", "ReducedMotion", "HighContrast", "Sound", "MusicVolume", "EffectsVolume", "Other", ""];

    /// <summary>JSON values of every kind, nested, with the settings' own keys most of the time.</summary>
    private static readonly Gen<JsonNode?> Value = Gen.Recursive<JsonNode?>((depth, inner) =>
    {
        // The narrow integer band from -300 to 20,000 hits usable sizes and volumes far more often
        // than full-range integers do. Infinities and NaN become 0.5 because JSON has no number
        // for them and writing one would throw.
        var leaf = Gen.OneOf(
            Gen.Const((JsonNode?)null),
            Gen.Bool.Select(b => (JsonNode?)JsonValue.Create(b)),
            Gen.Int.Select(i => (JsonNode?)JsonValue.Create(i)),
            Gen.Int[-300, 20_000].Select(i => (JsonNode?)JsonValue.Create(i)),
            Gen.Double.Select(d => double.IsFinite(d) ? (JsonNode?)JsonValue.Create(d) : JsonValue.Create(0.5)),
            Gen.String.Select(s => (JsonNode?)JsonValue.Create(s)));
        // Past depth 4 only leaves are made, which bounds the nesting and lets the recursion end.
        if (depth > 4)
        {
            return leaf;
        }
        var obj = Gen.Select(Gen.Int[0, Keys.Length - 1].Select(i => Keys[i]), inner).Array[0, 6].Select(pairs =>
        {
            var node = new JsonObject();
            foreach (var (key, value) in pairs)
            {
                // The indexer overwrites where Add would throw, so a key drawn twice keeps its
                // last value.
                node[key] = value;
            }
            return (JsonNode?)node;
        });
        var array = inner.Array[0, 4].Select(items => (JsonNode?)new JsonArray(items));
        return Gen.Frequency((3, leaf), (3, obj), (1, array));
    });

    /// <summary>
    /// Weights of 6, 3 and 1 give about 60% well-formed texts, 30% damaged and 10% arbitrary. An
    /// even number cuts the text and an odd one replaces a character: on null, 6 keeps 6 % 5 = 1
    /// character, and 7 replaces the one at index 7 % 4 = 3. The remainder can't divide by zero,
    /// since the JSON text is never empty.
    /// </summary>
    private static readonly Gen<string> Text = Gen.Frequency(
        (6, Value.Select(v => v?.ToJsonString() ?? "null")),
        // The same texts cut or with a byte changed: files torn by a crash or a careless edit.
        (3, Gen.Select(Value.Select(v => v?.ToJsonString() ?? "null"), Gen.Int[0, 1000], Gen.Char, (json, at, c) =>
            at % 2 == 0 ? json[..(at % (json.Length + 1))] : json.Remove(at % json.Length, 1).Insert(at % json.Length, c.ToString()))),
        (1, Gen.String));

    [Fact]
    public void no_text_stops_the_reader_and_what_it_reads_is_in_range_and_writes_back_unchanged()
    {
        FuzzBudget.RunGuarded(
            () => Text.Sample(
                text =>
                {
                    var settings = DesktopSettings.Parse(text);
                    var window = settings.Window;
                    // Half a pair must never be reported. This also makes it sound to read Height
                    // below once Width is known to have a value.
                    Assert.Equal(window.Width is null, window.Height is null);
                    Assert.Equal(window.X is null, window.Y is null);
                    if (window.Width is { } width)
                    {
                        Assert.InRange(width, WindowSettings.MinSize, WindowSettings.MaxSize);
                        Assert.InRange(window.Height!.Value, WindowSettings.MinSize, WindowSettings.MaxSize);
                    }
                    if (window.X is { } x)
                    {
                        Assert.InRange(x, -WindowSettings.MaxPosition, WindowSettings.MaxPosition);
                    }
                    // Membership is checked rather than a range, because a size between two
                    // offered ones would also be wrong.
                    Assert.Contains(settings.Accessibility.TextSize, AccessibilitySettings.TextSizes);
                    Assert.InRange(settings.Sound.MusicVolume, 0, SoundSettings.MaxVolume);
                    Assert.InRange(settings.Sound.EffectsVolume, 0, SoundSettings.MaxVolume);
                    var written = settings.ToJson();
                    // The output is compared with its own re-reading, not with the input, which
                    // may be malformed or hold corrected values. A MusicVolume of 250 reads as
                    // 100, and from then on it must stay 100.
                    Assert.Equal(written, DesktopSettings.Parse(written).ToJson());
                },
                writeLine: output.WriteLine,
                iter: FuzzBudget.Iterations(3000),
                time: FuzzBudget.Seconds,
                threads: FuzzBudget.Threads),
            "the settings fuzz");
    }
}
