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

    [RuntimeState] public float shownFor;

    protected override void Alive()
    {
        message?.SetActive(false);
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
    }
}
