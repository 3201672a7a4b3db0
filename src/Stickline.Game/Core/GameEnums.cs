using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The game's shared enumerations: the match's state, factions, tower kinds and shapes, opponents' difficulty, stickman styles.</summary>
public static class GameEnums
{
    public enum GameState
    {
        Menu = 0,
        Gameplay = 1,
        Win = 2,
        Lose = 3,
        Tutorial = 4,
        Pause = 5,
    }

    /// <summary>Faction of a building or stickman.</summary>
    public enum Type
    {
        Player = 0,
        OpponentRed = 1,
        OpponentGreen = 2,
        OpponentYellow = 3,
        OpponentPurple = 4,
        Neutral = 5,
    }

    public enum BuildType
    {
        Simple = 0,
        Shield = 1,
        Sword = 2,
    }

    public enum BuildingStyle
    {
        Square = 0,
        Circle = 1,
        Triangle = 2,
        Pentagon = 3,
        Hexagon = 4,
    }

    public enum AiOpponentDifficulty
    {
        Easy = 0,
        Medium = 1,
        Hard = 2,
    }

    /// <summary>Life values at which a building's line capacity rises.</summary>
    public enum LevelBuilding
    {
        level1 = 0,
        level2 = 15,
        level3 = 40,
    }

    public enum StickmanStyle
    {
        unset = -1,
        Stickman_American_footbal = 0,
        Stickman_Ballerin = 1,
        Stickman_Football = 2,
        Stickman_Football_7 = 3,
        Stickman_Hockey = 4,
        Stickman_Referee_01 = 5,
        Stickman_Referee_02 = 6,
        Stickman_sumoist = 7,
    }

    /// <summary>The computer plays the faction.</summary>
    public static bool IsOpponent(Type t) => Factions.Of(t)?.opponent ?? false;
}
