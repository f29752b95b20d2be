namespace Vyzhit.Engine;

/// <summary>
/// The live components that implement one hook. Removal during iteration leaves a hole that is squeezed out after the pass,
/// so a callback may hide or destroy anything (itself included) safely; nothing allocates in steady state.
/// </summary>
internal sealed class HookList<T> where T : class
{
    // Room for the open world's live components and its crowd from the start: a list that grows in play (the first
    // time that many are live) allocates in the middle of a step.
    private const int Room = 1024;
    private T?[] _items = new T?[Room];
    private Component?[] _owners = new Component?[Room];
    private int _count;
    private int _holes;
    private int _iterating;

    public int Count => _count - _holes;

    public int Add(T item, Component owner)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _owners, _count * 2);
        }
        _items[_count] = item;
        _owners[_count] = owner;
        return _count++;
    }

    public void RemoveAt(int slot)
    {
        if (slot < 0 || slot >= _count || _items[slot] == null) return;
        _items[slot] = null;
        _owners[slot] = null;
        _holes++;
        if (_iterating == 0) Compact();
    }

    /// <summary>The slots a pass walks (<see cref="ItemAt"/> of each; holes are null), read again after each call, so
    /// that items added during the pass are visited too. Between <see cref="BeginPass"/> and <see cref="EndPass"/>.</summary>
    public int Slots => _count;
    public T? ItemAt(int slot) => _items[slot];
    public Component? OwnerAt(int slot) => _owners[slot];
    public void BeginPass() => _iterating++;

    public void EndPass()
    {
        _iterating--;
        if (_iterating == 0 && _holes > 0) Compact();
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        Array.Clear(_owners, 0, _count);
        _count = 0;
        _holes = 0;
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var item = _items[r];
            if (item == null) continue;
            var owner = _owners[r]!;
            _items[w] = item;
            _owners[w] = owner;
            SlotMoved(owner, w);
            w++;
        }
        Array.Clear(_items, w, _count - w);
        Array.Clear(_owners, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public Action<Component, int> SlotMoved = static (_, _) => { };
}
