using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Beltshot.Desktop.Tests.Web;

/// <summary>
/// A tiny payment-like site on 127.0.0.1 for the web view tests: a start page, a pay address that redirects
/// to a return address carrying the end marker, and that return page.
/// </summary>
internal sealed class LoopbackSite : IDisposable
{
    public const string EndMarker = "pay_end=ok";

    private readonly HttpListener listener;
    private readonly Task serving;

    public LoopbackSite()
    {
        // A free port from the system, then the listener on it; another program taking it in between is retried.
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            var candidate = new HttpListener();
            candidate.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                candidate.Start();
                listener = candidate;
                BaseUrl = $"http://127.0.0.1:{port}";
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                candidate.Close();
            }
        }
        serving = Task.Run(ServeAsync);
    }

    public string BaseUrl { get; }

    /// <summary>An address on loopback where nothing listens.</summary>
    public static string ClosedAddress { get; } = $"http://127.0.0.1:{FreePort()}";

    public void Dispose()
    {
        listener.Close();
        try
        {
            serving.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // The listener's last wait ends with an error when it is closed.
        }
    }

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            Answer(context);
        }
    }

    private static void Answer(HttpListenerContext context)
    {
        HttpListenerResponse response = context.Response;
        switch (context.Request.Url!.AbsolutePath)
        {
            case "/start":
                // The page copies what a new-document script set before the page's own scripts ran.
                Page(response, "<title>start</title><script>window.pageSawGreeting = window.greeting;</script><p>Pay here</p>");
                break;
            case "/pay":
                response.StatusCode = 302;
                response.RedirectLocation = $"/done?order=7&{EndMarker}";
                response.Close();
                break;
            case "/away":
                // A return address that leads nowhere: nothing listens on the closed port.
                response.StatusCode = 302;
                response.RedirectLocation = $"{ClosedAddress}/return?order=7&{EndMarker}";
                response.Close();
                break;
            case "/done":
                Page(response, "<title>done</title><p>Thank you</p>");
                break;
            default:
                response.StatusCode = 404;
                response.Close();
                break;
        }
    }

    private static void Page(HttpListenerResponse response, string body)
    {
        byte[] bytes = Encoding.UTF8.GetBytes($"<!doctype html><html><head><meta charset=\"utf-8\"></head><body>{body}</body></html>");
        response.ContentType = "text/html; charset=utf-8";
        response.ContentLength64 = bytes.Length;
        response.OutputStream.Write(bytes);
        response.Close();
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
