using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Vyzhit.Engine;

/// <summary>
/// The listening volumes of one tree (every layer's, or one layer's) near everything that moved in this pass: one query
/// of the box round all of them, instead of one for each. A chasing crowd's volumes stand in one place, so its forty
/// solid capsules and eighty-odd triggers share the few listeners there, found once. When that box holds more than a
/// handful of listeners (things moved in far apart places) each mover asks the tree itself, as before.
/// </summary>
internal sealed class NearListeners
{
    /// <summary>Listeners in the shared box beyond which each mover asks the tree itself.</summary>
    public const int MostShared = 48;

    private const int OpenTree = 32;
    private readonly List<TriggerVolume>[] _lists = new List<TriggerVolume>[OpenTree + 1];
    private readonly bool[] _tooMany = new bool[OpenTree + 1];
    private ulong _collected;
    private JBoundingBox _box;
    private bool _any;

    public NearListeners()
    {
        for (var i = 0; i < _lists.Length; i++) _lists[i] = new List<TriggerVolume>(MostShared + 1);
    }

    /// <summary>Starts a pass: nothing moved yet.</summary>
    public void Begin()
    {
        _any = false;
        _collected = 0;
    }

    /// <summary>Something moved with this box.</summary>
    public void Add(in JBoundingBox box)
    {
        _box = _any ? JBoundingBox.CreateMerged(_box, box) : box;
        _any = true;
    }

    /// <summary>The volumes of the tree of all layers' listeners whose boxes meet the shared box, or null: ask the tree.</summary>
    public List<TriggerVolume>? Open(DynamicTree tree) => Of(tree, OpenTree);

    /// <summary>The same for the tree of one layer's listeners.</summary>
    public List<TriggerVolume>? Layer(DynamicTree tree, int layer) => Of(tree, layer);

    private List<TriggerVolume>? Of(DynamicTree tree, int index)
    {
        var list = _lists[index];
        var bit = 1UL << index;
        if ((_collected & bit) == 0)
        {
            _collected |= bit;
            list.Clear();
            var sink = new Into(list);
            if (_any) tree.Query(ref sink, in _box);
            _tooMany[index] = list.Count > MostShared;
        }
        return _tooMany[index] ? null : list;
    }

    private readonly struct Into(List<TriggerVolume> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item)
        {
            if (item is VolumeListing { Volume: var v }) list.Add(v);
        }
    }
}
