/*
 * Tests the store from button press to saved record. The first two tests click cards in a
 * MenuLevel and read the result from the runner's materials, the captions, the coin bank and the
 * inventory; a second level on the same Data directory stands for a relaunch. The last two work
 * without the panel: one checks the byte layout of the inventory record, the other the rules the
 * catalog's ids and prices must keep.
 */
using RicochetRun.Game.Economy;
using RicochetRun.Game.Menus;
using RicochetRun.Game.Tests.Menus;

namespace RicochetRun.Game.Tests.Economy.Behavior;

public sealed class StoreTests() : SavedGameTests("ricochet-store")
{
    /// <summary>
    /// Single throws if the name is missing or used twice, so renaming this item in the catalog
    /// breaks the tests here.
    /// </summary>
    private static RunnerLook Scout => StoreCatalog.Looks.Single(l => l.Name == "Scout");

    private static ShieldTint Gold => StoreCatalog.Tints.Single(t => t.Name == "Gold");

    /// <summary>Opens the store and lets it finish popping in, as a player would before pressing on it.</summary>
    private static void OpenStore(MenuLevel level)
    {
        level.Click(level.Ui.storeOpenButton);
        // Converts the pop-in time to frames at 60 per second and adds two, because the cast to
        // int rounds down.
        level.Frames((int)(MenuPanel.PopSeconds * 60f) + 2);
    }

    /// <summary>
    /// Looks the card up through the panel on each call, matching it by its catalog item.
    /// </summary>
    private static StorePanel.Card CardOf(MenuLevel level, StoreItem item) => level.Find<StorePanel>().Cards.Single(c => c.Item == item);

    /// <summary>The colours the runner is drawn in now: shirt, shield, and whether it wears an outfit.</summary>
    private static (Rgba Shirt, Rgba Shield, bool Outfit) Worn(MenuLevel level)
    {
        var runner = level.Runner.Transform;
        // Reads the colour from the material actually used for drawing, so a choice that is stored
        // but not applied to the runner is noticed.
        var shirt = runner.Find("Torso")!.Find(RicochetRun.Platform.Animation.HumanoidBuilder.MeshChildName)!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial.Color;
        var shield = level.Engine.FindObjectOfType<ShieldScaleController>()!._shieldRenderer.SharedMaterial.Color;
        // An outfit counts as worn when the head has a child of that name; the default look has
        // none.
        return (shirt, shield, runner.Find("Head")!.Find(RunnerWardrobe.OutfitName) is not null);
    }

    [Fact]
    public void BuyingAndChoosingALook_ShowsOnTheRunnerAtOnce_AndSurvivesARelaunch()
    {
        using (var level = new MenuLevel(Data))
        {
            CoinBank.Of(level.Engine).Coins.Amount = 1000;
            Assert.Equal((ShieldTemplates.RunnerColor, ShieldTemplates.ShieldColor, false), Worn(level));
            OpenStore(level);
            // One press both buys and puts on the item, as the single click on Scout has to
            // produce the worn look checked below.
            level.Click(CardOf(level, Scout).Button);
            level.Click(CardOf(level, Gold).Button);
            // Back to the runner's own tint: owned from the start, so choosing it costs nothing.
            level.Click(CardOf(level, StoreCatalog.DefaultTint).Button);
            level.Click(CardOf(level, Gold).Button);

            // Gold is pressed twice but paid for once: the second press finds it owned and just
            // chooses it.
            Assert.Equal(1000 - Scout.Price - Gold.Price, CoinBank.Of(level.Engine).Total);
            Assert.Equal((Scout.Shirt, Gold.Color, true), Worn(level));
            Assert.Equal("\u2713 WORN", CardOf(level, Scout).Caption.Text);
            // The default look is owned without having been bought, so it offers WEAR and not a
            // price.
            Assert.Equal("WEAR", CardOf(level, StoreCatalog.DefaultLook).Caption.Text);
        }

        // The first level has been disposed by now, so the look, tint and balance can come only
        // from what was saved in Data.
        using (var again = new MenuLevel(Data))
        {
            Assert.Equal((Scout.Shirt, Gold.Color, true), Worn(again));
            Assert.Equal(1000 - Scout.Price - Gold.Price, CoinBank.Of(again.Engine).Total);
            var inventory = Shop.Of(again.Engine).Inventory;
            Assert.True(inventory.Owns(Scout) && inventory.Owns(Gold));
            // Guards against a load that marks everything as owned.
            Assert.False(inventory.Owns(StoreCatalog.Looks.Single(l => l.Name == "Ninja")));
            Assert.Empty(again.World.Log.Messages(LogLevel.Warning));
        }
    }

    [Fact]
    public void ALookTooDear_ShowsItsPriceOnADisabledButton_AndAPressOnItBuysNothing()
    {
        using var level = new MenuLevel(Data);
        // One coin short is the closest balance that must still be refused.
        CoinBank.Of(level.Engine).Coins.Amount = Scout.Price - 1;
        OpenStore(level);
        var card = CardOf(level, Scout);

        Assert.Equal(StorePanel.Price(Scout.Price), card.Caption.Text);
        Assert.True(card.CoinIcon.ActiveSelf);
        Assert.False(card.Button.Interactable);
        level.Click(card.Button);
        Assert.Equal(Scout.Price - 1, CoinBank.Of(level.Engine).Total);
        Assert.False(Shop.Of(level.Engine).Inventory.Owns(Scout));

        // The coins arrive while the store is open: the button comes alive.
        CoinBank.Of(level.Engine).Coins.Amount = Scout.Price;
        // No frame runs between setting the amount and this check, so the button has to react to
        // the change itself.
        Assert.True(card.Button.Interactable);
    }

    [Fact]
    public void TheStoreSave_KeepsItsRecordFormat_AndRefusesOneItDoesNotKnow()
    {
        // An engine without a data directory: the assets keep their records in memory only.
        _ = new Engine(new EngineOptions { Scenes = new SceneBuildList([new SceneDefinition("none", _ => { })]) });
        var inventory = DataAsset.Create<StoreInventory>("store-record");
        // Add comes first, so the item is owned before it is chosen.
        inventory.Add(Scout);
        inventory.Choose(Scout);
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it before the bytes are copied out.
        using (var writer = new BinaryWriter(buffer, System.Text.Encoding.UTF8, leaveOpen: true)) inventory.WriteData(writer);
        var bytes = buffer.ToArray();
        // The record is 28 bytes long, with the format number at offset 0, a 64-bit ownership mask
        // at 4 and the chosen look's id at 20. Changing a size or the order would misread existing
        // saves.
        Assert.Equal(4 + 8 + 8 + 4 + 4, bytes.Length);
        Assert.Equal(StoreInventory.RecordFormat, BitConverter.ToInt32(bytes, 0));
        // Bit n stands for the look with id n. The mask equals Scout's bit alone, so the free
        // default look is not recorded as owned.
        Assert.Equal(1L << Scout.Id, BitConverter.ToInt64(bytes, 4));
        Assert.Equal(Scout.Id, BitConverter.ToInt32(bytes, 20));

        var read = DataAsset.Create<StoreInventory>("store-record-read");
        read.ReadData(new BinaryReader(new MemoryStream(bytes)));
        Assert.True(read.Owns(Scout) && read.IsChosen(Scout));

        // Overwrites the lowest byte of the little-endian format number, which makes the format
        // unknown while the rest of the record stays valid.
        bytes[0] = 9;
        Assert.Throws<InvalidDataException>(() => DataAsset.Create<StoreInventory>("other").ReadData(new BinaryReader(new MemoryStream(bytes))));
    }

    [Fact]
    public void TheCatalog_SellsSixLooksAndTintsOrMore_EachIdOnce_WithTheRunnersOwnFree()
    {
        Assert.True(StoreCatalog.Looks.Count >= 6);
        Assert.True(StoreCatalog.Tints.Count >= 2);
        Assert.Equal(0, StoreCatalog.DefaultLook.Price);
        Assert.Equal(0, StoreCatalog.DefaultTint.Price);
        Assert.Equal(StoreCatalog.Looks.Count, StoreCatalog.Looks.Select(l => l.Id).Distinct().Count());
        Assert.Equal(StoreCatalog.Tints.Count, StoreCatalog.Tints.Select(t => t.Id).Distinct().Count());
        // Ids serve as bit positions in a 64-bit mask. C# takes the shift count modulo 64, so an
        // id of 64 would land on bit 0 and share ownership with item 0.
        Assert.All(StoreCatalog.Looks.Cast<StoreItem>().Concat(StoreCatalog.Tints), i => Assert.InRange(i.Id, 0, StoreInventory.MaxItemId));
        // A save from a build with more items falls back to the runner's own look rather than failing.
        Assert.Same(StoreCatalog.DefaultLook, StoreCatalog.Look(StoreInventory.MaxItemId));
    }
}
