using Vortana.Engine;

namespace Vortana;

/// <summary>The game's scenes in build order: the boot scene (0) and "GamePlay" (1).</summary>
public static class GameScenes
{
    public const string Boot = "Boot";
    public const string GamePlay = "GamePlay";

    public static void Register(SceneManager scenes)
    {
        scenes.Add("Scenes/Boot", Boot);
        scenes.Add("Scenes/GamePlay", GamePlay);
    }
}
