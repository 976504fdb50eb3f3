namespace RicochetRun.Platform.Effects;

/// <summary>How a surface looks: a colour and the name of a look (lit, unlit, glow…) that the host draws.</summary>
public sealed class Material
{
    public Material(Rgba color, string look = "Lit")
    {
        Color = color;
        Look = look;
    }

    public Rgba Color { get; set; }

    public string Look { get; set; }

    public string Name { get; set; } = "Material";

    public Material Copy() => new(Color, Look) { Name = Name + " (Instance)" };
}
