namespace Beltshot.Game.Commerce.PlatformApi;

public static class HttpRespCodes
{
    public static bool IsActivityEndCode(int code) => code is (int)HttpRespCode.ActivityEnd or (int)HttpRespCode.ProgressionRecharge_ActivityEnd;

    /// <summary>The code a failed exchange reaches its handler with: minus the state number, Initial giving -3.</summary>
    public static int FromTransportState(PlatformTransportState state) =>
        state == PlatformTransportState.Initial ? (int)HttpRespCode.Initial : -(int)state;
}
