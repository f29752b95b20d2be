using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vyzhit.Engine;

/// <summary>
/// Trigger and contact bookkeeping. A pair is two objects (not shapes): a trigger object and an object whose collider
/// overlaps it, or two objects whose bodies touch. Enter goes out on the first step of overlap, stay on every step of it
/// (the first included, after enter), exit on the first step without it — or at once when either side is hidden,
/// disabled or destroyed. Both objects hear every event, each with the other as argument.
/// </summary>
public sealed partial class PhysicsWorld
{
    private struct Pair
    {
        public GameObject A;
        public GameObject B;
        public int KeyA;
        public int KeyB;
    }

    private enum EventKind : byte { TriggerExit, TriggerEnter, TriggerStay, ContactStay, ContactExit }

    private struct PendingEvent
    {
        public EventKind Kind;
        public GameObject A;
        public GameObject B;
    }

    private List<Pair> _trigCurrent = new();
    private List<Pair> _trigNext = new();
    private HashSet<(GameObject, GameObject)> _trigCurrentSet = new();
    private HashSet<(GameObject, GameObject)> _trigNextSet = new();
    private List<Pair> _conCurrent = new();
    private List<Pair> _conNext = new();
    private HashSet<(GameObject, GameObject)> _conCurrentSet = new();
    private HashSet<(GameObject, GameObject)> _conNextSet = new();
    private readonly List<PendingEvent> _events = new();
    private readonly HashSet<(GameObject, GameObject)> _unannounced = new();
    private readonly List<IDynamicTreeProxy> _hits = new();

    private static readonly Comparison<Pair> ByKeys = static (x, y) => x.KeyA != y.KeyA ? x.KeyA.CompareTo(y.KeyA) : x.KeyB.CompareTo(y.KeyB);

    /// <summary>Trigger pairs overlapping after the last step (tests, debugging).</summary>
    public int TriggerPairCount => _trigCurrent.Count;
    public int ContactPairCount => _conCurrent.Count;

    private void ClearEvents()
    {
        _trigCurrent.Clear(); _trigNext.Clear(); _trigCurrentSet.Clear(); _trigNextSet.Clear();
        _conCurrent.Clear(); _conNext.Clear(); _conCurrentSet.Clear(); _conNextSet.Clear();
        _events.Clear();
        _unannounced.Clear();
        _hits.Clear();
    }

    internal static Collider? OwnerOf(IDynamicTreeProxy p) => p switch
    {
        ColliderPart c => c.Owner,
        MeshPart m => m.Owner,
        _ => null,
    };

    private void UpdateTriggers()
    {
        _trigNext.Clear();
        _trigNextSet.Clear();
        for (var i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            var tl = t.Link;
            if (tl == null) continue;
            var tObj = t.gameObject;
            foreach (var ts in t.Shapes)
            {
                _hits.Clear();
                var box = ts.WorldBoundingBox;
                _world.DynamicTree.Query(_hits, in box);
                // Sphere triggers (locators) first drop whatever the sphere cannot reach: most of a big sphere's box is empty.
                var sphere = ts is ColliderPart { OriginalShape: SphereShape ss };
                var radius = sphere ? ((SphereShape)((ColliderPart)ts).OriginalShape).Radius : 0f;
                Vector3 centre = sphere ? (Vector3)tl.Body.Position + Vector3.Transform(((ColliderPart)ts).Translation, (Quaternion)tl.Body.Orientation) : default;
                for (var h = 0; h < _hits.Count; h++)
                {
                    if (sphere && !SphereTouchesBox(centre, radius, _hits[h].WorldBoundingBox)) continue;
                    var other = OwnerOf(_hits[h]);
                    var ol = other?.Link;
                    if (ol == null || ol == tl) continue;
                    if (tl.IsStatic && ol.IsStatic) continue;
                    var oObj = other!.gameObject;
                    if (oObj == tObj) continue;
                    // Two triggers meet once: the one with the lower number reports the pair.
                    if (other.AttachedAsTrigger && other.Id < t.Id) continue;
                    if (_trigNextSet.Contains((tObj, oObj)) || (other.AttachedAsTrigger && _trigNextSet.Contains((oObj, tObj)))) continue;
                    if (!Overlaps(ts, tl.Body, (RigidBodyShape)_hits[h], ol.Body)) continue;
                    _trigNextSet.Add((tObj, oObj));
                    _trigNext.Add(new Pair { A = tObj, B = oObj, KeyA = t.Id, KeyB = other.Id });
                }
            }
        }
        _hits.Clear();
        // Tree order is stable but arbitrary: report in the order the colliders joined.
        _trigNext.Sort(ByKeys);

        for (var i = 0; i < _trigCurrent.Count; i++)
        {
            var p = _trigCurrent[i];
            if (!_trigNextSet.Contains((p.A, p.B))) _events.Add(new PendingEvent { Kind = EventKind.TriggerExit, A = p.A, B = p.B });
        }
        for (var i = 0; i < _trigNext.Count; i++)
        {
            var p = _trigNext[i];
            if (!_trigCurrentSet.Contains((p.A, p.B)))
            {
                _events.Add(new PendingEvent { Kind = EventKind.TriggerEnter, A = p.A, B = p.B });
                _unannounced.Add((p.A, p.B));
            }
            _events.Add(new PendingEvent { Kind = EventKind.TriggerStay, A = p.A, B = p.B });
        }
        (_trigCurrent, _trigNext) = (_trigNext, _trigCurrent);
        (_trigCurrentSet, _trigNextSet) = (_trigNextSet, _trigCurrentSet);
    }

    private static bool SphereTouchesBox(Vector3 c, float r, in JBoundingBox b)
    {
        var dx = MathF.Max(MathF.Max(b.Min.X - c.X, 0f), c.X - b.Max.X);
        var dy = MathF.Max(MathF.Max(b.Min.Y - c.Y, 0f), c.Y - b.Max.Y);
        var dz = MathF.Max(MathF.Max(b.Min.Z - c.Z, 0f), c.Z - b.Max.Z);
        return dx * dx + dy * dy + dz * dz <= r * r;
    }

    private static bool Overlaps(RigidBodyShape a, Jitter2.Dynamics.RigidBody ba, RigidBodyShape b, Jitter2.Dynamics.RigidBody bb)
    {
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    private void UpdateContacts()
    {
        _conNext.Clear();
        _conNextSet.Clear();
        for (var i = 0; i < _links.Count; i++)
        {
            var l = _links[i];
            if (l.IsStatic) continue;
            var body = l.Body;
            var aHandles = HasContactHandlers(l.Owner);
            foreach (var arb in body.Contacts)
            {
                var otherBody = arb.Body1 == body ? arb.Body2 : arb.Body1;
                if (otherBody.Tag is not BodyLink o || o.Removed) continue;
                if (!o.IsStatic && o.Id < l.Id) continue; // seen from the other side
                if ((arb.Handle.Data.UsageMask & 0xFF) == 0) continue; // touching now or during the step
                var a = l.Owner;
                var b = o.Owner;
                if (a == b || (!aHandles && !HasContactHandlers(b))) continue;
                if (!_conNextSet.Add((a, b))) continue;
                _conNext.Add(new Pair { A = a, B = b, KeyA = l.Id, KeyB = o.Id });
            }
        }
        // Contact sets are hashed by the solver: sort for a stable order of events.
        _conNext.Sort(ByKeys);

        for (var i = 0; i < _conCurrent.Count; i++)
        {
            var p = _conCurrent[i];
            if (!_conNextSet.Contains((p.A, p.B))) _events.Add(new PendingEvent { Kind = EventKind.ContactExit, A = p.A, B = p.B });
        }
        for (var i = 0; i < _conNext.Count; i++)
        {
            var p = _conNext[i];
            _events.Add(new PendingEvent { Kind = EventKind.ContactStay, A = p.A, B = p.B });
        }
        (_conCurrent, _conNext) = (_conNext, _conCurrent);
        (_conCurrentSet, _conNextSet) = (_conNextSet, _conCurrentSet);
    }

    private static bool HasContactHandlers(GameObject o) => o.ContactStayHandlers.Length > 0 || o.ContactExitHandlers.Length > 0;

    /// <summary>Sends the step's events. Handlers may hide or destroy anything: pairs ended meanwhile are skipped.</summary>
    private void Deliver()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case EventKind.TriggerExit:
                    e.A.SendTriggerExit(e.B);
                    e.B.SendTriggerExit(e.A);
                    break;
                case EventKind.TriggerEnter:
                    _unannounced.Remove((e.A, e.B));
                    if (!_trigCurrentSet.Contains((e.A, e.B))) break;
                    // If the first side ends the pair inside its handler, the second still hears enter before exit.
                    _entering = (e.A, e.B);
                    _enteringEnded = false;
                    e.A.SendTriggerEnter(e.B);
                    _entering = default;
                    if (_enteringEnded)
                    {
                        e.B.SendTriggerEnter(e.A);
                        e.B.SendTriggerExit(e.A);
                    }
                    else if (_trigCurrentSet.Contains((e.A, e.B))) e.B.SendTriggerEnter(e.A);
                    break;
                case EventKind.TriggerStay:
                    if (!_trigCurrentSet.Contains((e.A, e.B))) break;
                    e.A.SendTriggerStay(e.B);
                    if (_trigCurrentSet.Contains((e.A, e.B))) e.B.SendTriggerStay(e.A);
                    break;
                case EventKind.ContactStay:
                    if (!_conCurrentSet.Contains((e.A, e.B))) break;
                    e.A.SendContactStay(e.B);
                    if (_conCurrentSet.Contains((e.A, e.B))) e.B.SendContactStay(e.A);
                    break;
                case EventKind.ContactExit:
                    e.A.SendContactExit(e.B);
                    e.B.SendContactExit(e.A);
                    break;
            }
        }
        _events.Clear();
        _unannounced.Clear();
    }

    /// <summary>Ends every trigger pair of an object now (it was hidden, disabled or destroyed).</summary>
    private void EndTriggerPairsOf(GameObject o) => EndPairsOf(o, _trigCurrent, _trigCurrentSet, trigger: true);

    private void EndContactPairsOf(GameObject o) => EndPairsOf(o, _conCurrent, _conCurrentSet, trigger: false);

    private (GameObject?, GameObject?) _entering;
    private bool _enteringEnded;

    private void EndPairsOf(GameObject o, List<Pair> list, HashSet<(GameObject, GameObject)> set, bool trigger)
    {
        // One at a time, rescanning: an exit handler may end other pairs meanwhile.
        while (true)
        {
            var found = -1;
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (list[i].A == o || list[i].B == o) { found = i; break; }
            }
            if (found < 0) return;
            var p = list[found];
            list.RemoveAt(found);
            set.Remove((p.A, p.B));
            if (trigger && _unannounced.Remove((p.A, p.B))) continue; // ended before anyone heard it begin
            if (trigger)
            {
                p.A.SendTriggerExit(p.B);
                if (_entering.Item1 == p.A && _entering.Item2 == p.B) _enteringEnded = true; // B hears both after A's handler
                else p.B.SendTriggerExit(p.A);
            }
            else
            {
                p.A.SendContactExit(p.B);
                p.B.SendContactExit(p.A);
            }
        }
    }
}
