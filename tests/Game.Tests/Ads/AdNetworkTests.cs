/*
 * Guards the contract between the game and its ad networks. One test builds the start-up scene and
 * checks that its ad users share a single network; another scans the game's fields by reflection
 * for concrete network types. The theory then drives each network found by reflection through
 * starting, loading, showing and closing, so a new component that implements IAdMediation is
 * tested without being listed here.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using LittleFixes.Game.App;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Ads;

/// <summary>
/// Swapping the ad network (docs/ads.md, "Adding an ad network"): the start-up scene names the network once,
/// everything that uses it reaches it through the interface, and every network of the game keeps the
/// promises the ad controller and the window's back key rely on.
/// </summary>
[Collection("launcher")]
public sealed class AdNetworkTests : IDisposable
{
    /// <summary>
    /// The game's static state outlives a test, so it is cleared both before and after. Classes in
    /// the same xUnit collection do not run in parallel, which keeps them from resetting it under
    /// one another.
    /// </summary>
    public AdNetworkTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    private static readonly Assembly Game = typeof(AdsController).Assembly;

    /// <summary>
    /// Built from this source file's path, so the test reads the real scene files in the source
    /// tree.
    /// </summary>
    private static string GameAssets([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../src/Game/Assets"));

    /// <summary>Every ad network the game has: the components that implement the mediation interface.</summary>
    private static IEnumerable<Type> NetworkTypes() =>
        Game.GetTypes().Where(t => !t.IsAbstract && typeof(IAdMediation).IsAssignableFrom(t) && typeof(Component).IsAssignableFrom(t));

    public static TheoryData<Type> Networks() => new(NetworkTypes());

    /// <summary>
    /// Adds matches from the object, then from its children at any depth. It appends to the
    /// caller's list, so one list can gather over several roots.
    /// </summary>
    private static void AllOf<T>(GameObject go, List<T> into) where T : class
    {
        foreach (var c in go.Components) if (c is T t) into.Add(t);
        for (int i = 0; i < go.Transform.ChildCount; i++) AllOf(go.Transform.GetChild(i).GameObject, into);
    }

    [Fact]
    public void The_start_up_scene_names_one_ad_network_on_its_AdNetwork_object_and_both_ad_users_reach_that_one()
    {
        var log = new RecordingLog();
        var runtime = new Runtime(new AssetDatabase(GameAssets()), new NullGraphics(1080, 1920), log);
        var roots = runtime.Assets.LoadSceneFile("Scenes/Loading")!.BuildRoots(runtime);
        var networks = new List<IAdMediation>();
        var controllers = new List<AdsController>();
        var launchers = new List<AppOpenAdLauncher>();
        foreach (var r in roots)
        {
            AllOf(r, networks);
            AllOf(r, controllers);
            AllOf(r, launchers);
        }

        // Single fails on none as well as on two, and Same then requires both users to hold that
        // very instance, not merely an equal one.
        var network = Assert.Single(networks);
        Assert.Equal("AdNetwork", ((Component)network).GameObject.Name);
        Assert.Same(network, Assert.Single(controllers).network);
        Assert.Same(network, Assert.Single(launchers).network);
    }

    [Fact]
    public void Nothing_in_the_game_holds_a_network_by_its_own_type_only_by_the_interface()
    {
        var concrete = NetworkTypes().ToHashSet();
        // DeclaredOnly reports a field at the type that declares it, not again at each subclass.
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var holders = new List<string>();
        foreach (var t in Game.GetTypes())
        {
            // Climbs from a nested type to its outermost one, so helper types inside a network are
            // exempt together with it.
            var outer = t;
            while (outer.DeclaringType != null) outer = outer.DeclaringType;
            if (concrete.Contains(outer)) continue; // a network's own instance hook and routines are its own business
            foreach (var f in t.GetFields(all))
                if (concrete.Contains(f.FieldType)) holders.Add($"{t.Name}.{f.Name}");
        }
        Assert.Empty(holders);
    }

    [Theory]
    [MemberData(nameof(Networks))]
    public void A_network_answers_after_the_call_and_its_full_screen_ad_takes_the_back_key_and_closes(Type type)
    {
        using var world = new GameWorld();
        IAdMediation network = null!;
        world.Make("AdNetwork", go => network = (IAdMediation)go.AddComponent(type));
        var back = Assert.IsAssignableFrom<ITakesBackKey>(network);
        Assert.False(back.Back()); // nothing is up: the key goes on to the screen

        int initialized = 0, loaded = 0, displayed = 0, hidden = 0;
        network.SdkInitialized += () => initialized++;
        network.InitializeSdk();
        // Still 0 right after the call: the answer must come in a later frame, so a caller may
        // safely finish its own set-up first.
        Assert.Equal(0, initialized);
        world.RunUntil(() => network.IsInitialized, 5, "the network's start");
        Assert.Equal(1, initialized);

        network.Rewarded.Listen(loaded: (_, _) => loaded++, displayed: (_, _) => displayed++, hidden: (_, _) => hidden++);
        network.LoadRewardedAd("unit");
        // The repeated request for the same unit must not produce a second loaded event.
        network.LoadRewardedAd("unit");
        Assert.Equal(0, loaded);
        world.RunUntil(() => network.IsRewardedAdReady("unit"), 10, "the rewarded video's load");
        // Two further frames give a duplicate event time to arrive before the count is checked.
        world.Tick(2);
        Assert.Equal(1, loaded);

        network.ShowRewardedAd("unit");
        Assert.Equal(0, displayed);
        world.RunUntil(() => displayed == 1, 5, "the video on screen");
        // Back returns true when the ad has used the key. The close itself arrives later as the
        // hidden event, after which the key is free for the screen again.
        Assert.True(back.Back());
        world.RunUntil(() => hidden == 1, 5, "the video's close by the back key");
        Assert.False(back.Back());
    }
}
