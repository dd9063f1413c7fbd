/*
 * Exercises the small components that decorate a level: skeleton slot switches, fireworks, delayed
 * objects, randomly started animators, the bouncing button and the win panel. The skeleton tests
 * share World, which writes a tiny skeleton and returns its SkeletonAnimation; the others write
 * the animators or level they need. Each test makes its objects, lets a tick or a run start the
 * components, then drives them and reads slots, children, scale or state. Waits are in game
 * seconds, run by the world's clock.
 */
using LittleFixes.Engine;
using LittleFixes.Engine.Animation;
using LittleFixes.Engine.Skeletal;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Level;

[Collection("launcher")]
public class DecorationTests
{
    private const float Frame = GameWorld.Frame;

    // A lamp that a slot shows lit or not, animations to switch it, and a win loop that fires "Phaohoa" three times.
    private static GameWorld World(out SkeletonAnimation spine)
    {
        var world = new GameWorld();
        world.Write("Art/lamp_on.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" viewBox="0 0 100 100"><rect width="100" height="100" fill="#FFD93D"/></svg>""");
        // The lamp slot starts empty and the shade slot starts with its attachment, so a test can
        // see both showing and hiding. In Win, the "Other" event at 0.2 s is there to be ignored.
        world.Write("Skeletons/deco.json", """
            { "bones": [ { "name": "root" } ],
              "slots": [ { "name": "lamp", "bone": "root" }, { "name": "shade", "bone": "root", "attachment": "on" } ],
              "attachments": { "lamp": { "on": { "image": "lamp_on" } }, "shade": { "on": { "image": "lamp_on" } } },
              "animations": {
                "Begin": { "duration": 0.2 }, "Idle": { "duration": 1 }, "Off": { "duration": 0.2 }, "On": { "duration": 0.2 },
                "Win": { "duration": 1, "events": [ { "time": 0.1, "name": "Phaohoa" }, { "time": 0.2, "name": "Other" },
                                                    { "time": 0.4, "name": "Phaohoa" }, { "time": 0.7, "name": "Phaohoa" } ] } } }
            """);
        var data = world.Runtime.Assets.Load<SkeletonData>("Skeletons/deco")!;
        // A lambda cannot capture an out parameter, so the component goes through this local
        // first.
        SkeletonAnimation? made = null;
        world.Make("Scene", go => { made = go.AddComponent<SkeletonAnimation>(); made.skeletonDataAsset = data; });
        spine = made!;
        return world;
    }

    /// <summary>
    /// A slot counts as showing when it holds an attachment; an unknown slot name throws here.
    /// </summary>
    private static bool Shows(SkeletonAnimation spine, string slot) => spine.Skeleton.FindSlot(slot)!.Attachment != null;

    /// <summary>
    /// An empty track 0 gives "", which lets a test assert that nothing was played.
    /// </summary>
    private static string Playing(SkeletonAnimation spine) => spine.AnimationState.GetCurrent(0)?.Animation.Name ?? "";

    [Theory]
    [InlineData(VisibleState.Enable, "On", "Off", true, false)]
    [InlineData(VisibleState.Disable, "On", "Off", false, true)]
    [InlineData(VisibleState.Enable, "On", "On", true, true)]   // one name for both: the start rule wins
    public void CustomSpine_switches_its_image_as_its_animations_start(VisibleState state, string start, string end, bool afterStart, bool afterEnd)
    {
        using var world = World(out var spine);
        world.Make("Deco", go =>
        {
            var c = go.AddComponent<CustomSpine>();
            (c.SA, c.visibleState, c.nameAnimStart, c.nameAnimEnd, c.nameSlot, c.nameAttachment) = (spine, state, start, end, "lamp", "on");
        });
        // The tick starts the component, which plays Begin by itself. The lamp is still hidden in
        // all three rows, so for Disable the first visible change comes with the end animation.
        world.Tick();
        Assert.Equal("Begin", Playing(spine));
        Assert.False(Shows(spine, "lamp"));

        // No tick follows SetAnimation before the check, so the slot has to change within the
        // animation's start and not a frame later.
        spine.AnimationState.SetAnimation(0, start, false);
        Assert.Equal(afterStart, Shows(spine, "lamp"));
        spine.AnimationState.SetAnimation(0, end, false);
        Assert.Equal(afterEnd, Shows(spine, "lamp"));
    }

    [Fact]
    public void CustomSlotSpine_plays_only_its_idle_and_sets_its_lists_when_begin_or_end_starts()
    {
        using var world = World(out var spine);
        // With no idle, begin or end set, the component must leave the skeleton's track empty
        // instead of failing.
        world.Make("Quiet", go => go.AddComponent<CustomSlotSpine>().skeletonAnimation_ = spine);
        world.Tick();
        Assert.Equal("", Playing(spine));

        var data = spine.skeletonDataAsset;
        world.Make("Deco", go =>
        {
            var c = go.AddComponent<CustomSlotSpine>();
            c.skeletonAnimation_ = spine;
            c.idle = new AnimationReference { skeletonDataAsset = data, animationName = "Idle" };
            c.begin = new AnimationReference { skeletonDataAsset = data, animationName = "On" };
            c.end = new AnimationReference { skeletonDataAsset = data, animationName = "Off" };
            // An entry that shows a slot needs an attachment name as well; the entries that hide
            // one name the slot alone.
            c.SlotsBegin.Add(new CustomSlotSpine.SystemSlot { Hidden_Slot = "lamp", HideSlot_Attachment = "on", visibleSlot = true });
            c.SlotsBegin.Add(new CustomSlotSpine.SystemSlot { Hidden_Slot = "shade", visibleSlot = false });
            c.SlotsEnd.Add(new CustomSlotSpine.SystemSlot { Hidden_Slot = "lamp", visibleSlot = false });
        });
        world.Tick();
        Assert.Equal("Idle", Playing(spine));
        Assert.True(spine.AnimationState.GetCurrent(0)!.Loop);

        // Begin shows the lamp and hides the shade in one go, which proves that the whole list is
        // applied and not just its first entry.
        spine.AnimationState.SetAnimation(0, "On", false);
        Assert.True(Shows(spine, "lamp"));
        Assert.False(Shows(spine, "shade"));
        Assert.Contains("set slot", world.Log.Infos);
        spine.AnimationState.SetAnimation(0, "Off", false);
        Assert.False(Shows(spine, "lamp"));
        Assert.Contains("slot null", world.Log.Infos);
    }

    [Fact]
    public void Playfirework_spawns_one_effect_under_itself_for_each_Phaohoa_event()
    {
        using var world = World(out var spine);
        // The template is inactive and its clones are counted by parent, so the template itself
        // does not add to the three children expected under Fireworks.
        var effect = world.Make("Burst", active: false);
        var at = world.Make("At");
        at.Transform.Position = new System.Numerics.Vector3(1.5f, 2f, 0);
        Playfirework? fw = null;
        world.Make("Fireworks", go =>
        {
            fw = go.AddComponent<Playfirework>();
            (fw.skeletonA, fw.fireworkPrefab_, fw.Pos) = (spine, effect, at.Transform);
        });
        world.Tick();
        // Win is played once, without looping, and 1.1 s covers its full second. The events at
        // 0.1, 0.4 and 0.7 s give three clones; reacting to "Other" too would give four.
        spine.AnimationState.SetAnimation(0, "Win", false);
        world.Run(1.1f);

        Assert.Equal(3, fw!.Transform.ChildCount);
        for (int i = 0; i < 3; i++)
        {
            var clone = fw.Transform.GetChild(i);
            Assert.Equal("Burst(Clone)", clone.Name);
            // Depth is left out of the comparison; the clone has to match Pos in x and y.
            Assert.Equal(new System.Numerics.Vector2(1.5f, 2f), new System.Numerics.Vector2(clone.Position.X, clone.Position.Y));
        }
    }

    [Fact]
    public void Playfirework_plays_an_effect_that_has_played_out_again_instead_of_piling_up_clones()
    {
        using var world = World(out var spine);
        var effect = world.Make("Burst", go =>
        {
            go.AddComponent<SpriteRenderer>();
            // The effect fades from alpha 1 to 0 in 0.3 s, and its tween's IsPlaying tells a clone
            // still in use from one that has played out.
            var fade = go.AddComponent<LittleFixes.Engine.Animation.TweenComponent>();
            (fade.kind, fade.useFrom, fade.from, fade.to, fade.duration) = (LittleFixes.Engine.Animation.TweenKind.Fade, true, new System.Numerics.Vector2(1, 0), System.Numerics.Vector2.Zero, 0.3f);
        });
        Playfirework? fw = null;
        // Neither skeleton nor Pos is set, since this test calls Spawn directly instead of waiting
        // for events.
        world.Make("Fireworks", go => (fw = go.AddComponent<Playfirework>()).fireworkPrefab_ = effect);
        world.Tick();

        fw!.Spawn();
        // At 0.1 s the first clone has 0.2 s of its fade left, so it may not be reused yet.
        world.Run(0.1f);
        fw.Spawn();
        Assert.Equal(2, fw.Transform.ChildCount); // the first still fades: a second one comes
        // After this run the clones are 0.6 s and 0.5 s old, both past their 0.3 s fade.
        world.Run(0.5f);
        // The two calls come without a tick between them. The second must see that the first clone
        // is playing again and take the other one; restarting the same clone twice would leave one
        // faded and fail the loop below.
        fw.Spawn();
        fw.Spawn();
        Assert.Equal(2, fw.Transform.ChildCount); // both had faded out: both bloom again
        for (int i = 0; i < 2; i++)
        {
            var clone = fw.Transform.GetChild(i).GameObject;
            Assert.True(clone.GetComponent<LittleFixes.Engine.Animation.TweenComponent>()!.IsPlaying);
            // Full alpha right after Spawn shows that the tween went back to its from value, not
            // merely that it was flagged as playing.
            Assert.Equal(1f, clone.GetComponent<SpriteRenderer>()!.Color.A, 3);
        }
    }

    [Fact]
    public void DelayShowObj_shows_its_objects_after_its_wait_in_game_time()
    {
        using var world = new GameWorld();
        var a = world.Make("A", active: false);
        var b = world.Make("B", active: false);
        // The wait adds up over the runs below: 0.4 s, then nothing while the time scale is 0,
        // then 0.15 s, which makes 0.55 s against a wait of 0.5 s.
        world.Make("Delay", go => { var d = go.AddComponent<DelayShowObj>(); d.obj_need_to_show = new[] { a, b }; d.timeWait = 0.5f; });

        world.Run(0.4f);
        Assert.False(a.ActiveSelf || b.ActiveSelf);
        world.Runtime.Time.TimeScale = 0;
        world.Run(1f);
        Assert.False(a.ActiveSelf, "the wait stands still while game time does");
        world.Runtime.Time.TimeScale = 1;
        world.Run(0.15f);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
    }

    [Fact]
    public void PlayAnimPointDraw_starts_each_copy_at_its_own_moment_within_its_bounds()
    {
        using var world = new GameWorld();
        world.Write("Animators/point.json", """
            { "default": "Still", "states": [ { "name": "Still", "length": 1, "loop": true }, { "name": "PointDraw", "length": 1, "loop": true } ] }
            """);
        var controller = world.Runtime.Assets.Load<AnimatorController>("Animators/point")!;
        var animators = new List<Animator>();
        for (int i = 0; i < 2; i++)
            world.Make("Point" + i, go =>
            {
                var anim = go.AddComponent<Animator>();
                anim.controller = controller;
                animators.Add(anim);
                var p = go.AddComponent<PlayAnimPointDraw>();
                (p.B_random, p.E_random) = (0f, 1f);
            });

        // Holds the frame in which each copy was first seen in PointDraw, with 0 for not yet.
        // Frames are counted from 1 so that 0 stays free for this.
        var started = new int[2];
        for (int frame = 1; frame <= 70; frame++)
        {
            world.Tick();
            for (int i = 0; i < 2; i++)
                if (started[i] == 0 && animators[i].GetCurrentStateInfo().IsName("PointDraw")) started[i] = frame;
        }
        // A copy that never switched keeps 0 and fails the lower bound. The loop runs on to frame
        // 70, so a late start is recorded and fails the upper one.
        Assert.All(started, f => Assert.InRange(f, 1, 62));
    }

    [Fact]
    public void AnimationButton_bounces_up_on_press_back_on_release_and_triggers_click2()
    {
        using var world = new GameWorld();
        world.Write("Animators/button.json", """
            { "default": "Idle", "states": [ { "name": "Idle", "length": 1, "loop": true }, { "name": "Pop", "length": 0.3 } ],
              "transitions": [ { "from": "Idle", "to": "Pop", "trigger": "click2" } ] }
            """);
        var controller = world.Runtime.Assets.Load<AnimatorController>("Animators/button")!;
        AnimationButton? button = null;
        Animator? animator = null;
        var go = world.Make("Button", o =>
        {
            // The axes start unequal on purpose, so the checks can tell which one the bounce is
            // based on.
            o.Transform.LocalScale = new System.Numerics.Vector3(0.9f, 1.1f, 1f);
            animator = o.AddComponent<Animator>();
            animator.controller = controller;
            button = o.AddComponent<AnimationButton>();
        });
        world.Tick();

        button!.MouseDown();
        world.Run(0.1f);
        Assert.Equal(0.98f, go.Transform.LocalScale.X, 3);
        Assert.Equal(0.98f, go.Transform.LocalScale.Y, 3);   // the bounce is uniform
        // On release Y settles at 0.9, which is the starting X and not its own 1.1: the scale is
        // taken from X and applied to both axes.
        button.MouseUp();
        world.Run(0.1f);
        Assert.Equal(0.9f, go.Transform.LocalScale.Y, 3);

        // With UseScaleX on, a release goes to originalScaleX instead of the scale the button
        // started with, hence 1.2 and not 0.9.
        button.UseScaleX = true;
        button.originalScaleX = 1.2f;
        button.MouseUp();
        world.Run(0.1f);
        Assert.Equal(1.2f, go.Transform.LocalScale.X, 3);

        button.Click();
        // Click sets the trigger; the animator gets a tick to move from Idle to Pop before its
        // state is read.
        world.Tick();
        Assert.True(animator!.GetCurrentStateInfo().IsName("Pop"));
    }

    [Theory]
    [InlineData(ResultStatus.None)]
    [InlineData(ResultStatus.FinishZoomCam)]
    public void WinSetting_freezes_the_panel_animation_and_reports_the_panel_done_whatever_the_status(ResultStatus before)
    {
        using var world = new GameWorld();
        LevelFiles.WriteSkeleton(world);
        LevelFiles.WriteLevel(world, 1, new[] { new StepRow("") }, playBegin: false);
        LevelFiles.UseCatalogue(1);
        world.AddGameplay(stored: """{"showHintlevel1":true,"hightestLevel":1}""");
        world.Tick();
        world.Game!.BtnPlayGame();
        world.Run(0.2f);
        var level = world.Game.currentLevel!;
        // Set by hand to cover a status from before the win sequence and one from within it; both
        // must end at FinishWinStatus.
        level.ResultStatus_ = before;

        world.Write("Animators/win.json", """{ "default": "Pop", "states": [ { "name": "Pop", "length": 1 } ] }""");
        var controller = world.Runtime.Assets.Load<AnimatorController>("Animators/win")!;
        Animator? animator = null;
        WinSetting? win = null;
        var panel = world.Make("WinPanel", o =>
        {
            animator = o.AddComponent<Animator>();
            animator.controller = controller;
            win = o.AddComponent<WinSetting>();
        });
        // Switched off first, so that an enabled animator after the panel is hidden and shown can
        // only come from the showing itself.
        animator!.Enabled = false;
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.True(animator.Enabled, "every showing plays the panel again");

        // Stops the animator and writes the status to the game's current level, which the panel is
        // not given directly.
        win!.HideComponentWinPopUp();
        Assert.False(animator.Enabled);
        Assert.Equal(ResultStatus.FinishWinStatus, level.ResultStatus_);
    }
}
