namespace Beltshot.Game.Commerce.Store;

/// <summary>One row of the product table: what a product is charged (US dollars), the coins it stands for, and its catalogue index.</summary>
public sealed class CustomProductData
{
    public string productId = "";
    public double amonut;
    public int count;
    public int index;
}
