using System.Globalization;
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.Commerce.Payments;

/// <summary>The "Contact us" mail of the deposit panel and the contact button: the user id and the machine in its body.</summary>
public static class SupportMail
{
    public static void Open(Scene scene, FunctionDefine? define)
    {
        var platform = scene.Services.Platform;
        string facts = string.Format(CultureInfo.InvariantCulture, "ID:{0}\nVersion:{1}\nModel:{2}\n{3}",
            define?.userId ?? 0, platform.ApplicationVersion, platform.DeviceModel, platform.OperatingSystem);
        string body = string.Format(CultureInfo.InvariantCulture, DepositInfoUI.SupportEmailBody, facts);
        string address = "mailto:" + (define?.Settings.serverEmail ?? "") + "?subject=Contact us&body=" + body;
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri))
        {
            scene.Log.Warning("SupportMail: the support address does not make a mail link.");
            return;
        }
        platform.OpenUrl(uri.AbsoluteUri);
    }
}
