namespace Vyzhit.Engine;

/// <summary>The ears of the scene (on the camera). With several live listeners the one shown last is used.</summary>
public sealed class AudioListener : Component
{
    protected internal override void Shown() => Runtime.GetSystem<AudioSystem>().AddListener(this);
    protected internal override void Hidden() => Runtime.FindSystem<AudioSystem>()?.RemoveListener(this);
}
