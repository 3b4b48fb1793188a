namespace Beltshot.Game.PlatformApi;

/// <summary>A helper script of a payment page, injected on a page whose address contains <see cref="sub_string"/>.</summary>
public sealed class JavaScript
{
    public string sub_string = "";
    public string script = "";
}
