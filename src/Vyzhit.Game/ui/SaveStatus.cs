using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// Tells the player about the save store: each new problem (a damaged store recovered at start, saves starting to
/// fail, saves working again) shows once in <see cref="message"/> for <see cref="showSeconds"/> of real time, and
/// <see cref="mark"/> (a crossed-out save sign) stays shown for as long as saves are failing. Sits on an object that
/// stays shown; polls the store every frame and allocates nothing while nothing changes.
/// </summary>
public class SaveStatus : Component, IFrame
{
    /// <summary>The box the message shows in; hidden while there is nothing to say.</summary>
    public GameObject? message;
    public UiLabel? messageText;
    /// <summary>Shown while saves fail.</summary>
    public GameObject? mark;
    public float showSeconds = 8f;
    /// <summary>The "saved" sign, shown for <see cref="savedSeconds"/> after each flush that wrote the store.</summary>
    public GameObject? saved;
    public float savedSeconds = 1.5f;

    [RuntimeState] public float shownFor;
    [RuntimeState] public float savedFor;
    private int _savedSeen = -1;

    protected override void Alive()
    {
        message?.SetActive(false);
        saved?.SetActive(false);
        _savedSeen = Save.Store.SavedCount;
        Frame();
    }

    public void Frame()
    {
        var store = Save.Store;
        var text = store.TakeNewProblem();
        if (text != null)
        {
            messageText?.SetText(text);
            message?.SetActive(true);
            shownFor = 0f;
        }
        else if (message != null && message.ActiveSelf)
        {
            shownFor += Time.UnscaledDeltaTime;
            if (shownFor >= showSeconds) message.SetActive(false);
        }
        if (mark != null && mark.ActiveSelf != store.SavesFailing) mark.SetActive(store.SavesFailing);
        if (saved == null) return;
        if (store.SavedCount != _savedSeen)
        {
            _savedSeen = store.SavedCount;
            savedFor = 0f;
            if (!saved.ActiveSelf) saved.SetActive(true);
        }
        else if (saved.ActiveSelf)
        {
            savedFor += Time.UnscaledDeltaTime;
            if (savedFor >= savedSeconds) saved.SetActive(false);
        }
    }
}
