using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The tags scene objects carry; all tests on them are exact and case-sensitive.</summary>
public static class Tags
{
    public const string Building = "Building";
    public const string Stickman = "Strickman";
    public const string Obstacle = "Obstacle";
    public const string RectangleBar = "RectangleBar";
    public const string LineCollider = "LineCollider";
    public const string TargetSprite = "TargetSprite";
}

/// <summary>Physics layers of the game's objects.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ground = 8;
    public const int Building = 9;
    public const int RectangleBar = 10;
    public const int Line = 11;
    public const int Stickman = 12;
    public const int Obstacle = 13;

    /// <summary>
    /// In a versus match, what this program's own pointer puts on the field (the drag's finger marker, the
    /// swipe's blade): the other peers have none, so no rule may see it.
    /// </summary>
    public const int Pointer = 14;

    /// <summary>
    /// A stickman answers only buildings and other stickmen, and a line's box only buildings, bars and
    /// obstacles: the pairs no handler reads are left out of the physics step (crowds make thousands).
    /// </summary>
    public static void LeaveOutDeadContacts(PhysicsWorld physics)
    {
        foreach (var other in new[] { Line, Ground, RectangleBar, Obstacle })
            physics.IgnoreLayerCollision(Stickman, other);
        physics.IgnoreLayerCollision(Line, Line);
    }
}

/// <summary>Names the game gives or looks up.</summary>
public static class Names
{
    public const string GameplayScene = "GamePlay";
    public const string LoadingScene = "Loading";
    public const string LevelPrefix = "Level ";
    public const string LineCollider = "LineCollider";

    public static string LevelTemplate(int level) => LevelPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A line is its origin's name followed directly by its target's.</summary>
    public static string Line(string origin, string target) => origin + target;
}

/// <summary>Animation trigger names.</summary>
public static class Triggers
{
    public const string Run = "Run";
    public const string Die = "Die";
    public const string MoveOut = "MoveOut";
    public const string MoveIn = "MoveIn";
}
