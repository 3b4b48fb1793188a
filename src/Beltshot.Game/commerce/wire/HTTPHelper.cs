/*
 * Turns a failed HttpResponse into one line of text: PayCenterHttpManager logs the first form when
 * no answer arrived and puts the second into the handler's failure reply.
 */
using Beltshot.Engine.Net;
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.Commerce.Wire;

/// <summary>The error texts of the HTTP layer.</summary>
public static class HTTPHelper
{
    public static string ToRequestErrorString(HttpResponse response) =>
        $"result={response.State}, error={response.Exception ?? "No Exception"}";

    public static string ToHTTPResponseErrorString(HttpResponse response) =>
        $"Request Successfully, but server error. Status Code: {response.StatusCode}-{response.StatusMessage}, Text: {response.Body}";
}
