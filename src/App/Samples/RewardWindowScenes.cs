namespace Fletch.Samples;

/// <summary>The chest room over the main scene.</summary>
internal sealed class ChestRoomSampleScene : RewardWindowsScene
{
    public override string Name => "ui-rewards-chests";

    public override string Description => "Reward windows: the chest room (keys, chests, the close button's wait).";

    protected override string WindowTemplateId => "templates/ui/Wnd_RandomChests";
}

/// <summary>The random gift over the main scene.</summary>
internal sealed class RandomGiftSampleScene : RewardWindowsScene
{
    public override string Name => "ui-rewards-gift";

    public override string Description => "Reward windows: the random gift and its opening animation.";

    protected override string WindowTemplateId => "templates/ui/Wnd_RandomGift";
}

/// <summary>The bonus coins offer over the main scene.</summary>
internal sealed class BonusCoinsSampleScene : RewardWindowsScene
{
    public override string Name => "ui-rewards-bonus";

    public override string Description => "Reward windows: the bonus coins offer at a level start.";

    protected override string WindowTemplateId => "templates/ui/Wnd_RandomBonusCoins";
}

/// <summary>The random skin reward over the main scene.</summary>
internal sealed class RandomSkinSampleScene : RewardWindowsScene
{
    public override string Name => "ui-rewards-skin";

    public override string Description => "Reward windows: the random skin reward.";

    protected override string WindowTemplateId => "templates/ui/Wnd_RandomSkinReward";
}

/// <summary>The skin shop over the main scene.</summary>
internal sealed class SkinShopSampleScene : RewardWindowsScene
{
    public override string Name => "ui-rewards-shop";

    public override string Description => "The skin shop: the card strip under the centre marker, the live preview and the buy/unlock/equip buttons.";

    protected override string WindowTemplateId => "templates/ui/Wnd_SkinUnlock";
}
