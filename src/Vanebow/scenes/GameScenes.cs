using Vanebow.Art;
using Vanebow.Battle;

namespace Vanebow.Scenes;

/// <summary>Registers the game's scenes with the scene loader; the registration order is the build order.</summary>
public static class GameScenes
{
    public const string Home = "main";
    public const string Battle = "main_game_1";
    public const string Training = "main_game_training";

    /// <summary>"main", "main_game_1" and "main_game_training", in that build order.</summary>
    public static void RegisterAll()
    {
        SceneManager.Register(Home, HomeSceneBuilder.Build);
        RegisterBattle();
    }

    /// <summary>The two battle scenes.</summary>
    public static void RegisterBattle()
    {
        // The finished looks, unless a caller installed others (a stand-in for a tool, say).
        if (BattleTemplates.Art is StandInBattleArt)
        {
            BattleTemplates.Art = new BattleArt();
        }
        SceneManager.Register(Battle, static () => BattleSceneBuilder.Build(false));
        SceneManager.Register(Training, static () => BattleSceneBuilder.Build(true));
    }
}
