using Vyzhit.Engine;

namespace Vyzhit.Content;

/// <summary>The game's built-in scenes, registered by name in the catalogue the executable installs.</summary>
public static class ContentScenes
{
    public static SceneCatalog Register(SceneCatalog catalog)
    {
        catalog.Add("menu", MenuScene.Build);
        catalog.Add(HistoryScene.Name, HistoryScene.Build);
        catalog.Add(OpenWorld.Name, OpenWorld.Build);
        catalog.Add(VillageScene.Name, VillageScene.Build);
        catalog.Add(DepotScene.Name, DepotScene.Build);
        return catalog;
    }
}
