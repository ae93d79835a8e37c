namespace Fletch.Tools.Editor;

/// <summary>A building block the designer drags onto the field: its label, its kind and, for archers and enemies, its colour.</summary>
internal sealed record PaletteItem(string Label, BlockKind Kind, int Colour = 0)
{
    /// <summary>The shared template to place when it is not the kind's usual one (a rope holding a barrel).</summary>
    public string? Template { get; init; }

    /// <summary>A head zone is placed onto an enemy rather than as an object of its own.</summary>
    public bool IsHeadZone { get; init; }

    /// <summary>Every block of the palette, in the order the panel shows them.</summary>
    public static IReadOnlyList<PaletteItem> All { get; } =
    [
        new("Ground", BlockKind.Ground),
        new("Wall", BlockKind.Wall),
        new("Crate", BlockKind.Crate),
        new("Barrel", BlockKind.Barrel),
        new("Rope+crate", BlockKind.Rope),
        new("Rope+barrel", BlockKind.Rope) { Template = "templates/gameplay/rope_barrel" },
        new("Trapdoor", BlockKind.Trapdoor),
        new("Trigger", BlockKind.Trigger),
        new("Coin", BlockKind.Coin),
        new("Key", BlockKind.Key),
        new("Head zone", BlockKind.Enemy) { IsHeadZone = true },
        new("Hook", BlockKind.Decoration),
        new("Archer red", BlockKind.Archer, 1),
        new("Enemy red", BlockKind.Enemy, 1),
        new("Archer blue", BlockKind.Archer, 2),
        new("Enemy blue", BlockKind.Enemy, 2),
        new("Archer green", BlockKind.Archer, 3),
        new("Enemy green", BlockKind.Enemy, 3),
        new("Archer yellow", BlockKind.Archer, 4),
        new("Enemy yellow", BlockKind.Enemy, 4),
    ];
}
