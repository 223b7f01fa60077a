/*
 * Builds small scenes through TestHost, changes them between host steps and checks the object
 * tree: activity, callback order, cloning, destruction and errors in a step. Life and Ordered
 * write their callbacks to lists, so order and number can be compared exactly; Holder carries the
 * kinds of field a clone must treat differently. The builder callback creates the objects and
 * hands them to the test through captured variables. Destruction takes effect only at the end of a
 * frame, so those tests look at the state both before and after the next Step.
 */
using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Engine;

public sealed class SceneGraphTests
{
    private sealed class Life : Behaviour
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void Start() => Calls.Add("Start");
        protected override void Update() => Calls.Add("Update");
        protected override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Activity_follows_the_hierarchy_and_inactive_objects_get_no_steps()
    {
        Life? child = null, grandchild = null;
        GameObject? root = null;
        using var host = TestHost.Start(a =>
        {
            root = a.Create("root");
            // "null" is an ordinary object name here; the paths and look-ups below depend on it.
            var c = a.Create("null", root.Transform);
            c.Tag = "Player";
            child = c.AddComponent<Life>();
            grandchild = a.Create("flashlight", c.Transform).AddComponent<Life>();
        }, TestHost.AThenB);
        var world = host.World;
        host.Step(1, 0.02f);
        Assert.Same(grandchild!.GameObject, world.Find("root/null/flashlight"));
        Assert.Same(grandchild.Transform, root!.Transform.Find("null/flashlight"));
        Assert.Same(child!.GameObject, world.FindWithTag("Player"));

        // Drops the start-up callbacks, so the list shows only what switching the root causes.
        child.Calls.Clear();
        root.SetActive(false);
        // ActiveSelf is the object's own switch, while ActiveInHierarchy also needs its ancestors
        // to be on. Switching off the root leaves the first true and makes the second false.
        Assert.True(child.GameObject.ActiveSelf);
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.False(grandchild.GameObject.ActiveInHierarchy);
        // Find and FindWithTag pass over inactive objects, even by full path;
        // FindIncludingInactive still returns them.
        Assert.Null(world.Find("null"));
        Assert.Same(child.GameObject, world.FindIncludingInactive("null"));
        Assert.Null(world.Find("root/null/flashlight"));
        Assert.Null(world.FindWithTag("Player"));
        host.Step(5, 0.02f);
        Assert.Equal(new[] { "OnDisable" }, child.Calls);

        // The grandchild switched off by itself stays off when the root comes back.
        grandchild.GameObject.SetActive(false);
        grandchild.Calls.Clear();
        root.SetActive(true);
        Assert.True(child.GameObject.ActiveInHierarchy);
        Assert.False(grandchild.GameObject.ActiveInHierarchy);
        host.Step(1, 0.02f);
        // Coming back brings OnEnable but no second Awake or Start; the single 0.02 s frame then
        // adds one FixedUpdate and one Update. The leading OnDisable is left from the switch-off
        // above.
        Assert.Equal(new[] { "OnDisable", "OnEnable", "FixedUpdate", "Update" }, child.Calls);
        Assert.Empty(grandchild.Calls);
    }

    private sealed class Ordered : Behaviour
    {
        /// <summary>
        /// Has no usable default: Awake already writes to it, so it must be set in the callback
        /// given to Add, or Awake fails on null.
        /// </summary>
        public List<string> Calls = null!;
        protected override void Awake() => Calls.Add($"Awake {Name}");
        protected override void Start() => Calls.Add($"Start {Name}");
        protected override void Update() => Calls.Add($"Update {Name}");
    }

    [Fact]
    public void Components_wake_start_and_update_in_the_builders_order_once_every_field_is_set()
    {
        var calls = new List<string>();
        using var host = TestHost.Start(a =>
        {
            // The names are out of alphabetical order, so that an order by name could not pass for
            // the order of creation.
            foreach (var name in new[] { "c", "a", "b" })
            {
                TestComponents.Add<Ordered>(a, name, o => o.Calls = calls);
                calls.Add($"built {name}");
            }
        }, TestHost.AThenB);
        Assert.Equal(new[] { "built c", "built a", "built b", "Awake c", "Awake a", "Awake b" }, calls);
        calls.Clear();
        // On a running scene the component wakes before Add returns, so the callback supplies a
        // throwaway list that takes the Awake entry. The shared list is put in afterwards, which
        // is why "Awake late" is missing from the expected calls, while its Start still comes
        // before the first Update.
        TestComponents.Add<Ordered>(host.World.CurrentScene, "late", o => o.Calls = new List<string>()).Calls = calls;
        host.Step(1);
        Assert.Equal(new[] { "Start c", "Start a", "Start b", "Start late", "Update c", "Update a", "Update b", "Update late" }, calls);
    }

    [Fact]
    public void A_component_created_on_an_inactive_object_wakes_when_the_object_is_activated()
    {
        GameObject? off = null;
        using var host = TestHost.Start(a =>
        {
            off = a.Create("off");
            off.SetActive(false);
        }, TestHost.AThenB);
        var life = off!.AddComponent<Life>();
        host.Step(2);
        // Two whole frames bring no callback at all, not even Awake, although the component
        // already exists.
        Assert.Empty(life.Calls);
        off.SetActive(true);
        host.Step(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, life.Calls);
    }

    /// <summary>
    /// Each field is a separate case for cloning: a plain value, a list, an array and a reference
    /// that point into the cloned tree, a reference out of it, and a private readonly dictionary. A
    /// new kind of field needs its own check in the test below.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public int Number;
        public List<int> Numbers = new();
        public GameObject[] Parts = Array.Empty<GameObject>();
        public Transform? Own;
        public GameObject? Outside;
        private readonly Dictionary<string, int> _seen = new();
        public int StartCount;
        /// <summary>
        /// A missing key counts as zero, so the first call stores 1, and Seen gives 0 for a text
        /// that was never passed in.
        /// </summary>
        public void See(string s) => _seen[s] = _seen.GetValueOrDefault(s) + 1;
        public int Seen(string s) => _seen.GetValueOrDefault(s);
        protected override void Start() => StartCount++;
    }

    [Fact]
    public void A_clone_copies_components_and_fields_but_is_independent_of_its_original()
    {
        Holder? original = null;
        GameObject? outside = null;
        using var host = TestHost.Start(a =>
        {
            outside = a.Create("outside");
            var go = a.Create("thing");
            go.Tag = "Door";
            go.Transform.Position = new Vector3(1, 2, 3);
            var part = a.Create("part", go.Transform);
            part.Transform.LocalPosition = new Vector3(0, 1, 0);
            original = go.AddComponent<Holder>();
            original.Number = 7;
            original.Numbers.Add(1);
            original.Parts = new[] { part };
            original.Own = part.Transform;
            original.Outside = outside;
            original.See("a");
        }, TestHost.AThenB);
        var world = host.World;
        // Lets the original's Start run first, so that StartCount is already 1 when it is cloned.
        host.Step(1);

        var copy = world.Instantiate(original!.GameObject, new Vector3(10, 0, 0), Quaternion.Identity);
        var h = copy.GetComponent<Holder>()!;
        Assert.Equal("thing(Clone)", copy.Name);
        Assert.Equal("Door", copy.Tag);
        Assert.Equal(7, h.Number);
        Assert.Equal(new[] { 1 }, h.Numbers);
        Assert.Equal(1, h.Seen("a"));
        // A reference to an object outside the cloned tree stays shared, whereas Own and Parts
        // must point at the clone's own part.
        Assert.Same(outside, h.Outside);
        var copiedPart = copy.Transform.Find("part")!;
        Assert.Same(copiedPart, h.Own);
        Assert.Same(copiedPart.GameObject, h.Parts[0]);
        // The clone stands at (10, 0, 0) without rotation and the part keeps its local offset (0,
        // 1, 0), which gives (10, 1, 0).
        Assert.Equal(new Vector3(10, 1, 0), copiedPart.Position);

        // Changes the clone in several ways and then looks at the original. A shared list would
        // show up there as 1, 2 and a shared array as "outside" in place of "part".
        h.Number = 8;
        h.Numbers.Add(2);
        h.Parts[0] = outside!;
        h.See("b");
        copy.Transform.Position = Vector3.Zero;
        world.Destroy(copiedPart.GameObject);
        host.Step(1);

        Assert.Equal(7, original.Number);
        Assert.Equal(new[] { 1 }, original.Numbers);
        Assert.Equal("part", original.Parts[0].Name);
        Assert.Equal(0, original.Seen("b"));
        Assert.Equal(new Vector3(1, 2, 3), original.Transform.Position);
        Assert.False(original.Own!.GameObject.IsDestroyed);
        Assert.Equal(1, original.StartCount);
        Assert.Equal(2, h.StartCount); // the copied count, plus the clone's own Start

        world.Destroy(original.GameObject);
        host.Step(1);
        Assert.False(copy.IsDestroyed);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_takes_the_children()
    {
        Life? victim = null, child = null;
        using var host = TestHost.Start(a =>
        {
            victim = TestComponents.Add<Life>(a, "victim");
            child = a.Create("child", victim.Transform).AddComponent<Life>();
        }, TestHost.AThenB);
        var world = host.World;
        host.FrameTime = 0.02f; // one physics step per frame
        host.Step(1);
        world.Destroy(victim!.GameObject);
        Assert.False(victim.GameObject.IsDestroyed);
        // Until the frame ends the object is whole and its components can still be reached through
        // it; only look-ups by name have dropped it.
        Assert.Same(victim, victim.GameObject.GetComponent<Life>());
        Assert.Null(world.Find("victim")); // already out of look-ups
        host.Step(1);

        Assert.True(victim.GameObject.IsDestroyed);
        Assert.True(child!.GameObject.IsDestroyed);
        Assert.DoesNotContain(victim.GameObject, world.CurrentScene.Objects);
        Assert.DoesNotContain(child.GameObject, world.CurrentScene.Objects);
        // Its last frame still ran in full; then it was switched off and destroyed, once.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "FixedUpdate", "Update", "OnDisable", "OnDestroy" }, victim.Calls);
        // Further frames must add neither a second OnDestroy nor another Update.
        host.Step(3);
        Assert.Single(victim.Calls, "OnDestroy");
        Assert.Equal(2, victim.Calls.Count(c => c == "Update"));
    }

    [Fact]
    public void A_delayed_destruction_happens_at_the_end_of_the_frame_its_delay_has_passed()
    {
        GameObject? go = null;
        using var host = TestHost.Start(a => go = a.Create("go"), TestHost.AThenB);
        host.FrameTime = 0.1f;
        host.World.Destroy(go!, 0.25f);
        // Two frames make 0.2 s, short of the 0.25 s delay; the third makes 0.3 s and passes it.
        host.Step(2);
        Assert.False(go!.IsDestroyed);
        host.Step(1);
        Assert.True(go.IsDestroyed);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_a_step_is_logged_with_component_and_object_and_the_frame_goes_on()
    {
        Life? after = null;
        using var host = TestHost.Start(a =>
        {
            // Created first, so its Update throws before the good component's turn; that one still
            // has to get both of its updates.
            TestComponents.Add<Thrower>(a, "bad apple");
            after = TestComponents.Add<Life>(a, "good apple");
        }, TestHost.AThenB);
        host.Step(2);
        Assert.Equal(2, after!.Calls.Count(c => c == "Update"));
        var errors = host.World.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        // Two steps give two errors: a component that throws is not switched off and is called
        // again in the next frame.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e =>
        {
            Assert.Contains("Thrower", e.Text);
            Assert.Contains("bad apple", e.Text);
            Assert.Contains("boom", e.Text);
        });
    }
}
