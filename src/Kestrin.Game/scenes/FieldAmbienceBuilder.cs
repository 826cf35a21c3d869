namespace Kestrin.Game.Scenes;

/// <summary>Builds the main scene's ambience: background theme, sky, clouds, fire-flies, flash panel, sound manager, companion queues.</summary>
public static class FieldAmbienceBuilder
{
    public static void Build(MainSceneContext context) { }
}
