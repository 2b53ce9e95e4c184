/*
 * Pins down when the engine calls component lifecycle methods and when it carries out destruction,
 * scene loads and template copies. Each test builds objects in a fresh engine, attaches Probe
 * components that write into one journal list, steps frames by hand and compares the journal with
 * the exact expected order. Clearing the journal midway limits the next comparison to what
 * happened after that point.
 */
using Starhelm.Engine.Scenes;
using EngineCore = Starhelm.Engine.Engine;

namespace Starhelm.Tests.Engine;

public class LifecycleTests
{
    [Fact]
    public void Components_go_through_awake_enable_start_update_disable_destroy_in_order()
    {
        var engine = new EngineCore();
        var journal = new List<string>();
        var obj = new SceneObject("a", engine.ActiveScene);
        // The setup callback runs before Awake. If it ran later, "p.Awake" would land in the
        // probe's own default list and be missing from this journal.
        obj.AddComponent<Probe>(p => p.Journal = journal);
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);

        engine.Step(0.016f);
        engine.Step(0.016f);
        // Start waits for the first step and comes just before the first Update; the second step
        // adds an Update alone.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.Update"], journal);

        journal.Clear();
        obj.Destroy();
        // Outside a frame destruction happens at once; inside a frame it waits for the frame's end (below).
        Assert.Equal(["p.OnDisable", "p.OnDestroy"], journal);
    }

    [Fact]
    public void Destroy_during_a_frame_is_committed_at_its_end()
    {
        var engine = new EngineCore();
        var journal = new List<string>();
        var victim = new SceneObject("victim", engine.ActiveScene);
        victim.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "v"; });
        var killer = new SceneObject("killer", engine.ActiveScene);
        // The killer keeps its own default journal, so its lifecycle calls stay out of the
        // comparison. The note is added after Destroy returns: an immediate destruction would put
        // "v.OnDisable" ahead of "destroy asked".
        killer.AddComponent<Probe>(p => { p.Label = "k"; p.OnUpdate = () => { victim.Destroy(); journal.Add("destroy asked"); }; });
        engine.Step(0.016f);
        Assert.Equal(["v.Awake", "v.OnEnable", "v.Start", "v.Update", "destroy asked", "v.OnDisable", "v.OnDestroy"], journal);
        Assert.DoesNotContain(victim, engine.ActiveScene.Roots);
    }

    [Fact]
    public void Inactive_objects_wake_when_first_activated_and_added_components_start_next_frame()
    {
        var engine = new EngineCore();
        var journal = new List<string>();
        var parent = new SceneObject("parent", engine.ActiveScene);
        // Deactivated before the child exists, so the child's probe is added under an inactive
        // parent and even Awake is held back.
        parent.SetActive(false);
        var child = new SceneObject("child", parent);
        child.AddComponent<Probe>(p => p.Journal = journal);
        engine.Step(0.016f);
        Assert.Empty(journal);

        parent.SetActive(true);
        // Activation wakes and enables the probe at once, outside a frame, while Start still waits
        // for the next step.
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);
        engine.Step(0.016f);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update"], journal);

        journal.Clear();
        parent.SetActive(false);
        engine.Step(0.016f);
        // Deactivating the parent reaches the child's probe as OnDisable; the step that follows
        // adds no Update, and nothing is destroyed.
        Assert.Equal(["p.OnDisable"], journal);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_and_enabling_resumes_them_without_a_second_start()
    {
        var engine = new EngineCore();
        var journal = new List<string>();
        var probe = new SceneObject("a", engine.ActiveScene).AddComponent<Probe>(p => p.Journal = journal);
        engine.Step(0.016f);
        probe.Enabled = false;
        engine.Step(0.016f);
        probe.Enabled = true;
        engine.Step(0.016f);
        // The middle step falls while the probe is disabled and leaves no entry. Enabling again
        // gives OnEnable but neither Awake nor Start, so three steps yield two updates.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.OnDisable", "p.OnEnable", "p.Update"], journal);
    }

    [Fact]
    public void A_scene_load_replaces_the_scene_except_objects_kept_across_loads()
    {
        var engine = new EngineCore();
        var journal = new List<string>();
        engine.RegisterScene("One", scene =>
        {
            new SceneObject("plain", scene).AddComponent<Probe>(p => { p.Journal = journal; p.Label = "plain"; });
            var kept = new SceneObject("kept", scene);
            kept.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "kept"; });
            // Takes the object out of reach of the next load; it is later found among the roots of
            // KeptScene and not in the active scene.
            kept.DontDestroyOnLoad();
        });
        engine.RegisterScene("Two", scene => new SceneObject("second", scene));
        engine.LoadScene("One");
        engine.Step(0.016f);
        // Drops the entries from loading and running "One", so "plain.Update" below can only come
        // from the frame that asks for "Two".
        journal.Clear();

        var loader = new SceneObject("loader", engine.ActiveScene);
        loader.AddComponent<Probe>(p => p.OnUpdate = () => engine.LoadScene("Two"));
        engine.Step(0.016f);

        Assert.Equal("Two", engine.ActiveScene.Name);
        // An exact list, which proves that plain and loader went with the old scene and that kept
        // is not listed twice.
        Assert.Equal(["second"], engine.ActiveScene.Roots.Select(r => r.Name));
        Assert.Contains(engine.KeptScene.Roots, r => r.Name == "kept");
        Assert.Contains("plain.OnDestroy", journal);
        Assert.DoesNotContain("kept.OnDestroy", journal);
        // The load happens at the end of the frame: every update of that frame ran first.
        Assert.Contains("plain.Update", journal);
    }

    [Fact]
    public void Templates_are_instantiated_as_fresh_copies()
    {
        var engine = new EngineCore();
        var loader = new Starhelm.Engine.Assets.AssetLoader(Path.GetTempPath());
        // The builder runs once per Instantiate call and must attach its root to the given parent;
        // the two children counted on host depend on that.
        loader.RegisterTemplate("UI/Popups/Test", parent =>
        {
            var root = new SceneObject("Test", parent);
            new SceneObject("Label", root);
            return root;
        });
        var host = new SceneObject("host", engine.ActiveScene);
        var first = loader.Instantiate("UI/Popups/Test", host);
        var second = loader.Instantiate("UI/Popups/Test", host);
        Assert.NotNull(first);
        Assert.NotSame(first, second);
        Assert.Equal(2, host.Children.Count);
        Assert.NotNull(first!.Find("Label"));
        // An unregistered name gives null instead of throwing, so callers have to check the
        // result.
        Assert.Null(loader.Instantiate("UI/Popups/Missing", host));
    }
}
