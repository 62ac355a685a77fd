namespace Ambervale.Game.Combat;

/// <summary>Hero damage by level: 100 at level 1; each further level doubles it and adds 5 % of the doubled value.</summary>
public static class HeroDamage
{
    public static float ForLevel(int level)
    {
        float d = 100f;
        for (int i = 1; i < level; i++)
        {
            float t = 2f * d;
            d = t + t * 0.05f;
        }
        return d;
    }
}
