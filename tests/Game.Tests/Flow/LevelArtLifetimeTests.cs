using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Flow;

/// <summary>
/// A long session holds the art of the level on screen, not of every level played: a second after the
/// next-level button loads a level, it holds the same level pictures as a run that played only the level
/// before it, and every texture more it holds is one of the interface's few pictures that an earlier
/// level showed (the tap badge, the hint hand), kept by the hidden interface that shows them again. It
/// keeps as many templates, scene files and skeletons read as that run: the levels before are forgotten.
/// Headless graphics count the textures a window would hold.
/// </summary>
[Collection("launcher")]
public sealed class LevelArtLifetimeTests
{
    private const int Levels = 6;

    private sealed record Held(int Textures, string[] LevelArt, string[] InterfaceArt, (int Templates, int Files, int Skeletons) Cached);

    [Fact]
    public void Each_next_level_holds_the_pictures_of_a_run_that_played_only_the_level_before_it()
    {
        var catalogue = LevelSession.Catalogue();
        var inSession = new List<Held>();
        using (var session = Opened(1, catalogue[0].Template))
            for (int n = 2; n <= Levels; n++) inSession.Add(NextLevel(session, n));
        for (int n = 2; n <= Levels; n++)
        {
            Held alone;
            using (var run = Opened(n - 1, catalogue[n - 2].Template)) alone = NextLevel(run, n);
            var held = inSession[n - 2];
            Assert.True(alone.LevelArt.Length > 5, $"level {n}: its art is drawn ({alone.LevelArt.Length} pictures)");
            Assert.Equal(alone.LevelArt, held.LevelArt);
            Assert.Equal(held.InterfaceArt.Except(alone.InterfaceArt).Count(), held.Textures - alone.Textures);
            // The levels played before are forgotten: their templates, files and skeletons are read again if played again.
            Assert.Equal(alone.Cached, held.Cached);
        }
    }

    // The level on screen for a second, as each next level is before its button is pressed: what a
    // level's animation has shown by then is the same in every run.
    private static LevelSession Opened(int level, int template)
    {
        var session = LevelSession.Open(level, template, solve: false, idleSeconds: 1);
        while (!(GameController.instance.Alive() && GameController.instance!.currentLevel != null)) session.Frames(1);
        session.Frames(60);
        return session;
    }

    // The next level as its button loads it, a second of its frames, and what is held then.
    private static Held NextLevel(LevelSession session, int expected)
    {
        GameController.instance!.NextLevel_affterWin();
        session.Frames(60);
        Assert.Equal(expected, DataManager.instance!.saveData.currentLevel);
        var assets = session.Host.Runtime.Assets;
        var held = assets.Loaded<Sprite>().Where(s => s.HoldsTexture).Select(s => s.Name).Order().ToArray();
        return new Held(((NullGraphics)session.Host.Platform.Graphics).LiveTextures,
            held.Where(n => n.StartsWith("Art/Level", StringComparison.Ordinal)).ToArray(),
            held.Where(n => !n.StartsWith("Art/Level", StringComparison.Ordinal)).ToArray(),
            (assets.Loaded<GameObject>().Count, assets.Loaded<SceneFile>().Count, assets.Loaded<SkeletonData>().Count));
    }
}
