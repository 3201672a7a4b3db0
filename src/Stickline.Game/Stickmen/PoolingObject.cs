using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>Fills the stickman pool when it first becomes active: copies of every style, in style order, repeated.</summary>
public sealed class PoolingObject : Component
{
    public int countOfCharacter = 6;
    public GameObject? character;

    protected override void Start() => InstantiateCharacter();

    public void InstantiateCharacter()
    {
        var gm = GameManager.Of(world);
        if (gm.PoolObjectCharacter is null)
            return;
        for (var n = 0; n < countOfCharacter; n++)
            foreach (var template in gm.assets.stickmanControllers)
                character = Pool(world, gm, template);
    }

    /// <summary>
    /// Adds <paramref name="count"/> idle stickmen of <paramref name="style"/> to the pool, made as its first
    /// fill makes them: a crowd known to come then takes them instead of building new ones mid-match.
    /// </summary>
    public static void Reserve(World world, GameEnums.StickmanStyle style, int count)
    {
        var gm = GameManager.Of(world);
        var template = StickmanStyles.TemplateOf(gm.assets.stickmanControllers, style);
        if (gm.PoolObjectCharacter is null || template is null)
            return;
        for (var n = 0; n < count; n++)
            Pool(gm.world, gm, template);
    }

    private static GameObject Pool(World world, GameManager gm, Template template)
    {
        var made = world.Instantiate(template, gm.PoolObjectCharacter);
        made.GetComponent<ParentOfStickman>()?.stickman?.Init();
        made.transform.position = new Vector3(999, 999, 999);
        made.SetActive(false);
        return made;
    }
}
