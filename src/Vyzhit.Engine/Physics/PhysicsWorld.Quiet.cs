namespace Vyzhit.Engine;

/// <summary>
/// The per-step passes visit only the links that can change by themselves: bodies that move (rigid bodies, character
/// movers) and static colliders that code has moved once (they roam from then on). The level's hundreds of static
/// colliders sit still: each one's transform tells the world when it moves, and a changed shape or handler stirs it
/// too; a stirred static link is visited at the next step only.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<BodyLink> _mobile = new(256);
    private bool _mobileDirty;
    /// <summary>Quiet static links touched since the last trigger pass.</summary>
    private readonly List<BodyLink> _stirred = new(64);
    /// <summary>Quiet static links the last trigger pass marked moved: they are marked still again at the next.</summary>
    private readonly List<BodyLink> _settling = new(64);

    /// <summary>The links that are not static, or static and roaming, in the order of <see cref="_links"/>.</summary>
    private List<BodyLink> MobileLinks()
    {
        if (!_mobileDirty) return _mobile;
        _mobileDirty = false;
        _mobile.Clear();
        for (var i = 0; i < _links.Count; i++)
            if (!_links[i].IsStatic || _links[i].Roams) _mobile.Add(_links[i]);
        return _mobile;
    }

    /// <summary>A quiet static link is visited at the next step (a roaming or moving one is visited anyway).</summary>
    internal void Stir(BodyLink l)
    {
        if (l.Stirred || l.Removed || !l.IsStatic || l.Roams) return;
        l.Stirred = true;
        _stirred.Add(l);
    }

    private void MarkTriggerDirty(BodyLink l)
    {
        l.TriggerDirty = true;
        Stir(l);
    }

    private void AddLink(BodyLink l)
    {
        _links.Add(l);
        _mobileDirty = true;
        if (!l.IsStatic) return;
        // Told of every move of its object.
        l.Watching = this;
        l.Owner.Transform.AddWatcher(l);
        MarkTriggerDirty(l);
    }

    private void RemoveLink(BodyLink l)
    {
        _links.Remove(l);
        _mobileDirty = true;
        if (!l.IsStatic) return;
        l.Owner.Transform.RemoveWatcher(l);
        l.Watching = null;
    }

    private void ForgetQuietLinks()
    {
        foreach (var l in _links)
        {
            if (l.Watching != null) l.Owner.Transform.RemoveWatcher(l);
            l.Watching = null;
            l.Stirred = false;
        }
        _mobile.Clear();
        _mobileDirty = false;
        _stirred.Clear();
        _settling.Clear();
    }

    /// <summary>Static colliders that code moved since the last step: each is placed anew and roams from now on.</summary>
    private void PushStirredPoses()
    {
        for (var i = 0; i < _stirred.Count; i++)
        {
            var link = _stirred[i];
            if (link.Removed || link.Roams || link.Owner.Transform.Version == link.SyncedVersion) continue;
            MoveStatic(link);
        }
    }

    /// <summary>Code moved a static collider: its body follows, and it is a moving one for the trigger pass from now on.</summary>
    private void MoveStatic(BodyLink link)
    {
        Teleport(link);
        if (!link.Roams) _mobileDirty = true;
        link.Roams = true;
        // Moved under a body? Then the collider belongs to it now.
        for (var k = link.Colliders.Count - 1; k >= 0; k--)
        {
            var c = link.Colliders[k];
            if (FindHost(c) != null) Rehome(c);
        }
    }

    /// <summary>The trigger pass's look at the links: what moved or changed since the last pass is marked moved.</summary>
    private void NoteMovedLinks()
    {
        for (var i = 0; i < _settling.Count; i++) _settling[i].Moved = false;
        _settling.Clear();
        var mobile = MobileLinks();
        for (var i = 0; i < mobile.Count; i++) NoteMovedLink(mobile[i]);
        var kept = 0;
        for (var i = 0; i < _stirred.Count; i++)
        {
            var l = _stirred[i];
            l.Stirred = false;
            if (l.Removed || l.Roams) continue; // a roaming one was seen above
            NoteMovedLink(l);
            if (l.Moved) _settling.Add(l);
            // Moved after this step's pushes (by an event handler, say): the next step places it.
            if (l.Owner.Transform.Version != l.SyncedVersion) { l.Stirred = true; _stirred[kept++] = l; }
        }
        _stirred.RemoveRange(kept, _stirred.Count - kept);
    }
}
