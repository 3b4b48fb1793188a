using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.Wire;

/// <summary>A helper script for the pages whose URL contains <see cref="sub_string"/>.</summary>
public sealed class JavaScript
{
    public string? sub_string;
    public string? script;
}
