namespace Vyzhit.Engine;

/// <summary>
/// Tries a failed flush again every <see cref="IntervalSeconds"/> of real time (a paused game included), so values
/// set while the disk was full or read-only reach it once it is usable again, even if nothing else changes.
/// </summary>
public sealed class PrefsRetry(Runtime runtime, PrefsStore store) : IEngineSystem
{
    public const float IntervalSeconds = 5f;

    float _wait = IntervalSeconds;

    public int Order => 1000;

    public void FixedStep(float dt) { }

    public void Frame(float dt)
    {
        if (store.LastFlushError == null || !store.IsDirty) { _wait = IntervalSeconds; return; }
        _wait -= runtime.Time.UnscaledDeltaTime;
        if (_wait > 0) return;
        _wait = IntervalSeconds;
        store.Flush();
    }

    public void SceneEnded() { }
}
