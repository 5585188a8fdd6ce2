using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>The coins and tax signs lying in the park, which a tap, or the start of a drag, collects.</summary>
public static class Pickups
{
    /// <summary>Collects a coin or a business's tax sign; true when the object was one.</summary>
    public static bool PickUp(GameObject? obj)
    {
        if (obj == null)
        {
            return false;
        }
        if (obj.tag == "gold")
        {
            obj.SetActive(false);
            Wallet.current.AddCoins(1);
            Sounds.Play(obj.world, Sounds.Coin);
            LabelShortMessage.AddShortMessage("Get a Coin!");
            return true;
        }
        if (obj.tag == "businessgold")
        {
            obj.GetComponentInParent<ITaxed>()?.GetTax();
            return true;
        }
        return false;
    }
}
