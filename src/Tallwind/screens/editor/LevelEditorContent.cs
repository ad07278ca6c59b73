/// <summary>The scene content of the level editor: the authoring tool with every template the game plays with.</summary>
public static class LevelEditorContent
{
    /// <summary>The authoring tool, holding the same templates as the in-game pools.</summary>
    public static LevelManager BuildLevelManager(Engine engine, string projectFolder = "") =>
        engine.CreateObject("LevelManager").AddComponent(new LevelManager
        {
            collectableItemControlTemplate = GameplayTemplates.CollectableItem,
            singleObstacleTemplates = GameplayTemplates.Single,
            scrollerObstacleControlTemplates = GameplayTemplates.Scroller,
            moverObstacleControlTemplates = GameplayTemplates.Mover,
            rotatorObstacleControlTemplates = GameplayTemplates.Rotator,
            scalerObstacleControlTemplates = GameplayTemplates.Scaler,
            projectFolder = projectFolder,
        });
}
