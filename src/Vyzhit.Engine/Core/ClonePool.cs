using System.Numerics;

namespace Vyzhit.Engine;

/// <summary>
/// The clones of one template that leave the world by hiding themselves instead of being destroyed (a cloud past its
/// time, a detailed tree the player walked away from), sent out again from here: <see cref="Take"/> shows a hidden one
/// at the pose asked for, and clones only when every clone is out. A shown clone comes alive as a new one would (its
/// components created, shown and started then); one shown before starts again from its hidden state, so only objects
/// whose components set themselves up again when shown belong in a pool. Destroyed clones drop out. One pool per
/// template per scene (<see cref="Scene.Pool"/>), so every cloner of a template shares its hidden clones.
/// </summary>
public sealed class ClonePool
{
    private readonly List<GameObject> _clones = new();
    private int _reserved;

    internal ClonePool(GameObject template) => Template = template;

    public GameObject Template { get; }

    /// <summary>Clones made so far that still exist, out or hidden.</summary>
    public int Count
    {
        get
        {
            Prune();
            return _clones.Count;
        }
    }

    /// <summary>Clones that still exist and are hidden, ready to be taken.</summary>
    public int Hidden
    {
        get
        {
            Prune();
            var n = 0;
            foreach (var c in _clones) if (!c.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>A hidden clone shown again at the pose, or a new clone when none is hidden.</summary>
    public GameObject Take(Vector3 position, Quaternion rotation)
    {
        Prune();
        foreach (var c in _clones)
        {
            if (c.ActiveSelf) continue;
            c.Transform.SetPositionAndRotation(position, rotation);
            c.SetActive(true);
            return c;
        }
        var made = Template.Runtime.Clone(Template, position, rotation);
        _clones.Add(made);
        return made;
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> more clones out at once: hidden clones are made now until the pool holds
    /// as many as all its cloners reserved, so that taking them later clones nothing (a spawner that knows how many of
    /// its clones can be out at once, at its start). A hidden clone's components are neither created nor started until
    /// it is taken.
    /// </summary>
    public void Reserve(int count)
    {
        _reserved += count;
        Prune();
        while (_clones.Count < _reserved)
            _clones.Add(Template.Runtime.Clone(Template, Template.Transform.Position, Template.Transform.Rotation, parent: null, hidden: true));
    }

    private void Prune()
    {
        for (var i = _clones.Count - 1; i >= 0; i--)
            if (!_clones[i].Exists()) _clones.RemoveAt(i);
    }
}
