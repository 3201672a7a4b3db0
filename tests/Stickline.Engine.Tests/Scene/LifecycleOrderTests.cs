/*
 * Holds the order of component callbacks to exact logs. The table of cases pairs a scene setup and
 * a step count with the expected lines; one theory runs each case in a new world, where probes
 * write to a CallLog and a Driver carries out the changes scheduled for given steps. Setup has to
 * run before stepping, so that its own calls fall under tick 0. Two further tests use small
 * components of their own to check the pose visible in Awake and who hears pause and quit.
 */
using System.Numerics;
using Stickline.Engine.Tests.Support;

namespace Stickline.Engine.Tests.Scene;

/// <summary>
/// The component calls, tick by tick. Each case builds a small scene, scripts changes at given frames
/// (from a driver that updates before everything else) and expects the exact calls of every step;
/// tick 0 is what happens before the first step.
/// </summary>
public class LifecycleOrderTests
{
    /// <summary>
    /// Steps is the number of steps run after Setup. Expected has one line for each tick that made
    /// calls, and a quiet tick has no line, so a number left out also asserts that nothing was
    /// called then.
    /// </summary>
    private sealed record Case(int Steps, Action<World, CallLog, Driver> Setup, string[] Expected);

    /// <summary>Reads its tree in Awake: a template's fields and children must be in place by then.</summary>
    private sealed class TreeReader : Probe
    {
        /// <summary>
        /// Replaces the inherited Awake, so a single entry carries the call and the tree as it
        /// stood then, with "-" for an object without a parent. The log is assigned after
        /// AddComponent in the template, so an Awake that came too early would find none.
        /// </summary>
        protected internal override void Awake() =>
            log!.Add($"{label}.Awake(parent={transform.parent?.name ?? "-"},children={transform.childCount})");
    }

    /// <summary>
    /// The probe is handed over with label and log already filled, because on an active object
    /// Awake and OnEnable run inside AddComponent and write to the log at once.
    /// </summary>
    private static Probe Make(World w, CallLog log, string label, Transform? parent = null) =>
        new GameObject(w, label, parent).AddComponent(new Probe { label = label, log = log });

    /// <summary>A template whose root carries a probe and starts inactive; the probe's fields are set after AddComponent.</summary>
    private static GameObject InactiveFromTemplate(World w, CallLog log, string label) =>
        w.Instantiate(new Template(label, world =>
        {
            var go = new GameObject(world, label);
            // The fields can be set after this call, although the object is still active, because
            // calls are held back while a template's factory runs.
            var p = go.AddComponent<Probe>();
            p.label = label;
            p.log = log;
            // Switched off before the factory returns, so Instantiate finds an inactive object and
            // Awake stays pending until a case activates it.
            go.SetActive(false);
            return go;
        }));

    /// <summary>
    /// The key is both the argument shown for the test and the way to look up its case. Keys must
    /// differ: this form of initializer assigns through the indexer, so a repeated key would
    /// silently replace the earlier case.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["created active: Awake and OnEnable at once, Start before the first Update"] = new(2,
            (w, log, d) => Make(w, log, "a"),
            ["0: a.Awake a.OnEnable", "1: a.Start a.Update", "2: a.Update"]),

        ["created inactive from a template: no call until activated, Start the step after"] = new(3,
            (w, log, d) =>
            {
                var go = InactiveFromTemplate(w, log, "a");
                // The driver acts in the update part of step 2, when that step's starts are over.
                // The probe therefore wakes in step 2 but gets neither Start nor Update until step
                // 3.
                d.At(2, () => go.SetActive(true));
            },
            ["2: a.Awake a.OnEnable", "3: a.Start a.Update"]),

        ["deactivated before its component is added: no call until activated"] = new(3,
            (w, log, d) =>
            {
                var go = new GameObject(w, "a");
                // No template holds the calls back here, so the object must be off before
                // AddComponent, or Awake would run in tick 0.
                go.SetActive(false);
                go.AddComponent(new Probe { label = "a", log = log });
                d.At(2, () => go.SetActive(true));
            },
            ["2: a.Awake a.OnEnable", "3: a.Start a.Update"]),

        ["enable on every activation; Awake and Start only once"] = new(5,
            (w, log, d) =>
            {
                var a = Make(w, log, "a").gameObject;
                // Start was done in step 1, so each later activation brings Update back in the
                // same step: step 3 logs OnEnable and then Update. A first activation would have
                // to wait a step for Start.
                d.At(2, () => a.SetActive(false)).At(3, () => a.SetActive(true));
                d.At(4, () => a.SetActive(false)).At(5, () => a.SetActive(true));
            },
            ["0: a.Awake a.OnEnable", "1: a.Start a.Update", "2: a.OnDisable", "3: a.OnEnable a.Update", "4: a.OnDisable", "5: a.OnEnable a.Update"]),

        ["disabled before Start: Start waits for the enable, then comes before Update"] = new(3,
            (w, log, d) =>
            {
                var a = Make(w, log, "a");
                // Awake and OnEnable have already run in Make, so this adds OnDisable to tick 0.
                // The outstanding Start is kept: step 2 logs only OnEnable, and step 3 runs Start
                // ahead of Update.
                a.enabled = false;
                d.At(2, () => a.enabled = true);
            },
            ["0: a.Awake a.OnEnable a.OnDisable", "2: a.OnEnable", "3: a.Start a.Update"]),

        ["added at runtime to an active object: Awake and OnEnable at once, Start next step"] = new(3,
            (w, log, d) =>
            {
                var go = new GameObject(w, "a");
                d.At(2, () => go.AddComponent(new Probe { label = "a", log = log }));
            },
            ["2: a.Awake a.OnEnable", "3: a.Start a.Update"]),

        ["added at runtime to an inactive object: calls wait for its activation"] = new(4,
            (w, log, d) =>
            {
                var go = new GameObject(w, "a");
                // The object exists and is active at first, without a probe. Ticks 1 and 2 leave
                // no line, since the probe arrives only when the object is already off.
                d.At(1, () => go.SetActive(false));
                d.At(2, () => go.AddComponent(new Probe { label = "a", log = log }));
                d.At(3, () => go.SetActive(true));
            },
            ["3: a.Awake a.OnEnable", "4: a.Start a.Update"]),

        ["children are activated with their parent; an inactive child stays out"] = new(4,
            (w, log, d) =>
            {
                var p = w.Instantiate(new Template("p", world =>
                {
                    var root = new GameObject(world, "p");
                    root.AddComponent(new Probe { label = "p", log = log });
                    new GameObject(world, "c", root.transform).AddComponent(new Probe { label = "c", log = log });
                    var off = new GameObject(world, "off", root.transform);
                    off.AddComponent(new Probe { label = "off", log = log });
                    // Clears the child's own flag, so activating p does not reach it and "off" is
                    // missing from the expected lines. c keeps its flag and follows p.
                    off.SetActive(false);
                    root.SetActive(false);
                    return root;
                }));
                // Activation runs from the parent down, p before c, and deactivation from the
                // child up, c before p. Step 4 has no Update, because the driver switches p off
                // before the probes' turn.
                d.At(2, () => p.SetActive(true)).At(4, () => p.SetActive(false));
            },
            ["2: p.Awake p.OnEnable c.Awake c.OnEnable", "3: p.Start c.Start p.Update c.Update", "4: c.OnDisable p.OnDisable"]),

        ["template: fields, parent and children are set before Awake"] = new(1,
            (w, log, d) =>
            {
                var holder = new GameObject(w, "holder");
                w.Instantiate(new Template("tree", world =>
                {
                    var root = new GameObject(world, "root");
                    var r = root.AddComponent<TreeReader>();
                    r.label = "root";
                    r.log = log;
                    var kid = new GameObject(world, "kid", root.transform).AddComponent<TreeReader>();
                    kid.label = "kid";
                    kid.log = log;
                    // The factory leaves root without a parent. Instantiate attaches it to holder
                    // before any Awake, which the logged parent=holder proves, and root gets both
                    // Awake and OnEnable before kid gets its Awake.
                    return root;
                }), holder.transform);
            },
            ["0: root.Awake(parent=holder,children=1) root.OnEnable kid.Awake(parent=root,children=0) kid.OnEnable", "1: root.Start kid.Start root.Update kid.Update"]),

        ["added during another component's Awake: one Awake and one OnEnable each"] = new(1,
            (w, log, d) => w.Instantiate(new Template("a", world =>
            {
                var go = new GameObject(world, "a");
                var a = go.AddComponent(new Probe { label = "a", log = log });
                // b's Awake and OnEnable run nested inside a's Awake, so b is enabled before a.
                // Start follows that order, b then a, while Update keeps the order of the
                // components on the object, a then b.
                a.onAwake = () => go.AddComponent(new Probe { label = "b", log = log });
                return go;
            })),
            ["0: a.Awake b.Awake b.OnEnable a.OnEnable", "1: b.Start a.Start a.Update b.Update"]),

        ["instantiated during a step: Start the step after, before its first Update"] = new(3,
            (w, log, d) =>
            {
                var t = new Template("a", world => new GameObject(world, "a").AddComponent(new Probe { label = "a", log = log }).gameObject);
                d.At(2, () => w.Instantiate(t));
            },
            ["2: a.Awake a.OnEnable", "3: a.Start a.Update"]),

        ["activated during another component's Start: starts in the same step"] = new(1,
            (w, log, d) =>
            {
                var a = Make(w, log, "a");
                var b = InactiveFromTemplate(w, log, "b");
                // Unlike a change made by the driver, this one comes while the step is still
                // starting components, so b gets its Start and first Update in step 1 too.
                a.onStart = () => b.SetActive(true);
            },
            ["0: a.Awake a.OnEnable", "1: a.Start b.Awake b.OnEnable b.Start a.Update b.Update"]),

        ["destroyed during a step: still updated that step, OnDisable and OnDestroy at its end, then nothing"] = new(3,
            (w, log, d) =>
            {
                var a = Make(w, log, "a").gameObject;
                // Destroy only takes effect at the end of the step, so a still has its Update in
                // step 2. The third step is there to catch a call made after the destruction.
                d.At(2, () => GameObject.Destroy(a));
            },
            ["0: a.Awake a.OnEnable", "1: a.Start a.Update", "2: a.Update a.OnDisable a.OnDestroy"]),

        ["never activated and destroyed: no call at all"] = new(3,
            (w, log, d) =>
            {
                var b = InactiveFromTemplate(w, log, "b");
                // A component that never had Awake gets no OnDestroy either, so the log stays
                // empty and no line is expected.
                d.At(2, () => GameObject.Destroy(b));
            },
            []),

        ["re-parented under an inactive parent: disabled; moved back out: enabled"] = new(3,
            (w, log, d) =>
            {
                var hidden = new GameObject(w, "hidden");
                hidden.SetActive(false);
                var a = Make(w, log, "a");
                // Neither activeSelf nor enabled changes on a. The move alone alters its state in
                // the hierarchy, and that must give the same calls as a switch.
                d.At(2, () => a.transform.SetParent(hidden.transform)).At(3, () => a.transform.SetParent(null));
            },
            ["0: a.Awake a.OnEnable", "1: a.Start a.Update", "2: a.OnDisable", "3: a.OnEnable a.Update"]),
    };

    /// <summary>
    /// Case is private and holds a delegate, so the public theory takes the key and looks the case
    /// up.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Calls_come_in_order_tick_by_tick(string name)
    {
        var c = Cases[name];
        using var world = new World();
        var log = new CallLog();
        var driver = world.AddDriver();
        // The world is current only during Setup; the scope is closed again before the steps run.
        using (world.Enter())
            c.Setup(world, log, driver);
        world.StepLogged(log, c.Steps);
        // Compares the complete log, so an extra call or a swapped pair fails just as a missing
        // call does.
        Assert.Equal(c.Expected, log.ByTick());
    }

    /// <summary>Notes its world pose in Awake.</summary>
    private sealed class PoseReader : Component
    {
        public Vector3 positionInAwake;
        public Vector3 eulerInAwake;
        public string? parentInAwake;

        protected internal override void Awake()
        {
            // The pose is copied during the call. Reading the transform after Instantiate would
            // also pass if the root were placed only after Awake.
            positionInAwake = transform.position;
            eulerInAwake = transform.eulerAngles;
            parentInAwake = transform.parent?.name;
        }
    }

    [Fact]
    public void Instantiate_at_a_pose_under_a_parent_places_the_root_before_Awake()
    {
        using var world = new World();
        var holder = new GameObject(world, "holder");
        holder.transform.position = new Vector3(5, 0, 0);
        // The holder is turned as well as moved, so a pose wrongly taken as local would show: a
        // turn of 45 degrees under 90 would read 135.
        holder.transform.eulerAngles = new Vector3(0, 90, 0);
        var template = new Template("reader", w => new GameObject(w, "reader").AddComponent<PoseReader>().gameObject);

        var go = world.Instantiate(template, new Vector3(1, 2, 3), MathX.FromEuler(0, 45, 0), holder.transform);

        var reader = go.GetComponent<PoseReader>()!;
        Assert.Equal("holder", reader.parentInAwake);
        // Going through the holder's rotation rounds the values, so position and angle are
        // compared within a tolerance and not exactly.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), reader.positionInAwake) < 1e-4f, reader.positionInAwake.ToString());
        Assert.Equal(45f, reader.eulerInAwake.Y, 3);
    }

    private sealed class AppListener : Component
    {
        public readonly List<string> heard = new();

        /// <summary>
        /// Also notes whether the listener's own world is the current one during the call, which
        /// the expected text requires to be True.
        /// </summary>
        protected internal override void OnApplicationPause(bool paused) => heard.Add($"pause {paused} {World.Current == world}");
        protected internal override void OnApplicationQuit() => heard.Add("quit");
    }

    [Fact]
    public void Pause_and_quit_reach_active_enabled_components_only()
    {
        using var world = new World();
        var on = new GameObject(world, "on").AddComponent<AppListener>();
        var disabled = new GameObject(world, "disabled").AddComponent<AppListener>();
        disabled.enabled = false;
        var hidden = new GameObject(world, "hidden").AddComponent<AppListener>();
        hidden.gameObject.SetActive(false);

        // No step comes before these calls, so delivery depends on the component being active and
        // enabled, not on its Start having run.
        world.ApplicationPause(true);
        world.ApplicationPause(false);
        world.Quit();

        Assert.Equal(["pause True True", "pause False True", "quit"], on.heard);
        Assert.Empty(disabled.heard);
        Assert.Empty(hidden.heard);
    }
}
