namespace Vyzhit.Engine.Tests.Scenes.Ambiguous;

/// <summary>Shares its class name with the main probe, to check that such names must be written in full.</summary>
public sealed class sceneProbe : Component { }
