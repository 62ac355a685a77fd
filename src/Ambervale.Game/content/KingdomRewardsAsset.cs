
using Ambervale.Engine.Assets;
using Ambervale.Engine.Core;
using Ambervale.Game.Cards;
using Ambervale.Game.Core;

namespace Ambervale.Game.Content;

/// <summary>
/// The kingdom rewards read from content/kingdom_rewards.json, registered so the boot scene can hand
/// them to the save orchestrator (entry n − 2 is shown when the level scene with build index n starts
/// after the previous kingdom was finished).
/// </summary>
public sealed class KingdomRewardsAsset : DataAsset
{

    public KingdomReward[] Rewards { get; set; } = [];

    /// <summary>Builds the card content into the world (cards, collection, chests, packs) and registers the kingdom rewards and the shop's entries; once per world.</summary>
    public static void Register(World world, GameContent content)
    {
        var assets = world.Assets;
        if (assets.Contains(AssetIds.CardHolder)) return;
        var cards = CardContent.Build(assets, content.CardFiles ?? CardFileSet.Read(content.Directory));
        assets.Register(AssetIds.KingdomRewards, new KingdomRewardsAsset { Rewards = cards.KingdomRewards });
        ShopContentAsset.Register(world, cards.ShopItems);
        foreach (var (_, buildings) in content.Buildings) buildings.CheckCards(assets);
    }
}
