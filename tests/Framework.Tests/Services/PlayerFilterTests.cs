/*
 * Checks how PlayerFilter decides, from device language, region code and a country lookup over
 * HTTP, whether to load the next scene. The constructor sets up a player who passes all three, and
 * most tests then change one input so that the outcome can be traced to it. RunFilter steps frames
 * until Passed has a value; the tests compare that with the current scene, nextScene and the
 * requests the server saw.
 */
using Threefold.Engine;
using Vorrel;

namespace Framework.Tests.Services;

/// <summary>
/// The language, region and scene registrations set here are static, so the shared collection
/// matters: xUnit does not run its tests in parallel with each other.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class PlayerFilterTests : IDisposable
{
    private readonly ServiceScene world = new();
    private readonly LocalHttpServer server = new();
    /// <summary>
    /// Stays null until the registered factory runs, so it also shows whether the next scene was
    /// asked for at all.
    /// </summary>
    private Scene? nextScene;

    public PlayerFilterTests()
    {
        SceneLoader.Register(1, () => nextScene = new Scene("Game"));
        PlatformServices.SystemLanguageOverride = SystemLanguage.English;
        PlatformServices.RegionOverride = "US";
        server.Serve("/ip", 200, "{\"ip\":\"203.0.113.9\",\"country_code\":\"US\"}");
    }

    public void Dispose()
    {
        server.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// configure runs after the default address is set and can therefore replace it. Passed is null
    /// while the filter is undecided, and StepUntil lets real time pass because the lookup runs off
    /// the main thread.
    /// </summary>
    private PlayerFilter RunFilter(Action<PlayerFilter>? configure = null)
    {
        var filter = world.Scene.CreateObject("Filter").AddComponent<PlayerFilter>(f =>
        {
            f.IPSite = server.Url("/ip");
            configure?.Invoke(f);
        });
        Assert.True(world.Host.StepUntil(() => filter.Passed is not null));
        return filter;
    }

    [Theory]
    [InlineData(SystemLanguage.Chinese)]
    [InlineData(SystemLanguage.ChineseSimplified)]
    [InlineData(SystemLanguage.ChineseTraditional)]
    public void a_chinese_device_stays_on_the_first_scene_without_a_lookup(SystemLanguage language)
    {
        PlatformServices.SystemLanguageOverride = language;

        var filter = RunFilter();

        Assert.False(filter.Passed);
        Assert.Same(world.Scene, Scene.Current);
        Assert.Null(nextScene);
        // No request means that the language alone decided, before any lookup.
        Assert.Empty(server.Requests);
    }

    /// <summary>
    /// The lookup still answers "US" here, so a refusal can only come from the region. An empty
    /// region contains none of the listed texts and passes.
    /// </summary>
    [Theory]
    [InlineData("CN", false)]
    [InlineData("ZH", false)]
    [InlineData("US", true)]
    [InlineData("", true)]
    public void the_region_code_is_searched_for_the_listed_texts(string region, bool passes)
    {
        PlatformServices.RegionOverride = region;

        var filter = RunFilter();

        Assert.Equal(passes, filter.Passed);
        Assert.Same(passes ? nextScene : world.Scene, Scene.Current);
        Assert.Equal(passes, nextScene is not null);
    }

    /// <summary>
    /// Country codes match in either case. An empty body, broken JSON, a wrong shape, a missing or
    /// null code and an error status all let the player through; the 500 row carries "CN" to show
    /// that the body of a failed response is not used.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"country_code\":\"CN\"}", false)]
    [InlineData(200, "{\"country_code\":\"cn\"}", false)]
    [InlineData(200, "{\"country_code\":\"US\"}", true)]
    [InlineData(200, "", true)]
    [InlineData(200, "not json", true)]
    [InlineData(200, "[\"CN\"]", true)]
    [InlineData(200, "{\"country\":\"CN\"}", true)]
    [InlineData(200, "{\"country_code\":null}", true)]
    [InlineData(500, "{\"country_code\":\"CN\"}", true)]
    public void the_lookup_turns_away_only_a_listed_country(int status, string body, bool passes)
    {
        server.Serve("/ip", status, body);

        var filter = RunFilter();

        Assert.Equal(passes, filter.Passed);
        Assert.Same(passes ? nextScene : world.Scene, Scene.Current);
        Assert.Equal(passes, nextScene is not null);
        // One request in each case: a bad answer is not followed by another try.
        Assert.Equal(1, server.RequestCount("/ip"));
    }

    [Fact]
    public void an_unreachable_lookup_service_passes_once_the_request_fails()
    {
        var filter = RunFilter(f => f.IPSite = LocalHttpServer.ClosedAddress());

        Assert.True(filter.Passed);
        Assert.NotNull(nextScene);
        Assert.Same(nextScene, Scene.Current);
    }

    [Theory]
    [InlineData(StallingServer.Behaviour.SilentAfterAccept)]
    [InlineData(StallingServer.Behaviour.SilentMidBody)]
    [InlineData(StallingServer.Behaviour.EndlessBody)]
    public void a_lookup_that_stalls_or_never_ends_passes_at_its_time_limit(StallingServer.Behaviour behaviour)
    {
        using var hostile = new StallingServer(behaviour);

        var filter = RunFilter(f =>
        {
            f.IPSite = hostile.Url("/ip");
            // Far below StepUntil's 15 seconds, so the filter's own limit has to end the wait, not
            // the test's.
            f.LookupTimeLimit = 0.5f;
        });

        Assert.True(filter.Passed);
        Assert.Same(nextScene, Scene.Current);
        Assert.Equal(1, hostile.Connections);
    }

    [Fact]
    public void without_network_the_lookup_is_skipped_and_the_player_passes()
    {
        PlatformServices.InternetReachabilityOverride = InternetReachability.NotReachable;
        // This answer would turn the player away, so passing shows that the lookup was never made.
        server.Serve("/ip", 200, "{\"country_code\":\"CN\"}");

        var filter = RunFilter();

        Assert.True(filter.Passed);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void with_every_list_empty_the_next_scene_loads_in_the_first_frame()
    {
        // RunFilter is not used because it may step many frames; here the decision has to fall in
        // a single one.
        var filter = world.Scene.CreateObject("Filter").AddComponent<PlayerFilter>(f =>
        {
            f.RestrictLanguages.Clear();
            f.RestrictRegions = [];
            f.RestrictRegionsByIP = [];
            f.IPSite = server.Url("/ip");
        });
        // The default lists turn this language away, so passing shows that the emptied list is
        // respected.
        PlatformServices.SystemLanguageOverride = SystemLanguage.Chinese;

        world.Host.Step();

        Assert.True(filter.Passed);
        Assert.NotNull(nextScene);
        Assert.Same(nextScene, Scene.Current);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void the_shipped_lookup_address_is_https()
    {
        var filter = world.Scene.CreateObject("Filter").AddComponent<PlayerFilter>(f =>
        {
            // This matches the device language set in the constructor, so the filter refuses on
            // language and the default address is read without being contacted.
            f.RestrictLanguages = new() { SystemLanguage.English };
        });

        world.Host.Step();

        Assert.StartsWith("https://", filter.IPSite);
        Assert.False(filter.Passed);
    }
}
