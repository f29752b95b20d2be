using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vyzhit.Engine;

/// <summary>
/// The still static shapes by layer, for a moved volume's look at the static geometry near it. Most of the level (the
/// terrain's triangles, the buildings) is on one layer, and the crowd's volumes listen for none of it, only for the few
/// static pieces of the layers they hear (the base's fence and doors): those are looked at one by one instead of
/// walking the solver's tree of some 20,000 shapes each time a volume leaves the box its list was made for.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Up to this many shapes on a volume's layers are looked at one by one; more, and the tree is asked.</summary>
    private const int StaticShapesScanned = 256;

    private readonly List<RigidBodyShape>[] _staticShapesByLayer = NewLayerLists();
    private int _staticLayersEpoch = -1;

    private static List<RigidBodyShape>[] NewLayerLists()
    {
        var lists = new List<RigidBodyShape>[32];
        for (var i = 0; i < lists.Length; i++) lists[i] = new List<RigidBodyShape>();
        return lists;
    }

    private void ForgetStaticLayers()
    {
        foreach (var list in _staticShapesByLayer) list.Clear();
        _staticLayersEpoch = -1;
    }

    /// <summary>Sorts the still static shapes by layer again after static geometry joined, left, moved or changed layer.</summary>
    private void RefreshStaticLayers()
    {
        if (_staticLayersEpoch == _staticEpoch) return;
        _staticLayersEpoch = _staticEpoch;
        foreach (var list in _staticShapesByLayer) list.Clear();
        for (var i = 0; i < _links.Count; i++)
        {
            var l = _links[i];
            if (!l.IsStatic || l.Roams || l.Removed) continue;
            for (var k = 0; k < l.Colliders.Count; k++)
            {
                var c = l.Colliders[k];
                if ((uint)c.gameObject.Layer < 32u) _staticShapesByLayer[c.gameObject.Layer].AddRange(c.Shapes);
            }
        }
    }

    /// <summary>
    /// Lists in <see cref="TriggerVolume.StaticNear"/> the still static shapes on the volume's layers whose boxes meet its
    /// padded box, when there are few enough of them; false (nothing listed) when the tree should be asked instead.
    /// </summary>
    private bool StaticShapesNear(TriggerVolume v)
    {
        if (v.Mask == ~0) return false;
        RefreshStaticLayers();
        var total = 0;
        for (var layer = 0; layer < 32; layer++)
            if ((v.Mask & (1 << layer)) != 0) total += _staticShapesByLayer[layer].Count;
        if (total > StaticShapesScanned) return false;
        // Counted first when the list may not hold them all: room is made once instead of growing as they are added.
        if (total > v.StaticNear.Capacity) v.MakeStaticRoom(StaticShapesNear(v, add: false));
        StaticShapesNear(v, add: true);
        return true;
    }

    private int StaticShapesNear(TriggerVolume v, bool add)
    {
        var found = 0;
        for (var layer = 0; layer < 32; layer++)
        {
            if ((v.Mask & (1 << layer)) == 0) continue;
            var list = _staticShapesByLayer[layer];
            for (var i = 0; i < list.Count; i++)
            {
                if (JBoundingBox.Disjoint(list[i].WorldBoundingBox, v.StaticBox)) continue;
                found++;
                if (add) v.StaticNear.Add(list[i]);
            }
        }
        return found;
    }
}
