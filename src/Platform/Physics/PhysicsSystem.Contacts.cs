/*
 * Turns each step's contacts and trigger overlaps into enter, stay and exit calls on game
 * components. UpdateContacts starts a new numbered pass, lets the two Collect methods stamp every
 * pair they find in _pairs with that number, then compares stamps: a fresh pair enters, a known
 * one stays, an unstamped one exits. Only then are the calls sent, through the Deliver methods and
 * Send. Collecting solid contacts also writes the combined friction and restitution into Jitter's
 * contact data. OverlapCandidates is separate and serves the character mover, sharing the
 * _candidates scratch list.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skirmish.Platform.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Lives across steps; a pair found in an earlier pass is what tells a stay from an enter.
    /// </summary>
    private readonly Dictionary<PairKey, ContactPair> _pairs = new();
    private readonly List<ContactPair> _ended = new();
    private readonly List<(RigidBodyShape, Collider)> _moverCandidates = new();
    private int _contactPass;

    /// <summary>
    /// The lower id goes first, so ids 7 and 3 give (3, 7) in either order. The flag keeps a solid
    /// contact and a trigger overlap of the same two colliders apart.
    /// </summary>
    private readonly record struct PairKey(int A, int B, bool Trigger)
    {
        public static PairKey Of(Collider a, Collider b, bool trigger)
            => a.InstanceId < b.InstanceId ? new PairKey(a.InstanceId, b.InstanceId, trigger) : new PairKey(b.InstanceId, a.InstanceId, trigger);
    }

    private sealed class ContactPair(Collider a, Collider b, bool trigger)
    {
        public Collider A { get; } = a;

        public Collider B { get; } = b;

        public bool Trigger { get; } = trigger;

        /// <summary>
        /// The last pass that found this pair. It starts at 0 while the first pass is 1, so a new
        /// pair never looks already seen.
        /// </summary>
        public int Seen { get; set; }

        public bool Entered { get; set; }

        /// <summary>Normals point from B toward A.</summary>
        public List<ContactPoint> Points { get; } = new();

        public Vector3 RelativeVelocity { get; set; }
    }

    /// <summary>Solid shapes of accepted colliders whose boxes overlap the given box (the mover's depenetration).</summary>
    internal List<(RigidBodyShape Shape, Collider Owner)> OverlapCandidates(Vector3 center, Vector3 halfExtents, int mask, Collider exclude)
    {
        // Must come first: Accepts is given just the collider, so the mask, trigger rule and
        // exclusion have to be set beforehand.
        BeginQuery(mask, QueryTriggers.Ignore, exclude);
        var region = new JBoundingBox(center - halfExtents, center + halfExtents);
        // Runs before the tree query so that animated bodies are found where their transforms are
        // now.
        CatchUpAnimatedBodies(region, mask);
        _moverCandidates.Clear();
        _candidates.Clear();
        World.DynamicTree.Query(_candidates, region);
        foreach (var proxy in _candidates)
        {
            if (proxy is RigidBodyShape shape && proxy is IColliderShape owned && Accepts(owned.Owner))
            {
                _moverCandidates.Add((shape, owned.Owner));
            }
        }

        _candidates.Clear();
        // This list is reused, so the result holds until the next call. A collider with several
        // shapes can appear several times.
        return _moverCandidates;
    }

    private void UpdateContacts()
    {
        // Both collectors must run under the new number before the loop below, or pairs that still
        // touch would be taken as ended.
        _contactPass++;
        CollectSolidContacts();
        CollectTriggerOverlaps();

        var events = new List<(ContactPair Pair, int Kind)>();
        foreach (var pair in _pairs.Values)
        {
            if (pair.Seen != _contactPass)
            {
                _ended.Add(pair);
                continue;
            }

            // Kind 0 is enter, 1 is stay and 2 is exit; Entered is set after the choice, so enter
            // is sent once.
            events.Add((pair, pair.Entered ? 1 : 0));
            pair.Entered = true;
        }

        foreach (var pair in _ended)
        {
            _pairs.Remove(PairKey.Of(pair.A, pair.B, pair.Trigger));
            if (pair.Entered)
            {
                events.Add((pair, 2));
            }
        }

        _ended.Clear();

        // Deliver after the bookkeeping: receivers may add, remove or disable colliders.
        foreach (var (pair, kind) in events)
        {
            if (pair.Trigger)
            {
                DeliverTrigger(pair.A, pair.B, kind);
                DeliverTrigger(pair.B, pair.A, kind);
            }
            else
            {
                DeliverCollision(pair, kind, pair.A, pair.B, 1f);
                DeliverCollision(pair, kind, pair.B, pair.A, -1f);
            }
        }
    }

    private void CollectSolidContacts()
    {
        var contacts = World.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            var valid = cd.UsageMask & ContactData.MaskContactAll;
            if (valid == 0 || OwnerOf(cd.Key.Key1) is not { } c1 || OwnerOf(cd.Key.Key2) is not { } c2)
            {
                continue;
            }

            // A pair rejected here is not stamped, so one that was touching before ends in this
            // pass.
            if (!ShouldSolve(c1, c2))
            {
                continue;
            }

            var key = PairKey.Of(c1, c2, false);
            if (!_pairs.TryGetValue(key, out var pair))
            {
                pair = new ContactPair(c1, c2, false);
                _pairs.Add(key, pair);
            }

            // Two colliders can share several contact records, for example one per mesh triangle.
            // The first in a pass resets the points and velocity; later ones add their points.
            if (pair.Seen != _contactPass)
            {
                pair.Seen = _contactPass;
                pair.Points.Clear();
                var va = pair.A.Body!.PreStepVelocity;
                var vb = pair.B.Body!.PreStepVelocity;
                pair.RelativeVelocity = va - vb;
            }

            // Body 2 is pushed along the normal, so it points from body 1 toward body 2; store it from B toward A.
            var flip = ReferenceEquals(pair.A, c1) ? -1f : 1f;
            // Contact offsets are relative to body 1, so this must be c1's position and not
            // pair.A's, which may be the other body.
            Vector3 origin1 = c1.Body!.Jitter.Position;
            AddPoint(pair, valid, ContactData.MaskContact0, in cd.Contact0, origin1, flip);
            AddPoint(pair, valid, ContactData.MaskContact1, in cd.Contact1, origin1, flip);
            AddPoint(pair, valid, ContactData.MaskContact2, in cd.Contact2, origin1, flip);
            AddPoint(pair, valid, ContactData.MaskContact3, in cd.Contact3, origin1, flip);

            // Written through the ref into Jitter's own record. The higher-ranked mode wins: 0.4
            // with Average against 0.8 with Multiply gives 0.32, not 0.6.
            cd.Friction = Combine(c1.Friction, c2.Friction, (PhysicsCombine)Math.Max((int)c1.FrictionCombine, (int)c2.FrictionCombine));
            cd.Restitution = Math.Clamp(Combine(c1.Bounciness, c2.Bounciness, (PhysicsCombine)Math.Max((int)c1.BounceCombine, (int)c2.BounceCombine)), 0f, 1f);
        }
    }

    private static void AddPoint(ContactPair pair, uint valid, uint mask, in ContactData.Contact contact, Vector3 origin1, float flip)
    {
        if ((valid & mask) == 0)
        {
            return;
        }

        Vector3 rel = contact.RelativePosition1;
        Vector3 normal = contact.Normal;
        var thisIsA = flip < 0f;
        // DeliverCollision replaces the two colliders, and turns the normal when B receives, so
        // each side gets its own view.
        pair.Points.Add(new ContactPoint(origin1 + rel, normal * flip, 0f, thisIsA ? pair.A : pair.B, thisIsA ? pair.B : pair.A));
    }

    internal static float Combine(float a, float b, PhysicsCombine mode) => mode switch
    {
        PhysicsCombine.Minimum => MathF.Min(a, b),
        PhysicsCombine.Multiply => a * b,
        PhysicsCombine.Maximum => MathF.Max(a, b),
        _ => (a + b) * 0.5f,
    };

    private void CollectTriggerOverlaps()
    {
        foreach (var trigger in _triggers)
        {
            // A trigger without a body stamps nothing, so its open overlaps end in this pass.
            if (trigger.Body is not { } triggerBody)
            {
                continue;
            }

            foreach (var shape in trigger.Shapes)
            {
                _candidates.Clear();
                var box = shape.WorldBoundingBox;
                World.DynamicTree.Query(_candidates, box);
                foreach (var proxy in _candidates)
                {
                    if (proxy is not RigidBodyShape otherShape || proxy is not IColliderShape owned)
                    {
                        continue;
                    }

                    var other = owned.Owner;
                    // Two static bodies are skipped, so a static trigger reports just bodies that
                    // are not static.
                    if (other.Body is not { } otherBody || (triggerBody.IsStatic && otherBody.IsStatic) || !MayInteract(trigger, other))
                    {
                        continue;
                    }

                    var key = PairKey.Of(trigger, other, true);
                    // One overlapping shape is enough, so further shapes of the same two colliders
                    // skip the costlier exact test.
                    if (_pairs.TryGetValue(key, out var known) && known.Seen == _contactPass)
                    {
                        continue;
                    }

                    var ra = triggerBody.Jitter.Orientation;
                    var rb = otherBody.Jitter.Orientation;
                    var pa = triggerBody.Jitter.Position;
                    var pb = otherBody.Jitter.Position;
                    // The tree compares bounding boxes only; this tests the real shapes at their
                    // body poses.
                    if (!NarrowPhase.Overlap(shape, otherShape, ra, rb, pa, pb))
                    {
                        continue;
                    }

                    if (known is null)
                    {
                        known = new ContactPair(trigger, other, true);
                        _pairs.Add(key, known);
                    }

                    known.Seen = _contactPass;
                }
            }
        }

        _candidates.Clear();
    }

    /// <summary>
    /// Asked at delivery time because an earlier receiver may have destroyed or deactivated this
    /// side. The other side is not checked, so an exit can name a destroyed collider.
    /// </summary>
    private static bool CanReceive(Collider c)
        => !c.IsDestroyed && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy;

    private static void DeliverTrigger(Collider self, Collider other, int kind)
    {
        if (!CanReceive(self))
        {
            return;
        }

        switch (kind)
        {
            case 0:
                Send<ITriggerEnter>(self, r => r.OnTriggerEnter(other));
                break;
            case 1:
                Send<ITriggerStay>(self, r => r.OnTriggerStay(other));
                break;
            default:
                Send<ITriggerExit>(self, r => r.OnTriggerExit(other));
                break;
        }
    }

    private static void DeliverCollision(ContactPair pair, int kind, Collider self, Collider other, float sign)
    {
        if (!CanReceive(self))
        {
            return;
        }

        // Runs once per receiver, so each gets its own array. Sign is 1 for A and -1 for B,
        // turning normals and velocity to the receiver's view. An exit has no points but keeps the
        // velocity from the last pass that saw the pair.
        Collision Make()
        {
            var points = new ContactPoint[kind == 2 ? 0 : pair.Points.Count];
            for (var i = 0; i < points.Length; i++)
            {
                var p = pair.Points[i];
                points[i] = new ContactPoint(p.Point, p.Normal * sign, p.Separation, self, other);
            }

            return new Collision(self, other, points, pair.RelativeVelocity * sign);
        }

        switch (kind)
        {
            case 0:
                Send<ICollisionEnter>(self, r => r.OnCollisionEnter(Make()));
                break;
            case 1:
                Send<ICollisionStay>(self, r => r.OnCollisionStay(Make()));
                break;
            default:
                Send<ICollisionExit>(self, r => r.OnCollisionExit(Make()));
                break;
        }
    }

    /// <summary>Calls the receivers on the collider's object and, for a compound child, on its body's object.</summary>
    private static void Send<T>(Collider self, Action<T> call)
        where T : class
    {
        var go = self.GameObject;
        SendTo(go, call);
        // The object comparison stops a collider on the body's own object from being told twice.
        if (self.Body is { Rigidbody: { } rb } && rb != null && !ReferenceEquals(rb.GameObject, go))
        {
            SendTo(rb.GameObject, call);
        }
    }

    private static void SendTo<T>(GameObject go, Action<T> call)
        where T : class
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy)
        {
            return;
        }

        foreach (var receiver in go.GetComponents<T>())
        {
            // Checked just before each call, so a receiver disabled by an earlier one is skipped.
            if (receiver is Behaviour b && b.IsActiveAndEnabled)
            {
                go.Engine.Guard(b, () => call(receiver));
            }
        }
    }
}
