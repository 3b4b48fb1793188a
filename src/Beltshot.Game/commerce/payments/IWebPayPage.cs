namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// The payment page the deposit panel opens for a "webview" launch. The page shows <see cref="WebPayParams.url"/>,
/// watches for the end markers and confirms through <see cref="WebPayFlow"/>, which holds the pay-center side.
/// </summary>
public interface IWebPayPage
{
    void Show(Purchase purchase, WebPayParams parameters);
}
