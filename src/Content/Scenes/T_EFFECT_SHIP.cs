namespace HorizonMiner.Content.Scenes;

/// <summary>Test scene: the scout ship breaks apart from a hit and flies back together, over and over.</summary>
public static class T_EFFECT_SHIP
{
    public static void Build(Scene scene)
    {
        EffectSceneKit.Stage(nameof(T_EFFECT_SHIP));
        EffectSceneKit.Model("Ship", "data/ships/Ship_Scout", awayFromImpact: true, new Vector3(-25, 20, 0));
    }
}
