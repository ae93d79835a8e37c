namespace Fletch.Tools.Editor;

/// <summary>What a top-level object of a level is, as the editor shows and places it.</summary>
internal enum BlockKind
{
    /// <summary>Part of every level the designer does not move: camera (with the sky), input, drawing surface.</summary>
    Fixture,
    Ground,
    Wall,
    Crate,
    Barrel,
    Trapdoor,
    Rope,
    Coin,
    Key,
    Archer,
    Enemy,
    Trigger,

    /// <summary>A picture without behaviour (a hook over a trapdoor).</summary>
    Decoration,

    /// <summary>Anything else: kept and movable, without kind-specific properties.</summary>
    Other,
}
