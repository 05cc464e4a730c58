/*
 * Pins down the life of game objects and components: hook order, activation, run order, physics
 * stepping, templates, cloning, searches, upward messages, destruction and error logging. A
 * typical test builds objects, steps the host, and compares the order of entries in Recorder's
 * static journal or the counters on small nested behaviours. Creation and enabling run at once on
 * an active object, while start, frame and destroy work waits for a step, so it matters whether an
 * assertion stands before or after Step. xUnit makes a new instance of this class for each test,
 * which gives each one its own host. The last tests also use weak references to prove that
 * destroyed objects can be collected.
 */
using System.Numerics;
using Skirmish.Platform;

namespace Skirmish.Platform.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine already exists when the
    /// constructor sets Time.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public LifecycleTests()
    {
        // The journal is static and outlives a single test instance; without clearing it, entries
        // from an earlier test would break the exact comparisons.
        Recorder.Journal.Clear();
        // Physics steps would interleave with the frame hooks in the journal; keep them out unless a test wants them.
        Time.FixedDeltaTime = 1f;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void HooksRunInLifecycleOrderAndDestroyWaitsForTheEndOfTheFrame()
    {
        var go = new GameObject("A");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(["r:created", "r:enabled"], Recorder.Journal);

        _host.Step();
        Assert.Equal(["r:created", "r:enabled", "r:started", "r:frame", "r:after"], Recorder.Journal);

        Recorder.Journal.Clear();
        // Destroy only marks the object. It still gets the whole next frame, and its disabled and
        // destroyed hooks follow after that frame's last hook.
        EngineObject.Destroy(go);
        Assert.True(go == r.GameObject && r != null, "still alive until the frame ends");
        _host.Step();
        Assert.Equal(["r:frame", "r:after", "r:disabled", "r:destroyed"], Recorder.Journal);
        // The variable still refers to an object; the overloaded equality and the conversion to
        // bool are what report a destroyed one as empty.
        Assert.True(go == null);
        Assert.True(r == null);
        Assert.False(go);
        Assert.Null(GameObject.Find("A"));
    }

    [Fact]
    public void AnObjectCreatedInactiveIsCreatedAndStartedOnlyWhenActivated()
    {
        var go = new GameObject("Later");
        // Deactivated before the component is added, since adding to an active object would run
        // the created and enabled hooks at once.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        _host.Step(3);
        Assert.Empty(Recorder.Journal);

        go.SetActive(true);
        Assert.Equal(["r:created", "r:enabled"], Recorder.Journal);
        _host.Step();
        Assert.Equal(["r:created", "r:enabled", "r:started", "r:frame", "r:after"], Recorder.Journal);
        Assert.Equal(1, r.Frames);
    }

    [Fact]
    public void ADisabledComponentIsCreatedButNotEnabledOrStarted()
    {
        var go = new GameObject("G");
        // The object is inactive while Enabled is cleared, so the component is already disabled
        // when activation creates it. Created runs regardless of Enabled, but enabled and started
        // wait for it.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Enabled = false;
        go.SetActive(true);
        _host.Step(2);
        Assert.Equal(["r:created"], Recorder.Journal);

        r.Enabled = true;
        _host.Step();
        Assert.Equal(["r:created", "r:enabled", "r:started", "r:frame", "r:after"], Recorder.Journal);
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndReactivatingDoesNotStartAgain()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        _host.Step();
        Recorder.Journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // Only the child's effective state changes. Its own flag stays true, which lets it come
        // back when the parent is reactivated.
        Assert.True(child.ActiveSelf);
        _host.Step();
        parent.SetActive(true);
        _host.Step();
        Assert.Equal(["r:disabled", "r:enabled", "r:frame", "r:after"], Recorder.Journal);
        // One frame before the parent was switched off and one after it came back; the step in
        // between adds none.
        Assert.Equal(2, r.Frames);
    }

    [Fact]
    public void RunOrderThenCreationOrderDecidesWhoUpdatesFirst()
    {
        var go = new GameObject("O");
        // Late is added first, so creation order alone would put it in front. Run order puts -10
        // before the unmarked ones and 10 after them, and b and c, which tie, keep the order they
        // were added in.
        go.AddComponent<Late>().Label = "late";
        go.AddComponent<Early>().Label = "early";
        go.AddComponent<Recorder>().Label = "b";
        go.AddComponent<Recorder>().Label = "c";
        _host.Step();
        // Labels are assigned only after AddComponent has returned, so the created and enabled
        // entries still carry the default label. Filtering to frame entries leaves the ones that
        // tell the components apart.
        var frames = Recorder.Journal.Where(e => e.EndsWith(":frame", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["early:frame", "b:frame", "c:frame", "late:frame"], frames);
    }

    [Fact]
    public void PhysicsStepsFollowTheAccumulatorAndStopAtTimeScaleZero()
    {
        // Replaces the 1 s step set in the constructor, because this test counts physics steps.
        Time.FixedDeltaTime = 0.02f;
        var r = new GameObject("P").AddComponent<Recorder>();
        _host.Step(60, 0.05f);
        // 60 frames of 0.05 s make 3 s, and 3 / 0.02 = 150 steps. A frame holds two and a half
        // steps, so the remainder has to carry over into the next one.
        Assert.Equal(150, r.Steps);

        Time.TimeScale = 0f;
        _host.Step(30, 0.05f);
        Assert.Equal(150, r.Steps);
        // Frames go on at time scale zero, 60 + 30 = 90, while the physics count stands still.
        Assert.Equal(90, r.Frames);
    }

    [Fact]
    public void ATemplateIsConfiguredBeforeAnyComponentWakes()
    {
        Templates.Register("Crate", go =>
        {
            go.AddComponent<Configured>();
            var lid = new GameObject("Lid");
            lid.Transform.SetParent(go.Transform, false);
            lid.AddComponent<Configured>();
        });

        // The configure callback gets the finished hierarchy, lid included, before the created or
        // enabled hooks run. Values set there are therefore visible in both hooks.
        var made = Templates.Instantiate("Crate", new Vector3(1, 2, 3), Quaternion.Identity, configure: go =>
        {
            foreach (var c in go.GetComponentsInChildren<Configured>(includeInactive: true))
            {
                c.Setting = 7;
            }
        });

        Assert.NotNull(made);
        Assert.Equal("Crate(Clone)", made!.Name);
        Assert.Equal(new Vector3(1, 2, 3), made.Transform.Position);
        Assert.All(made.GetComponentsInChildren<Configured>(), c => Assert.Equal(7, c.SeenAtCreation));
        Assert.All(made.GetComponentsInChildren<Configured>(), c => Assert.Equal(7, c.SeenAtEnable));
    }

    [Fact]
    public void AnUnknownTemplateIsLoggedAndGivesNothing()
    {
        Assert.Null(Templates.Instantiate("Nope"));
        Assert.True(Log.Contains(LogLevel.Error, "No template named 'Nope'."));
    }

    [Fact]
    public void CloningCopiesComponentsAndPointsInternalReferencesAtTheCopies()
    {
        var body = new GameObject("Body");
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(body.Transform, false);
        arm.Transform.LocalPosition = new Vector3(0.5f, 1, 0);
        var holder = body.AddComponent<Holder>();
        holder.Arm = arm.Transform;
        holder.Outside = new GameObject("Outside");
        holder.Parts.Add(arm);
        holder.Numbers.Add(3);

        // Passing a component clones its whole game object and returns the matching component on
        // the copy.
        var copy = EngineObject.Instantiate(holder);
        Assert.NotSame(holder, copy);
        Assert.Equal("Body(Clone)", copy.GameObject.Name);
        // A reference to something inside the cloned hierarchy is redirected to the copy's
        // counterpart, also when it sits in a list. A reference to an object outside it stays as
        // it was.
        Assert.Same(copy.Transform.GetChild(0), copy.Arm);
        Assert.Same(holder.Outside, copy.Outside);
        Assert.Same(copy.Arm!.GameObject, copy.Parts[0]);
        Assert.NotSame(holder.Numbers, copy.Numbers);
        Assert.Equal(new Vector3(0.5f, 1, 0), copy.Arm.LocalPosition);
        Assert.NotEqual(holder.InstanceId, copy.InstanceId);
        // Field values are copied, then the copy is woken once of its own.
        Assert.Equal(1, holder.CreatedCount);
        // The copy takes over the source's count of 1, and its own created hook then raises it to
        // 2.
        Assert.Equal(2, copy.CreatedCount);
    }

    [Fact]
    public void CloningGivesEachCopyItsOwnMarkedStateAndSharesTheRest()
    {
        var body = new GameObject("Body");
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(body.Transform, false);
        var keeper = body.AddComponent<StateKeeper>();
        keeper.Clock.Ticks = 4;
        keeper.Clock.Hand = arm.Transform;
        // Two fields refer to one clock, so a copier that handled fields one at a time without
        // remembering what it had copied would produce two clocks.
        keeper.SameClock = keeper.Clock;
        keeper.Shared = new SharedData();

        var copy = EngineObject.Instantiate(keeper);
        // Only the copy's clock moves on, from the copied 4 to 5; the source must keep its 4.
        copy.Clock.Ticks++;
        Assert.Equal(4, keeper.Clock.Ticks);
        Assert.Equal(5, copy.Clock.Ticks);
        Assert.NotSame(keeper.Clock, copy.Clock);
        // Inside the copied state, references into the hierarchy point at the copy's own parts.
        Assert.Same(copy.Transform.GetChild(0), copy.Clock.Hand);
        Assert.NotSame(keeper.Clock.Stamps, copy.Clock.Stamps);
        // Two fields that shared one state in the source share one in the copy.
        Assert.Same(copy.Clock, copy.SameClock);
        // SharedData lacks the attribute that Clock carries, so the copy keeps the same instance.
        Assert.Same(keeper.Shared, copy.Shared);
    }

    [Fact]
    public void FindLooksUpActiveObjectsByNameTagAndType()
    {
        var player = new GameObject("FPS Player") { Tag = "Player" };
        player.AddComponent<Recorder>();
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);

        Assert.Same(player, GameObject.Find("FPS Player"));
        Assert.Same(player, GameObject.FindWithTag("Player"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Same(player.GetComponent<Recorder>(), GameObject.FindObjectOfType<Recorder>());
        Assert.Null(GameObject.FindObjectOfType<Holder>());
    }

    [Fact]
    public void FindObjectsOfTypeFollowsEveryComingAndGoingInCreationOrder()
    {
        // Joins the owners' names in result order, so one string comparison checks both membership
        // and order.
        string Names(bool includeInactive = false) => string.Join(",", GameObject.FindObjectsOfType<Holder>(includeInactive).Select(h => h.GameObject.Name));
        var a = new GameObject("A").AddComponent<Holder>();
        var b = new GameObject("B").AddComponent<Holder>();
        Assert.Equal("A,B", Names());

        // Asked again with nothing changed, then after each kind of change.
        Assert.Equal("A,B", Names());
        var c = new GameObject("C").AddComponent<Holder>();
        Assert.Equal("A,B,C", Names());
        b.Enabled = false;
        Assert.Equal("A,C", Names());
        Assert.Equal("A,B,C", Names(includeInactive: true));
        b.Enabled = true;
        a.GameObject.SetActive(false);
        Assert.Equal("B,C", Names());
        a.GameObject.SetActive(true);
        // This holder is made after C's, yet it is listed beside B's first one. The order follows
        // the creation of the game objects, and components of one object stay together.
        var second = b.GameObject.AddComponent<Holder>();
        Assert.Equal("A,B,B,C", Names());
        // Destroys one component and leaves its game object, so B must still be listed once after
        // the step.
        EngineObject.Destroy(second);
        _host.Step();
        Assert.Equal("A,B,C", Names());
        var copy = EngineObject.Instantiate(c);
        Assert.Equal("A,B,C,C(Clone)", Names());
        EngineObject.Destroy(a.GameObject);
        _host.Step();
        Assert.Equal("B,C,C(Clone)", Names());
        Assert.Same(copy, GameObject.FindObjectsOfType<Holder>()[^1]);
        Assert.Empty(GameObject.FindObjectsOfType<Receiver>());
    }

    [Fact]
    public void FindObjectOfTypeGivesTheFirstInCreationOrderAfterEveryComingAndGoing()
    {
        // Returns the owner's name, or "none" when the search gives null, so an empty result can
        // be compared like the others.
        string First(bool includeInactive = false) => GameObject.FindObjectOfType<Holder>(includeInactive) is { } h ? h.GameObject.Name : "none";
        Assert.Equal("none", First());
        var a = new GameObject("A").AddComponent<Holder>();
        Assert.Equal("A", First());
        var b = new GameObject("B").AddComponent<Holder>();
        Assert.Equal("A", First());
        a.Enabled = false;
        Assert.Equal("B", First());
        Assert.Equal("A", First(includeInactive: true));
        a.Enabled = true;
        a.GameObject.SetActive(false);
        Assert.Equal("B", First());
        b.GameObject.SetActive(false);
        Assert.Equal("none", First());
        Assert.Equal("A", First(includeInactive: true));
        a.GameObject.SetActive(true);
        Assert.Equal("A", First());
        // Only the component goes. Its game object stays active but no longer counts as a holder,
        // and B is inactive, so nothing is found.
        EngineObject.Destroy(a);
        _host.Step();
        Assert.Equal("none", First());
        b.GameObject.SetActive(true);
        Assert.Equal("B", First());
        var copy = EngineObject.Instantiate(b);
        EngineObject.Destroy(b.GameObject);
        _host.Step();
        Assert.Same(copy, GameObject.FindObjectOfType<Holder>());
        Assert.Null(GameObject.FindObjectOfType<Receiver>());
        // The search just above found no receiver; adding one now shows that an empty result is
        // not remembered.
        var receiver = copy.GameObject.AddComponent<Receiver>();
        Assert.Same(receiver, GameObject.FindObjectOfType<Receiver>());
    }

    [Fact]
    public void SendUpwardsReachesReceiversOnAncestorsAndNeedsNone()
    {
        var root = new GameObject("Root");
        var receiver = root.AddComponent<Receiver>();
        var leaf = new GameObject("Leaf");
        leaf.Transform.SetParent(root.Transform);
        // The return value is the number of receivers reached. The leaf has none itself, so the 1
        // comes from the root, and a lone object gives 0 without an error.
        Assert.Equal(1, leaf.SendUpwards<IPing>(p => p.Ping(5)));
        Assert.Equal(5, receiver.Got);
        Assert.Equal(0, new GameObject("Alone").SendUpwards<IPing>(p => p.Ping(1)));
    }

    [Fact]
    public void ADestroyedReferenceTestsEmptyEverywhere()
    {
        var a = new GameObject("A");
        var holder = new GameObject("H").AddComponent<Holder>();
        holder.Outside = a;
        EngineObject.Destroy(a);
        _host.Step();
        // The field is not cleared by the destruction; the same reference merely compares equal to
        // null from then on.
        Assert.True(holder.Outside == null);
        Assert.False(holder.Outside);
        Assert.True(a.Equals(null));
    }

    [Fact]
    public void APartOfADestroyedObjectStillHeldElsewhereKeepsNoneOfTheRestInMemory()
    {
        // A pool keeps its copy of a mark left on a body; the body is destroyed, and the copy with it.
        var (held, body, root, part) = BodyWithAMarkOnALimb();
        _host.Step();
        Assert.True(held == null);

        // The second collection picks up objects that had to wait for their finalizers after the
        // first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(body.TryGetTarget(out _), "the limb the mark was on is still held through the mark");
        Assert.False(root.TryGetTarget(out _), "the body is still held through the mark");
        Assert.False(part.TryGetTarget(out _), "the mark's own parts are still held through it");
        // The mark counts as destroyed but is still a usable reference, and its parent and child
        // links must have been cut. Reading it here also keeps it reachable during the collections
        // above, so the weak references are tested while something really holds the mark.
        Assert.Null(held!.Transform.Parent);
        Assert.Equal(0, held.Transform.ChildCount);
    }

    [Fact]
    public void AnObjectDestroyedAfterASearchByTypeIsNotKeptAliveByTheSearchesMemory()
    {
        var gone = SearchedThenDestroyed();
        _host.Step();

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.TryGetTarget(out _), "the by-type search still holds the destroyed object");
        Assert.Empty(GameObject.FindObjectsOfType<Holder>());
    }

    /// <summary>
    /// Kept out of line so that no local or temporary of this method remains on the caller's stack
    /// and keeps the crate alive during the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<GameObject> SearchedThenDestroyed()
    {
        var crate = new GameObject("Crate");
        crate.AddComponent<Holder>();
        Assert.Single(GameObject.FindObjectsOfType<Holder>());
        // Searches a second type through the single-result path too, so whatever either kind of
        // search remembers must let go of the crate.
        Assert.NotNull(GameObject.FindObjectOfType<Transform>());
        EngineObject.Destroy(crate);
        return new WeakReference<GameObject>(crate);
    }

    /// <summary>
    /// Not inlined for the same reason: only the mark may leave with a strong reference, while
    /// limb, body and component leave as weak ones. Destroy is called here, but the hierarchy comes
    /// apart only when the caller steps the host.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (GameObject Held, WeakReference<GameObject> Limb, WeakReference<GameObject> Body, WeakReference<Holder> Part) BodyWithAMarkOnALimb()
    {
        var body = new GameObject("Body");
        var limb = new GameObject("Limb");
        limb.Transform.SetParent(body.Transform, false);
        var mark = new GameObject("Mark");
        mark.Transform.SetParent(limb.Transform, false);
        new GameObject("Speck").Transform.SetParent(mark.Transform, false);
        var part = mark.AddComponent<Holder>();
        // Adds a second path from the mark to the limb, through a component's field, besides the
        // parent link.
        part.Outside = limb;
        EngineObject.Destroy(body);
        return (mark, new WeakReference<GameObject>(limb), new WeakReference<GameObject>(body), new WeakReference<Holder>(part));
    }

    [Fact]
    public void AnExceptionInAHookIsLoggedWhenNotRethrowing()
    {
        // With rethrowing off, the failure goes to the log and the frame carries on. The thrower
        // is created first, so the recorder's two frames show that later components still run.
        _host.Engine.RethrowExceptions = false;
        new GameObject("Bad").AddComponent<Thrower>();
        var ok = new GameObject("Ok").AddComponent<Recorder>();
        _host.Step(2);
        Assert.Equal(2, ok.Frames);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [RunOrder(-10)]
    private sealed class Early : Recorder
    {
    }

    [RunOrder(10)]
    private sealed class Late : Recorder
    {
    }

    private sealed class Configured : Behaviour
    {
        /// <summary>
        /// Set by the configure callback. The two fields below start at -1, so a hook that never
        /// ran cannot be mistaken for one that saw a value.
        /// </summary>
        public int Setting;
        public int SeenAtCreation = -1;
        public int SeenAtEnable = -1;

        protected internal override void OnCreated() => SeenAtCreation = Setting;

        protected internal override void OnEnabled() => SeenAtEnable = Setting;
    }

    /// <summary>
    /// The attribute makes cloning give each copy its own instance, including a new Stamps list,
    /// with Hand redirected into the copied hierarchy.
    /// </summary>
    [CopiedWithOwner]
    private sealed class Clock
    {
        public int Ticks;
        public Transform? Hand;
        public readonly List<float> Stamps = new();
    }

    private sealed class SharedData;

    private sealed class StateKeeper : Behaviour
    {
        public readonly Clock Clock = new();
        public Clock? SameClock;
        public SharedData? Shared;
    }

    /// <summary>
    /// Carries one field for each kind of value cloning treats differently, and also serves as the
    /// plain type looked for in the search tests.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public Transform? Arm;
        public GameObject? Outside;
        public List<GameObject> Parts = new();
        public List<int> Numbers = new();
        public int CreatedCount;

        protected internal override void OnCreated() => CreatedCount++;
    }

    private interface IPing
    {
        void Ping(int value);
    }

    private sealed class Receiver : Behaviour, IPing
    {
        public int Got;

        public void Ping(int value) => Got = value;
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
