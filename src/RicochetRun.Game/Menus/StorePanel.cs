using System.Globalization;
using RicochetRun.Game.Economy;

namespace RicochetRun.Game.Menus;

/// <summary>
/// The store: a card per runner look and per shield tint, each with the one thing its button can do now: its
/// price on a live button when the coins are there, the price on a disabled button when they are not, WEAR for
/// an owned item, WORN for the one on.
/// </summary>
public class StorePanel : Behaviour
{
    /// <summary>One item's card: what the builder made for it.</summary>
    public sealed record Card(StoreItem Item, Button Button, Image ButtonImage, TextLabel Caption, SceneObject CoinIcon, Image Frame);

    public const float PriceShift = 8f;

    public readonly List<Card> Cards = [];
    public TextLabel? _coins;

    private Shop? _shop;

    public StorePanel() => RunsWhilePaused = true;

    private Shop Shop => _shop ??= Shop.Of(World);

    protected override void OnEnable()
    {
        Shop.Inventory.Changed += Refresh;
        Shop.Bank.Coins.OnValueChanged += OnCoins;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_shop is null) return;
        _shop.Inventory.Changed -= Refresh;
        _shop.Bank.Coins.OnValueChanged -= OnCoins;
    }

    /// <summary>What a press on <paramref name="item"/>'s button does: buy it, or wear it when it is owned.</summary>
    public void Press(StoreItem item)
    {
        if (Shop.Inventory.Owns(item)) Shop.Choose(item);
        else Shop.Buy(item);
        Refresh();
    }

    public void Refresh()
    {
        var inventory = Shop.Inventory;
        foreach (var card in Cards)
        {
            var item = card.Item;
            bool owned = inventory.Owns(item);
            bool worn = owned && inventory.IsChosen(item);
            card.Caption.Text = worn ? "\u2713 WORN" : owned ? "WEAR" : Price(item.Price);
            card.CoinIcon.SetActive(!owned);
            // The price sits beside its coin; a word has the button to itself.
            card.Caption.SceneObject.Rect().AnchoredPosition = new Vec2(owned ? 0f : PriceShift, 0f);
            card.Button.Interactable = !worn && (owned || Shop.CanAfford(item));
            card.ButtonImage.Color = worn ? GameUi.WinGreen : owned ? GameUi.SideBlue : Shop.CanAfford(item) ? UiKit.ButtonOrange : GameUi.OffGrey;
            card.Frame.Color = worn ? GameUi.Gold : GameUi.CardWhite;
        }
        if (_coins is not null) _coins.Text = Shop.Bank.Total.ToString("N0", CultureInfo.InvariantCulture);
    }

    public static string Price(int coins) => coins.ToString("N0", CultureInfo.InvariantCulture);

    private void OnCoins(int _) => Refresh();
}
