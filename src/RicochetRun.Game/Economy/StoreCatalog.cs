namespace RicochetRun.Game.Economy;

/// <summary>
/// Everything the store sells. The first look and the first tint are the runner's own and cost nothing. Ids are
/// kept in saves: add new items with new ids, never renumber.
/// </summary>
public static class StoreCatalog
{
    private static readonly Rgba Navy = new(0.18f, 0.2f, 0.32f);

    public static readonly IReadOnlyList<RunnerLook> Looks =
    [
        new(0, "Classic", 0, ShieldTemplates.RunnerColor, Navy, Outfit.None, Rgba.White),
        new(1, "Sprinter", 150, new Rgba(0.92f, 0.2f, 0.22f), new Rgba(0.95f, 0.95f, 0.95f), Outfit.Headband, new Rgba(1f, 1f, 1f)),
        new(2, "Scout", 300, new Rgba(0.25f, 0.62f, 0.3f), new Rgba(0.62f, 0.55f, 0.38f), Outfit.Cap, new Rgba(0.16f, 0.42f, 0.2f)),
        new(3, "Ninja", 500, new Rgba(0.12f, 0.12f, 0.14f), new Rgba(0.08f, 0.08f, 0.1f), Outfit.Headband, new Rgba(0.9f, 0.12f, 0.15f)),
        new(4, "Explorer", 750, new Rgba(1f, 0.55f, 0.12f), new Rgba(0.42f, 0.3f, 0.2f), Outfit.Backpack, new Rgba(0.5f, 0.34f, 0.2f)),
        new(5, "Royal", 1200, new Rgba(0.5f, 0.22f, 0.75f), new Rgba(0.25f, 0.1f, 0.4f), Outfit.Crown, new Rgba(1f, 0.8f, 0.15f)),
        new(6, "Gentleman", 2000, new Rgba(0.45f, 0.47f, 0.52f), new Rgba(0.1f, 0.1f, 0.12f), Outfit.TopHat, new Rgba(0.08f, 0.08f, 0.1f)),
    ];

    public static readonly IReadOnlyList<ShieldTint> Tints =
    [
        new(0, "Ice", 0, ShieldTemplates.ShieldColor),
        new(1, "Gold", 250, new Rgba(1f, 0.78f, 0.2f, 0.7f)),
        new(2, "Rose", 400, new Rgba(1f, 0.4f, 0.7f, 0.7f)),
        new(3, "Lime", 600, new Rgba(0.55f, 1f, 0.3f, 0.7f)),
        new(4, "Violet", 900, new Rgba(0.62f, 0.42f, 1f, 0.7f)),
    ];

    public static RunnerLook DefaultLook => Looks[0];

    public static ShieldTint DefaultTint => Tints[0];

    /// <summary>The look with <paramref name="id"/>, or the runner's own when no look has it (a save from a newer build).</summary>
    public static RunnerLook Look(int id) => Find(Looks, id) ?? DefaultLook;

    public static ShieldTint Tint(int id) => Find(Tints, id) ?? DefaultTint;

    private static T? Find<T>(IReadOnlyList<T> items, int id) where T : StoreItem
    {
        foreach (var item in items)
        {
            if (item.Id == id) return item;
        }
        return null;
    }
}
