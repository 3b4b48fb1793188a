using System.Numerics;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using Beltshot.Game.Play.Boosters;
using Beltshot.Game.Session;
using Beltshot.Game.Kernel;

namespace Beltshot.Game.UI;

/// <summary>
/// While a fever runs: a warm tint over the whole window and a "FEVER!" banner near the top that pops in, throbs
/// and fades out when the fever ends. Its own small canvas, made once; the frame only moves alphas and scales.
/// </summary>
public sealed class FeverBanner : Behaviour
{
    public const string BannerText = "FEVER!";
    public const int CanvasSortOrder = 5;

    public Color tintColor = new(1f, 0.52f, 0.12f, 1f);
    public float tintAlpha = 0.16f;
    public Color bannerColor = Color.FromBytes(0xFF, 0x5A, 0x36);
    public Color bannerDepth = Color.FromBytes(0xC2, 0x36, 0x1C);
    public float fadeSeconds = 0.25f;

    /// <summary>The boosters whose fever it shows; handed by the scene builder.</summary>
    public BoosterManager? boosters;

    private UiCanvasGroup? group;
    private UiImage? tint;
    private Node? banner;
    private float shown;
    private double shownSince;

    /// <summary>Whether the banner is up (or on its way up).</summary>
    public bool IsShowing { get; private set; }

    /// <summary>How much of the banner and tint shows, 0 to 1.</summary>
    public float Shown => shown;

    public override int UpdateOrder => 900;

    protected override void Awake()
    {
        UiCanvas canvas = Ui.Canvas(Scene!, "FeverCanvas", CanvasSortOrder);
        canvas.Node.SetParent(Node, keepWorldPosition: false);
        group = Ui.Group(canvas.Node, "Fever");
        group.BlocksRaycasts = false;
        group.Interactable = false;
        group.Alpha = 0f;

        tint = Ui.Image(group.Node, "Tint", new Color(tintColor.R, tintColor.G, tintColor.B, tintAlpha));
        tint.RaycastTarget = false;

        UiImage depth = Ui.Image(group.Node, "Banner", bannerDepth, 48f)
            .At(UiRect.Anchor.Top, new Vector2(0f, 330f), new Vector2(620f, 170f));
        depth.RaycastTarget = false;
        depth.ShadowBlur = 30f;
        UiImage face = Ui.Image(depth.Node, "Face", bannerColor, 48f).Fill(0f, 0f, 0f, 14f);
        face.RaycastTarget = false;
        UiText text = Ui.Label(face.Node, "Text", BannerText, 110f);
        text.OutlineWidth = 6f;
        banner = depth.Node;
    }

    protected override void Update()
    {
        BoosterManager stock = boosters ?? throw new InvalidOperationException("FeverBanner: no booster manager was handed to it.");
        bool fever = stock.CurrentBoosterState == BoosterState.In_Fever;
        if (fever && !IsShowing) shownSince = Time.UnscaledTime;
        IsShowing = fever;
        float step = Time.UnscaledDeltaTime / Math.Max(fadeSeconds, 0.01f);
        shown = Math.Clamp(shown + (fever ? step : -step), 0f, 1f);
        if (group is not null)
        {
            group.Alpha = shown;
            // Off altogether while hidden: a see-through tint over the whole window still costs a fill.
            bool visible = shown > 0f;
            if (group.Node.ActiveSelf != visible) group.Node.SetActive(visible);
        }
        if (banner is null) return;
        // Pops in past its size and settles, then throbs gently while the fever lasts.
        float t = (float)(Time.UnscaledTime - shownSince);
        float pop = fever ? 1f + 0.35f * MathF.Max(0f, 1f - t / 0.3f) * MathF.Sin(MathF.Min(t / 0.3f, 1f) * MathF.PI) : 1f;
        float throb = 1f + 0.04f * MathF.Sin(t * 7f);
        float s = shown * pop * throb;
        banner.LocalScale = new Vector3(s, s, 1f);
    }
}
