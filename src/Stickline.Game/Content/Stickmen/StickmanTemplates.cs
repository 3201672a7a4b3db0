using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>The eight stickman templates, one per style, each a recipe that builds a fresh stickman.</summary>
public static class StickmanTemplates
{
    /// <summary>The template of <paramref name="style"/>; throws for a value outside the eight styles.</summary>
    public static Template For(StickmanStyle style) => style switch
    {
        StickmanStyle.Stickman_American_footbal => Make(style, AmericanFootballStickman.Build),
        StickmanStyle.Stickman_Ballerin => Make(style, BallerinaStickman.Build),
        StickmanStyle.Stickman_Football => Make(style, FootballStickman.Build),
        StickmanStyle.Stickman_Football_7 => Make(style, Football7Stickman.Build),
        StickmanStyle.Stickman_Hockey => Make(style, HockeyStickman.Build),
        StickmanStyle.Stickman_Referee_01 => Make(style, Referee01Stickman.Build),
        StickmanStyle.Stickman_Referee_02 => Make(style, Referee02Stickman.Build),
        StickmanStyle.Stickman_sumoist => Make(style, SumoStickman.Build),
        _ => throw new ArgumentOutOfRangeException(nameof(style), style, "Only the eight styles have a template."),
    };

    /// <summary>All eight templates; the one at index k wears style k.</summary>
    public static List<Template> All()
    {
        var list = new List<Template>(8);
        for (var i = 0; i < 8; i++)
            list.Add(For((StickmanStyle)i));
        return list;
    }

    private static Template Make(StickmanStyle style, Func<World, GameObject> build) => new(style.ToString(), build);
}
