namespace RicochetRun.Platform.Rendering;

/// <summary>How a surface looks: a colour and the name of a look (lit, unlit, glow…) that the host draws.</summary>
public sealed class Material
{
    /// <summary>Shaded by the scene's light (the default).</summary>
    public const string LitLook = "Lit";

    /// <summary>Drawn in its flat colour, whatever the light.</summary>
    public const string UnlitLook = "Unlit";

    /// <summary>Drawn in its flat colour, as if it gave off light.</summary>
    public const string GlowLook = "Glow";

    public Material(Rgba color, string look = LitLook)
    {
        Color = color;
        Look = look;
    }

    /// <summary>The surface colour; an alpha below 1 makes the surface see-through.</summary>
    public Rgba Color { get; set; }

    public string Look { get; set; }

    public string Name { get; set; } = "Material";

    public Material Copy() => new(Color, Look) { Name = Name + " (Instance)" };
}
