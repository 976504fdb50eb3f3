using RicochetRun.Game.Hud;
using RicochetRun.Platform.Animation;

namespace RicochetRun.Game.Economy;

/// <summary>
/// Dresses the runner in the look and shield tint chosen in the store, at start and again at once whenever the
/// choice changes, and flashes the runner white for a moment when the shield loses a charge.
/// </summary>
/// <remarks>
/// The runner's shirt and trousers are its own materials (every humanoid is built with fresh ones), so they are
/// recoloured in place; the outfit is a few primitives hung on the head or the torso, without colliders, so that
/// they follow the pose and touch nothing.
/// </remarks>
public class RunnerWardrobe : Behaviour
{
    public const string OutfitName = "Outfit";
    public const float FlashSeconds = 0.18f;

    public SkinnedMeshRenderer? _shield;

    private readonly List<Material> _shirt = [];
    private readonly List<Material> _legs = [];
    private readonly List<Material> _skin = [];
    private readonly List<Material> _outfit = [];
    private readonly List<SceneObject> _holders = [];
    private Shop? _shop;
    private RunnerLook? _worn;
    private Rgba _skinColor;
    private float _flash;

    /// <summary>The look the runner has on now.</summary>
    public RunnerLook? Worn => _worn;

    /// <summary>How far into white the runner is drawn now: 1 as the shield loses a charge, back to 0 within <see cref="FlashSeconds"/>.</summary>
    public float Flash => _flash;

    protected override void Awake()
    {
        CollectMaterials();
        _skinColor = _skin.Count > 0 ? _skin[0].Color : Rgba.White;
    }

    protected override void OnEnable()
    {
        _shop = Shop.Of(World);
        _shop.Inventory.Changed += Dress;
        GameFeel.ShieldChargeLost += StartFlash;
    }

    protected override void OnDisable()
    {
        if (_shop is not null) _shop.Inventory.Changed -= Dress;
        GameFeel.ShieldChargeLost -= StartFlash;
    }

    protected override void Start() => Dress();

    protected override void Update()
    {
        if (_flash <= 0f) return;
        _flash = MathF.Max(0f, _flash - World.Time.DeltaTime / FlashSeconds);
        Paint();
    }

    /// <summary>Puts on the store's chosen look and tint.</summary>
    public void Dress()
    {
        if (_shop is null || SceneObject == null) return;
        var look = _shop.Look;
        if (_shield != null) _shield.SharedMaterial.Color = _shop.Tint.Color;
        if (look != _worn)
        {
            _worn = look;
            BuildOutfit(look);
        }
        Paint();
    }

    private void StartFlash()
    {
        // "Reduce motion" is for players whom a sudden flash troubles: the charge's loss still shows in the shield.
        if (Settings.GameSettings.Of(World).ReduceMotion) return;
        _flash = 1f;
        Paint();
    }

    private void Paint()
    {
        if (_worn is null) return;
        float f = _flash;
        Tint(_shirt, _worn.Shirt, f);
        Tint(_legs, _worn.Legs, f);
        Tint(_skin, _skinColor, f);
        Tint(_outfit, _worn.OutfitColor, f);
    }

    private static void Tint(List<Material> materials, Rgba color, float towardWhite)
    {
        var c = towardWhite <= 0f ? color : new Rgba(
            color.R + (1f - color.R) * towardWhite,
            color.G + (1f - color.G) * towardWhite,
            color.B + (1f - color.B) * towardWhite,
            color.A);
        foreach (var m in materials) m.Color = c;
    }

    private void CollectMaterials()
    {
        foreach (var part in HumanoidRig.Limbs)
        {
            var mesh = Transform.Find(part.Name)?.Find(HumanoidBuilder.MeshChildName);
            var material = mesh?.SceneObject.GetComponent<MeshRenderer>()?.SharedMaterial;
            if (material is null) continue;
            var list = material.Name switch
            {
                "Body" => _shirt,
                "Legs" => _legs,
                "Skin" => _skin,
                _ => null,
            };
            if (list is not null && !list.Contains(material)) list.Add(material);
        }
    }

    private void BuildOutfit(RunnerLook look)
    {
        foreach (var holder in _holders)
        {
            if (holder != null) World.Destroy(holder);
        }
        _holders.Clear();
        _outfit.Clear();
        if (look.Outfit == Outfit.None) return;
        var material = new Material(look.OutfitColor) { Name = OutfitName };
        _outfit.Add(material);
        switch (look.Outfit)
        {
            case Outfit.Headband:
                Piece("Head", material, PrimitiveMesh.Cylinder, new Vec3(0f, 0.04f, 0f), new Vec3(0.31f, 0.035f, 0.31f));
                break;
            case Outfit.Cap:
                Piece("Head", material, PrimitiveMesh.Sphere, new Vec3(0f, 0.07f, 0f), new Vec3(0.31f, 0.2f, 0.31f));
                Piece("Head", material, PrimitiveMesh.Cube, new Vec3(0f, 0.06f, 0.15f), new Vec3(0.24f, 0.025f, 0.16f));
                break;
            case Outfit.Backpack:
                Piece("Torso", material, PrimitiveMesh.Cube, new Vec3(0f, 0.02f, -0.2f), new Vec3(0.32f, 0.36f, 0.16f));
                break;
            case Outfit.Crown:
                Piece("Head", material, PrimitiveMesh.Cylinder, new Vec3(0f, 0.17f, 0f), new Vec3(0.22f, 0.05f, 0.22f));
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5f;
                    Piece("Head", material, PrimitiveMesh.Sphere, new Vec3(MathF.Sin(a) * 0.1f, 0.25f, MathF.Cos(a) * 0.1f), new Vec3(0.05f, 0.05f, 0.05f));
                }
                break;
            case Outfit.TopHat:
                Piece("Head", material, PrimitiveMesh.Cylinder, new Vec3(0f, 0.13f, 0f), new Vec3(0.34f, 0.012f, 0.34f));
                Piece("Head", material, PrimitiveMesh.Cylinder, new Vec3(0f, 0.25f, 0f), new Vec3(0.21f, 0.12f, 0.21f));
                break;
        }
    }

    private void Piece(string limb, Material material, PrimitiveMesh mesh, Vec3 at, Vec3 size)
    {
        var parent = Transform.Find(limb);
        if (parent is null) return;
        var holder = _holders.Find(h => h.Transform.Parent == parent);
        if (holder is null)
        {
            holder = new SceneObject(OutfitName) { Layer = parent.SceneObject.Layer };
            holder.Transform.SetParent(parent, keepWorld: false);
            _holders.Add(holder);
        }
        var piece = new SceneObject("Piece") { Layer = parent.SceneObject.Layer };
        piece.Transform.SetParent(holder.Transform, keepWorld: false);
        piece.Transform.LocalPosition = at;
        piece.Transform.LocalScale = size;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
    }
}
