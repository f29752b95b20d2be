using System.Numerics;

namespace Vyzhit.Engine.Tests.UI;

/// <summary>A runtime with an empty scene and helpers to put controls on the screen.</summary>
internal sealed class UiFixture
{
    public readonly Runtime Rt = new(seed: 5) { RethrowComponentErrors = true };
    public readonly UiSystem Ui;

    public UiFixture(int width = 1280, int height = 720)
    {
        Rt.BeginScene("ui");
        Ui = Rt.GetSystem<UiSystem>();
        Ui.SetScreenSize(width, height);
    }

    /// <summary>A rectangle with equal anchors: <paramref name="size"/> is its size and the pivot sits at anchor + pos.</summary>
    public UiRect Rect(string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, GameObject? parent = null)
    {
        var o = Rt.CreateObject(name, parent?.Transform);
        var r = o.AddComponent<UiRect>();
        r.anchorMin = r.anchorMax = anchor;
        r.pivot = pivot;
        r.anchoredPosition = pos;
        r.sizeDelta = size;
        return r;
    }

    /// <summary>A button whose bottom-left corner is at (x, y) reference units from the screen's bottom-left.</summary>
    public UiButton Button(string name, float x, float y, float w, float h, GameObject? parent = null, string action = "")
    {
        var r = Rect(name, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h), parent);
        var b = r.gameObject.AddComponent<UiButton>();
        b.action = action;
        return b;
    }

    /// <summary>Screen pixel (y down) of a point given in reference units from the bottom-left, at 1280x720.</summary>
    public static Vector2 At(float x, float y) => new(x, 720 - y);
}

/// <summary>Writes what it is told into a shared log (the target of wired button calls).</summary>
public sealed class CallLog : Component
{
    public readonly List<string> Lines = new();
    public void Note(string what) => Lines.Add(what);
    public void Boom() => throw new InvalidOperationException("boom");
}

/// <summary>Records every pointer event it gets, as a pad would receive them.</summary>
public sealed class PointerProbe : Component, IPointerDown, IPointerUp, IPointerDrag, IPointerClick
{
    public readonly List<string> Lines = new();
    public readonly List<PointerEvent> Events = new();
    public bool ThrowOnDown;

    public void PointerDown(PointerEvent e)
    {
        if (ThrowOnDown) throw new InvalidOperationException("down failed");
        Add("down", e);
    }

    public void PointerUp(PointerEvent e) => Add("up", e);
    public void PointerDrag(PointerEvent e) => Add("drag", e);
    public void PointerClick(PointerEvent e) => Add("click", e);

    private void Add(string what, PointerEvent e)
    {
        Lines.Add($"{what} {e.PointerId} {e.Delta.X} {e.Delta.Y}");
        Events.Add(e);
    }
}
