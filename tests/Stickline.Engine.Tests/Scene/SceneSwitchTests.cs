/*
 * Checks when a scene change takes effect in a World and what outlives it. MakeWorld registers two
 * scene builders whose probes report lifecycle calls to one shared CallLog. The tests load Menu at
 * once with LoadSceneNow, then call LoadScene, which only notes the wish, and step frames to let
 * it happen. Where the log is asserted it is cleared after the warm-up frame, so that only calls
 * around the switch are left in it.
 */
using System.Numerics;
using Stickline.Engine.Tests.Support;

namespace Stickline.Engine.Tests.Scene;

public class SceneSwitchTests
{
    private static World MakeWorld(CallLog log)
    {
        var world = new World();
        world.Scenes.Register("Menu", w =>
        {
            var menu = new GameObject(w, "menu");
            menu.AddComponent(new Probe { label = "menu", log = log });
            // A child of menu, so destroying menu must take it along; the expected log has its
            // OnDestroy just before its parent's.
            new GameObject(w, "menuChild", menu.transform).AddComponent(new Probe { label = "menuChild", log = log });
        });
        world.Scenes.Register("Level", w => new GameObject(w, "level").AddComponent(new Probe { label = "level", log = log }));
        return world;
    }

    [Fact]
    public void A_switch_asked_during_a_step_happens_at_its_end_and_destroys_what_is_not_kept()
    {
        var log = new CallLog();
        using var world = MakeWorld(log);
        world.Scenes.LoadSceneNow("Menu");
        var menu = world.Find("menu")!;
        var driver = world.AddDriver();
        var menuSeenAfterAsking = false;
        driver.At(2, () =>
        {
            world.Scenes.LoadScene("Level");
            // Looked at inside the callback because the switch is already over once the step
            // returns.
            menuSeenAfterAsking = world.Find("menu") == menu && world.Find("level") is null;
        });
        // Frame 1 takes the Start calls and the first Update, so the compared text begins at frame
        // 2.
        world.StepLogged(log, 1);
        log.Clear();

        world.StepLogged(log, 2);

        Assert.True(menuSeenAfterAsking);
        Assert.Equal("Level", world.Scenes.ActiveScene);
        Assert.False(menu.IsLive());
        Assert.Null(world.Find("menuChild"));
        Assert.False(driver.IsLive());
        Assert.NotNull(world.Find("level"));
        // The old scene finishes its step, then goes; the new one wakes at once and starts the next step.
        Assert.Equal(
            ["2: menu.Update menuChild.Update menuChild.OnDisable menu.OnDisable menuChild.OnDestroy menu.OnDestroy level.Awake level.OnEnable", "3: level.Start level.Update"],
            log.ByTick());
    }

    [Fact]
    public void An_object_kept_across_scenes_survives_with_its_children_and_its_state()
    {
        var log = new CallLog();
        using var world = MakeWorld(log);
        world.Scenes.LoadSceneNow("Menu");
        var menu = world.Find("menu")!;
        var music = new GameObject(world, "music", menu.transform);
        music.transform.position = new Vector3(4, 5, 6);
        music.AddComponent(new Probe { label = "music", log = log });
        var note = new GameObject(world, "note", music.transform);
        // Music starts as a child of menu, which will be destroyed, so keeping it must also detach
        // it; note stays below it.
        GameObject.DontDestroyOnLoad(music);
        world.StepFrames(1);
        log.Clear();

        world.Scenes.LoadScene("Level");
        world.StepLogged(log, 1);
        world.Scenes.LoadScene("Menu");
        world.StepLogged(log, 1);

        Assert.True(music.IsLive() && note.IsLive());
        Assert.Null(music.transform.parent);
        Assert.Same(music.transform, note.transform.parent);
        Assert.Equal(new Vector3(4, 5, 6), music.transform.position);
        Assert.False(menu.IsLive());
        Assert.DoesNotContain(log.All, c => c.StartsWith("music.", StringComparison.Ordinal) && c != "music.Update");
        // One Update for each of the two steps; a second Awake or Start would fail the check
        // above.
        Assert.Equal(2, log.All.Count(c => c == "music.Update"));
        Assert.NotSame(menu, world.Find("menu"));
    }

    [Fact]
    public void An_unknown_scene_name_is_refused_and_the_scene_stays()
    {
        var log = new CallLog();
        using var world = MakeWorld(log);
        world.Scenes.LoadSceneNow("Menu");

        // The name is checked when the switch is asked for, not at the end of the step.
        Assert.Throws<ArgumentException>(() => world.Scenes.LoadScene("Nowhere"));
        world.StepFrames(1);

        Assert.Equal("Menu", world.Scenes.ActiveScene);
        Assert.NotNull(world.Find("menu"));
    }
}
