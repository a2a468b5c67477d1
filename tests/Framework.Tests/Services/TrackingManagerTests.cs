/*
 * Checks what TrackingManager passes on to its back ends by putting one recorder in the Analytics
 * list and another in LimitedAnalytics, then reading back the names and parameters each received.
 * The constructor builds the scene, steps the host and only then registers the recorders. Rule
 * tests load JSON through UpdateCustomRuleData, send an event and look at the limited recorder,
 * where a matching rule appears under its appsflyerEventName. The two file tests build a second
 * scene with a FileTrackingManager, reach it through the static accessor and read the files it
 * wrote.
 */
using Threefold.Engine;
using Vorrel.Ads;
using Vorrel.Analytics;

namespace Framework.Tests.Services;

/// <summary>
/// Classes of one xUnit collection do not run at the same time, which matters here because
/// TrackingManager.I is static and answers for whichever scene is current.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class TrackingManagerTests : IDisposable
{
    private readonly ServiceScene world = new();
    /// <summary>
    /// Receives events under their own names, such as MENU or ADS_REWARD_CLICK, while the limited
    /// recorder gets only the af_ names.
    /// </summary>
    private readonly RecordingAnalytic all = new();
    private readonly RecordingAnalytic limited = new();
    private readonly TrackingManager tracking;

    public TrackingManagerTests()
    {
        tracking = world.Scene.CreateObject("Tracking").AddComponent<TrackingManager>();
        // The first step clears AppsflyerID, so it has to pass before a test sets the identifier;
        // otherwise the value would be lost on the next step.
        world.Host.Step();
        tracking.Analytics.Add(all);
        tracking.LimitedAnalytics.Add(limited);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Gives a JSON array with one rule for the event "level" that fires "af_hit". The arguments
    /// are joined in without escaping, so a quote or backslash in one of them would make the JSON
    /// unreadable.
    /// </summary>
    private static string Rule(string paramName, string paramValue, string method) =>
        "[{\"eventName\":\"level\",\"paramName\":\"" + paramName + "\",\"paramValue\":\"" + paramValue
        + "\",\"comparisonMethod\":\"" + method + "\",\"appsflyerEventName\":\"af_hit\"}]";

    /// <summary>
    /// With several values a single match is enough: 15 passes "&gt;" for "10;20" because it
    /// exceeds 10, and passes "&lt;" because it is below 20. "&gt;&lt;" means strictly between the
    /// bounds and "&lt;&gt;" outside them, so 10 and 20 both fail "20;10". "=" compares text, which
    /// is why "05" does not match 5.
    /// </summary>
    [Theory]
    [InlineData(">", "10;20", 15, true)]
    [InlineData(">", "10;20", 25, true)]
    [InlineData(">", "10;20", 10, false)]
    [InlineData("<", "10;20", 15, true)]
    [InlineData("<", "10;20", 20, false)]
    [InlineData(">=", "10", 10, true)]
    [InlineData("<=", "10", 11, false)]
    [InlineData("><", "20;10", 11, true)]
    [InlineData("><", "20;10", 19, true)]
    [InlineData("><", "20;10", 10, false)]
    [InlineData("><", "20;10", 20, false)]
    [InlineData("<>", "10;20", 9, true)]
    [InlineData("<>", "10;20", 21, true)]
    [InlineData("<>", "10;20", 15, false)]
    [InlineData("=", "5", 5, true)]
    [InlineData("=", "05", 5, false)]
    [InlineData("=", "4;5", 5, true)]
    public void value_rules_compare_as_the_table_says(string method, string values, int reached, bool fires)
    {
        tracking.UpdateCustomRuleData(Rule("level", values, method));

        tracking.TrackEvent("level", "level", reached);

        // The limited recorder stays empty when no rule fires, so this also shows that the plain
        // "level" event is not sent there.
        Assert.Equal(fires ? new[] { "af_hit" } : Array.Empty<string>(), limited.Names);
    }

    [Fact]
    public void reversed_bounds_are_stored_in_order()
    {
        var rule = new CustomRuleEvent { eventName = "e", paramName = "p", paramValue = "20;10", comparisonMethod = "><", appsflyerEventName = "af" };

        // Build parses the text and fills compareType and intValueList, so it must run before
        // either is read. The bounds "20;10" come out as 10, 20.
        Assert.True(rule.Build());
        Assert.Equal(eCompareType.Inside, rule.compareType);
        Assert.Equal(new[] { 10, 20 }, rule.intValueList);
    }

    /// <summary>
    /// The rows are, in order: no event name, no target name, an unknown comparison, a value that
    /// is not a number, three bounds where two are needed, and one bound where two are needed.
    /// </summary>
    [Theory]
    [InlineData("", "p", "1", ">", "af")]
    [InlineData("e", "p", "1", ">", "")]
    [InlineData("e", "p", "1", "!=", "af")]
    [InlineData("e", "p", "a", ">", "af")]
    [InlineData("e", "p", "1;2;3", "><", "af")]
    [InlineData("e", "p", "1", "<>", "af")]
    public void rules_that_cannot_be_built_are_refused(string eventName, string paramName, string paramValue, string method, string target)
    {
        var rule = new CustomRuleEvent { eventName = eventName, paramName = paramName, paramValue = paramValue, comparisonMethod = method, appsflyerEventName = target };

        Assert.False(rule.Build());
    }

    [Fact]
    public void rules_without_value_or_parameter_match_by_presence_and_several_can_fire()
    {
        // The third rule cannot be built because "x" is no number. It is dropped alone, and the
        // rules before and after it still work.
        tracking.UpdateCustomRuleData("[" +
            "{\"eventName\":\"buy\",\"paramName\":\"\",\"paramValue\":\"\",\"comparisonMethod\":\"\",\"appsflyerEventName\":\"af_any\"}," +
            "{\"eventName\":\"buy\",\"paramName\":\"item\",\"paramValue\":\"\",\"comparisonMethod\":\"\",\"appsflyerEventName\":\"af_item\"}," +
            "{\"eventName\":\"buy\",\"paramName\":\"price\",\"paramValue\":\"x\",\"comparisonMethod\":\">\",\"appsflyerEventName\":\"af_dropped\"}," +
            "{\"eventName\":\"buy\",\"paramName\":\"price\",\"paramValue\":\"100\",\"comparisonMethod\":\">\",\"appsflyerEventName\":\"af_big\"}]");

        // The array holds names and values in turn: item=hint, price=250. That fires af_any,
        // af_item by presence, and af_big since 250 > 100.
        tracking.TrackEvent("buy", new[] { "item", "hint", "price", "250" });
        // "cheap" is not a number, so the price rule stays silent and only af_any fires. The
        // following "other" event matches no rule.
        tracking.TrackEvent("buy", "price", "cheap");
        tracking.TrackEvent("other");

        Assert.Equal(new[] { "af_any", "af_item", "af_big", "af_any" }, limited.Names);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    public void empty_or_unreadable_rule_data_empties_the_table(string data)
    {
        // This rule would fire for the 5 sent below, so an empty recorder proves that the second
        // call replaced the table instead of leaving it as it was.
        tracking.UpdateCustomRuleData(Rule("level", "1", ">"));
        tracking.UpdateCustomRuleData(data);

        tracking.TrackEvent("level", "level", 5);

        Assert.Empty(limited.Events);
    }

    [Fact]
    public void an_impression_clears_the_cached_reward_parameters()
    {
        // The rewarded view stores its parameters for the next rewarded click, which therefore
        // carries "lose". The interstitial view then clears them, so the second rewarded click has
        // null parameters.
        tracking.TrackAdsView(AdsType.RewardedVideo, new Dictionary<string, object> { ["location"] = "lose" });
        tracking.TrackAdsClick(AdsType.RewardedVideo);
        tracking.TrackAdsView(AdsType.Interstitial, new Dictionary<string, object> { ["location"] = "end" });
        tracking.TrackAdsClick(AdsType.RewardedVideo);
        tracking.TrackAdsClick(AdsType.Interstitial);

        var clicks = all.Events.Where(e => e.Name.EndsWith("CLICK", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "ADS_REWARD_CLICK", "ADS_REWARD_CLICK", "ADS_INTERSTITIAL_CLICK" }, clicks.Select(e => e.Name));
        Assert.Equal("lose", clicks[0].Parameters!["location"]);
        Assert.Null(clicks[1].Parameters);
        // Views get a name per ad type, but clicks of both types share af_ad_click; the type is
        // told apart only by the af_adrev_ad_type parameter.
        Assert.Equal(new[] { "af_ad_view_rewarded", "af_ad_click", "af_ad_view_interstitial", "af_ad_click", "af_ad_click" }, limited.Names);
        Assert.Equal("Interstitial", limited.Events[^1].Parameters!["af_adrev_ad_type"]);
    }

    [Fact]
    public void the_identifier_is_added_to_the_callers_map_after_the_rules_ran()
    {
        // An empty paramValue makes this rule fire on the mere presence of appsflyer_id, so it
        // would reveal an identifier added before the rules are evaluated.
        tracking.UpdateCustomRuleData("[{\"eventName\":\"level\",\"paramName\":\"appsflyer_id\",\"paramValue\":\"\",\"comparisonMethod\":\"\",\"appsflyerEventName\":\"af_seen_id\"}]");
        tracking.AppsflyerID = "install-7";
        var parameters = new Dictionary<string, object> { ["level"] = 3 };

        tracking.TrackEvent("level", parameters);

        Assert.Empty(limited.Events);
        // The manager writes into the dictionary it was given, so a caller that reuses its map
        // will find the identifier in it afterwards.
        Assert.Equal("install-7", parameters["appsflyer_id"]);
        Assert.Equal("install-7", all.Events.Single().Parameters!["appsflyer_id"]);
    }

    [Fact]
    public void composed_events_put_additional_entries_after_the_fixed_ones()
    {
        // The extra "time" collides with the fixed one. Additional entries are applied last, so 9
        // replaces 2.5.
        tracking.TrackMenuActiveTime("StoreMenu", 2.5f, new Dictionary<string, object> { ["time"] = 9f, ["from"] = "play" });
        // Null is accepted for the additional entries and leaves just the fixed ones.
        tracking.FirebaseSpendVirtualCurrency("coins", 50, "hint", null);

        Assert.Equal("MENU", all.Events[0].Name);
        Assert.Equal(new Dictionary<string, object> { ["name"] = "StoreMenu", ["time"] = 9f, ["from"] = "play" }, all.Events[0].Parameters);
        Assert.Equal(new Dictionary<string, object> { ["virtual_currency_name"] = "coins", ["value"] = 50, ["item_name"] = "hint" }, all.Events[1].Parameters);
    }

    [Fact]
    public void losing_and_regaining_focus_pauses_and_resumes_every_back_end()
    {
        world.Scene.SendApplicationFocus(false);
        world.Scene.SendApplicationFocus(true);

        // Losing focus arrives as pause = true and regaining it as false. Only the back ends in
        // Analytics are told; the limited list hears nothing.
        Assert.Equal(new[] { true, false }, all.Pauses);
        Assert.Empty(limited.Pauses);
    }

    [Fact]
    public void the_accessor_finds_the_scene_manager_and_the_identifier_is_cleared_at_start()
    {
        Assert.Same(tracking, TrackingManager.I);

        var fresh = new ServiceScene();
        try
        {
            // The new scene has no manager, so the accessor creates one there under this owner
            // name, although the first scene still holds its own.
            var made = TrackingManager.I;
            Assert.Equal("[@TrackingManager]", made.Owner.Name);
            made.AppsflyerID = "early";
            fresh.Host.Step();
            Assert.Null(made.AppsflyerID);
        }
        finally
        {
            fresh.Dispose();
        }
    }

    [Fact]
    public void the_file_back_ends_append_one_json_line_per_event()
    {
        // A separate scene is needed because the shared one already contains a plain
        // TrackingManager, which the accessor would find.
        var fresh = new ServiceScene();
        try
        {
            var files = fresh.Scene.CreateObject("Tracking").AddComponent<FileTrackingManager>();
            fresh.Host.Step();
            Assert.Same(files, TrackingManager.I);

            TrackingManager.I.TrackMenuActiveTime("WinMenu", 1.5f, null);
            TrackingManager.I.TrackAdsView(AdsType.Interstitial, new Dictionary<string, object> { ["location"] = "end" });

            var lines = File.ReadAllLines(Path.Combine(fresh.DataDirectory, files.EventsFileName));
            // Both events reach the full file, but the limited file gets one line, since the menu
            // event has no limited counterpart.
            Assert.Equal(2, lines.Length);
            var first = (Dictionary<string, object?>)Json.Deserialize(lines[0])!;
            Assert.Equal("MENU", first["event"]);
            var parameters = (Dictionary<string, object?>)first["params"]!;
            Assert.Equal("WinMenu", parameters["name"]);
            Assert.Equal(1.5, parameters["time"]);
            var limitedLines = File.ReadAllLines(Path.Combine(fresh.DataDirectory, files.LimitedEventsFileName));
            Assert.Equal("af_ad_view_interstitial", ((Dictionary<string, object?>)Json.Deserialize(limitedLines.Single())!)["event"]);
        }
        finally
        {
            fresh.Dispose();
        }
    }

    [Fact]
    public void the_file_back_ends_rotate_at_their_size_limit_keeping_one_earlier_file()
    {
        var fresh = new ServiceScene();
        try
        {
            var files = fresh.Scene.CreateObject("Tracking").AddComponent<FileTrackingManager>(f => f.MaxFileBytes = 2000);
            fresh.Host.Step();

            // Each line takes more than 40 bytes, so 200 of them exceed 8000 bytes and force
            // several rotations at a limit of 2000.
            for (var i = 0; i < 200; i++)
            {
                TrackingManager.I.TrackEvent("level_end", "level", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            var current = Path.Combine(fresh.DataDirectory, files.EventsFileName);
            var earlier = current + ".1";
            // Exactly two files may remain after those rotations. Both sides are sorted because
            // the order of Directory.GetFiles is not guaranteed.
            Assert.Equal(new[] { current, earlier }.Order(), Directory.GetFiles(fresh.DataDirectory, files.EventsFileName + "*").Order());
            foreach (var file in new[] { current, earlier })
            {
                Assert.InRange(new FileInfo(file).Length, 1, 2000);
                // Parsing each line shows that rotation happens between lines and never cuts one
                // in two.
                Assert.All(File.ReadAllLines(file), line => Assert.IsType<Dictionary<string, object?>>(Json.Deserialize(line)));
            }
            var last = (Dictionary<string, object?>)Json.Deserialize(File.ReadAllLines(current)[^1])!;
            Assert.Equal("199", ((Dictionary<string, object?>)last["params"]!)["level"]);
        }
        finally
        {
            fresh.Dispose();
        }
    }
}
