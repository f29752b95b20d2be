using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>What differs between the trader's goods: the price, the carried amount from which a tap is refused, and
/// what one lot does to the carried counter (adds <see cref="Amount"/>, or sets it when <see cref="SetsValue"/>);
/// <see cref="Lot"/> names one lot in the messages ("a medkit", "5 shotgun shells").</summary>
public sealed record TradeRule(int Price, int RefusedFrom, int Amount, bool SetsValue, SaveKey Key, string Lot)
{
    /// <summary>The goods' prompt at the crosshair: what a tap buys, for how much.</summary>
    public string Prompt => $"Buy {Lot}: {Price} batteries";
}

/// <summary>
/// The one behaviour of every shop good: a tap buys one lot for batteries, unless too few are carried or the goods
/// are at their limit; the goods' key is written first, then the batteries, then the store is flushed.
/// </summary>
public static class ShopGoods
{
    /// <summary>Buys one lot; returns false (changing nothing) when refused. The message line says which it was.</summary>
    public static bool Buy(TradeRule rule, ref int goods)
    {
        if (inventory.batareikicall < rule.Price)
        {
            messages.Post($"Not enough batteries ({rule.Price} needed, you have {inventory.batareikicall})");
            return false;
        }
        if (goods >= rule.RefusedFrom)
        {
            messages.Post(rule.SetsValue ? "You have it already" : "You cannot carry any more of that");
            return false;
        }
        inventory.batareikicall -= rule.Price;
        goods = rule.SetsValue ? rule.Amount : goods + rule.Amount;
        Save.Set(rule.Key, goods);
        Save.Set(Keys.batareikicall, inventory.batareikicall);
        Save.Flush();
        messages.Post($"Bought {rule.Lot} (-{rule.Price} batteries, {inventory.batareikicall} left)");
        return true;
    }
}

public class AidSell : Component, ITapped
{
    public static readonly TradeRule Rule = new(10, 11, 1, false, Keys.medkitcall, "a medkit");
    public void Tapped() => ShopGoods.Buy(Rule, ref inventory.medkitcall);
}

public class WaterSell : Component, ITapped
{
    public static readonly TradeRule Rule = new(5, 10, 1, false, Keys.watercall, "a bottle of water");
    public void Tapped() => ShopGoods.Buy(Rule, ref inventory.watercall);
}

public class KonserviSell : Component, ITapped
{
    public static readonly TradeRule Rule = new(5, 10, 1, false, Keys.foodcall, "a can of food");
    public void Tapped() => ShopGoods.Buy(Rule, ref inventory.foodcall);
}

public class SGAmmoSell : Component, ITapped
{
    public static readonly TradeRule Rule = new(5, 90, 5, false, Keys.ammocall, "5 shotgun shells");
    public void Tapped() => ShopGoods.Buy(Rule, ref inventory.ammocall);
}

public class AKAmmoSell : Component, ITapped
{
    public static readonly TradeRule Rule = new(10, 300, 30, false, Keys.AKammocall, "30 rifle rounds");
    public void Tapped() => ShopGoods.Buy(Rule, ref inventory.AKammocall);
}

/// <summary>The rifle on the trader's table: bought once; its control shows from the next load of the scene.</summary>
public class AkPokupka : Component, ITapped
{
    public static readonly TradeRule Rule = new(50, 3, 3, true, Keys.ButtonWeapon, "the rifle");

    public void Tapped()
    {
        if (ShopGoods.Buy(Rule, ref ALLganControlller.buttonWeaponChoise)) messages.Post("The rifle is yours from your next visit");
    }
}

/// <summary>The trader: greets a player coming near in the first stages of the journey and talks when tapped.</summary>
public class shopper : Component, IFrame, ITapped
{
    public const string Hello = "hello";
    public const string Say = "say";

    [RuntimeState] public Transform? pla;
    [RuntimeState] public GameObject? PlaYer;
    public float dist;
    public Animator? DogAnim;

    protected override void Alive()
    {
        pla = SpawnPoint.FindPlayer(Runtime, out PlaYer);
    }

    public void Frame()
    {
        if (pla == null) return;
        var d = Vector3.Distance(pla.Position, transform.Position);
        dist = d;
        if (d > 1f && d < 5f)
        {
            if (BloknotController.progressZadaniy <= 2) Flag(Hello, true);
            Flag(Say, false);
            if (BloknotController.progressZadaniy >= 3)
            {
                Flag(Hello, false);
                Flag(Say, false);
            }
        }
        if (d <= 1f)
        {
            Flag(Hello, false);
            Flag(Say, false);
        }
        if (d > 7f && d < 39f)
        {
            Flag(Hello, false);
            Flag(Say, false);
        }
    }

    public void Tapped()
    {
        Flag(Hello, false);
        Flag(Say, true);
    }

    private void Flag(string name, bool value) => DogAnim?.SetBool(name, value);
}
