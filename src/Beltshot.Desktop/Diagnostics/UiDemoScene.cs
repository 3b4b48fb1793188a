/*
 * Builds a still scene that shows the interface widgets together, so that their look and layout
 * can be checked at a glance. Create makes the scene, has Build fill it and wraps it in a session.
 * Build lays the 3D backdrop first, then hangs the whole interface under one safe-area rect, with
 * positions fixed in canvas units. Creation order is stacking order there: the scrim comes before
 * the card, and the resource pills and the toast come last so that they stay on top.
 */
using System.Numerics;
using Beltshot.Desktop.Hosting;
using Beltshot.Engine.Mathematics;
using Beltshot.Engine.Rendering;
using Beltshot.Engine.Scenes;
using Beltshot.Engine.UI;
using A = Beltshot.Engine.UI.UiRect.Anchor;

namespace Beltshot.Desktop.Diagnostics;

/// <summary>
/// A sample of every interface widget in the house style over a small 3D backdrop (--ui-demo): the resource
/// pills, a popup card on its scrim with its ribbon and close button, the button kinds, switches, a text input that takes
/// digits only, a scroll list, every icon and the type sizes, and a toast.
/// </summary>
public static class UiDemoScene
{
    public static GameSession Create(SceneServices services)
    {
        var scene = new Scene(services);
        Build(scene);
        return new GameSession(scene);
    }

    public static void Build(Scene scene)
    {
        Backdrop(scene);
        UiCanvas canvas = Ui.Canvas(scene, "Demo Canvas");
        UiRect safe = Ui.Rect(canvas.Node, "SafeArea");
        safe.Node.AddComponent<SafeArea>();

        // The popup card over its scrim.
        Ui.Scrim(safe.Node);
        // The card spans 260 to 1590 down the safe area; the icon grid's top at 1630 depends on
        // that, so move both together.
        UiImage card = Ui.Card(safe.Node, "Card", new Vector2(960f, 1330f)).At(A.Top, new Vector2(0f, 260f), new Vector2(960f, 1330f));
        Ui.Ribbon(card.Node, "Settings");
        Ui.CloseButton(card.Node, "Close");

        SwitchRow(card.Node, "Sound", UiIcon.Sound, 120f, true);
        SwitchRow(card.Node, "Music", UiIcon.Music, 250f, false);

        UiInputField field = Ui.InputField(card.Node, "CardNumber", "Card Number").At(A.Top, new Vector2(0f, 400f), new Vector2(840f, 120f));
        field.CharacterLimit = 19;
        // Passes ASCII digits and spaces and answers '\0' for anything else, so letters and the
        // digits of other scripts are refused.
        field.OnValidateInput = static (_, _, c) => char.IsAsciiDigit(c) || c == ' ' ? c : '\0';

        // The buttons form two columns: 410 wide and centred at -215 and 215, they leave a gap of
        // 20 and together span 840, the width of the field above and the list below.
        Ui.Button(card.Node, "Play", UiPalette.Primary, UiPalette.PrimaryDepth, "Level 12")
            .At(A.Top, new Vector2(-215f, 570f), new Vector2(410f, 150f));
        Ui.Button(card.Node, "Restore", UiPalette.Secondary, UiPalette.SecondaryDepth, "Restore")
            .At(A.Top, new Vector2(215f, 570f), new Vector2(410f, 150f));
        Ui.Button(card.Node, "Retry", UiPalette.Danger, UiPalette.DangerDepth, "Retry", UiIcon.Heart)
            .At(A.Top, new Vector2(-215f, 750f), new Vector2(410f, 150f));
        UiButton disabled = Ui.Button(card.Node, "Disabled", UiPalette.Primary, UiPalette.PrimaryDepth, "Locked", UiIcon.Lock)
            .At(A.Top, new Vector2(215f, 750f), new Vector2(410f, 150f));
        disabled.Interactable = false;

        // A scroll list of type sizes.
        UiImage well = Ui.Image(card.Node, "ListWell", UiPalette.Field, 28f).At(A.Top, new Vector2(0f, 940f), new Vector2(840f, 330f));
        UiScrollView scroll = Ui.ScrollView(well.Node, "List", spacing: 12f).Fill(12f, 12f, 12f, 12f);
        var sizes = new (string Name, float Size)[] { ("Title 96", 96f), ("Popup title 72", 72f), ("Button 56", 56f), ("Body 44", 44f), ("Small 34", 34f), ("0123456789", 44f), ("Wrapped body text that runs over more than one line of the list", 44f) };
        foreach ((string name, float size) in sizes)
        {
            UiText row = Ui.Text(scroll.Content!.Node, name, name, size, UiPalette.Ink, TextAlignment.Left);
            row.Wrap = true;
            // Row height is set by hand at 1.25 times the type size, doubled for names over 40
            // characters, which are expected to wrap: 96 gives 120, and the long 44 sample gives
            // 110. The rows add up to more than the well's height, so the list has something to
            // scroll.
            row.Rect!.SizeDelta = new Vector2(0f, size * 1.25f * (name.Length > 40 ? 2 : 1));
        }

        // Every icon, in a grid below the card.
        UiIcon[] icons = Enum.GetValues<UiIcon>();
        UiRect grid = Ui.Rect(safe.Node, "Icons").At(A.Top, new Vector2(0f, 1630f), new Vector2(1000f, 250f));
        // Starts at 1, leaving out the enum's lowest value.
        for (int i = 1; i < icons.Length; i++)
        {
            // Eleven to a row: 10 steps of 91 plus a disc of 84 make 994, inside the grid's 1000.
            // Icon 12 starts the second row, at (0, 110).
            int col = (i - 1) % 11, row = (i - 1) / 11;
            UiImage disc = Ui.Circle(grid.Node, $"Disc {icons[i]}", new Color(0.23f, 0.25f, 0.31f, 0.9f))
                .At(A.TopLeft, new Vector2(col * 91f, row * 110f), new Vector2(84f, 84f));
            disc.RaycastTarget = false;
            Ui.Icon(disc.Node, icons[i].ToString(), icons[i]).Fill(12f, 12f, 12f, 12f);
        }

        // The resource bar stays above the scrim, as it does over a shop or booster popup.
        ResourcePill(safe.Node, "CoinBar", UiIcon.Coin, "1,250", new Vector2(40f, 40f));
        ResourcePill(safe.Node, "LifeBar", UiIcon.Heart, "5  MAX", new Vector2(560f, 40f));
        // Pill hands back an element inside the toast, so the rect to place is its parent's.
        Ui.Pill(safe.Node, "Toast", "No shooters in waiting slots", 40f).Node.Parent!.GetComponent<UiRect>()!
            .Place(A.Top, new Vector2(0f, 1480f), new Vector2(700f, 80f));
    }

    private static void ResourcePill(Node parent, string name, UiIcon icon, string value, Vector2 at)
    {
        UiImage pill = Ui.Image(parent, name, new Color(0.12f, 0.13f, 0.19f, 0.55f), 999f).At(A.TopLeft, at, new Vector2(480f, 100f));
        Ui.Icon(pill.Node, "Icon", icon).At(A.Left, new Vector2(-14f, 0f), new Vector2(120f, 120f));
        // The side insets keep the count clear of the icon on the left, which reaches 106, and of
        // the plus button on the right.
        UiText count = Ui.Label(pill.Node, "Count", value, 52f).Fill(110f, 0f, 100f, 0f);
        count.TabularDigits = true;
        UiButton plus = Ui.Button(pill.Node, "More", Color.Clear, Color.Clear, null, UiIcon.Plus).At(A.Right, new Vector2(10f, 0f), new Vector2(100f, 100f));
        // With clear colours, the shadow and depth must go too, or they would still be drawn
        // around a button meant to show only its plus.
        plus.TargetGraphic!.ShadowBlur = 0f;
        plus.TargetGraphic.Depth = 0f;
        // Looks the icon up by the name Ui.Button gives it; a button made without an icon, or a
        // renamed child, would fail here.
        plus.Node.FindChild("Icon")!.GetComponent<UiRect>()!.Stretch(6f, 6f, 6f, 6f);
    }

    /// <summary>
    /// The top is measured down from the card's top edge; rows are 110 high, so tops of 120 and 250
    /// leave 20 between them.
    /// </summary>
    private static void SwitchRow(Node card, string name, UiIcon icon, float top, bool on)
    {
        UiRect row = Ui.Rect(card, name + "Row").At(A.Top, new Vector2(0f, top), new Vector2(840f, 110f));
        UiImage disc = Ui.Circle(row.Node, "Disc", UiPalette.Secondary).At(A.Left, Vector2.Zero, new Vector2(100f, 100f));
        disc.RaycastTarget = false;
        Ui.Icon(disc.Node, "Icon", icon).Fill(16f, 16f, 16f, 16f);
        Ui.Text(row.Node, "Name", name, 56f, UiPalette.Ink, TextAlignment.Left).Fill(130f, 0f, 240f, 0f);
        Ui.Switch(row.Node, "Switch", on).At(A.Right, Vector2.Zero, new Vector2(200f, 100f));
    }

    private static void Backdrop(Scene scene)
    {
        Node cameraNode = scene.CreateNode("Camera");
        // As high as it is far back, so the 45 degree tilt points the camera at the middle cube.
        cameraNode.LocalPosition = new Vector3(0f, 9f, -9f);
        cameraNode.LocalEulerAngles = new Vector3(45f, 0f, 0f);
        Camera camera = cameraNode.AddComponent<Camera>();
        camera.Background = UiPalette.Hex("#94CCED");
        Node light = scene.CreateNode("Light");
        light.LocalEulerAngles = new Vector3(60f, 30f, 0f);
        light.AddComponent<DirectionalLight>();
        Color[] colours = [UiPalette.Hex("#FF5A5F"), UiPalette.Hex("#4CC764"), UiPalette.Hex("#3DA5F5"), UiPalette.Hex("#FFC83A")];
        for (int x = -3; x <= 3; x++)
        for (int z = -3; z <= 3; z++)
        {
            Node cube = scene.CreateNode($"Cube {x},{z}");
            cube.LocalPosition = new Vector3(x * 1.1f, 0f, z * 1.1f);
            MeshRenderer r = cube.AddComponent<MeshRenderer>();
            // The sum x + z runs from -6 to 6, and % keeps a negative sign, which would index
            // outside the array. Adding 12, a multiple of 4, keeps the diagonal pattern unchanged:
            // -6 becomes 6 and picks colour 2.
            r.Material = new Material($"Cube {x},{z}", colours[(x + z + 12) % 4]);
        }
    }
}
