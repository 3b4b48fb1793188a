namespace Beltshot.Game.Commerce.Payments;

/// <summary>A plain object that exists once, made with its default constructor on first use.</summary>
// The design's plain singleton: nothing derives from it (the payment layer's random draws are static, the rest is handed down).
public abstract class CSingleton<T> where T : CSingleton<T>, new()
{
    private static readonly Lazy<T> lazy = new(() => new T(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static T Instance => lazy.Value;
}
