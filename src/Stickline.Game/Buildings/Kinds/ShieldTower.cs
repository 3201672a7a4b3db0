namespace Stickline.Game;

/// <summary>A shield tower: its stickmen leave with strength 2 and a shield, and it halves a strength-1 attacker.</summary>
public static class ShieldTower
{
    public static float Arriving(float strength) => strength == 1 ? 0.5f : strength;
}
