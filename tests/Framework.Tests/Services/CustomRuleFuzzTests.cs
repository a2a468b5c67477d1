/*
 * Each round hands one generated rule text to a shared TrackingManager, then tracks up to five
 * events against it. The text is a scrambled seed, well-formed JSON with odd field values, or
 * noise. A recorder among the limited analytics catches what the rules let through, and each name
 * it receives must be non-empty.
 */
using CsCheck;
using Threefold.Engine;
using Threefold.TestSupport;
using Vorrel.Analytics;
using Xunit.Abstractions;

namespace Framework.Tests.Services;

/// <summary>
/// Rule data as a remote configuration might send it, scrambled or built from odd values: the
/// table is read or left empty, and events tracked against it afterwards never fail.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class CustomRuleFuzzTests : IDisposable
{
    private const string Alphabet = "{}[],:\"\\;<>=-+0123456789eventNamparmVluocisthodfyE \n";

    /// <summary>
    /// Starting from valid rules keeps many scrambled texts close to readable JSON. The second seed
    /// gives its bounds in descending order.
    /// </summary>
    private static readonly string[] Seeds =
    {
        """[{"eventName":"level","paramName":"n","paramValue":"10;20","comparisonMethod":">","appsflyerEventName":"af_hit"}]""",
        """[{"eventName":"level","paramName":"n","paramValue":"20;10","comparisonMethod":"><","appsflyerEventName":"af_in"},{"eventName":"MENU","paramName":"","paramValue":"","comparisonMethod":"","appsflyerEventName":"af_menu"}]""",
        """[{"eventName":"buy","paramName":"item","paramValue":"","comparisonMethod":"=","appsflyerEventName":"af_buy"},{"eventName":"buy","paramName":"item","paramValue":"gem;coin","comparisonMethod":"=","appsflyerEventName":"af_gem"}]""",
    };

    /// <summary>
    /// Mixes comparison signs, known or not, with numbers at and just past the int limits, stray
    /// separators and digits outside ASCII.
    /// </summary>
    private static readonly Gen<string> Text = Gen.OneOf<string>(
        "", "level", "n", "=", ">", "<", ">=", "<=", "><", "<>", "=>", "==", ";", ";;", "1;", "a;1", "10;20;30", "2147483647;-2147483648",
        "2147483648", "-0", "+5", " 5", "5 ", "1e3", "0x10", "١٢", "\0", "\"", "\\", "null");

    /// <summary>
    /// Quote escapes each field, so the JSON stays well formed whatever the text; zero rules give
    /// "[]".
    /// </summary>
    private static readonly Gen<string> Rules =
        Gen.Select(Text, Text, Text, Text, Text, (eventName, paramName, paramValue, method, limited) =>
            $"{{\"eventName\":{Quote(eventName)},\"paramName\":{Quote(paramName)},\"paramValue\":{Quote(paramValue)},\"comparisonMethod\":{Quote(method)},\"appsflyerEventName\":{Quote(limited)}}}")
        .Array[0, 6].Select(rules => "[" + string.Join(",", rules) + "]");

    /// <summary>
    /// Adds null, a bool and a list to the numbers and texts, since event parameters are plain
    /// objects.
    /// </summary>
    private static readonly Gen<object?> Value = Gen.OneOf<object?>(
        Gen.Int.Select(i => (object?)i), Gen.Long.Select(l => (object?)l), Gen.Double.Select(d => (object?)d), Text.Select(t => (object?)t),
        Gen.Const<object?>(() => null), Gen.Const<object?>(true), Gen.Const<object?>(new List<int> { 1 }));

    private readonly ITestOutputHelper output;
    private readonly ServiceScene world = new();
    private readonly RecordingAnalytic limited = new();
    private readonly TrackingManager tracking;

    public CustomRuleFuzzTests(ITestOutputHelper output)
    {
        this.output = output;
        tracking = world.Scene.CreateObject("Tracking").AddComponent<TrackingManager>();
        world.Host.Step();
        tracking.LimitedAnalytics.Add(limited);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void every_rule_text_is_read_or_dropped_and_events_tracked_against_it_never_fail()
    {
        // The weights make pure noise one text in seven.
        var data = Gen.Frequency((3, FuzzText.Scrambled(Seeds, Alphabet)), (3, Rules), (1, FuzzText.Noise(Alphabet)));
        // Names and keys overlap with the seeds so that rules can match; "x" occurs in none of
        // them.
        var events = Gen.Select(Gen.OneOf<string>("level", "MENU", "buy", "n", ""), Gen.OneOf<string>("n", "item", "x"), Value);
        // One manager, so one thread.
        FuzzRun.Check(Gen.Select(data, events.Array[0, 5]), input =>
        {
            var (text, tracked) = input;
            // The recorder outlives a round, so old events would otherwise be checked again.
            limited.Events.Clear();
            tracking.UpdateCustomRuleData(text);
            foreach (var (name, key, value) in tracked)
            {
                tracking.TrackEvent(name, new Dictionary<string, object> { [key] = value! });
            }
            // Generated rules may carry an empty or null target name, and such a rule must send
            // nothing.
            Assert.All(limited.Names, name => Assert.False(string.IsNullOrEmpty(name)));
        }, ci: 3000, "rule texts", output.WriteLine, threads: 1);
    }

    /// <summary>
    /// The word null becomes a JSON null, so fields can be missing a value and not just odd.
    /// </summary>
    private static string Quote(string text) => text == "null" ? "null" : System.Text.Json.JsonSerializer.Serialize(text);
}
