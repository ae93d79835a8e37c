namespace Assets.Scripts.Game;

/// <summary>The checks of the content audit, each a rule the shipped content keeps.</summary>
public enum ContentCheck
{
    /// <summary>Every bucket is made of whole top levels (no template after the last whole group).</summary>
    Grouping,

    /// <summary>Every top level of every bucket shows an icon that loads.</summary>
    Icons,

    /// <summary>Every key of the game data names a field (a misspelt key is ignored by the game).</summary>
    GameDataKeys,

    /// <summary>A level has a hint path: a hint object, or a solution whose drawings the hint shows.</summary>
    HintPath,

    /// <summary>The level's camera shakes (a <c>CameraScreenShake</c> beside its <c>GameCamera</c>).</summary>
    CameraShake,

    /// <summary>Arrows have their hit particle, enemies their blood, the level its win particle.</summary>
    Particles,

    /// <summary>An explosive barrel has its explosion effect.</summary>
    BarrelExplosion,

    /// <summary>Arrows, enemies, obstacles, coins and keys carry the tags the game looks for.</summary>
    Tags,

    /// <summary>An arrow's trail and fletching and an enemy's skin show the colour of its index.</summary>
    Colours,

    /// <summary>The solution names arrows the level has.</summary>
    SolutionArrows,

    /// <summary>An enemy stands on something at the start (neither floating nor sunk in).</summary>
    EnemyFooting,

    /// <summary>Every enemy can be killed: an archer of its colour, or a blast, a falling or pushed load.</summary>
    Winnable,

    /// <summary>Enemies, coins, keys, archers, triggers and obstacles lie inside the screen.</summary>
    Playfield,

    /// <summary>None of those lies under the HUD (top bar, progress strip, buttons, banner).</summary>
    HudOverlap,

    /// <summary>
    /// In the first sub-level of a top level, which waits behind the main menu, none of those nor a ground block lies
    /// under the menu's logo, tagline, "TAP TO PLAY", calendar, buttons or privacy badge.
    /// </summary>
    MenuOverlap,

    /// <summary>A screen template fills every reference its components need.</summary>
    UiReferences,
}
