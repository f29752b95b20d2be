using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Vyzhit.Engine;

/// <summary>
/// Trigger and contact bookkeeping. A pair is two objects (not shapes): a trigger object and an object whose collider
/// overlaps it, or two objects whose bodies touch. Enter goes out on the first step of overlap, stay on every step of it
/// (the first included, after enter), exit on the first step without it — or at once when either side is hidden,
/// disabled or destroyed. A single collider switched off ends only the pairs no other collider of its object still
/// holds. A pair that began in a step and ended during that step's events (one side removed itself at another pair)
/// is still heard, enter then exit. Both objects hear every event, each with the other as argument.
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

    /// <summary>Object pairs by reference: the default comparer of a tuple goes through two virtual calls per side.</summary>
    private sealed class ObjectPairComparer : IEqualityComparer<(GameObject, GameObject)>
    {
        public static readonly ObjectPairComparer Instance = new();
        public bool Equals((GameObject, GameObject) x, (GameObject, GameObject) y) =>
            ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);
        public int GetHashCode((GameObject, GameObject) p) =>
            RuntimeHelpers.GetHashCode(p.Item1) * -1521134295 + RuntimeHelpers.GetHashCode(p.Item2);
    }

    /// <summary>
    /// Room the pair lists and sets start with: more than a crowd of 80 zombies in the open world makes in a step, so
    /// steady play never grows them (a growing list allocates inside the step).
    /// </summary>
    private const int PairRoom = 2048;

    private static HashSet<(GameObject, GameObject)> NewPairSet() => new(PairRoom, ObjectPairComparer.Instance);

    private List<Pair> _trigCurrent = new(PairRoom);
    private List<Pair> _trigNext = new(PairRoom);
    private HashSet<(GameObject, GameObject)> _trigCurrentSet = NewPairSet();
    private HashSet<(GameObject, GameObject)> _trigNextSet = NewPairSet();
    private List<Pair> _conCurrent = new(PairRoom);
    private List<Pair> _conNext = new(PairRoom);
    private HashSet<(GameObject, GameObject)> _conCurrentSet = NewPairSet();
    private HashSet<(GameObject, GameObject)> _conNextSet = NewPairSet();
    private readonly List<PendingEvent> _events = new(PairRoom * 2);
    private readonly HashSet<(GameObject, GameObject)> _unannounced = NewPairSet();
    /// <summary>Pairs of this step that ended before their enter went out: their enter still goes out in its turn, then exit.</summary>
    private readonly HashSet<(GameObject, GameObject)> _endedUnheard = NewPairSet();
    private readonly List<IDynamicTreeProxy> _hits = new(256);

    private static readonly Comparison<Pair> ByKeys = static (x, y) => x.KeyA != y.KeyA ? x.KeyA.CompareTo(y.KeyA) : x.KeyB.CompareTo(y.KeyB);

    /// <summary>Trigger pairs overlapping after the last step (tests, debugging).</summary>
    public int TriggerPairCount => _trigCurrent.Count;
    public int ContactPairCount => _conCurrent.Count;

    private void ClearEvents()
    {
        _cpCurrent.Clear(); _cpNext.Clear();
        _trigCurrent.Clear(); _trigNext.Clear(); _trigCurrentSet.Clear(); _trigNextSet.Clear();
        _conCurrent.Clear(); _conNext.Clear(); _conCurrentSet.Clear(); _conNextSet.Clear();
        _events.Clear();
        _unannounced.Clear();
        _endedUnheard.Clear();
        _hits.Clear();
        _lastPairCount = -1;
        _trigEdits++;
        _conEdits++;
    }

    internal static Collider? OwnerOf(IDynamicTreeProxy p) => p switch
    {
        ColliderPart c => c.Owner,
        MeshPart m => m.Owner,
        _ => null,
    };

    /// <summary>Two colliders that overlapped at the last trigger pass: a trigger and another collider (the other
    /// trigger of two has the higher number).</summary>
    private struct ColliderPair
    {
        public Collider T;
        public Collider O;
        /// <summary>Both numbers in one sort key (the trigger's in the high half).</summary>
        public long Key;

        public static ColliderPair Of(Collider t, Collider o) => new() { T = t, O = o, Key = ((long)t.Id << 32) | (uint)o.Id };
    }

    private long[] _cpKeys = new long[PairRoom];
    private int[] _cpOrder = new int[PairRoom];

    /// <summary>
    /// Sorts the pairs found this step by their numbers into <paramref name="into"/>. A crowd makes a few thousand pairs
    /// a step: sorting the bare keys and then gathering costs a third of sorting the pairs themselves (structs holding
    /// references move slowly). The first <paramref name="kept"/> pairs, the ones kept from the last pass without a
    /// test, are in order already: only the pairs found after them are sorted, and the two runs merged.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SortPairs(List<ColliderPair> pairs, int kept, List<ColliderPair> into)
    {
        var n = pairs.Count;
        if (_cpKeys.Length < n)
        {
            var size = Math.Max(n, _cpKeys.Length * 2);
            _cpKeys = new long[size];
            _cpOrder = new int[size];
        }
        var sorted = true;
        var keptSorted = true;
        for (var i = 0; i < n; i++)
        {
            _cpKeys[i] = pairs[i].Key;
            _cpOrder[i] = i;
            if (i > 0 && _cpKeys[i] < _cpKeys[i - 1])
            {
                sorted = false;
                if (i < kept) keptSorted = false;
            }
        }
        into.Clear();
        if (sorted)
        {
            into.AddRange(pairs);
            return;
        }
        if (!keptSorted) kept = 0;
        Array.Sort(_cpKeys, _cpOrder, kept, n - kept);
        int a = 0, b = kept;
        while (a < kept && b < n) into.Add(_cpKeys[a] <= _cpKeys[b] ? pairs[a++] : pairs[_cpOrder[b++]]);
        while (a < kept) into.Add(pairs[a++]);
        while (b < n) into.Add(pairs[_cpOrder[b++]]);
    }

    private List<ColliderPair> _cpCurrent = new(PairRoom);
    private List<ColliderPair> _cpNext = new(PairRoom);
    private readonly List<BodyLink> _moving = new(256);
    private readonly List<JBoundingBox> _movingBoxes = new(256);
    /// <summary>The layers of each moving body's colliders: a volume whose mask takes none of them skips the body.</summary>
    private readonly List<int> _movingLayers = new(256);
    private readonly List<IDynamicTreeProxy> _staticHits = new(1024);
    private int _stamp;
    private int _seenHandlerEpoch = -1;
    private bool _handlersChanged;
    /// <summary>Bumped when static geometry joins, leaves or is moved: the volumes' lists of static shapes near them lapse.</summary>
    private int _staticEpoch;
    private TriggerVolume? _qVolume;
    private Collider? _qSolid;
    private BodyLink? _qLink;
    private RigidBodyShape? _qShape;
    private int _qLayer;

    private static bool HasTriggerHandlers(GameObject o) =>
        o.TriggerEnterHandlers.Length > 0 || o.TriggerStayHandlers.Length > 0 || o.TriggerExitHandlers.Length > 0;

    /// <summary>Forgets the overlaps of a collider that left its body or volume (it is tested afresh when it joins again).</summary>
    private void DropColliderPairsOf(Collider c)
    {
        for (var i = _cpCurrent.Count - 1; i >= 0; i--)
            if (_cpCurrent[i].T == c || _cpCurrent[i].O == c) _cpCurrent.RemoveAt(i);
    }

    /// <summary>
    /// Finds the trigger overlaps of this step. Only what changed is tested: a volume that moved (or joined, or changed
    /// body or handlers) against everything, a body that moved against the volumes that did not; a pair where neither
    /// side moved keeps its state. A pair of two objects neither of which has trigger handlers is never made, and two
    /// static sides never meet.
    /// <para>The pass's own methods (and the pushes and the delivery) are compiled fully optimized at their first call:
    /// left to the runtime they ran for thousands of steps in its quick and then its profiling compilation, as the
    /// game keeps compiling new methods and each of those puts off the next round of optimizing.</para>
    /// </summary>
    private void UpdateTriggers()
    {
        _pass++;
        // Handlers and layers are looked at again only after some object's changed; parents only after a re-parenting.
        _handlersChanged = GameObject.HandlerEpoch != _seenHandlerEpoch;
        _seenHandlerEpoch = GameObject.HandlerEpoch;
        var volumeLayers = FollowVolumes();
        FollowLightSolids();
        NoteMovedSolids();
        KeepUnmovedPairs();
        TestMovedVolumes(volumeLayers);
        TestMovedLightSolids();
        TestMovedBodies();
        SortPairs(_cpNext, _keptPairs, _cpCurrent);
        QueueTriggerEvents();
    }

    /// <summary>
    /// Volumes follow their objects; a volume that moved, changed body, handlers, mask or layer is placed again and
    /// marked moved. Returns the layers the volumes are on (a mask that takes none of them meets no volume).
    /// </summary>
    private int FollowVolumes()
    {
        var volumeLayers = 0;
        _movedVolumesMask = 0;
        _volumesNear.Begin();
        for (var i = 0; i < _volumes.Count; i++)
        {
            var v = _volumes[i];
            var t = v.Transform;
            var moved = v.Dirty;
            if (t.Version != v.SeenVersion)
            {
                if (v.ReadPose()) moved = true;
                v.SeenVersion = t.Version;
            }
            // Re-parenting, and bodies coming and going: look for the body it rides on again.
            if (v.HierarchyEpoch != Transform.HierarchyEpoch || v.HostEpoch != _hostEpoch || (v.Host != null && v.Host.Removed))
            {
                var host = FindHost(v.Owner);
                if (host != v.Host) { v.Host = host; moved = true; }
                v.HostEpoch = _hostEpoch;
                v.HierarchyEpoch = Transform.HierarchyEpoch;
            }
            if (_handlersChanged)
            {
                var handlers = HasTriggerHandlers(v.Object);
                if (handlers != v.HadHandlers) { v.HadHandlers = handlers; moved = true; }
            }
            // A new mask or layer changes which pairs may exist: all of them are tested again.
            var mask = v.Owner.triggerMask;
            var layer = v.Object.Layer;
            if (mask != v.Mask || layer != v.Layer)
            {
                v.Mask = mask;
                v.Layer = layer;
                if (v.Agent != null) NoteLight(v);
                moved = true;
            }
            if ((uint)layer < 32u) volumeLayers |= 1 << layer;
            if (moved)
            {
                if (v.Agent != null) _crowd.Place(v);
                else List(v, v.Place(_triggerTree));
                _movedVolumesBox = _movedVolumesMask == 0 ? v.Box : JBoundingBox.CreateMerged(_movedVolumesBox, v.Box);
                _movedVolumesMask |= v.Mask == 0 ? 0 : v.Mask;
                _volumesNear.Add(in v.Box);
            }
            v.Moved = moved;
            v.Dirty = false;
        }
        return volumeLayers;
    }

    // The box round every volume that moved at this pass and the layers they listen for together: a moving body outside
    // it, or on none of those layers, meets none of them and is left out of their loop (a crowd walks in one place; the
    // loose items, the parked car and the companions stand elsewhere).
    private JBoundingBox _movedVolumesBox;
    private int _movedVolumesMask;
    private readonly List<int> _nearMoving = new(256);

    /// <summary>The moving bodies (indices into <see cref="_moving"/>) that may meet one of the volumes that moved.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void NoteMovingNearMovedVolumes()
    {
        _nearMoving.Clear();
        if (_movedVolumesMask == 0) return;
        for (var k = 0; k < _moving.Count; k++)
            if (HearsAny(_movedVolumesMask, _movingLayers[k]) && !JBoundingBox.Disjoint(_movingBoxes[k], _movedVolumesBox)) _nearMoving.Add(k);
    }

    /// <summary>
    /// Marks the bodies whose solid colliders moved, or whose objects gained or lost handlers or changed layer, and lists
    /// the moving bodies with their boxes for the volumes that moved.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void NoteMovedSolids()
    {
        // Solid colliders whose objects gained or lost handlers, or changed layer, count as moved.
        for (var i = 0; _handlersChanged && i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Link == null) continue;
            var handlers = HasTriggerHandlers(c.gameObject);
            var layer = c.gameObject.Layer;
            if (handlers == c.HadHandlers && layer == c.SeenLayer) continue;
            c.HadHandlers = handlers;
            c.SeenLayer = layer;
            MarkTriggerDirty(c.Link);
        }
        _moving.Clear();
        _movingBoxes.Clear();
        _movingLayers.Clear();
        NoteMovedLinks();
        // The holder of a character's capsule is not in the collider list: it speaks for its object itself.
        for (var i = 0; _handlersChanged && i < _movers.Count; i++)
        {
            var h = _movers[i].Shape;
            if (h?.Link == null) continue;
            var handlers = HasTriggerHandlers(h.gameObject);
            var layer = h.gameObject.Layer;
            if (handlers != h.HadHandlers || layer != h.SeenLayer) { h.HadHandlers = handlers; h.SeenLayer = layer; h.Link.Moved = true; }
        }
    }

    /// <summary>One link at the trigger pass: moved when its pose or shapes changed; a moving one is listed with its box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void NoteMovedLink(BodyLink l)
    {
        var moved = l.TriggerDirty;
        if (!l.IsStatic || l.Roams)
        {
            Vector3 p = l.Body.Position;
            Quaternion q = l.Body.Orientation;
            if (p != l.SeenPosition || q != l.SeenRotation) moved = true;
            l.SeenPosition = p;
            l.SeenRotation = q;
            // Bodies with solid shapes, and the box round them, for the volumes that moved.
            if (l.Colliders.Count > 0 && BoxOf(l, out var box))
            {
                _moving.Add(l);
                _movingBoxes.Add(box);
                var layers = 0;
                for (var i = 0; i < l.Colliders.Count; i++) layers |= LayerBit(l.Colliders[i].gameObject.Layer);
                _movingLayers.Add(layers);
            }
        }
        if (l.IsStatic && l.TriggerDirty && !l.OutOfStaticLists)
        {
            _staticEpoch++;
            // Lists made from now on leave out a static collider that code moves; it is tested as a moving one.
            l.OutOfStaticLists = l.Roams;
        }
        l.Moved = moved;
        l.TriggerDirty = false;
    }

    /// <summary>Collider pairs where neither side moved keep their state without a test.</summary>
    private int _keptPairs;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void KeepUnmovedPairs()
    {
        _cpNext.Clear();
        for (var i = 0; i < _cpCurrent.Count; i++)
        {
            var cp = _cpCurrent[i];
            var otherMoved = cp.O.Volume is { } w ? w.Moved : cp.O.Link is not { } ol || ol.Moved;
            if (!cp.T.Volume!.Moved && !otherMoved) _cpNext.Add(cp);
        }
        _keptPairs = _cpNext.Count;
    }

    /// <summary>Each moved volume against the static shapes near it, the moving bodies and the other volumes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TestMovedVolumes(int volumeLayers)
    {
        NoteMovingNearMovedVolumes();
        for (var i = 0; i < _volumes.Count; i++)
        {
            var v = _volumes[i];
            if (!v.Moved) continue;
            _qVolume = v;
            _stamp++;
            if (!v.IsStatic) TestStaticNear(v);
            for (var j = 0; j < _nearMoving.Count; j++)
            {
                var k = _nearMoving[j];
                if (!HearsAny(v.Mask, _movingLayers[k]) || JBoundingBox.Disjoint(_movingBoxes[k], v.Box)) continue;
                var l = _moving[k];
                for (var m = 0; m < l.Colliders.Count; m++)
                {
                    var col = l.Colliders[m];
                    if (!Collider.InMask(v.Mask, col.gameObject.Layer)) continue;
                    var shapes = col.Shapes;
                    for (var n = 0; n < shapes.Length; n++)
                        if (!JBoundingBox.Disjoint(shapes[n].WorldBoundingBox, v.Box)) VolumeMeetsSolid(shapes[n]);
                }
            }
            TestLightNear(v);
            // A mask that takes none of the volumes' layers meets no volume: the tree is not asked.
            if (v.Mask != ~0 && (v.Mask & volumeLayers) == 0) continue;
            // Only volumes that listen for this one's layer: those open to every layer and those whose mask takes it.
            var vsink = new VolumeVolumeSink(this);
            if (HearsAny(v.Mask, _openLayers))
            {
                if (_volumesNear.Open(_openListeners) is { } open) MeetVolumes(open);
                else _openListeners.Query(ref vsink, in v.Box);
            }
            if ((uint)v.Layer < 32u && _layerListeners[v.Layer] is { } heard && HearsAny(v.Mask, _listenerLayers[v.Layer]))
            {
                if (_volumesNear.Layer(heard, v.Layer) is { } near) MeetVolumes(near);
                else heard.Query(ref vsink, in v.Box);
            }
        }
        _qVolume = null;
    }

    /// <summary>Each moved body's solid shapes against the volumes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TestMovedBodies()
    {
        var mobile = MobileLinks();
        for (var i = 0; i < mobile.Count; i++) TestMovedBody(mobile[i]);
        for (var i = 0; i < _settling.Count; i++) TestMovedBody(_settling[i]);
        _qLink = null;
        _qSolid = null;
        _qShape = null;
    }

    /// <summary>A moved body's solid shapes against the volumes that listen for their layers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TestMovedBody(BodyLink l)
    {
        if (!l.Moved) return;
        _qLink = l;
        for (var k = 0; k < l.Colliders.Count; k++)
        {
            var c = l.Colliders[k];
            _qSolid = c;
            _qLayer = c.gameObject.Layer;
            _stamp++;
            var heard = (uint)_qLayer < 32u ? _layerListeners[_qLayer] : null;
            foreach (var s in c.Shapes)
            {
                _qShape = s;
                var sink = new SolidSink(this);
                var box = s.WorldBoundingBox;
                _openListeners.Query(ref sink, in box);
                heard?.Query(ref sink, in box);
                SolidShapeMeetsCrowd(in box);
            }
        }
    }

    /// <summary>
    /// Turns the sorted collider pairs into object pairs (in the order of their first collider pair; a pair keeps the
    /// way round it had) and queues exit for the pairs that ended, enter for the new ones and stay for all of them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void QueueTriggerEvents()
    {
        // The same collider pairs as at the last pass, and none of its object pairs ended since: the object pairs are
        // the same as well, the same way round, and only their stays go out (most steps of a quiet world).
        if (SamePairsAsLastPass())
        {
            for (var i = 0; i < _trigCurrent.Count; i++)
                _events.Add(new PendingEvent { Kind = EventKind.TriggerStay, A = _trigCurrent[i].A, B = _trigCurrent[i].B });
            return;
        }
        RememberPairs();
        _trigNext.Clear();
        _trigNextSet.Clear();
        for (var i = 0; i < _cpCurrent.Count; i++)
        {
            var cp = _cpCurrent[i];
            var a = cp.T.gameObject;
            var b = cp.O.gameObject;
            if (_trigNextSet.Contains((a, b)) || _trigNextSet.Contains((b, a))) continue;
            if (_trigCurrentSet.Contains((b, a))) (a, b) = (b, a);
            _trigNextSet.Add((a, b));
            _trigNext.Add(new Pair { A = a, B = b, KeyA = cp.T.Id, KeyB = cp.O.Id });
        }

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

    private long[] _lastPairKeys = new long[PairRoom];
    private int _lastPairCount = -1;
    /// <summary>Bumped whenever an object pair is ended outside the trigger pass (a side hidden or removed).</summary>
    private int _trigEdits;
    private int _lastTrigEdits;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SamePairsAsLastPass()
    {
        if (_cpCurrent.Count != _lastPairCount || _trigEdits != _lastTrigEdits) return false;
        for (var i = 0; i < _cpCurrent.Count; i++)
            if (_cpCurrent[i].Key != _lastPairKeys[i]) return false;
        return true;
    }

    private void RememberPairs()
    {
        if (_lastPairKeys.Length < _cpCurrent.Count) _lastPairKeys = new long[Math.Max(_cpCurrent.Count, _lastPairKeys.Length * 2)];
        for (var i = 0; i < _cpCurrent.Count; i++) _lastPairKeys[i] = _cpCurrent[i].Key;
        _lastPairCount = _cpCurrent.Count;
        _lastTrigEdits = _trigEdits;
    }

    private static bool BoxOf(BodyLink l, out JBoundingBox box)
    {
        box = default;
        var any = false;
        for (var i = 0; i < l.Colliders.Count; i++)
        {
            foreach (var s in l.Colliders[i].Shapes)
            {
                var b = s.WorldBoundingBox;
                box = any ? JBoundingBox.CreateMerged(box, b) : b;
                any = true;
            }
        }
        return any;
    }

    /// <summary>A moved volume on a body against the static shapes near it on the layers of its mask (listed again when
    /// it left their box or its mask changed).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TestStaticNear(TriggerVolume v)
    {
        if (v.StaticEpoch != _staticEpoch || v.StaticMask != v.Mask || !JBoundingBox.Contains(v.StaticBox, v.Box))
        {
            v.StaticEpoch = _staticEpoch;
            v.StaticMask = v.Mask;
            v.StaticBox = TriggerVolume.Pad(v.Box, Vector3.Zero, 1f);
            v.StaticNear.Clear();
            if (!StaticShapesNear(v))
            {
                _staticHits.Clear();
                _world.DynamicTree.Query(_staticHits, in v.StaticBox);
                var kept = 0;
                for (var i = 0; i < _staticHits.Count; i++)
                    if (_staticHits[i] is RigidBodyShape rs && OwnerOf(rs) is { Link: { IsStatic: true, Roams: false } } o
                        && Collider.InMask(v.Mask, o.gameObject.Layer)) _staticHits[kept++] = rs;
                v.MakeStaticRoom(kept);
                for (var i = 0; i < kept; i++) v.StaticNear.Add((RigidBodyShape)_staticHits[i]);
                _staticHits.Clear();
            }
        }
        var near = v.StaticNear;
        for (var i = 0; i < near.Count; i++)
            if (!JBoundingBox.Disjoint(near[i].WorldBoundingBox, v.Box)) VolumeMeetsSolid(near[i]);
    }

    // The world pose of the collider part last met in this pass: the moved volumes near the player all meet its one
    // capsule in turn (some forty a step in a chase), and a moved body's shape meets every volume near it.
    private int _pass;
    private ColliderPart? _posedPart;
    private int _posedPass = -1;
    private Vector3 _partPosition;
    private Quaternion _partRotation;

    /// <summary>Does the volume touch a solid shape of a body? A collider part's world pose is worked out once a pass.</summary>
    private bool Touch(TriggerVolume v, RigidBodyShape s, Jitter2.Dynamics.RigidBody body)
    {
        if (s is not ColliderPart cp) return v.Touches(s, body);
        if (cp != _posedPart || _posedPass != _pass)
        {
            TriggerVolume.PartPose(cp, body, out _partPosition, out _partRotation);
            _posedPart = cp;
            _posedPass = _pass;
        }
        return v.Touches(cp, body, in _partPosition, in _partRotation);
    }

    /// <summary>A moved volume meets a solid shape.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void VolumeMeetsSolid(IDynamicTreeProxy p)
    {
        var v = _qVolume!;
        var c = OwnerOf(p);
        if (c == null || c.PairStamp == _stamp) return;
        if (!Collider.InMask(v.Mask, c.gameObject.Layer))
        {
            c.PairStamp = _stamp;
            return;
        }
        var l = c.Link;
        if (l == null || l.Removed) return;
        if (l == v.Host || (v.IsStatic && l.IsStatic) || c.gameObject == v.Object || (!v.HadHandlers && !c.HadHandlers))
        {
            c.PairStamp = _stamp;
            return;
        }
        if (!Touch(v, (RigidBodyShape)p, l.Body))
        {
            if (p is not MeshPart) c.PairStamp = _stamp; // another triangle of a mesh may still touch
            return;
        }
        c.PairStamp = _stamp;
        _cpNext.Add(ColliderPair.Of(v.Owner, c));
    }

    /// <summary>A moved volume meets another volume (two moved volumes: the lower number tests the pair; a light volume,
    /// which no tree holds, tests every pair it makes with the trees' volumes itself).</summary>
    private void VolumeMeetsVolume(IDynamicTreeProxy p)
    {
        if (p is VolumeListing { Volume: var w }) MeetVolume(w);
    }

    private void MeetVolume(TriggerVolume w)
    {
        var v = _qVolume!;
        if (w == v || (w.Moved && w.Id < v.Id && v.Agent == null)) return;
        PairVolumes(v, w);
    }

    private readonly NearListeners _volumesNear = new();

    /// <summary>The moved volume being tested against listeners near it (as a tree query would hand them over).</summary>
    private void MeetVolumes(List<TriggerVolume> listeners)
    {
        for (var i = 0; i < listeners.Count; i++) MeetVolume(listeners[i]);
    }

    /// <summary>Two trigger volumes, one of which moved: a pair when each listens for the other's layer and they touch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PairVolumes(TriggerVolume v, TriggerVolume w)
    {
        if (!Collider.InMask(v.Mask, w.Layer) || !Collider.InMask(w.Mask, v.Layer)) return;
        if (w.Object == v.Object || SameCarrier(v, w) || (v.IsStatic && w.IsStatic)) return;
        if (!v.HadHandlers && !w.HadHandlers) return;
        if (JBoundingBox.Disjoint(v.Box, w.Box) || !v.Touches(w)) return;
        _cpNext.Add(v.Id < w.Id ? ColliderPair.Of(v.Owner, w.Owner) : ColliderPair.Of(w.Owner, v.Owner));
    }

    /// <summary>A moved body's solid shape meets a volume that did not move.</summary>
    private void SolidMeetsVolume(IDynamicTreeProxy p)
    {
        if (p is VolumeListing { Volume: var w }) SolidMeetsVolume(w);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SolidMeetsVolume(TriggerVolume w)
    {
        if (w.Moved || w.Solid) return;
        var c = _qSolid!;
        var l = _qLink!;
        if (w.Owner.PairStamp == _stamp) return;
        if (!Collider.InMask(w.Mask, _qLayer) || w.Host == l || (w.IsStatic && l.IsStatic) || w.Object == c.gameObject || (!w.HadHandlers && !c.HadHandlers))
        {
            w.Owner.PairStamp = _stamp;
            return;
        }
        if (!Touch(w, _qShape!, l.Body))
        {
            if (_qShape is not MeshPart) w.Owner.PairStamp = _stamp;
            return;
        }
        w.Owner.PairStamp = _stamp;
        _cpNext.Add(ColliderPair.Of(w.Owner, c));
    }

    private readonly struct VolumeVolumeSink(PhysicsWorld w) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => w.VolumeMeetsVolume(item);
    }

    private readonly struct SolidSink(PhysicsWorld w) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => w.SolidMeetsVolume(item);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void UpdateContacts()
    {
        _conNext.Clear();
        _conNextSet.Clear();
        var mobile = MobileLinks();
        for (var i = 0; i < mobile.Count; i++)
        {
            var l = mobile[i];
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

    /// <summary>Bumped whenever a contact pair is ended outside its pass.</summary>
    private int _conEdits;
    // The edit counts when this step's events were queued: while they stand, every pair queued is still current.
    private int _queuedTrigEdits = -1;
    private int _queuedConEdits = -1;

    /// <summary>The event's trigger pair is still current: no pair ended since the events were queued, or it is in the set.</summary>
    private bool TriggerPairLive(in PendingEvent e) => _trigEdits == _queuedTrigEdits || _trigCurrentSet.Contains((e.A, e.B));

    private bool ContactPairLive(in PendingEvent e) => _conEdits == _queuedConEdits || _conCurrentSet.Contains((e.A, e.B));

    /// <summary>Sends the step's events. Handlers may hide or destroy anything: pairs ended meanwhile hear no more stays;
    /// a pair of this step that ended before its enter went out is still heard, enter then exit, by the sides left live.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Deliver()
    {
        _queuedTrigEdits = _trigEdits;
        _queuedConEdits = _conEdits;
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
                    if (_endedUnheard.Remove((e.A, e.B)))
                    {
                        // Began and ended within this step (a projectile that removed itself at another volume of the
                        // same target): the overlap happened, so whoever is still there hears it, and its end.
                        e.A.SendTriggerEnter(e.B);
                        e.A.SendTriggerExit(e.B);
                        e.B.SendTriggerEnter(e.A);
                        e.B.SendTriggerExit(e.A);
                        break;
                    }
                    if (!TriggerPairLive(e)) break;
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
                    else if (TriggerPairLive(e)) e.B.SendTriggerEnter(e.A);
                    break;
                case EventKind.TriggerStay:
                    if (!TriggerPairLive(e)) break;
                    e.A.SendTriggerStay(e.B);
                    if (TriggerPairLive(e)) e.B.SendTriggerStay(e.A);
                    break;
                case EventKind.ContactStay:
                    if (!ContactPairLive(e)) break;
                    e.A.SendContactStay(e.B);
                    if (ContactPairLive(e)) e.B.SendContactStay(e.A);
                    break;
                case EventKind.ContactExit:
                    e.A.SendContactExit(e.B);
                    e.B.SendContactExit(e.A);
                    break;
            }
        }
        _events.Clear();
        _unannounced.Clear();
        _endedUnheard.Clear();
    }

    /// <summary>Ends every trigger pair of an object now (it was hidden, disabled or destroyed).</summary>
    private void EndTriggerPairsOf(GameObject o) => EndPairsOf(o, _trigCurrent, _trigCurrentSet, trigger: true);

    /// <summary>
    /// Ends the trigger pairs of an object that one of its colliders no longer holds up (that collider was switched off
    /// and its own overlaps already dropped). A pair that another of the object's colliders still overlaps goes on
    /// without an exit: a zombie whose solid capsule goes off at death stays in the blade through its hit volume, and
    /// does not enter it again at the next step.
    /// </summary>
    private void EndUnheldTriggerPairsOf(GameObject o) => EndPairsOf(o, _trigCurrent, _trigCurrentSet, trigger: true, unheldOnly: true);

    private void EndContactPairsOf(GameObject o) => EndPairsOf(o, _conCurrent, _conCurrentSet, trigger: false);

    /// <summary>Some collider pair of the two objects still overlaps.</summary>
    private bool StillHeld(GameObject a, GameObject b)
    {
        for (var i = 0; i < _cpCurrent.Count; i++)
        {
            var x = _cpCurrent[i].T.gameObject;
            var y = _cpCurrent[i].O.gameObject;
            if ((x == a && y == b) || (x == b && y == a)) return true;
        }
        return false;
    }

    private (GameObject?, GameObject?) _entering;
    private bool _enteringEnded;

    private void EndPairsOf(GameObject o, List<Pair> list, HashSet<(GameObject, GameObject)> set, bool trigger, bool unheldOnly = false)
    {
        // One at a time, rescanning: an exit handler may end other pairs meanwhile.
        while (true)
        {
            var found = -1;
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if ((list[i].A == o || list[i].B == o) && !(unheldOnly && StillHeld(list[i].A, list[i].B))) { found = i; break; }
            }
            if (found < 0) return;
            var p = list[found];
            list.RemoveAt(found);
            set.Remove((p.A, p.B));
            if (trigger) _trigEdits++;
            else _conEdits++;
            if (trigger && _unannounced.Remove((p.A, p.B)))
            {
                _endedUnheard.Add((p.A, p.B)); // heard in its turn: enter, then exit
                continue;
            }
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
