using System.Numerics;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Engine.Web;
using Beltshot.Game.Session;
using Beltshot.Game.UI;
using Beltshot.Game.Kernel;
using Beltshot.Game.Commerce.Payments;

namespace Beltshot.Game.UI.Payments;

/// <summary>
/// The payment page. A "webview" launch's URL opens in the host's web view (on the desktop a Chromium window of
/// its own beside the game), with a card in the game saying where the payment goes on. The page watches the
/// view: it remembers the pages started and finished, injects the server's helper script into a finished page
/// whose URL carries the script's marker (only https pages, or http on this machine), reads the current URL once a
/// second of real time for the end markers, and then confirms the order once (<see cref="WebPayFlow"/>): the page
/// hides, the web view closes when the answer is in. The payer closing the page, or the browser window, asks about
/// the order all the same.
/// <para>
/// Without a web view the page goes to the system browser, and the card offers Commit for the payer to say they
/// have paid (the order is still only what the server answers). The developer controls (URL field, Go, Back, Copy,
/// the end URL and URL parameters) exist only in a debug build.
/// </para>
/// </summary>
public sealed class WebPayCanvas : SceneSingleton<WebPayCanvas>, IWebPayPage
{
    public const string WaitName = WebPayFlow.WaitName;
    public const string SetTimeoutScript = "setTimeout(all,1000);";
    public const string RunNowScript = "all();";

    public const string WebViewText = "Finish the payment in the payment window. The game sees when it is done.";
    public const string BrowserText = "The payment page is open in your browser. Pay there, then come back and press Commit.";
    public const string RefusedText = "The payment page could not be opened.";

    /// <summary>What the player is told when the payment window's browser failed ({0}: what happened); nothing was paid in it.</summary>
    public const string BrowserFailedText = "The payment window could not be used: {0}. Nothing was paid there. You can pay in your browser instead.";

#if DEBUG
    public static bool DeveloperControls => true;
#else
    public static bool DeveloperControls => false;
#endif

    // The face: the whole page, the layout for a page in the web view, and the one for the system browser.
    public UiCanvasGroup? page;
    public UiCanvasGroup? mobilePlatform;
    public UiCanvasGroup? editor;
    public UiText? text_title;
    public UiText? text_editorTitle;
    public UiText? text_editorBody;
    public UiButton? closeBtn;
    public UiButton? commitBtn;

    /// <summary>Shown when the payment window's browser failed: opens the page in the system browser instead.</summary>
    public UiButton? browserBtn;
    public UiButton? editorCloseBtn;

    // Developer controls, built in a debug build only.
    public UiInputField? urlInput;
    public UiText? text_desc;
    public UiButton? goBtn;
    public UiButton? backBtn;
    public UiButton? copyBtn;
    public UiInputField? input_order_id;
    public UiInputField? input_end_url;
    public UiInputField? input_url_params;
    public UiText? text_js;

    private WebPayFlow? flow;
    private IWebView? webView;
    private bool pageShown;
    private bool hadFocus = true;

    public WebPayFlow? Flow => flow;
    public IWebView? WebView => webView;

    /// <summary>How the current page was opened.</summary>
    public WebPageRoute Route { get; private set; } = WebPageRoute.Refused;

    public Purchase? Purchase => flow?.Purchase;
    public int BuyStatus => flow?.BuyStatus ?? 0;
    public bool CheckedURL => BuyStatus > 0;
    public bool IsShowing => pageShown;
    public string PageStartedUrl { get; private set; } = "";
    public string PageFinishedUrl { get; private set; } = "";

    /// <summary>The web view's current URL, or the empty string without one.</summary>
    public string CurrentUrl => webView is { IsClosed: false } view ? view.CurrentUrl : "";

    /// <summary>Helper scripts added to pages, in order (the log of what the page was given).</summary>
    public List<string> InjectedScripts { get; } = new();

    /// <summary>The payment layer the page's flow confirms through (handed over when the page is built).</summary>
    public FunctionDefine define = null!;

    protected override void AwakeRegistered()
    {
        SetPageVisible(false);
        Listen(closeBtn, () => OnClose(true));
        Listen(editorCloseBtn, () => OnClose(true));
        Listen(commitBtn, OnCommit);
        Listen(browserBtn, OnOpenInBrowser);
        Listen(goBtn, OnGo);
        Listen(backBtn, OnBack);
        Listen(copyBtn, OnCopy);
    }

    private static void Listen(UiButton? button, Action action) => button?.OnClick.AddListener(action);

    protected override void OnDestroy()
    {
        DropWebView();
        base.OnDestroy();
    }

    public void Show(Purchase purchase, WebPayParams parameters)
    {
        if (Scene is not { } scene) return;
        DropWebView();
        if (flow is not null) flow.Finished -= OnFlowFinished;
        flow = new WebPayFlow(define);
        flow.Finished += OnFlowFinished;
        PageStartedUrl = "";
        PageFinishedUrl = "";
        flow.Show(purchase, parameters);
        if (input_url_params is not null) input_url_params.Text = "";
        string channel = parameters.Charge?.Channel switch
        {
            PayChannel.CashApp => "Cash App",
            PayChannel.Card => "Card",
            _ => "PayPal",
        };
        if (text_title is not null) text_title.Text = channel;
        if (text_editorTitle is not null) text_editorTitle.Text = channel;

        WebPageLaunch launch = WebPageLauncher.Open(scene, parameters.url);
        Route = launch.Route;
        if (launch.View is { } view)
        {
            webView = view;
            view.PageStarted += OnPageStarted;
            view.PageFinished += OnPageFinished;
            view.ClosedByUser += OnClosedByUser;
            scene.Log.Info("AutoCreateWebView success", this);
            ShowLayout(inWebView: true);
        }
        else
        {
            if (launch.Route == WebPageRoute.Refused) scene.Log.Error("WebPayCanvas: the payment page could not be opened; closing the page asks about the order.", this);
            if (text_editorBody is not null) text_editorBody.Text = launch.Route == WebPageRoute.SystemBrowser ? BrowserText : RefusedText;
            commitBtn?.Node.SetActive(launch.Route == WebPageRoute.SystemBrowser);
            browserBtn?.Node.SetActive(false);
            if (input_order_id is not null) input_order_id.Text = parameters.orderId;
            if (input_end_url is not null) input_end_url.Text = "";
            if (text_js is not null) text_js.Text = parameters.JavaScriptsToString();
            ShowLayout(inWebView: false);
        }
        SetPageVisible(true);
    }

    /// <summary>Confirms with pay status 0 (nothing once confirmed), closes the web view and hides the page.</summary>
    public void OnClose(bool destroy)
    {
        flow?.OnClose(CurrentUrl);
        DropWebView();
        SetPageVisible(false);
    }

    /// <summary>Commit: the payer says the payment is done; the order is confirmed with pay status 1.</summary>
    public void OnCommit()
    {
        flow?.OnCommit(input_end_url?.Text ?? "", input_url_params?.Text ?? "");
        OnClose(true);
    }

    public void OnGo()
    {
        if (urlInput is not null && webView is { IsClosed: false } view) view.Load(urlInput.Text);
    }

    public void OnBack() => webView?.GoBack();

    public void CheckChargeEnd(string url) => flow?.CheckChargeEnd(url);

    protected override void Update()
    {
        if (IsDuplicate || Scene is not { } scene) return;
        // Back from another window (the system browser, the payment window): every open order is asked about again.
        bool focus = scene.Input.HasFocus;
        if (focus && !hadFocus) define.OnReturnToGame();
        hadFocus = focus;

        if (flow is { IsOpen: true } && webView is { IsClosed: false } view) flow.Tick(view.CurrentUrl);
        // The confirmation went out: the page hides and its view waits, unseen, for the answer.
        if (pageShown && flow is { IsOpen: false, CheckedURL: true })
        {
            webView?.SetVisible(false);
            SetPageVisible(false);
        }
    }

    private void OnPageStarted(string url)
    {
        PageStartedUrl = url;
        SetDesc("page started: " + url);
    }

    private void OnPageFinished(int status, string url)
    {
        PageFinishedUrl = url;
        SetDesc("page finished: " + url);
        if (flow is null || webView is not { IsClosed: false } view) return;
        string script = flow.ScriptFor(url);
        if (script.Length > 0) Inject(view, script);
    }

    // The script defines all(); it runs a second after it was added. Failures are only logged.
    private void Inject(IWebView view, string script)
    {
        Logger? log = Scene?.Log;
        InjectedScripts.Add(script);
        view.AddScript(script, added =>
        {
            if (added.ResultCode != WebScriptResult.Success)
            {
                log?.Error($"WebPayCanvas: the helper script was not added ({added.Identifier}: {added.Data}).", this);
                return;
            }
            view.EvaluateScript(SetTimeoutScript, timed =>
            {
                if (timed.ResultCode == WebScriptResult.Success) return;
                log?.Error($"WebPayCanvas: the helper script could not be timed ({timed.Identifier}: {timed.Data}); it runs now.", this);
                view.EvaluateScript(RunNowScript, now => log?.Info($"WebPayCanvas: all() ended with {now.ResultCode}.", this));
            });
        });
    }

    // The player closed the browser window: as closing the page. A browser that failed (did not start, quit, was
    // killed) is no choice of the player's: the page says what happened and offers the system browser instead.
    private void OnClosedByUser()
    {
        if (webView?.FailureReason is { } reason && flow is { IsOpen: true }) ShowBrowserFailed(reason);
        else OnClose(false);
    }

    private void ShowBrowserFailed(string reason)
    {
        Scene?.Log.Warning($"WebPayCanvas: the payment window failed ({reason}); the page offers the system browser.", this);
        DropWebView();
        if (text_editorBody is not null) text_editorBody.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, BrowserFailedText, reason);
        commitBtn?.Node.SetActive(false);
        browserBtn?.Node.SetActive(true);
        ShowLayout(inWebView: false);
    }

    /// <summary>The payment window failed and the player chose the system browser: the page goes there, and Commit says when it is paid.</summary>
    public void OnOpenInBrowser()
    {
        if (flow?.Params is not { } parameters || Scene is not { } scene) return;
        bool opened = scene.Services.Platform.OpenUrl(parameters.url);
        Route = opened ? WebPageRoute.SystemBrowser : WebPageRoute.Refused;
        if (text_editorBody is not null) text_editorBody.Text = opened ? BrowserText : RefusedText;
        commitBtn?.Node.SetActive(opened);
        browserBtn?.Node.SetActive(false);
    }

    private void OnFlowFinished(Order charge) => OnClose(true);

    private void DropWebView()
    {
        if (webView is not { } view) return;
        webView = null;
        view.PageStarted -= OnPageStarted;
        view.PageFinished -= OnPageFinished;
        view.ClosedByUser -= OnClosedByUser;
        if (!view.IsClosed) view.Close();
    }

    private void OnCopy()
    {
        if (flow?.Params?.scripts is { Length: > 0 } scripts && Scene is { } scene)
            scene.Services.Platform.ClipboardText = scripts[0].script ?? "";
    }

    private void SetDesc(string text)
    {
        if (text_desc is not null) text_desc.Text = text;
    }

    private void ShowLayout(bool inWebView)
    {
        mobilePlatform?.SetVisible(inWebView);
        editor?.SetVisible(!inWebView);
    }

    private void SetPageVisible(bool visible)
    {
        pageShown = visible;
        page?.SetVisible(visible);
    }

    // ---- the look ------------------------------------------------------------------------------------------

    /// <summary>
    /// The page over the game: a shade, and one of two cards. "MobilePlatform", for a page in the web view: the
    /// channel on the ribbon, a spinner, where to pay, and Cancel (a debug build adds the toolbar: URL, Go, Back
    /// and the page's notices). "Editor", for the system browser: what to do there, Commit and Close (a debug
    /// build adds the order id, end URL, URL parameters, the scripts and Copy).
    /// </summary>
    public static WebPayCanvas Build(Node canvas, UiTheme theme)
    {
        UiCanvasGroup group = Ui.Group(canvas, "WebPayCanvas");
        Ui.Image(group.Node, "Shade", theme.Scrim);
        var c = new WebPayCanvas { page = group };
        bool dev = DeveloperControls;

        c.mobilePlatform = Ui.Group(group.Node, "MobilePlatform");
        UiImage webCard = PageCard(c.mobilePlatform.Node, "WebRect", theme, dev ? 1240f : 820f);
        c.text_title = theme.Ribbon(webCard.Node, "PayPal").Node.FindChild("Title")!.GetComponent<UiText>();
        Node spinner = WaitingCellLook.Build(webCard.Node);
        spinner.GetComponent<UiImage>()!.Color = Beltshot.Engine.Mathematics.Color.Clear;
        spinner.GetComponent<UiImage>()!.RaycastTarget = false;
        spinner.GetComponent<UiRect>()!.StretchWidth(120f, 300f);
        theme.Caption(webCard.Node, "Text", WebViewText, 46f).Rect!.StretchWidth(430f, 170f, 70f, 70f);
        c.closeBtn = theme.SecondaryButton(webCard.Node, "Close", "Cancel")
            .At(UiRect.Anchor.Top, new Vector2(0f, 620f), new Vector2(460f, 140f), new Vector2(0.5f, 0f));
        if (dev)
        {
            UiRect toolbar = Ui.Rect(webCard.Node, "Toolbar").StretchWidth(800f, 400f, 50f, 50f);
            c.urlInput = Ui.InputField(toolbar.Node, "InputField", "URL", 34f).At(UiRect.Anchor.TopLeft, Vector2.Zero, new Vector2(520f, 100f));
            c.goBtn = theme.PrimaryButton(toolbar.Node, "Go", "Go").At(UiRect.Anchor.TopRight, new Vector2(-150f, 0f), new Vector2(130f, 100f), new Vector2(1f, 0f));
            c.backBtn = theme.SecondaryButton(toolbar.Node, "Back", "Back").At(UiRect.Anchor.TopRight, Vector2.Zero, new Vector2(140f, 100f), new Vector2(1f, 0f));
            UiRect desc = Ui.Rect(toolbar.Node, "DescScrollView").StretchWidth(120f, 260f);
            c.text_desc = Ui.Text(desc.Node, "Content", "", 30f, theme.InkSoft, TextAlignment.Left).Fill();
            c.text_desc.Wrap = true;
            c.text_desc.Bold = false;
            c.text_desc.VerticalAlignment = UiVerticalAlignment.Top;
        }

        c.editor = Ui.Group(group.Node, "Editor");
        UiImage editorCard = PageCard(c.editor.Node, "DevpWebRect", theme, dev ? 1500f : 820f);
        c.text_editorTitle = theme.Ribbon(editorCard.Node, "PayPal").Node.FindChild("Title")!.GetComponent<UiText>();
        c.text_editorBody = theme.Caption(editorCard.Node, "Text", BrowserText, 46f);
        c.text_editorBody.Rect!.StretchWidth(150f, 260f, 70f, 70f);
        c.commitBtn = theme.PrimaryButton(editorCard.Node, "Commit", "Commit")
            .At(UiRect.Anchor.Top, new Vector2(-200f, 460f), new Vector2(360f, 150f), new Vector2(0.5f, 0f));
        c.browserBtn = theme.PrimaryButton(editorCard.Node, "Browser", "Browser")
            .At(UiRect.Anchor.Top, new Vector2(-200f, 460f), new Vector2(360f, 150f), new Vector2(0.5f, 0f));
        c.browserBtn.Node.SetActive(false);
        c.editorCloseBtn = theme.SecondaryButton(editorCard.Node, "Close", "Close")
            .At(UiRect.Anchor.Top, new Vector2(200f, 460f), new Vector2(360f, 150f), new Vector2(0.5f, 0f));
        if (dev)
        {
            UiRect fields = Ui.Rect(editorCard.Node, "Fields").StretchWidth(660f, 800f, 50f, 50f);
            c.input_order_id = Ui.InputField(fields.Node, "order_id", "order id", 32f).At(UiRect.Anchor.TopLeft, Vector2.Zero, new Vector2(800f, 90f));
            c.input_end_url = Ui.InputField(fields.Node, "end_url", "end URL", 32f).At(UiRect.Anchor.TopLeft, new Vector2(0f, 110f), new Vector2(800f, 90f));
            c.input_url_params = Ui.InputField(fields.Node, "url_params", "URL parameters", 32f).At(UiRect.Anchor.TopLeft, new Vector2(0f, 220f), new Vector2(800f, 90f));
            c.copyBtn = theme.SecondaryButton(fields.Node, "Copy", "Copy").At(UiRect.Anchor.TopLeft, new Vector2(0f, 330f), new Vector2(200f, 90f));
            c.text_js = Ui.Text(fields.Node, "js", "", 26f, theme.InkSoft, TextAlignment.Left).At(UiRect.Anchor.TopLeft, new Vector2(0f, 440f), new Vector2(800f, 320f));
            c.text_js.Wrap = true;
            c.text_js.Bold = false;
            c.text_js.VerticalAlignment = UiVerticalAlignment.Top;
        }
        group.SetVisible(false);
        group.Node.AddComponent(c);
        return c;
    }

    private static UiImage PageCard(Node parent, string name, UiTheme theme, float height)
    {
        UiImage card = Ui.Image(parent, name, theme.Card, theme.CardRadius).At(UiRect.Anchor.Center, Vector2.Zero, new Vector2(900f, height));
        card.Depth = 12f;
        card.DepthColor = theme.CardDepth;
        card.ShadowBlur = 40f;
        card.ShadowOffset = new Vector2(0f, 16f);
        card.ShadowColor = theme.CardShadow;
        return card;
    }
}
