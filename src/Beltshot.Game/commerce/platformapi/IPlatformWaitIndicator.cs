namespace Beltshot.Game.Commerce.PlatformApi;

/// <summary>The waiting indicator a request with a wait name shows while it is in flight.</summary>
public interface IPlatformWaitIndicator
{
    void Show(HttpRequest request);

    void Hide(HttpRequest request);
}
